using System.Text.Json.Nodes;
using Stuntline.Engine.Core;
using Stuntline.Engine.Scripting;

/// <summary>
/// The script verb <c>replay FILE</c>: plays a replay file in the game scene, as <c>--replay FILE</c> does; a replay
/// that cannot be played fails the line with the sentence that says why. The report's "replay" says how it stands.
/// </summary>
public static class ReplayVerb
{
    public const string Usage = "replay FILE";

    public static void Install(ScriptSession session)
    {
        session.Commands.Add(new ScriptCommand("replay", Usage, (line, s) =>
        {
            line.ExpectArgs(1, 1, Usage);
            if (ReplayWatch.StartFile(s.Runtime, line.Args[0]) is { } problem) throw new ScriptFailure(problem);
        }, line => line.ExpectArgs(1, 1, Usage)));
        session.Report.AddContributor(new ReplayReport());
    }

    /// <summary>The report's "replay": the file, the recorded and the played steps and times, and whether they match; null when none plays.</summary>
    private sealed class ReplayReport : IReportContributor
    {
        public void Contribute(JsonObject snapshot, Runtime runtime)
        {
            var player = runtime.FindFirst<ReplayPlayer>();
            if (player?.replay is not { } replay)
            {
                snapshot["replay"] = null;
                return;
            }
            var clock = runtime.FindFirst<RunClock>();
            snapshot["replay"] = new JsonObject
            {
                ["file"] = player.replayName,
                ["level"] = replay.OfUserCourse ? null : replay.Level + 1,
                ["course"] = replay.CourseFile,
                ["state"] = player.State.ToString().ToLowerInvariant(),
                ["recordedSteps"] = replay.Steps,
                ["playedSteps"] = player.PlayedSteps ?? clock?.Steps,
                ["recordedSeconds"] = replay.Seconds,
                ["playedSeconds"] = clock?.Seconds,
                ["progress"] = RunReport.Round(player.Progress),
            };
        }
    }
}

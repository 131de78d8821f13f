/*
 * Rides a course headless with the autopilot so that the finish writes a replay, then starts the
 * game again on that file, or on a cut copy of it, and judges the outcome by exit code, standard
 * error and the report's JSON. The runs of a test share one data folder and one report path
 * through _app, so the ride has to come before its playback, and the report has to be read after
 * the run it is about.
 */
using System.Text.Json.Nodes;
using Stuntline.Desktop.Tests.Support;

namespace Stuntline.Desktop.Tests;

/// <summary>
/// The program with no window: a finished run leaves its records and its replay in the data folder, and
/// <c>--replay FILE</c> plays that file to its end, reporting that it rode as recorded; a file that cannot be played
/// is refused with its name and what was wrong.
/// </summary>
public sealed class ReplayCommandTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so no test sees another's records or replays.
    /// </summary>
    private readonly StuntlineProcess _app = new();

    public void Dispose() => _app.Dispose();

    /// <summary>
    /// Checks the ride itself before returning the replay's path, so a ride that fails shows up
    /// here and not as a puzzling playback error. The positive best time in records.json proves
    /// that the finish was recorded as well as replayed.
    /// </summary>
    private string RideLevelTwo()
    {
        var ride = _app.Run(_app.ScriptArguments("press Skip\nautopilot on\nwaitfor WinPanel 120", "--headless", "--scene", "Game", "--level", "2").ToArray());
        Assert.True(ride.ExitCode == 0, ride.Stderr);
        var replay = Path.Combine(_app.DataDir, "replays", "level-02.replay");
        Assert.True(File.Exists(replay), "the finish kept no replay");
        var records = JsonNode.Parse(File.ReadAllText(Path.Combine(_app.DataDir, "records.json")))!.AsObject();
        Assert.True((int)records["level-02.json.best_ms"]! > 0);
        return replay;
    }

    /// <summary>
    /// Takes the last snapshot, the state nearest the end of the run; a report with no snapshots,
    /// or one without a replay part, throws and fails the test.
    /// </summary>
    private JsonObject LastReplaySnapshot() =>
        JsonNode.Parse(File.ReadAllText(_app.ReportPath))!["snapshots"]!.AsArray()[^1]!["replay"]!.AsObject();

    [Fact]
    public void AReplayPlaysHeadlessToItsEndAndReportsThatItRodeAsRecorded()
    {
        var replay = RideLevelTwo();

        var watched = _app.Run("--headless", "--replay", replay, "--report", _app.ReportPath, "--data-dir", _app.DataDir, "--mute");

        Assert.True(watched.ExitCode == 0, watched.Stderr);
        var snapshot = LastReplaySnapshot();
        Assert.Equal("reproduced", (string)snapshot["state"]!);
        Assert.Equal((int)snapshot["recordedSteps"]!, (int)snapshot["playedSteps"]!);
        // Compared without a tolerance: the playback must last exactly as long as the recording.
        Assert.Equal((double)snapshot["recordedSeconds"]!, (double)snapshot["playedSeconds"]!);
        Assert.Equal(2, (int)snapshot["level"]!);
    }

    [Fact]
    public void TheScriptVerbPlaysTheSameFileInAScriptedRun()
    {
        var replay = RideLevelTwo();

        // Waiting for ReplayEnd before the report matters, as a snapshot taken earlier would show
        // a replay still under way.
        var run = _app.Run(_app.ScriptArguments($"replay {replay}\nwaitfor ReplayEnd 60\nreport watched", "--headless").ToArray());

        Assert.True(run.ExitCode == 0, run.Stderr);
        Assert.Equal("reproduced", (string)LastReplaySnapshot()["state"]!);
    }

    [Fact]
    public void AReplayOfACourseOfThePlayersOwnPlaysThatCourseFromTheDataFolder()
    {
        // The course must be saved before the menu is opened, where it is then picked as User_1.
        // Its title "Short Hop" gives the stem user-short-hop, which names both the course file
        // and the replay.
        var ride = _app.Run(_app.ScriptArguments(string.Join('\n',
            "editor open new Short Hop", "waitscene Editor 5", "editor select piece 0", "editor piece kicker length=4 rise=1",
            "editor piece gap length=8 rise=-0.6", "editor piece ramp length=8 rise=-0.6", "editor piece flat length=30", "editor save",
            "press Menu", "waitscene MainMenu 5", "press Play", "wait 0.1", "press User_1", "waitscene Game 10",
            "press Skip", "autopilot on", "waitfor WinPanel 90"), "--headless").ToArray());
        Assert.True(ride.ExitCode == 0, ride.Stderr);
        var replay = Path.Combine(_app.DataDir, "replays", "user-short-hop.replay");
        Assert.True(File.Exists(replay), "the finish kept no replay");

        var watched = _app.Run("--headless", "--replay", replay, "--report", _app.ReportPath, "--data-dir", _app.DataDir, "--mute");

        Assert.True(watched.ExitCode == 0, watched.Stderr);
        var snapshot = LastReplaySnapshot();
        Assert.Equal("reproduced", (string)snapshot["state"]!);
        Assert.Equal((int)snapshot["recordedSteps"]!, (int)snapshot["playedSteps"]!);
        Assert.Equal("user-short-hop.json", (string)snapshot["course"]!);
        // A course of the player's own has no level number, unlike the built-in ride, which
        // reports 2.
        Assert.Null(snapshot["level"]);

        // Without the course it was ridden on, it is refused by name.
        File.Delete(Path.Combine(_app.DataDir, "courses", "user-short-hop.json"));
        // The replay file is untouched, so this refusal comes from the missing course alone.
        var refused = _app.Run("--headless", "--replay", replay, "--data-dir", _app.DataDir, "--mute");
        Assert.Equal(2, refused.ExitCode);
        Assert.Contains("is of your course user-short-hop.json, which cannot be loaded", refused.Stderr);
    }

    [Fact]
    public void ADamagedReplayIsRefusedWithItsNameAndWhatWasWrong()
    {
        var replay = RideLevelTwo();
        var bytes = File.ReadAllBytes(replay);
        var damaged = Path.Combine(_app.Folder, "cut.replay");
        // Keeps the first half, rounded down: of 101 bytes, 50 remain. The copy has its own name,
        // so the message must quote the path that was given.
        File.WriteAllBytes(damaged, bytes[..(bytes.Length / 2)]);

        var watched = _app.Run("--headless", "--replay", damaged, "--data-dir", _app.DataDir, "--mute");

        Assert.Equal(2, watched.ExitCode);
        Assert.Contains($"The replay {damaged} cannot be played: it is damaged", watched.Stderr);
    }
}

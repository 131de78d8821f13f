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
    private readonly StuntlineProcess _app = new();

    public void Dispose() => _app.Dispose();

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
        Assert.Equal((double)snapshot["recordedSeconds"]!, (double)snapshot["playedSeconds"]!);
        Assert.Equal(2, (int)snapshot["level"]!);
    }

    [Fact]
    public void TheScriptVerbPlaysTheSameFileInAScriptedRun()
    {
        var replay = RideLevelTwo();

        var run = _app.Run(_app.ScriptArguments($"replay {replay}\nwaitfor ReplayEnd 60\nreport watched", "--headless").ToArray());

        Assert.True(run.ExitCode == 0, run.Stderr);
        Assert.Equal("reproduced", (string)LastReplaySnapshot()["state"]!);
    }

    [Fact]
    public void ADamagedReplayIsRefusedWithItsNameAndWhatWasWrong()
    {
        var replay = RideLevelTwo();
        var bytes = File.ReadAllBytes(replay);
        var damaged = Path.Combine(_app.Folder, "cut.replay");
        File.WriteAllBytes(damaged, bytes[..(bytes.Length / 2)]);

        var watched = _app.Run("--headless", "--replay", damaged, "--data-dir", _app.DataDir, "--mute");

        Assert.Equal(2, watched.ExitCode);
        Assert.Contains($"The replay {damaged} cannot be played: it is damaged", watched.Stderr);
    }
}

/*
 * Runs the program as a child process and judges it from outside: exit code, printed text, the
 * JSON report and the files left behind. A good run exits with 0, a script that fails or cannot be
 * parsed with 1, and a mistake on the command line with 2. Each test writes a script into its own
 * folder, passes that folder's data directory, and reads the report back where it needs the game's
 * state.
 */
using System.Text.Json.Nodes;

namespace Stuntline.Desktop.Tests;

public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// A new instance for each case brings new folders, which is what lets tests claim that the
    /// data directory was never created.
    /// </summary>
    private readonly StuntlineProcess _app = new();

    public void Dispose() => _app.Dispose();

    [Fact]
    public void HelpListsEveryOptionAndVersionPrintsOne()
    {
        var help = _app.Run("--help");
        Assert.Equal(0, help.ExitCode);
        foreach (var option in new[] { "--headless", "--script", "--report", "--data-dir", "--seed", "--scene", "--level", "--windowed", "--fullscreen", "--size", "--version" })
            Assert.Contains(option, help.Stdout);

        var version = _app.Run("--version");
        Assert.Equal(0, version.ExitCode);
        // Anchored only at the start, so text after the three numbers is allowed.
        Assert.Matches(@"^\d+\.\d+\.\d+", version.Stdout.Trim());
    }

    [Theory]
    [InlineData(new[] { "--bogus" }, "--bogus")]
    [InlineData(new[] { "--headless" }, "--headless needs --script FILE or --replay FILE")]
    [InlineData(new[] { "--headless", "--replay", "/no/such.replay" }, "the replay /no/such.replay does not exist")]
    [InlineData(new[] { "--headless", "--replay", "{folder}" }, "is a folder; --replay takes a replay file")]
    [InlineData(new[] { "--headless", "--replay", "{file}", "--scene", "Game", "--level", "2" }, "cannot go with --scene or --level")]
    [InlineData(new[] { "--seed", "abc", "--headless", "--script", "x" }, "--seed takes a whole number")]
    [InlineData(new[] { "--size", "12x", "--headless", "--script", "x" }, "--size takes WIDTHxHEIGHT")]
    [InlineData(new[] { "--level", "0", "--headless", "--script", "x" }, "--level takes a level number")]
    [InlineData(new[] { "--headless", "--script", "/no/such/script.txt" }, "does not exist")]
    [InlineData(new[] { "--windowed", "--fullscreen" }, "cannot be used together")]
    [InlineData(new[] { "--headless", "--script", "{script}", "--scene", "Game", "--level", "31" }, "--level takes a level number from 1 to 30, not \"31\"")]
    [InlineData(new[] { "--headless", "--script", "{script}", "--level", "3" }, "--level goes with --scene Game")]
    [InlineData(new[] { "--headless", "--script", "{folder}" }, "is a folder; --script takes a file")]
    [InlineData(new[] { "--headless", "--script", "{script}", "--report", "{folder}" }, "is a folder; --report takes a file name")]
    [InlineData(new[] { "--headless", "--script", "{script}", "--report", "{file}/r.json" }, "is a file, not a folder")]
    [InlineData(new[] { "--headless", "--script", "{script}", "--report", "/dev/null" }, "is a device, named pipe or socket, not a regular file")]
    public void AMistakeOnTheCommandLinePrintsTheUsageAndExitsTwo(string[] args, string expected)
    {
        var script = _app.WriteScript("wait 1");
        var file = Path.Combine(_app.Folder, "a-file");
        File.WriteAllText(file, "");
        // Attribute arguments must be constants, so the rows carry placeholders that are filled in
        // here. "{file}/r.json" becomes a path whose parent is an ordinary file, the case that
        // must be refused as not a folder.
        args = args.Select(a => a.Replace("{script}", script).Replace("{folder}", _app.Folder).Replace("{file}", file)).ToArray();
        // Added to each row, so a run that got too far would create this directory and fail the
        // last check.
        var result = _app.Run(args.Append("--data-dir").Append(_app.DataDir).ToArray());
        Assert.Equal(2, result.ExitCode);
        Assert.Contains(expected, result.Stderr);
        Assert.Contains("Usage:", result.Stderr);
        // Refused before anything ran: nothing was saved.
        Assert.False(Directory.Exists(_app.DataDir));
    }

    [Fact]
    public void SizeWithHeadlessIsIgnoredWithAWarning()
    {
        var result = _app.Run("--headless", "--script", _app.WriteScript("wait 0.1"), "--size", "800x600", "--data-dir", _app.DataDir);
        Assert.True(result.ExitCode == 0, result.Stderr);
        Assert.Contains("--size is ignored with --headless", result.Stderr);
    }

    [Fact]
    public void AScriptedRunWritesAReportWithEveryField()
    {
        var script = _app.WriteScript("wait 1", "report one second in");
        // The test does not create the "out" folder, so the program has to make it before writing
        // the report.
        var report = Path.Combine(_app.Folder, "out", "r.json");
        var result = _app.Run("--headless", "--script", script, "--report", report, "--data-dir", _app.DataDir, "--seed", "3");
        Assert.True(result.ExitCode == 0, result.Stderr);

        var snap = JsonNode.Parse(File.ReadAllText(report))!["snapshots"]![0]!;
        Assert.Equal("one second in", (string?)snap["label"]);
        // A headless run steps 60 frames to the second, so "wait 1" puts the report at frame 60
        // with 1.0 s on the clock, however long the run really took.
        Assert.Equal(60, (int)snap["frame"]!);
        Assert.Equal(1.0, (double)snap["realTime"]!, 3);
        Assert.Equal("Boot", (string?)snap["scene"]);
        foreach (var field in new[] { "timeScale", "listenerVolume", "prefs", "statics", "ui", "texts", "bike", "camera", "warnings", "ads", "sounds" })
            Assert.True(snap.AsObject().ContainsKey(field), $"the report has no {field}");
        // The log belongs to the state directory, apart from the saved data.
        Assert.True(File.Exists(Path.Combine(_app.StateDir, "stuntline", "stuntline.log")));
    }

    [Fact]
    public void AFailingLineExitsOneWithItsNumberAndStillWritesTheReport()
    {
        var script = _app.WriteScript("report before", "", "waitfor NoSuchThing 0.2", "report never");
        var report = Path.Combine(_app.Folder, "r.json");
        var result = _app.Run("--headless", "--script", script, "--report", report, "--data-dir", _app.DataDir);
        Assert.Equal(1, result.ExitCode);
        Assert.Contains("line 3", result.Stderr);
        Assert.Contains("NoSuchThing", result.Stderr);
        // One snapshot: the one taken before the failure is kept, and the one after it was never
        // taken.
        Assert.Single(JsonNode.Parse(File.ReadAllText(report))!["snapshots"]!.AsArray());
    }

    [Fact]
    public void AMalformedScriptIsRefusedBeforeAnythingRuns()
    {
        // The first line is valid, yet it must not run: the script is checked as a whole before
        // anything starts. The exit code is 1, as for a line that fails while running, and not the
        // 2 of a command-line mistake.
        var script = _app.WriteScript("wait 1", "fly away");
        var result = _app.Run("--headless", "--script", script, "--data-dir", _app.DataDir);
        Assert.Equal(1, result.ExitCode);
        Assert.Contains("line 2: unknown command 'fly'", result.Stderr);
        Assert.False(Directory.Exists(_app.DataDir));
    }

    [Fact]
    public void LevelAndSceneStartTheRequestedSceneWithTheLevelStored()
    {
        var script = _app.WriteScript("report");
        var report = Path.Combine(_app.Folder, "r.json");
        var result = _app.Run("--headless", "--script", script, "--report", report, "--data-dir", _app.DataDir, "--scene", "Game", "--level", "4");
        Assert.True(result.ExitCode == 0, result.Stderr);
        var snap = JsonNode.Parse(File.ReadAllText(report))!["snapshots"]![0]!;
        Assert.Equal("Game", (string?)snap["scene"]);
        // Levels are stored from zero, so --level 4 is saved as 3, both in the preferences and in
        // the menu's static.
        Assert.Equal(3, (int)snap["prefs"]!["Levels"]!);
        Assert.Equal(3, (int)snap["statics"]!["MainMenu.LevelSelected"]!);

        var unknown = _app.Run("--headless", "--script", script, "--data-dir", _app.DataDir, "--scene", "Moon");
        // A scene name that does not exist counts as a command-line mistake, hence 2 even though
        // the script is good.
        Assert.Equal(2, unknown.ExitCode);
        Assert.Contains("no scene named \"Moon\"", unknown.Stderr);
    }
}

/// <summary>
/// Follows one camera choice through a level restart and then a new process. Both runs must use the
/// same data directory, since the saved preference is all that links them.
/// </summary>
public sealed class CameraViewPersistenceTests : IDisposable
{
    private readonly StuntlineProcess _app = new();

    public void Dispose() => _app.Dispose();

    [Fact]
    public void TheChosenViewSurvivesARestartOfTheLevelAndOfTheProgram()
    {
        var report = Path.Combine(_app.Folder, "r.json");
        // The view is switched once and the level restarted from the pause menu, so the report
        // shows the reloaded level and not the one where the switch was made.
        var first = _app.WriteScript("press Skip", "wait 0.3", "press CameraSwitch", "press Pause", "press Restart", "wait 0.5", "report after restart");
        var run1 = _app.Run("--headless", "--script", first, "--report", report, "--data-dir", _app.DataDir, "--scene", "Game", "--level", "1");
        Assert.True(run1.ExitCode == 0, run1.Stderr);
        var afterRestart = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(report))!["snapshots"]![0]!;
        Assert.Equal(2, (int)afterRestart["prefs"]!["ChangeCamera"]!);
        Assert.Equal(35.0, (double)afterRestart["camera"]!["fieldOfView"]!, 1);

        // No CameraSwitch here: a field of view of 35 can only come from the preference the first
        // run saved. The report path is reused, so this run overwrites the first report, which has
        // already been read.
        var second = _app.WriteScript("press Skip", "wait 0.3", "report next run");
        var run2 = _app.Run("--headless", "--script", second, "--report", report, "--data-dir", _app.DataDir, "--scene", "Game", "--level", "1");
        Assert.True(run2.ExitCode == 0, run2.Stderr);
        var nextRun = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(report))!["snapshots"]![0]!;
        Assert.Equal(35.0, (double)nextRun["camera"]!["fieldOfView"]!, 1);
    }
}

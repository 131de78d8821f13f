/*
 * Starts the game headless on a data folder that already holds a damaged or odd file, and judges
 * it from outside by its exit code, stderr, JSON report and what is left in the folder. One test
 * writes exact bytes and checks the value reported, the copy set aside and the warnings; the other
 * puts a named pipe where the settings belong. In both, the file must be in place before the run.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;

namespace Stuntline.Desktop.Tests;

/// <summary>The real program started on a data folder holding damaged files: it runs, keeps what reads, and keeps the damage aside.</summary>
public sealed class DamagedSavedFilesTests : IDisposable
{
    private readonly StuntlineProcess _app = new();

    public void Dispose() => _app.Dispose();

    /// <summary>"\xNN" stands for the byte NN.</summary>
    [Theory]
    [InlineData("settings.json", "{\"Le\\xf6els\": 3, \"LevelsUnlocked\": 4}", "LevelsUnlocked", 4, true)]
    [InlineData("settings.json", "{\"\\ud800\": 1, \"LevelsUnlocked\": 2}", "LevelsUnlocked", 2, true)]
    [InlineData("settings.json", "\\xef\\xbb\\xbf{\"LevelsUnlocked\": 6}", "LevelsUnlocked", 6, false)]
    [InlineData("settings.json", "{\"LevelsUnlocked\": -1}", "LevelsUnlocked", 0, false)]
    [InlineData("consent.json", "{\"status\": \"obt\\xe1ined\"}", "consent", 0, true)]
    [InlineData("consent.json", "{\"status\": \"\\udc00\"}", "consent", 0, true)]
    public void TheGameStartsKeepsWhatReadsAndMovesTheDamageAside(string file, string content, string key, int expected, bool damaged)
    {
        Directory.CreateDirectory(_app.DataDir);
        var bytes = EscapedBytes.From(content);
        File.WriteAllBytes(Path.Combine(_app.DataDir, file), bytes);
        var report = Path.Combine(_app.Folder, "r.json");

        var result = _app.Run("--headless", "--script", _app.WriteScript("wait 1", "report"), "--report", report, "--data-dir", _app.DataDir);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");
        var snap = JsonNode.Parse(File.ReadAllText(report))!["snapshots"]![0]!;
        // The consent rows read another part of the report and leave expected unused.
        if (key == "consent") Assert.Equal("NotRequired", (string?)snap["adScreen"]!["consent"]);
        else Assert.Equal(expected, (int)snap["prefs"]![key]!);
        var aside = Directory.GetFiles(_app.DataDir, file + ".damaged-*");
        if (damaged) Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(aside)));
        else Assert.Empty(aside);
        // One warning is due for a damaged file and for the -1 row, whose value comes out as 0
        // though its file is not set aside. The row with a byte order mark must warn of nothing.
        Assert.Equal(damaged || content.Contains("-1") ? 1 : 0, result.Stderr.Split('\n').Count(l => l.StartsWith("warning:")));
    }

    [Fact]
    public void ANamedPipeAsTheSettingsFileDoesNotStopTheGame()
    {
        Directory.CreateDirectory(_app.DataDir);
        var settings = Path.Combine(_app.DataDir, "settings.json");
        // Opening a pipe for reading normally blocks until something opens it for writing, which
        // nothing here does, so a game that simply opened it would hang until the time limit
        // below.
        using (var mkfifo = Process.Start("mkfifo", settings)) mkfifo.WaitForExit();

        var result = _app.Run(new[] { "--headless", "--script", _app.WriteScript("wait 1"), "--data-dir", _app.DataDir }, null, timeoutMs: 60_000);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");
        Assert.Contains("not a regular file", result.Stderr);
    }
}

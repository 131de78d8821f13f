using System.Diagnostics;
using System.Text.Json.Nodes;

namespace Stuntline.Desktop.Tests;

/// <summary>Two copies of the real game on one data folder: neither takes back what the other saved.</summary>
public sealed class SharedDataFolderTests : IDisposable
{
    private readonly StuntlineProcess _app = new();

    public void Dispose() => _app.Dispose();

    private string Data => _app.DataDir;
    private string Settings => Path.Combine(Data, "settings.json");

    [Fact]
    public void ACopyStartedEarlierKeepsTheProgressTheOtherMadeAndBothChangesAreSaved()
    {
        Directory.CreateDirectory(Data);
        File.WriteAllText(Settings, """{"ChangeCamera": 1, "LevelsUnlocked": 0, "SoundSettings": 1}""");
        // Its removal at start tells the test that the first copy has read the settings.
        var orphan = Path.Combine(Data, ".settings.json.1.0123456789abcdef.tmp");
        File.WriteAllText(orphan, "{");

        // The first copy sits in the menu, then turns the sound off: a write from its copy of the file as it was at start.
        // It sits long enough (headless, 30 s of play pass in about a second) to be held still before it gets that far,
        // even on a loaded machine, where the test may look a good while after the settings were read.
        var early = Start("menu", new[] { "--scene", "MainMenu" }, "wait 120", "press Sound", "report");
        var stopped = false;
        try
        {
            var deadline = DateTime.UtcNow.AddSeconds(60);
            while (File.Exists(orphan) && !early.HasExited && DateTime.UtcNow < deadline) Thread.Sleep(5);
            Assert.False(File.Exists(orphan), $"the first copy never read its settings: {early.Error}");
            Assert.False(early.HasExited, "the first copy ended before it could be held still; give it a longer wait");
            // Held still while the second copy plays, so its write comes after the other's progress whatever the machine's speed.
            Signal("STOP", early.Process);
            stopped = true;
            Assert.False(File.Exists(orphan));

            var late = Start("ride", new[] { "--scene", "Game", "--level", "1" }, "press Skip", "autopilot on", "waitfor WinPanel 120", "report").Finish(180_000);
            Assert.True(late.ExitCode == 0, late.Stderr);
            Assert.Equal(1, Saved("LevelsUnlocked"));

            Signal("CONT", early.Process);
            stopped = false;
            var first = early.Finish(120_000);
            Assert.True(first.ExitCode == 0, first.Stderr);
        }
        finally
        {
            // The launcher ends a copy still running; a stopped one must be let go on first.
            if (stopped) Signal("CONT", early.Process);
        }

        Assert.Equal(1, Saved("LevelsUnlocked"));
        Assert.Equal(0, Saved("SoundSettings"));
        Assert.Empty(Directory.GetFiles(Data, "*.damaged-*"));
        Assert.Empty(Directory.GetFiles(Data, "*.tmp"));
    }

    private int Saved(string key) => (int)JsonNode.Parse(File.ReadAllText(Settings))![key]!;

    private RunningGame Start(string name, string[] options, params string[] scriptLines) =>
        _app.Start(options.Concat(new[] { "--headless", "--script", _app.WriteScript(scriptLines), "--report", Path.Combine(_app.Folder, name + ".json"), "--data-dir", Data }));

    private static void Signal(string signal, Process process)
    {
        using var kill = Process.Start("kill", new[] { "-" + signal, process.Id.ToString() });
        kill.WaitForExit();
        Assert.Equal(0, kill.ExitCode);
    }
}

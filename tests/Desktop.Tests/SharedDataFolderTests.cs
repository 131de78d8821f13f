using System.Diagnostics;
using System.Text;
using System.Text.Json.Nodes;

/// <summary>Two copies of the real game on one data folder: neither takes back what the other saved.</summary>
public sealed class SharedDataFolderTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("stuntline-shared-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string Data => Path.Combine(_dir, "data");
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
        var early = Start("menu", new[] { "--scene", "MainMenu" }, "wait 3", "press Sound", "report");
        var stopped = false;
        try
        {
            var deadline = DateTime.UtcNow.AddSeconds(60);
            while (File.Exists(orphan) && !early.Process.HasExited && DateTime.UtcNow < deadline) Thread.Sleep(5);
            Assert.False(File.Exists(orphan), $"the first copy never read its settings: {early.Error}");
            // Held still while the second copy plays, so its write comes after the other's progress whatever the machine's speed.
            Signal("STOP", early.Process);
            stopped = true;
            Assert.False(File.Exists(orphan));

            var late = Start("ride", new[] { "--scene", "Game", "--level", "1" }, "press Skip", "autopilot on", "waitfor WinPanel 120", "report");
            Assert.True(late.Process.WaitForExit(180_000), "the second copy did not finish");
            late.Process.WaitForExit();
            Assert.True(late.Process.ExitCode == 0, late.Error.ToString());
            Assert.Equal(1, Saved("LevelsUnlocked"));

            Signal("CONT", early.Process);
            stopped = false;
            Assert.True(early.Process.WaitForExit(120_000), "the first copy did not finish");
            early.Process.WaitForExit();
            Assert.True(early.Process.ExitCode == 0, early.Error.ToString());
        }
        finally
        {
            if (stopped) Signal("CONT", early.Process);
            if (!early.Process.HasExited) early.Process.Kill(entireProcessTree: true);
        }

        Assert.Equal(1, Saved("LevelsUnlocked"));
        Assert.Equal(0, Saved("SoundSettings"));
        Assert.Empty(Directory.GetFiles(Data, "*.damaged-*"));
        Assert.Empty(Directory.GetFiles(Data, "*.tmp"));
    }

    private int Saved(string key) => (int)JsonNode.Parse(File.ReadAllText(Settings))![key]!;

    private sealed record Copy(Process Process, StringBuilder Error);

    private Copy Start(string name, string[] options, params string[] scriptLines)
    {
        var script = Path.Combine(_dir, name + ".script");
        File.WriteAllLines(script, scriptLines);
        var args = options.ToList();
        args.InsertRange(0, new[] { "--headless", "--script", script, "--report", Path.Combine(_dir, name + ".json"), "--data-dir", Data });
        var error = new StringBuilder();
        var process = GameProcess.Start(args, new Dictionary<string, string?> { ["XDG_STATE_HOME"] = Path.Combine(_dir, "state") }, new StringBuilder(), error);
        return new Copy(process, error);
    }

    private static void Signal(string signal, Process process)
    {
        using var kill = Process.Start("kill", new[] { "-" + signal, process.Id.ToString() });
        kill.WaitForExit();
        Assert.Equal(0, kill.ExitCode);
    }
}

using System.Diagnostics;
using System.Globalization;
using Stuntline.Desktop.Diagnostics;

namespace Stuntline.Desktop.Tests;

/// <summary>The start-up times the benchmark reads: written by the real program in a real window, in order, counted from the launch it was told.</summary>
[Collection(WindowTests.Name)]
public sealed class StartupTimesTests : IDisposable
{
    private readonly StuntlineProcess _app = new();

    public void Dispose() => _app.Dispose();

    [SkippableFact]
    public void EachPhaseIsWrittenInOrderUpToTheFirstPictureCountedFromTheLaunch()
    {
        using var x = WindowTests.StartXvfb();
        var file = Path.Combine(_app.Folder, "startup.txt");
        // A launch said to be ten seconds ago: every phase must count from it, not from the program's own start.
        long launched = Stopwatch.GetTimestamp() - 10 * Stopwatch.Frequency;
        var result = _app.Run(["--scene", TestScene.Name, "--mute", "--frames", "5", "--data-dir", _app.DataDir], new Dictionary<string, string?>
        {
            ["DISPLAY"] = x.Display,
            [StartupTimes.FileVariable] = file,
            [StartupTimes.LaunchedVariable] = launched.ToString(CultureInfo.InvariantCulture),
        });

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");
        var marks = File.ReadAllLines(file).Select(line => line.Split(' ', 2)).Select(p => (Ms: double.Parse(p[0], CultureInfo.InvariantCulture), Phase: p[1])).ToList();
        Assert.Equal("main", marks[0].Phase);
        Assert.Equal("first frame presented", marks[^1].Phase);
        foreach (var phase in new[] { "world made", "display probed", "window and GL context", "shaders and shadow maps", "first scene built" })
            Assert.Contains(marks, m => m.Phase == phase);
        Assert.True(marks[0].Ms >= 10_000, $"main at {marks[0].Ms} ms, before the launch it was given");
        for (int i = 1; i < marks.Count; i++) Assert.True(marks[i].Ms >= marks[i - 1].Ms, $"{marks[i].Phase} at {marks[i].Ms} ms comes before {marks[i - 1].Phase} at {marks[i - 1].Ms} ms");
    }
}

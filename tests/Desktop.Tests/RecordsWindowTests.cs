using System.Text.Json.Nodes;

namespace Stuntline.Desktop.Tests;

/// <summary>
/// Records, the ghost and a replay in the real window on a virtual X server: the win panel of a first finish says
/// "NEW RECORD", the next ride has its ghost and the gap to it, and the kept run plays with its bar.
/// </summary>
[Collection(WindowTests.Name)]
public sealed class RecordsWindowTests : IDisposable
{
    private readonly StuntlineProcess _app = new();

    public void Dispose() => _app.Dispose();

    private JsonObject Run(XvfbServer x, string script, params string[] start)
    {
        var args = new List<string>(start) { "--script", _app.WriteScript(script), "--report", _app.ReportPath, "--data-dir", _app.DataDir, "--mute" };
        var result = _app.Run(args, new Dictionary<string, string?> { ["DISPLAY"] = x.Display });
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");
        return JsonNode.Parse(File.ReadAllText(_app.ReportPath))!["snapshots"]!.AsArray()[^1]!.AsObject();
    }

    private static PngImage Picture(string path)
    {
        var image = PngImage.Read(path);
        Assert.True(image.BrightnessVariance() > 200, $"{Path.GetFileName(path)} looks blank");
        return image;
    }

    private static bool Shows(JsonObject snapshot, string name) => snapshot["ui"]!.AsArray().Any(n => (string?)n == name);

    private static string Text(JsonObject snapshot, string name) => (string)snapshot["texts"]![name]!;

    [SkippableFact]
    public void AFirstFinishIsANewRecordTheNextRideHasItsGhostAndTheKeptRunPlays()
    {
        using var x = WindowTests.StartXvfb();
        var shots = Path.Combine(_app.Folder, "shots");

        var win = Run(x, $"press Skip\nautopilot on\nwaitfor WinPanel 120\nwait 0.5\nreport win\nscreenshot {shots}/win.png", "--scene", "Game", "--level", "3");
        Assert.True(Shows(win, "NewRecord"));
        Assert.StartsWith("BEST ", Text(win, "RunBest"));
        var panel = Picture($"{shots}/win.png");
        // "NEW RECORD" in orange above the title (the 1920x1080 canvas at 2/3 in this window).
        int orange = 0;
        for (int px = 480; px < 800; px++)
            for (int py = 45; py < 85; py++)
            {
                var (r, g, b) = panel.Pixel(px, py);
                if (r > 200 && g is > 100 and < 180 && b < 80) orange++;
            }
        Assert.True(orange > 300, $"only {orange} orange pixels where NEW RECORD should be");

        var ghost = Run(x, $"press Skip\nhold brake\nwait 0.4\nrelease brake\nautopilot on\nwait 3\nreport ghost\nscreenshot {shots}/ghost.png", "--scene", "Game", "--level", "3");
        Assert.True(Shows(ghost, "GhostGap"));
        Assert.StartsWith("+", Text(ghost, "GhostGap"));
        Picture($"{shots}/ghost.png");

        var replay = Path.Combine(_app.DataDir, "replays", "level-03.replay");
        var playing = Run(x, $"wait 3\nreport playing\nscreenshot {shots}/replay.png", "--replay", replay);
        Assert.True(Shows(playing, "ReplayBar"));
        Assert.Equal("playing", (string)playing["replay"]!["state"]!);
        Assert.InRange((double)playing["replay"]!["progress"]!, 0.05, 0.95);
        Picture($"{shots}/replay.png");
    }
}

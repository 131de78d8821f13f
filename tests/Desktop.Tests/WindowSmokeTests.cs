using System.Diagnostics;
using System.Text.Json.Nodes;

namespace Stuntline.Desktop.Tests;

/// <summary>The real program in a real window on a virtual X server. Skipped, saying why, where Xvfb is missing.</summary>
public sealed class WindowSmokeTests : IDisposable
{
    private readonly StuntlineProcess _app = new();

    public void Dispose() => _app.Dispose();

    [SkippableFact]
    public void AScriptedPressReachesTheSceneAndTheScreenshotShowsTheWindow()
    {
        using var x = StartXvfb();
        var shot = Path.Combine(_app.Folder, "shots", "after.png");
        var result = RunScript(x, $"""
            wait 0.5
            report before
            press {TestScene.ButtonName}
            wait 0.2
            report after
            screenshot {shot}
            """);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");
        var snapshots = ReadReport();
        Assert.Equal("Pressed 0", CounterText(snapshots, "before"));
        Assert.Equal("Pressed 1", CounterText(snapshots, "after"));

        var image = PngImage.Read(shot);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        Assert.True(image.BrightnessVariance() > 200, $"the screenshot looks blank (brightness variance {image.BrightnessVariance():0.0})");
        Assert.True(image.DistinctColors() > 500, $"the screenshot has only {image.DistinctColors()} colours");
        // The orange button sits at the bottom centre: the canvas (1920x1080) is scaled to 2/3 in this window.
        var (r, g, b) = image.Pixel(640 - 125, 720 - (int)((60 + 65) * 2 / 3f));
        Assert.True(r > 200 && g is > 100 and < 190 && b < 90, $"expected the orange button there, found ({r}, {g}, {b})");
    }

    [SkippableFact]
    public void AMouseClickOnTheButtonAndATapOfEscapeReachTheGame()
    {
        var xdotool = Which("xdotool");
        Skip.If(xdotool is null, "xdotool is not installed (apt-get install xdotool); real mouse clicks cannot be sent.");
        using var x = StartXvfb();
        var script = WriteScript("wait 6\nreport after\n");
        var game = _app.Start(Arguments(script), Environment(x));

        // The window shows once the game has loaded and is about to draw its first frame.
        var window = Tool(xdotool!, x, "search", "--sync", "--onlyvisible", "--name", "Stuntline").Split('\n')[0].Trim();
        Assert.NotEqual("", window);
        // A press and release inside one frame would be seen as no press at all: hold it briefly, as a finger does.
        Tool(xdotool!, x, "mousemove", "--window", window, "640", "637");
        Thread.Sleep(300);
        Tool(xdotool!, x, "mousedown", "1");
        Thread.Sleep(200);
        Tool(xdotool!, x, "mouseup", "1");
        // A key tap is over within a frame; the window must still see it once.
        Tool(xdotool!, x, "windowfocus", "--sync", window);
        Tool(xdotool!, x, "key", "Escape");

        var result = game.Finish(90_000);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");
        var report = ReadReport();
        Assert.Equal("Pressed 1", CounterText(report, "after"));
        Assert.Equal("Back 1", Text(report, "after", TestScene.BackCounterName));
    }

    [SkippableFact]
    public void FromTheBootSplashTheMenuLeadsIntoTheFirstLevel()
    {
        using var x = StartXvfb();
        var shot = Path.Combine(_app.Folder, "level.png");
        var result = _app.Run(Arguments(WriteScript($"""
            report boot
            waitscene MainMenu 5
            wait 0.2
            report menu
            press Play
            wait 0.2
            press 1
            waitscene Game 8
            wait 0.3
            report game
            screenshot {shot}
            """), scene: null), Environment(x));

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");
        var snapshots = ReadReport();
        string? Scene(string label) => (string?)snapshots.First(s => (string?)s!["label"] == label)!["scene"];
        Assert.Equal("Boot", Scene("boot"));
        Assert.Equal("MainMenu", Scene("menu"));
        Assert.Equal("Game", Scene("game"));
        Assert.Equal("LEVEL  1", Text(snapshots, "game", "Level_no"));
        Assert.Equal(0, (int)snapshots.First(s => (string?)s!["label"] == "game")!["prefs"]!["Levels"]!);
        var image = PngImage.Read(shot);
        Assert.True(image.BrightnessVariance() > 200, $"the game scene looks blank (brightness variance {image.BrightnessVariance():0.0})");
    }

    private static XvfbServer StartXvfb()
    {
        var xvfb = XvfbServer.FindExecutable();
        Skip.If(xvfb is null, "Xvfb is not installed (apt-get install xvfb xauth libgl1-mesa-dri libglx-mesa0); the window cannot be tested.");
        return XvfbServer.Start(xvfb!);
    }

    private StuntlineProcess.Result RunScript(XvfbServer x, string script) =>
        _app.Run(Arguments(WriteScript(script)), Environment(x));

    private string WriteScript(string text)
    {
        var path = Path.Combine(_app.Folder, "run.script");
        File.WriteAllText(path, text);
        return path;
    }

    private string ReportPath => Path.Combine(_app.Folder, "report.json");

    /// <param name="scene">The scene to start in; null starts at the boot scene, as the program does by itself.</param>
    private IEnumerable<string> Arguments(string script, string? scene = TestScene.Name)
    {
        var args = new List<string> { "--script", script, "--report", ReportPath, "--data-dir", Path.Combine(_app.Folder, "data"), "--mute" };
        if (scene is not null) args.InsertRange(0, new[] { "--scene", scene });
        return args;
    }

    private Dictionary<string, string?> Environment(XvfbServer x) => new()
    {
        ["DISPLAY"] = x.Display,
    };

    private JsonArray ReadReport() => JsonNode.Parse(File.ReadAllText(ReportPath))!["snapshots"]!.AsArray();

    private static string? CounterText(JsonArray snapshots, string label) => Text(snapshots, label, TestScene.CounterName);

    private static string? Text(JsonArray snapshots, string label, string name) =>
        snapshots.First(s => (string?)s!["label"] == label)!["texts"]![name]?.GetValue<string>();

    private static string? Which(string tool) =>
        (System.Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, tool)).FirstOrDefault(File.Exists);

    private static string Tool(string tool, XvfbServer x, params string[] args)
    {
        var start = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = x.Display;
        using var p = Process.Start(start)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(30_000)) { p.Kill(); throw new TimeoutException($"{tool} {string.Join(' ', args)} did not finish."); }
        if (p.ExitCode != 0) throw new InvalidOperationException($"{tool} {string.Join(' ', args)} failed: {stderr.Result}");
        return stdout.Result;
    }
}

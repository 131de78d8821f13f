using System.Numerics;
using System.Text.Json.Nodes;
using Stuntline.Desktop.Window;

namespace Stuntline.Desktop.Tests;

/// <summary>The real program in a real window on a virtual X server. Skipped, saying why, where Xvfb is missing.</summary>
[Collection(WindowTests.Name)]
public sealed class WindowSmokeTests : IDisposable
{
    private readonly StuntlineProcess _app = new();

    public void Dispose() => _app.Dispose();

    [SkippableFact]
    public void AScriptedPressReachesTheSceneAndTheScreenshotShowsTheWindow()
    {
        using var x = WindowTests.StartXvfb();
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

    /// <param name="cores">The cores the runtime says there are; on one, each picture is shown at the end of its own frame.</param>
    [SkippableTheory]
    [InlineData(null)]
    [InlineData("1")]
    public void AMouseClickOnTheButtonAndATapOfEscapeReachTheGame(string? cores)
    {
        var (x, xdo) = WindowTests.StartWithTools();
        using var _ = x;
        // The game waits for what the test does, however long the machine takes.
        var script = WriteScript($"waittext {TestScene.CounterName} Pressed 1\nwaittext {TestScene.BackCounterName} Back 1\nreport after\n");
        var environment = Environment(x);
        if (cores is not null) environment["DOTNET_PROCESSOR_COUNT"] = cores;
        var game = _app.Start(Arguments(script), environment);

        var window = xdo.Window(WindowHost.Title);
        // On the orange button, clear of its label: the pressed button is drawn darker than it is under the pointer.
        xdo.Click(window, new Vector2(640 - 125, 720 - (int)((60 + 65) * 2 / 3f)), p => p.R < 215, "the orange button");
        xdo.Key(window, "Escape");

        var result = game.Finish(90_000);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");
        var report = ReadReport();
        Assert.Equal("Pressed 1", CounterText(report, "after"));
        Assert.Equal("Back 1", Text(report, "after", TestScene.BackCounterName));
    }

    [SkippableFact]
    public void FromTheBootSplashTheMenuLeadsIntoTheFirstLevel()
    {
        using var x = WindowTests.StartXvfb();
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
}

/*
 * Drives the course editor in a real window on a virtual X display, and checks it by pixel counts
 * in screenshots and by labelled snapshots in the JSON report. Each test joins a script of
 * commands, runs the game on it, and reads pictures and report only once the game has ended. The
 * first script runs unattended. The second takes turns with the test: a screenshot file tells the
 * test to send keys, and a wait for text holds the script until they have arrived.
 */
using System.Text.Json.Nodes;
using Stuntline.Desktop.Tests.Support;

namespace Stuntline.Desktop.Tests;

/// <summary>The course editor in the real window on a virtual X server: a problem marked, a selection and its panel, a test ride and back.</summary>
[Collection(WindowTests.Name)]
public sealed class EditorWindowTests : IDisposable
{
    private readonly StuntlineProcess _app = new();

    public void Dispose() => _app.Dispose();

    private static readonly (byte R, byte G, byte B) ProblemRed = (240, 50, 40);
    private static readonly (byte R, byte G, byte B) SelectionGold = (255, 214, 60);

    /// <summary>Pixels near <paramref name="colour"/> in the view of the course: below the palette, above the tools, left of the panel.</summary>
    private static int InView(PngImage image, (byte R, byte G, byte B) colour)
    {
        // The bounds scale from a 1280×720 layout, multiplying before the integer division so that
        // nothing is lost. At that size they take rows 120 to 549 and columns 0 to 954.
        int count = 0;
        for (int y = image.Height * 120 / 720; y < image.Height * 550 / 720; y++)
            for (int x = 0; x < image.Width * 955 / 1280; x++)
            {
                var p = image.Pixel(x, y);
                // The three channel differences are summed, which leaves room for blending:
                // against (240, 50, 40), a pixel of (250, 70, 60) differs by 10 + 20 + 20 = 50 and
                // counts.
                if (Math.Abs(p.R - colour.R) + Math.Abs(p.G - colour.G) + Math.Abs(p.B - colour.B) < 60) count++;
            }
        return count;
    }

    [SkippableFact]
    public void AProblemIsMarkedOnItsPieceTheSelectionShowsItsFieldsAndATestRideGoesBackToTheEditor()
    {
        using var x = WindowTests.StartXvfb();
        string Shot(string name) => Path.Combine(_app.Folder, name + ".png");
        // Waiting for Field_0_Value to read 40 shows that piece 2 is the gap and that the panel
        // has caught up before the picture is taken. Shortening it to 8 is the only edit between
        // the two pictures, so a difference in red comes from the problem going away.
        var script = string.Join('\n',
            "waitscene MainMenu 30", "press Editor", "waitscene Editor 10",
            "editor open new Window Test", "waitscene Editor 10", "editor select piece 0",
            "editor piece kicker length=4 rise=1", "editor piece gap length=40 rise=-0.6", "editor piece ramp length=8 rise=-0.6",
            "editor piece flat length=30", "editor object checkpoint 92", "editor select piece 2",
            "waittext Field_0_Value 40", "wait 0.2", $"screenshot {Shot("problem")}", "report problem",
            "editor set length 8", "waittext Field_0_Value 8", "wait 0.2", $"screenshot {Shot("fixed")}", "report fixed",
            "editor ride checkpoint 0", "waitscene Game 10", "hold accelerate", "wait 1.5", $"screenshot {Shot("ride")}", "report ride",
            "editor back", "waitscene Editor 10", "wait 0.3", "report back");
        var result = _app.Run(_app.ScriptArguments(script), new Dictionary<string, string?> { ["DISPLAY"] = x.Display });
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");

        var problem = PngImage.Read(Shot("problem"));
        var fixedShot = PngImage.Read(Shot("fixed"));
        // The checkpoint's own lamps are red too: the mark is what goes when the problem does.
        Assert.True(InView(problem, ProblemRed) > InView(fixedShot, ProblemRed) + 300, "no problem marked over the course, or still marked once mended");
        Assert.True(InView(problem, SelectionGold) > 100, "the selected piece is not marked");
        Assert.True(InView(fixedShot, SelectionGold) > 100, "the selected piece is not marked");

        var snapshots = JsonNode.Parse(File.ReadAllText(_app.ReportPath))!["snapshots"]!.AsArray();
        // First throws when no snapshot has the label, so a report step that never ran fails the
        // test here.
        JsonNode Snap(string label) => snapshots.First(s => (string?)s!["label"] == label)!;
        Assert.Contains("clears about", Snap("problem")["editor"]!["problems"]![0]!.GetValue<string>());
        Assert.Empty(Snap("fixed")["editor"]!["problems"]!.AsArray());
        Assert.Equal("Game", (string?)Snap("ride")["scene"]);
        Assert.NotNull(Snap("ride")["bike"]);
        // A blank or single-coloured picture has a variance near zero, so this shows that the ride
        // was really drawn.
        Assert.True(PngImage.Read(Shot("ride")).BrightnessVariance() > 100);
        Assert.Equal("Editor", (string?)Snap("back")["scene"]);
        // Piece 2 was selected before the ride, so the selection has to survive the change to the
        // Game scene and back.
        Assert.Equal("piece 2", (string?)Snap("back")["editor"]!["selection"]);
        // No ads over the editor or its test ride.
        Assert.Empty(Snap("fixed")["adScreen"]!["banners"]!.AsArray());
    }

    /// <summary>Waits for the script to reach the screenshot at <paramref name="path"/>, the sign that it waits for keys.</summary>
    private static void WaitForFile(string path, RunningGame game)
    {
        // The deadline bounds a stuck script, and the exit check in the loop ends the wait early,
        // with the game's own errors, if it dies. Only the file's existence matters here; its
        // contents may still be being written.
        var deadline = DateTime.UtcNow.AddSeconds(90);
        while (!File.Exists(path))
        {
            Assert.False(game.HasExited, $"the game ended before {Path.GetFileName(path)}: {game.Error}");
            Assert.True(DateTime.UtcNow < deadline, $"the script never reached {Path.GetFileName(path)}");
            Thread.Sleep(50);
        }
    }

    [SkippableFact]
    public void ADropStacksBoxesShowInThePanelAndATipsWordsAreTypedFromTheKeyboard()
    {
        var (x, xdo) = WindowTests.StartWithTools();
        // Locals are disposed in reverse order, so the game started below is disposed before the
        // display it draws on.
        using var _ = x;
        string Shot(string name) => Path.Combine(_app.Folder, name + ".png");
        // The underscore after the words shows that typing is still open. The script waits for
        // "LEAN BACK NOW_" after the four keys and for the same words without the underscore after
        // Return, so the tip is reported only once its text is finished.
        var script = string.Join('\n',
            "waitscene MainMenu 30", "press Editor", "waitscene Editor 10",
            "editor open new Window Crates", "waitscene Editor 10", "editor select piece 0", "editor piece flat length=60",
            "editor object gravity 30", "editor stack 5", "editor box 4 width 2", "wait 0.1", "press PanelAction", "wait 0.1", "press Field_0_Plus",
            "waittext Field_0_Value 2 OF 5", "wait 0.3", $"screenshot {Shot("stack")}", "report stack",
            "editor tip 22 LEAN BACK", "wait 0.1", "press PanelAction", "waittext SelectedWords \"LEAN BACK_\"", $"screenshot {Shot("typing")}",
            "waittext SelectedWords \"LEAN BACK NOW_\"", "wait 0.2", $"screenshot {Shot("typed")}",
            "waittext SelectedWords \"LEAN BACK NOW\"", "report tip");
        // Start returns while the game is still running, which the test needs in order to send
        // keys; Finish later waits for its end and gives the result.
        using var game = _app.Start(_app.ScriptArguments(script), new Dictionary<string, string?> { ["DISPLAY"] = x.Display });
        var window = xdo.Window("Stuntline");
        WaitForFile(Shot("typing"), game);
        foreach (var key in new[] { "space", "n", "o", "w" }) xdo.Key(window, key);
        WaitForFile(Shot("typed"), game);
        xdo.Key(window, "Return");
        var result = game.Finish();
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");

        var snapshots = JsonNode.Parse(File.ReadAllText(_app.ReportPath))!["snapshots"]!.AsArray();
        JsonNode Snap(string label) => snapshots.First(s => (string?)s!["label"] == label)!;
        Assert.Equal("object 0", (string?)Snap("stack")["editor"]!["selection"]);
        Assert.Equal(1, (int)Snap("tip")["editor"]!["tips"]!);
        Assert.Empty(Snap("tip")["editor"]!["problems"]!.AsArray());
        // The box shown is outlined in gold in the view; the words typed show in the panel, gold on its card.
        Assert.True(InView(PngImage.Read(Shot("stack")), SelectionGold) > 100, "the box shown is not marked");
        var typed = PngImage.Read(Shot("typed"));
        // The stack picture, taken before the tip exists, gives the gold that the panel shows
        // anyway, so only the increase is credited to the words.
        Assert.True(GoldInPanel(typed) > GoldInPanel(PngImage.Read(Shot("stack"))) + 200, "the tip's words do not show in the panel");
    }

    /// <summary>Gold pixels in the side panel's middle, where a tip's words stand.</summary>
    private static int GoldInPanel(PngImage image)
    {
        // At 1280×720 this covers rows 268 to 399 and columns 990 to 1249, clear of the course
        // view that InView counts.
        int count = 0;
        for (int y = image.Height * 268 / 720; y < image.Height * 400 / 720; y++)
            for (int x = image.Width * 990 / 1280; x < image.Width * 1250 / 1280; x++)
            {
                var p = image.Pixel(x, y);
                // Wide limits on each channel let the softened edges of letters count as well as
                // the full gold.
                if (p.R > 200 && p.G > 150 && p.B < 120) count++;
            }
        return count;
    }
}

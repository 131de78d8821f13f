using Stuntline.Desktop.Tests.Support;

namespace Stuntline.Desktop.Tests;

/// <summary>The settings panel in the real window on a virtual X server: the window size it sets, at once and at the next start.</summary>
[Collection(WindowTests.Name)]
public sealed class SettingsWindowTests : IDisposable
{
    private readonly StuntlineProcess _app = new();

    public void Dispose() => _app.Dispose();

    private (int Width, int Height) Shot(XvfbServer x, string script, params string[] before)
    {
        var shot = Path.Combine(_app.Folder, $"shot-{Guid.NewGuid():N}.png");
        var result = _app.Run(_app.ScriptArguments(script.Replace("{shot}", shot), before), new Dictionary<string, string?> { ["DISPLAY"] = x.Display });
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");
        var image = PngImage.Read(shot);
        return (image.Width, image.Height);
    }

    [SkippableFact]
    public void TheWindowSizeChosenInTheSettingsAppliesAtOnceAndAtTheNextStartUnlessTheCommandLineSaysOtherwise()
    {
        using var x = WindowTests.StartXvfb();
        // The virtual screen is 1280×720: the sizes that fit are 960×540 and 1280×720.
        Assert.Equal((960, 540), Shot(x, "waitscene MainMenu 30\npress Settings\nwait 0.2\npress WindowSizeDown\nwait 0.5\nwaittext WindowSize_Value 960 x 540\nscreenshot {shot}\n"));
        Assert.Equal((960, 540), Shot(x, "waitscene MainMenu 30\nwait 0.3\nscreenshot {shot}\n"));
        Assert.Equal((1280, 720), Shot(x, "waitscene MainMenu 30\nwait 0.3\nscreenshot {shot}\n", "--size", "1280x720"));
        // And the saved choice is still there for the start after.
        Assert.Equal((960, 540), Shot(x, "waitscene MainMenu 30\nwait 0.3\nscreenshot {shot}\n"));
    }
}

/// <summary>Both pages of the settings panel pictured in the real window, over the pause panel.</summary>
[Collection(WindowTests.Name)]
public sealed class SettingsPicturesTests : IDisposable
{
    private readonly StuntlineProcess _app = new();

    public void Dispose() => _app.Dispose();

    [SkippableFact]
    public void TheSettingsAndControlsPagesAreDrawnWithTheirButtonsWhereTheLayoutPutsThem()
    {
        using var x = WindowTests.StartXvfb();
        var settings = Path.Combine(_app.Folder, "settings.png");
        var controls = Path.Combine(_app.Folder, "controls.png");
        var script = string.Join('\n', "waitscene MainMenu 30", "press Play", "wait 0.2", "press 1", "waitscene Game 30", "press Skip", "wait 0.3",
            "press Pause", "wait 0.2", "press Settings", "waitfor SettingsPage", "wait 0.2", $"screenshot {settings}",
            "press Controls", "waitfor ControlsPage", "wait 0.2", $"screenshot {controls}", "");
        var result = _app.Run(_app.ScriptArguments(script), new Dictionary<string, string?> { ["DISPLAY"] = x.Display });
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");

        // 1920×1080 canvas units at two thirds: the settings page's red reset button at (-450, 320) from the centre (above
        // its label), the controls page's green BACK at (0, 320) (between its arrow and its label), and the blue first-key
        // button of the first control at (20, -280).
        var page = PngImage.Read(settings);
        Assert.Equal((1280, 720), (page.Width, page.Height));
        var (r, g, b) = page.Pixel(640 - 300, 360 + 213 - 25);
        Assert.True(r > 180 && g < 110 && b < 110, $"expected the red reset button, found ({r}, {g}, {b})");
        var list = PngImage.Read(controls);
        (r, g, b) = list.Pixel(640 - 60, 360 + 213);
        Assert.True(g > 140 && r < 130 && b < 140, $"expected the green BACK button, found ({r}, {g}, {b})");
        (r, g, b) = list.Pixel(640 + 13 - 60, 360 - 187);
        Assert.True(b > 170 && r < 110, $"expected the blue key button, found ({r}, {g}, {b})");
    }
}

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

using Stuntline.Desktop.Tests.Support;
using Stuntline.Desktop.Window;

namespace Stuntline.Desktop.Tests;

/// <summary>The real program full screen on a virtual X server whose window changes size under it.</summary>
[Collection(WindowTests.Name)]
public sealed class FullScreenResizeTests : IDisposable
{
    private readonly StuntlineProcess _app = new();

    public void Dispose() => _app.Dispose();

    [SkippableFact]
    public void AWindowResizedInFullScreenIsLaidOutAndPicturedAtItsNewSize()
    {
        var (x, xdo) = WindowTests.StartWithTools();
        using var _ = x;
        var shot = Path.Combine(_app.Folder, "resized.png");
        // The quit question opens on the test's Escape, sent once the window has its new size.
        var game = _app.Start(_app.ScriptArguments($"waitscene MainMenu 30\nwaitfor QuitTitle 60\nscreenshot {shot}\n", "--fullscreen"),
            new Dictionary<string, string?> { ["DISPLAY"] = x.Display });

        var window = xdo.Window(WindowHost.Title);
        xdo.Resize(window, 960, 540);
        // The title menu's PLAY (orange) where a 960×540 layout puts it, between its icon and its label.
        xdo.WaitForPixel(window, new System.Numerics.Vector2(150, 222), p => p.R > 200 && p.G is > 100 and < 180 && p.B < 90, "the PLAY button");
        xdo.Key(window, "Escape");

        var result = game.Finish(120_000);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");
        var image = PngImage.Read(shot);
        Assert.Equal((960, 540), (image.Width, image.Height));
        // The quit question's "No" (green) right of its label, where a 960×540 layout puts it: 1920×1080 canvas units at half size.
        var (r, g, b) = image.Pixel(480 + 100 + 60, 270 + 60);
        Assert.True(g > 140 && r < 130 && b < 140, $"expected the green No button there, found ({r}, {g}, {b})");
    }
}

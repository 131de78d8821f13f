using Stuntline.Desktop.Tests.Support;

namespace Stuntline.Desktop.Tests;

/// <summary>A panel's round corners, cut by the UI's shader out of its four quarters, in the real window on a virtual X server.</summary>
[Collection(WindowTests.Name)]
public sealed class PanelCornersWindowTests : IDisposable
{
    private readonly StuntlineProcess _app = new();

    public void Dispose() => _app.Dispose();

    [SkippableFact]
    public void TheFocusedPlayButtonsRingHasRoundCornersAndAStraightEdgeWithTheFaceInside()
    {
        using var x = WindowTests.StartXvfb();
        var shot = Path.Combine(_app.Folder, "title.png");
        var result = _app.Run(_app.ScriptArguments($"waitscene MainMenu 30\nwait 0.5\nscreenshot {shot}\n"), new Dictionary<string, string?> { ["DISPLAY"] = x.Display });
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");
        var image = PngImage.Read(shot);

        // PLAY at (110, 420) on a 1920 x 1080 canvas, 620 x 170, drawn at two thirds: its ring stands 6.8 pixels out,
        // (66.5, 273.2) to (493.5, 400.1), with corners of radius 19 round (85.5, 292.2).
        (byte, byte, byte) ring = (255, 236, 140);
        Assert.NotEqual(ring, image.Pixel(67, 274));
        Assert.NotEqual(ring, image.Pixel(71, 278));
        Assert.Equal(ring, image.Pixel(74, 281));
        Assert.Equal(ring, image.Pixel(280, 276));
        Assert.Equal(ring, image.Pixel(490, 330));
        var face = image.Pixel(90, 300);
        Assert.True(face.Item1 > 200 && face.Item2 is > 100 and < 150 && face.Item3 < 60, $"the face is not orange inside its corner: {face}");
    }
}

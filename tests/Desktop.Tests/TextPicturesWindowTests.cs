using Stuntline.Desktop.Tests.Support;

namespace Stuntline.Desktop.Tests;

/// <summary>
/// A text that stays the same is drawn from a picture of its own once it has stayed so for half a second: in the real
/// window the title menu's texts look the same a second later, from their pictures, as drawn letter by letter at first.
/// </summary>
[Collection(WindowTests.Name)]
public sealed class TextPicturesWindowTests : IDisposable
{
    private readonly StuntlineProcess _app = new();

    public void Dispose() => _app.Dispose();

    [SkippableFact]
    public void TheTitleMenusTextsLookTheSameFromTheirPicturesAsDrawnLetterByLetter()
    {
        using var x = WindowTests.StartXvfb();
        string letters = Path.Combine(_app.Folder, "letters.png"), pictures = Path.Combine(_app.Folder, "pictures.png");
        var script = string.Join('\n', "waitscene MainMenu 30", "wait 0.1", $"screenshot {letters}", "wait 2", $"screenshot {pictures}", "");
        var result = _app.Run(_app.ScriptArguments(script), new Dictionary<string, string?> { ["DISPLAY"] = x.Display });
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");
        PngImage before = PngImage.Read(letters), after = PngImage.Read(pictures);

        // The title and the tagline under it, over sky and hills that hardly move: what may differ is the rounding of
        // a layer blended over another, a level or two, and a few pixels of the scene behind.
        const int Left = 60, Top = 30, Right = 850, Bottom = 240;
        int differing = 0, gold = 0;
        for (int y = Top; y < Bottom; y++)
            for (int x0 = Left; x0 < Right; x0++)
            {
                var (r0, g0, b0) = before.Pixel(x0, y);
                var (r1, g1, b1) = after.Pixel(x0, y);
                if (Math.Max(Math.Abs(r0 - r1), Math.Max(Math.Abs(g0 - g1), Math.Abs(b0 - b1))) > 4) differing++;
                if (Math.Abs(r1 - 255) <= 3 && Math.Abs(g1 - 206) <= 3 && Math.Abs(b1 - 64) <= 3) gold++;
            }
        int area = (Right - Left) * (Bottom - Top);
        Assert.True(gold > area / 20, $"the title's gold letters are missing from the later picture ({gold} pixels)");
        Assert.True(differing < area / 200, $"{differing} of {area} pixels round the title differ by more than 4 levels");
    }
}

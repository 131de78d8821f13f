using Raylib_cs;
using Stuntline.Engine.Diagnostics;

namespace Stuntline.Desktop.Ui;

/// <summary>
/// The game's typeface, League Spartan Bold (SIL Open Font License, see Assets/Fonts), rasterised once at a large size,
/// and the same letters grown by a few pixels for outlined texts: one pass draws the outline, where drawing the
/// text eight times around cost the software renderer most of the HUD's time.
/// </summary>
public sealed unsafe class FontSet : IDisposable
{
    public const string FileName = "LeagueSpartan-Bold.otf";
    private const int BaseSize = 96;
    /// <summary>How far the outline reaches, in pixels of the atlas; raylib leaves this much room around each letter.</summary>
    private const int OutlineReach = 4;
    private readonly bool _loaded;
    private readonly bool _outlined;

    public FontSet(DebugLog log)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts", FileName);
        if (File.Exists(path))
        {
            // Printable ASCII and Latin-1: every text the game shows.
            var codepoints = Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 96)).ToArray();
            Font = Raylib.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
            _loaded = Font.GlyphCount > 0 && Font.Texture.Id != 0;
        }
        if (_loaded)
        {
            Outline = Font;
            if (Font.GlyphPadding >= OutlineReach && GrownLetters(Font.Texture) is { } grown)
            {
                Outline.Texture = grown;
                _outlined = true;
            }
            Prepare(ref Font.Texture);
        }
        else
        {
            log.Warning($"The font {path} could not be loaded; texts use the built-in pixel font.");
            Font = Raylib.GetFontDefault();
            Outline = Font;
        }
    }

    public Font Font;
    /// <summary>The letters of <see cref="Font"/> grown by the outline's width, drawn under the text in the outline's colour.</summary>
    public Font Outline;
    /// <summary>False when outlines must be drawn by repeating the text around itself.</summary>
    public bool HasOutline => _outlined;

    private static void Prepare(ref Texture2D texture)
    {
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
    }

    /// <summary>
    /// A copy of the letter atlas whose coverage is spread <see cref="OutlineReach"/> pixels every way: the greatest
    /// coverage along each row, then along each column, with a soft last pixel so the outline's edge is smooth.
    /// Two passes of a few taps keep the start-up quick.
    /// </summary>
    private static Texture2D? GrownLetters(Texture2D atlas)
    {
        var image = Raylib.LoadImageFromTexture(atlas);
        if (image.Width <= 0 || image.Height <= 0) return null;
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        int w = image.Width, h = image.Height;
        var pixels = (Color*)image.Data;
        var alpha = new float[w * h];
        for (int i = 0; i < alpha.Length; i++) alpha[i] = pixels[i].A;
        var rows = Spread(alpha, w, h, 1, w);
        var grown = Spread(rows, w, h, w, h);
        for (int i = 0; i < grown.Length; i++) pixels[i] = new Color((byte)255, (byte)255, (byte)255, (byte)MathF.Min(255f, grown[i]));
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        if (texture.Id == 0) return null;
        Prepare(ref texture);
        return texture;
    }

    /// <summary>Each value becomes the greatest within <see cref="OutlineReach"/> steps of <paramref name="step"/> along its line.</summary>
    private static float[] Spread(float[] from, int w, int h, int step, int length)
    {
        var to = new float[from.Length];
        int lines = step == 1 ? h : w;
        for (int line = 0; line < lines; line++)
        {
            int start = step == 1 ? line * w : line;
            for (int i = 0; i < length; i++)
            {
                float best = 0f;
                for (int d = -OutlineReach; d <= OutlineReach; d++)
                {
                    int j = i + d;
                    if ((uint)j >= (uint)length) continue;
                    float v = from[start + j * step];
                    if (Math.Abs(d) == OutlineReach) v *= 0.5f;
                    if (v > best) best = v;
                }
                to[start + i * step] = best;
            }
        }
        return to;
    }

    public void Dispose()
    {
        // The outline shares the letters' layout with the font; only its picture is its own.
        if (_outlined) Raylib.UnloadTexture(Outline.Texture);
        if (_loaded) Raylib.UnloadFont(Font);
    }
}

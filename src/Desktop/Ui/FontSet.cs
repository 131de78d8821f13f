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

    /// <summary>A copy of the letter atlas whose coverage is spread over a disc of <see cref="OutlineReach"/> pixels.</summary>
    private static Texture2D? GrownLetters(Texture2D atlas)
    {
        var image = Raylib.LoadImageFromTexture(atlas);
        if (image.Width <= 0 || image.Height <= 0) return null;
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        int w = image.Width, h = image.Height;
        var pixels = (Color*)image.Data;
        var alpha = new byte[w * h];
        for (int i = 0; i < alpha.Length; i++) alpha[i] = pixels[i].A;
        var disc = new List<(int Dx, int Dy, float Weight)>();
        for (int dy = -OutlineReach; dy <= OutlineReach; dy++)
            for (int dx = -OutlineReach; dx <= OutlineReach; dx++)
            {
                // Soft at its rim, so the outline's edge is smooth.
                float weight = Math.Clamp(OutlineReach + 0.5f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                if (weight > 0f) disc.Add((dx, dy, weight));
            }
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float best = 0f;
                foreach (var (dx, dy, weight) in disc)
                {
                    int sx = x + dx, sy = y + dy;
                    if ((uint)sx >= (uint)w || (uint)sy >= (uint)h) continue;
                    float a = alpha[sy * w + sx] * weight;
                    if (a > best) best = a;
                }
                pixels[y * w + x] = new Color((byte)255, (byte)255, (byte)255, (byte)MathF.Min(255f, best));
            }
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        if (texture.Id == 0) return null;
        Prepare(ref texture);
        return texture;
    }

    public void Dispose()
    {
        // The outline shares the letters' layout with the font; only its picture is its own.
        if (_outlined) Raylib.UnloadTexture(Outline.Texture);
        if (_loaded) Raylib.UnloadFont(Font);
    }
}

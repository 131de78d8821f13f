using Raylib_cs;
using Stuntline.Engine.Diagnostics;

namespace Stuntline.Desktop.Ui;

/// <summary>
/// The game's typeface, League Spartan Bold (SIL Open Font License, see Assets/Fonts), rasterised once at a large size,
/// and the same letters grown by a few pixels for outlined texts: one pass draws the outline, where drawing the
/// text eight times around cost the software renderer most of the HUD's time. The pictures are made on the CPU
/// (<see cref="LetterAtlas"/>, on a worker while the window opens); only their upload happens here.
/// </summary>
public sealed unsafe class FontSet : IDisposable
{
    private readonly bool _loaded;
    private readonly bool _outlined;

    public FontSet(DebugLog log) : this(log, LetterAtlas.Start()) { }

    /// <summary>Takes the atlas <paramref name="making"/> makes (waiting for it if it is not done) to the graphics card.</summary>
    public FontSet(DebugLog log, Task<(LetterAtlas? Atlas, string? Problem)> making)
    {
        var (atlas, problem) = making.GetAwaiter().GetResult();
        if (atlas is not null)
        {
            var letters = Upload(atlas.Letters, atlas);
            if (letters.Id != 0)
            {
                Font = new Font
                {
                    BaseSize = LetterAtlas.BaseSize,
                    GlyphCount = atlas.Count,
                    GlyphPadding = LetterAtlas.Padding,
                    Texture = letters,
                    Recs = atlas.Recs,
                    Glyphs = atlas.Glyphs,
                };
                _loaded = true;
                Outline = Font;
                var grown = Upload(atlas.Outline, atlas);
                if (grown.Id != 0)
                {
                    Outline.Texture = grown;
                    _outlined = true;
                }
            }
            else
            {
                atlas.Free();
                problem = "The font's letters could not be given to the graphics driver; texts use the built-in pixel font.";
            }
        }
        if (!_loaded)
        {
            log.Warning(problem ?? "The font could not be loaded; texts use the built-in pixel font.");
            Font = Raylib.GetFontDefault();
            Outline = Font;
        }
    }

    public Font Font;
    /// <summary>The letters of <see cref="Font"/> grown by the outline's width, drawn under the text in the outline's colour.</summary>
    public Font Outline;
    /// <summary>False when outlines must be drawn by repeating the text around itself.</summary>
    public bool HasOutline => _outlined;

    private static Texture2D Upload(byte[] pixels, LetterAtlas atlas)
    {
        uint id;
        fixed (byte* data = pixels) id = Rlgl.LoadTexture(data, atlas.Width, atlas.Height, PixelFormat.UncompressedGrayAlpha, atlas.Mipmaps);
        var texture = new Texture2D { Id = id, Width = atlas.Width, Height = atlas.Height, Mipmaps = atlas.Mipmaps, Format = PixelFormat.UncompressedGrayAlpha };
        if (id != 0) Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }

    public void Dispose()
    {
        // The outline shares the letters' layout with the font; only its picture is its own.
        if (_outlined) Raylib.UnloadTexture(Outline.Texture);
        if (_loaded) Raylib.UnloadFont(Font);
    }
}

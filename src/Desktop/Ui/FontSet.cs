using Raylib_cs;
using Stuntline.Engine.Diagnostics;

namespace Stuntline.Desktop.Ui;

/// <summary>The game's typeface, League Spartan Bold (SIL Open Font License, see Assets/Fonts), rasterised once at a large size.</summary>
public sealed class FontSet : IDisposable
{
    public const string FileName = "LeagueSpartan-Bold.otf";
    private const int BaseSize = 96;
    private readonly bool _loaded;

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
            Raylib.GenTextureMipmaps(ref Font.Texture);
            Raylib.SetTextureFilter(Font.Texture, TextureFilter.Trilinear);
        }
        else
        {
            log.Warning($"The font {path} could not be loaded; texts use the built-in pixel font.");
            Font = Raylib.GetFontDefault();
        }
    }

    public Font Font;

    public void Dispose()
    {
        if (_loaded) Raylib.UnloadFont(Font);
    }
}

using Raylib_cs;
using Stuntline.Engine.Diagnostics;

namespace Stuntline.Desktop.Ui;

/// <summary>
/// The game's typeface, League Spartan Bold (SIL Open Font License, see Assets/Fonts), rasterised once at a large size,
/// and the same letters grown by a few pixels for outlined texts: one pass draws the outline, where drawing the
/// text eight times around cost the software renderer most of the HUD's time. The pictures are made on the CPU
/// (<see cref="LetterAtlas"/>, on a worker started once the first picture is shown, which holds no text) and taken to
/// the graphics card when a text first needs them; the outline waits for the first outlined text.
/// </summary>
public sealed unsafe class FontSet : IDisposable
{
    private readonly DebugLog _log;
    private Task<(LetterAtlas? Atlas, string? Problem)>? _making;
    private LetterAtlas? _atlas;
    private bool _lettersTaken, _outlineTaken;
    private bool _loaded, _outlined;
    private Font _font, _outline;

    public FontSet(DebugLog log) => _log = log;

    /// <summary>Starts making the pictures on a worker; later calls do nothing.</summary>
    public void Start() => _making ??= LetterAtlas.Start();

    /// <summary>Whether a text can be drawn without waiting for the pictures to be made.</summary>
    public bool Ready => _lettersTaken || _making is { IsCompleted: true };

    public Font Font
    {
        get
        {
            TakeLetters();
            return _font;
        }
    }

    /// <summary>The letters of <see cref="Font"/> grown by the outline's width, drawn under the text in the outline's colour.</summary>
    public Font Outline
    {
        get
        {
            TakeOutline();
            return _outline;
        }
    }

    /// <summary>False when outlines must be drawn by repeating the text around itself.</summary>
    public bool HasOutline
    {
        get
        {
            TakeOutline();
            return _outlined;
        }
    }

    private void TakeLetters()
    {
        if (_lettersTaken) return;
        _lettersTaken = true;
        Start();
        LetterAtlas? atlas;
        string? problem;
        try
        {
            (atlas, problem) = _making!.GetAwaiter().GetResult();
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or IOException or OutOfMemoryException)
        {
            (atlas, problem) = (null, $"The font's letters could not be made ({ex.Message}); texts use the built-in pixel font.");
        }
        if (atlas is not null)
        {
            var letters = Upload(atlas.Letters, atlas);
            atlas.LetGoOfLetters();
            if (letters.Id != 0)
            {
                _font = new Font
                {
                    BaseSize = LetterAtlas.BaseSize,
                    GlyphCount = atlas.Count,
                    GlyphPadding = LetterAtlas.Padding,
                    Texture = letters,
                    Recs = atlas.Recs,
                    Glyphs = atlas.Glyphs,
                };
                _loaded = true;
                _atlas = atlas;
            }
            else
            {
                atlas.Free();
                problem = "The font's letters could not be given to the graphics driver; texts use the built-in pixel font.";
            }
        }
        if (!_loaded)
        {
            _log.Warning(problem ?? "The font could not be loaded; texts use the built-in pixel font.");
            _font = Raylib.GetFontDefault();
        }
        _outline = _font;
    }

    private void TakeOutline()
    {
        TakeLetters();
        if (_outlineTaken) return;
        _outlineTaken = true;
        if (_atlas is null) return;
        var grown = Upload(_atlas.Outline, _atlas);
        _atlas.LetGoOfOutline();
        if (grown.Id != 0)
        {
            _outline.Texture = grown;
            _outlined = true;
        }
    }

    private static Texture2D Upload(NativeBytes alphas, LetterAtlas atlas)
    {
        uint id = CoverageTexture.Upload(alphas, atlas.Width, atlas.Height, atlas.Mipmaps);
        // The format the window library reads is only ever asked for a copy back to the CPU, which nothing makes.
        return new Texture2D { Id = id, Width = atlas.Width, Height = atlas.Height, Mipmaps = atlas.Mipmaps, Format = PixelFormat.UncompressedGrayscale };
    }

    public void Dispose()
    {
        // The outline shares the letters' layout with the font; only its picture is its own.
        if (_outlined) Raylib.UnloadTexture(_outline.Texture);
        if (_loaded) Raylib.UnloadFont(_font);
        else if (!_lettersTaken && _making is { IsCompletedSuccessfully: true } made && made.Result.Atlas is { } unused) unused.Free();
    }
}

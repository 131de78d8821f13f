using Raylib_cs;

namespace Stuntline.Desktop.Ui;

/// <summary>
/// The font's letters rasterised into one atlas, its outline and the mipmaps of both, made on the CPU without the
/// window (so on a worker while the window opens). <see cref="FontSet"/> takes it to the graphics card.
/// </summary>
public sealed unsafe class LetterAtlas
{
    public const string FileName = "LeagueSpartan-Bold.otf";
    public const int BaseSize = 96;
    /// <summary>Room the window library leaves around each letter in its atlas; the outline reaches this far.</summary>
    public const int Padding = 4;

    private LetterAtlas(GlyphInfo* glyphs, Rectangle* recs, int count, int width, int height, NativeBytes letters, NativeBytes outline)
    {
        Glyphs = glyphs;
        Recs = recs;
        Count = count;
        Width = width;
        Height = height;
        _letters = letters;
        _outline = outline;
    }

    private NativeBytes? _letters, _outline;

    /// <summary>Each letter's metrics and picture, owned by the window library's allocator (freed with the font).</summary>
    public GlyphInfo* Glyphs { get; }
    /// <summary>Where each letter lies in the atlas, likewise.</summary>
    public Rectangle* Recs { get; }
    public int Count { get; }
    public int Width { get; }
    public int Height { get; }
    public int Mipmaps => LetterPictures.MipmapCount(Width, Height);
    /// <summary>How much of each pixel the letters cover, one byte a pixel, with the mipmaps after the full-size picture; until <see cref="LetGoOfLetters"/>.</summary>
    public NativeBytes Letters => _letters ?? throw new InvalidOperationException("The letters' picture went to the graphics card; the atlas keeps no copy of it.");
    /// <summary>The letters grown by <see cref="Padding"/> pixels, laid out as <see cref="Letters"/>; until <see cref="LetGoOfOutline"/>.</summary>
    public NativeBytes Outline => _outline ?? throw new InvalidOperationException("The outline's picture went to the graphics card; the atlas keeps no copy of it.");

    /// <summary>The letters' picture is on the graphics card: its copy here (some 3 MB with the mipmaps) is let go.</summary>
    public void LetGoOfLetters()
    {
        _letters?.Dispose();
        _letters = null;
    }

    /// <summary>The outline's picture is on the graphics card: its copy here is let go.</summary>
    public void LetGoOfOutline()
    {
        _outline?.Dispose();
        _outline = null;
    }

    /// <summary>Where letter <paramref name="index"/> lies in the atlas, in pixels.</summary>
    public Rectangle Place(int index) => (uint)index < (uint)Count ? Recs[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Gives the letters' metrics back to the window library when they do not go into a font, and the pictures not taken.</summary>
    public void Free()
    {
        LetGoOfLetters();
        LetGoOfOutline();
        Raylib.UnloadFontData(Glyphs, Count);
        Raylib.MemFree(Recs);
    }

    /// <summary>The atlas is cut to a whole number of these rows.</summary>
    public const int RowStep = 128;

    /// <summary>
    /// The rows of an atlas <paramref name="height"/> tall that its letters, lowest at <paramref name="lowestEdge"/>, and
    /// their outlines reach, in whole steps of <see cref="RowStep"/>: the window library lays the letters out from the
    /// top of a picture whose sides are powers of two and leaves the rest empty (some 40 % of the shipped font's). A step of 128 rows
    /// halves evenly for the first seven mipmaps, so each of those holds the same pixels it held in the whole atlas.
    /// </summary>
    public static int RowsKept(float lowestEdge, int height) =>
        Math.Clamp((int)MathF.Ceiling((lowestEdge + Padding) / RowStep) * RowStep, Math.Min(RowStep, height), height);

    /// <summary>Starts making the atlas from the shipped font on a worker thread.</summary>
    public static Task<(LetterAtlas? Atlas, string? Problem)> Start() =>
        Task.Run(() => Make(Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts", FileName)));

    /// <summary>The atlas of the font at <paramref name="path"/>, or the sentence saying why there is none.</summary>
    public static (LetterAtlas? Atlas, string? Problem) Make(string path)
    {
        byte[] file;
        try
        {
            file = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return (null, $"The font {path} could not be loaded; texts use the built-in pixel font.");
        }
        // Printable ASCII and Latin-1: every text the game shows.
        var codepoints = Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 96)).ToArray();
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* points = codepoints)
            glyphs = Raylib.LoadFontData(data, file.Length, BaseSize, points, codepoints.Length, FontType.Default);
        if (glyphs == null) return (null, $"The font {path} could not be loaded; texts use the built-in pixel font.");
        Rectangle* recs = null;
        var image = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, BaseSize, Padding, 0);
        if (image.Data == null || image.Width <= 0 || image.Height <= 0 || image.Format != PixelFormat.UncompressedGrayAlpha)
        {
            Raylib.UnloadImage(image);
            Raylib.UnloadFontData(glyphs, codepoints.Length);
            if (recs != null) Raylib.MemFree(recs);
            return (null, $"The font {path} could not be laid out in an atlas; texts use the built-in pixel font.");
        }
        int w = image.Width;
        float lowest = 0;
        for (int i = 0; i < codepoints.Length; i++) lowest = Math.Max(lowest, recs[i].Y + recs[i].Height);
        int h = RowsKept(lowest, image.Height);
        // The planes and pictures are megabytes each: held outside the collector, each goes as soon as it is done with.
        using var coverage = new NativeBytes(w * h);
        var plane = coverage.Span;
        var pixels = (byte*)image.Data;
        for (int i = 0; i < plane.Length; i++) plane[i] = pixels[2 * i + 1];
        Raylib.UnloadImage(image);
        // Each letter's own picture is in the atlas now; drawing text reads only the atlas and the metrics.
        for (int i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
        var letters = new NativeBytes(LetterPictures.AlphaWithMipmapsLength(w, h));
        LetterPictures.AlphaWithMipmaps(plane, w, h, letters.Span);
        var outline = new NativeBytes(letters.Length);
        using (var rows = new NativeBytes(plane.Length))
        {
            // The grown plane is the outline's full-size picture, so it is grown in place there.
            LetterPictures.Grow(plane, w, h, Padding, outline.Span[..plane.Length], rows.Span);
            LetterPictures.AlphaWithMipmaps(outline.Span[..plane.Length], w, h, outline.Span);
        }
        return (new LetterAtlas(glyphs, recs, codepoints.Length, w, h, letters, outline), null);
    }
}

using System.Numerics;
using Raylib_cs;
using Stuntline.Engine.Rendering;

namespace Stuntline.Desktop.Ui;

/// <summary>
/// Texts that stay the same frame after frame get a picture of their own, outline and letters drawn once at the size
/// they are shown, which is then drawn in their place pixel for pixel. The letters are read from the font's mipmaps,
/// between two sizes of each, which costs the software renderer several times what one picture read at its own size
/// does, and an outlined text pays it twice (level 30's HUD: a third of the UI's time went to its three labels). A
/// text that changes (a timer, a fade) is drawn letter by letter as before: it gets a picture only once it has stayed
/// the same for <see cref="SteadyFrames"/> frames, and a picture not drawn for <see cref="UnusedFrames"/> is let go.
/// </summary>
internal sealed class TextPictures : IDisposable
{
    public const int SteadyFrames = 30;
    public const int UnusedFrames = 120;

    /// <summary>What a text's picture shows; where it stands is left out, as a text always stands on whole pixels.</summary>
    public readonly record struct Look(string Text, float Size, float Spacing, Rgba Color, bool Outline);

    /// <summary>A picture, or a text waiting to have stayed the same long enough for one.</summary>
    private sealed class Entry
    {
        public int FirstSeen, LastSeen;
        /// <summary>The picture's pixels, upside down as OpenGL keeps them; 0 while there is none.</summary>
        public Texture2D Picture;
        /// <summary>
        /// The frame buffer the picture was drawn through, kept as long as the picture: let go at once, it made the
        /// software renderer finish everything drawn before the picture each time the picture was drawn.
        /// </summary>
        public uint Frame;
        /// <summary>The driver could not give it a picture: it is drawn letter by letter from then on.</summary>
        public bool Refused;
        /// <summary>Where the picture's top left lies from the text's position, in whole pixels.</summary>
        public Vector2 Offset;
    }

    // Room and entries from the start: a screen's texts all leaving at once (the ride's under a pause panel), or a text
    // first seen in the middle of play, would otherwise allocate in a frame that allocates nothing else.
    private const int Room = 64;
    private readonly Dictionary<Look, Entry> _entries = new(Room);
    private readonly Stack<Entry> _spare = new(2 * Room);
    private readonly List<Look> _leaving = new(Room);
    private int _frame;

    public TextPictures()
    {
        for (int i = 0; i < Room; i++) _spare.Push(new Entry());
    }

    /// <summary>A new frame: texts not shown in the last one stop waiting, pictures long not drawn are let go.</summary>
    public void NextFrame()
    {
        _frame++;
        foreach (var (look, entry) in _entries)
        {
            int unseen = _frame - entry.LastSeen;
            if (entry.Picture.Id == 0 ? unseen > 1 : unseen > UnusedFrames) _leaving.Add(look);
        }
        foreach (var look in _leaving)
        {
            var entry = _entries[look];
            _entries.Remove(look);
            Unload(entry);
            entry.Refused = false;
            _spare.Push(entry);
        }
        _leaving.Clear();
    }

    /// <summary>
    /// The picture for <paramref name="look"/> with where it goes from the text's position, made now with
    /// <paramref name="drawLetters"/> (given where the text's position falls in the picture) if the text has stayed the
    /// same long enough; false while the text is to be drawn letter by letter. <paramref name="ink"/> is what the
    /// letters touch, from the text's position.
    /// </summary>
    public bool TryGet(Look look, Rectangle ink, Action<Vector2> drawLetters, out Texture2D picture, out Vector2 offset)
    {
        if (!_entries.TryGetValue(look, out var entry))
        {
            entry = _spare.Count > 0 ? _spare.Pop() : new Entry();
            entry.FirstSeen = _frame;
            _entries.Add(look, entry);
        }
        entry.LastSeen = _frame;
        if (entry.Picture.Id == 0 && !entry.Refused && _frame - entry.FirstSeen >= SteadyFrames) Make(entry, ink, drawLetters);
        picture = entry.Picture;
        offset = entry.Offset;
        return picture.Id != 0;
    }

    /// <summary>
    /// Draws the letters into a picture as large as the pixels they touch, over transparent black. The picture keeps
    /// its colours multiplied by their coverage (alpha added as a layer over a layer), so laid over the screen with
    /// that blending it gives what the outline and the letters give drawn there one after the other.
    /// </summary>
    private static void Make(Entry entry, Rectangle ink, Action<Vector2> drawLetters)
    {
        int left = (int)MathF.Floor(ink.X), top = (int)MathF.Floor(ink.Y);
        int width = (int)MathF.Ceiling(ink.X + ink.Width) - left, height = (int)MathF.Ceiling(ink.Y + ink.Height) - top;
        entry.Refused = true;
        if (width <= 0 || height <= 0) return;
        uint frame = Rlgl.LoadFramebuffer();
        if (frame == 0) return;
        unsafe
        {
            entry.Picture = new Texture2D
            {
                Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1),
                Width = width,
                Height = height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
        }
        Rlgl.FramebufferAttach(frame, entry.Picture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        entry.Frame = frame;
        if (entry.Picture.Id == 0 || !Rlgl.FramebufferComplete(frame))
        {
            Unload(entry);
            return;
        }
        entry.Refused = false;
        entry.Offset = new Vector2(left, top);
        Raylib.BeginTextureMode(new RenderTexture2D { Id = frame, Texture = entry.Picture });
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        drawLetters(new Vector2(-left, -top));
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
    }

    private static void Unload(Entry entry)
    {
        if (entry.Frame != 0) Rlgl.UnloadFramebuffer(entry.Frame);
        if (entry.Picture.Id != 0) Raylib.UnloadTexture(entry.Picture);
        entry.Frame = 0;
        entry.Picture = default;
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values) Unload(entry);
        _entries.Clear();
    }
}

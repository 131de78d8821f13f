using System.Numerics;
using Raylib_cs;
using Stuntline.Desktop.Rendering;
using Stuntline.Engine.Core;
using Stuntline.Engine.Rendering;
using Stuntline.Engine.Ui;

namespace Stuntline.Desktop.Ui;

/// <summary>
/// Draws every visible canvas over the world, in the engine's draw order: images, then texts, object by object.
/// Panels and icons are plain colour, so they are drawn with a shader that reads no texture: the software renderer
/// would otherwise sample raylib's one-pixel white texture for every pixel of every panel.
/// </summary>
public sealed class UiRenderer : IDisposable
{
    private readonly FontSet _fonts;
    private readonly FlatShader _flat = new();
    private readonly List<UiCanvas> _canvases = new();
    private readonly List<SceneObject> _visible = new();
    private readonly TextPictures _pictures = new();
    /// <summary>Draws the text being given a picture into it, made once so that making one allocates nothing.</summary>
    private readonly Action<Vector2> _drawIntoPicture;
    private LaidText _current;

    public UiRenderer(FontSet fonts)
    {
        _fonts = fonts;
        _drawIntoPicture = origin => DrawLetters(_current, origin);
    }

    /// <param name="waitForFont">Wait for the font's pictures if they are still being made; otherwise texts are left out until they are (the first frames of a start, whose texts are still faded out).</param>
    public void Draw(Runtime runtime, int width, int height, bool waitForFont = true)
    {
        bool texts = waitForFont || _fonts.Ready;
        var screen = new Vector2(width, height);
        bool flat = false;
        _waiting.Clear();
        _pictures.NextFrame();
        UiTraversal.VisibleInDrawOrder(runtime, _visible);
        foreach (var obj in _visible)
        {
            var box = UiLayout.ScreenRectOf(obj, screen);
            if (obj.Get<UiImage>() is { IsRunning: true } image)
            {
                // A text waiting under this image must be drawn first, as it came first.
                if (OverlapsWaiting(Covered(box))) flat = DrawWaiting(flat);
                if (!flat) flat = _flat.Begin();
                DrawImage(obj, image, box, flat);
            }
            // A text faded out to nothing (the splash's title at its first frame) costs the renderer as much as a shown one.
            if (texts && obj.Get<UiText>() is { IsRunning: true } text && text.Text.Length > 0 && text.Color.A > 0)
            {
                var canvas = UiLayout.CanvasOf(obj);
                float scale = canvas is null ? 1f : UiLayout.Scale(canvas, screen);
                _waiting.Add(Lay(text, box, scale));
            }
        }
        flat = DrawWaiting(flat);
        if (flat) _flat.End();
    }

    /// <summary>
    /// Texts wait while the images after them are drawn, and go as one batch once an image would cover one of them or
    /// the canvas is done: each change between the flat shader and the font's ends the window library's batch, a
    /// draw call with all its state checks, and a panel's label between two panels made two of them. Images and
    /// texts that do not overlap show the same whichever goes first; each keeps its order among its own kind.
    /// </summary>
    private readonly List<LaidText> _waiting = new();

    private readonly record struct LaidText(UiText Text, Vector2 Position, float Size, float Spacing, Rectangle Covers);

    private bool OverlapsWaiting(Rectangle area)
    {
        foreach (var t in _waiting)
            if (Raylib.CheckCollisionRecs(t.Covers, area)) return true;
        return false;
    }

    /// <summary>Draws the waiting texts with the font's shader; the flat shader is off after it (false).</summary>
    private bool DrawWaiting(bool flat)
    {
        if (_waiting.Count == 0) return flat;
        if (flat) flat = _flat.End();
        bool pictures = false;
        foreach (var t in _waiting) pictures = DrawText(t, pictures);
        if (pictures) Raylib.EndBlendMode();
        _waiting.Clear();
        return flat;
    }

    /// <summary>What an image may paint: its box with room for the focus ring round it.</summary>
    private static Rectangle Covered(UiBox box)
    {
        float rim = FocusRim(box.Size.X, box.Size.Y) + 1f;
        return new Rectangle(box.Min.X - rim, box.Min.Y - rim, box.Size.X + 2 * rim, box.Size.Y + 2 * rim);
    }

    public void Dispose()
    {
        _flat.Dispose();
        _pictures.Dispose();
    }

    /// <summary>Whether the layout hides the world completely (see <see cref="UiCover.HidesWorld"/>), so it need not be drawn.</summary>
    public bool CoversScreen(Runtime runtime, int width, int height) => UiCover.HidesWorld(runtime, new Vector2(width, height), _canvases);

    private static void DrawImage(SceneObject obj, UiImage image, UiBox box, bool flat)
    {
        var color = image.Color;
        var button = ButtonDrawnWith(obj, image);
        var tinted = button is null ? Colors.Of(color) : Colors.Tint(color, button.Tints.For(button.Look));
        if (tinted.A == 0) return;
        var rect = new Rectangle(box.Min.X, box.Min.Y, box.Size.X, box.Size.Y);
        if (button is { IsFocused: true } && (button.Graphic == image || button.Object == obj)) DrawFocusRing(rect, image.CornerRadius, flat);
        float fill = Math.Clamp(image.FillAmount, 0f, 1f);
        if (fill <= 0f) return;
        bool clip = fill < 1f;
        if (clip) Raylib.BeginScissorMode((int)rect.X, (int)rect.Y, (int)MathF.Ceiling(rect.Width * fill), (int)MathF.Ceiling(rect.Height));
        SpritePainter.Draw(image.Sprite?.Name, rect, tinted, image.CornerRadius, flat);
        if (clip) Raylib.EndScissorMode();
    }

    /// <summary>The keyboard focus: a light rim standing out around the button, drawn just before the button's own face.</summary>
    private static void DrawFocusRing(Rectangle face, float cornerRadius, bool flat)
    {
        float rim = FocusRim(face.Width, face.Height);
        var ring = new Rectangle(face.X - rim, face.Y - rim, face.Width + 2 * rim, face.Height + 2 * rim);
        SpritePainter.Draw(SpriteNames.Panel, ring, FocusColour, cornerRadius, flat);
    }

    private static readonly Color FocusColour = new(255, 236, 140, 255);

    /// <summary>How far the focus ring stands out round a face this size.</summary>
    private static float FocusRim(float width, float height) => MathF.Max(4f, MathF.Min(width, height) * 0.06f);

    /// <summary>The button that draws with this image: its own object's button without another graphic, or any button above naming it.</summary>
    private static UiButton? ButtonDrawnWith(SceneObject obj, UiImage image)
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            if (o.Get<UiButton>() is { } b && (b.Graphic == image || (b.Graphic is null && o == obj))) return b;
            if (o.Get<UiCanvas>() is not null) break;
        }
        return null;
    }

    /// <summary>Where a text goes and what it may paint: its box and its letters' with room for the outline and for letters that reach past their advance.</summary>
    private LaidText Lay(UiText text, UiBox box, float scale)
    {
        var font = _fonts.Font;
        float size = MathF.Max(1f, text.FontSize * scale);
        float spacing = size * 0.02f;
        var measured = Raylib.MeasureTextEx(font, text.Text, size, spacing);
        float x = text.Align switch
        {
            TextAlign.Left => box.Min.X,
            TextAlign.Right => box.Max.X - measured.X,
            _ => box.Center.X - measured.X / 2,
        };
        var position = new Vector2(MathF.Round(x), MathF.Round(box.Center.Y - measured.Y / 2));
        float room = size * 0.5f + 2f;
        float left = MathF.Min(box.Min.X, position.X) - room, top = MathF.Min(box.Min.Y, position.Y) - room;
        float right = MathF.Max(box.Max.X, position.X + measured.X) + room, bottom = MathF.Max(box.Max.Y, position.Y + measured.Y) + room;
        return new LaidText(text, position, size, spacing, new Rectangle(left, top, right - left, bottom - top));
    }

    /// <summary>
    /// Draws a text, as its picture once it has one (see <see cref="TextPictures"/>); <paramref name="pictures"/> says
    /// whether the blending for pictures is on, as it is after this call when it returns true.
    /// </summary>
    private bool DrawText(LaidText laid, bool pictures)
    {
        var text = laid.Text;
        if ((!text.Outline || _fonts.HasOutline) && TextInk.Of(_fonts.Font, text.Text, laid.Size, laid.Spacing) is { } ink)
        {
            _current = laid;
            var look = new TextPictures.Look(text.Text, laid.Size, laid.Spacing, text.Color, text.Outline);
            if (_pictures.TryGet(look, ink, _drawIntoPicture, out var picture, out var offset))
            {
                // Its colours are multiplied by their coverage already.
                if (!pictures) Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
                var at = laid.Position + offset;
                Raylib.DrawTexturePro(picture, new Rectangle(0, 0, picture.Width, -picture.Height), new Rectangle(at.X, at.Y, picture.Width, picture.Height), Vector2.Zero, 0f, Color.White);
                return true;
            }
        }
        if (pictures) Raylib.EndBlendMode();
        DrawLetters(laid, laid.Position);
        return false;
    }

    private void DrawLetters(LaidText laid, Vector2 position)
    {
        var (text, _, size, spacing, _) = laid;
        var font = _fonts.Font;
        if (text.Outline && _fonts.HasOutline)
        {
            Raylib.DrawTextEx(_fonts.Outline, text.Text, position, size, spacing, new Color(0, 0, 0, (int)(text.Color.A * 0.8f)));
        }
        else if (text.Outline)
        {
            float t = MathF.Max(1f, size / 22f);
            var shade = new Color(0, 0, 0, (int)(text.Color.A * 0.75f));
            for (int i = 0; i < 8; i++)
            {
                float a = i * MathF.PI / 4;
                Raylib.DrawTextEx(font, text.Text, position + new Vector2(MathF.Cos(a), MathF.Sin(a)) * t, size, spacing, shade);
            }
        }
        Raylib.DrawTextEx(font, text.Text, position, size, spacing, Colors.Of(text.Color));
    }
}

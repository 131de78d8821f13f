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

    public UiRenderer(FontSet fonts) => _fonts = fonts;

    /// <param name="waitForFont">Wait for the font's pictures if they are still being made; otherwise texts are left out until they are (the first frames of a start, whose texts are still faded out).</param>
    public void Draw(Runtime runtime, int width, int height, bool waitForFont = true)
    {
        bool texts = waitForFont || _fonts.Ready;
        var screen = new Vector2(width, height);
        bool flat = false;
        UiTraversal.VisibleInDrawOrder(runtime, _visible);
        foreach (var obj in _visible)
        {
            var box = UiLayout.ScreenRectOf(obj, screen);
            if (obj.Get<UiImage>() is { IsRunning: true } image)
            {
                if (!flat) flat = _flat.Begin();
                DrawImage(obj, image, box);
            }
            // A text faded out to nothing (the splash's title at its first frame) costs the renderer as much as a shown one.
            if (texts && obj.Get<UiText>() is { IsRunning: true } text && text.Text.Length > 0 && text.Color.A > 0)
            {
                if (flat) flat = _flat.End();
                var canvas = UiLayout.CanvasOf(obj);
                float scale = canvas is null ? 1f : UiLayout.Scale(canvas, screen);
                DrawText(text, box, scale);
            }
        }
        if (flat) _flat.End();
    }

    public void Dispose() => _flat.Dispose();

    /// <summary>Whether the layout hides the world completely (see <see cref="UiCover.HidesWorld"/>), so it need not be drawn.</summary>
    public bool CoversScreen(Runtime runtime, int width, int height) => UiCover.HidesWorld(runtime, new Vector2(width, height), _canvases);

    private static void DrawImage(SceneObject obj, UiImage image, UiBox box)
    {
        var color = image.Color;
        var button = ButtonDrawnWith(obj, image);
        var tinted = button is null ? Colors.Of(color) : Colors.Tint(color, button.Tints.For(button.Look));
        if (tinted.A == 0) return;
        var rect = new Rectangle(box.Min.X, box.Min.Y, box.Size.X, box.Size.Y);
        if (button is { IsFocused: true } && (button.Graphic == image || button.Object == obj)) DrawFocusRing(rect, image.CornerRadius);
        float fill = Math.Clamp(image.FillAmount, 0f, 1f);
        if (fill <= 0f) return;
        bool clip = fill < 1f;
        if (clip) Raylib.BeginScissorMode((int)rect.X, (int)rect.Y, (int)MathF.Ceiling(rect.Width * fill), (int)MathF.Ceiling(rect.Height));
        SpritePainter.Draw(image.Sprite?.Name, rect, tinted, image.CornerRadius);
        if (clip) Raylib.EndScissorMode();
    }

    /// <summary>The keyboard focus: a light rim standing out around the button, drawn just before the button's own face.</summary>
    private static void DrawFocusRing(Rectangle face, float cornerRadius)
    {
        float rim = MathF.Max(4f, MathF.Min(face.Width, face.Height) * 0.06f);
        var ring = new Rectangle(face.X - rim, face.Y - rim, face.Width + 2 * rim, face.Height + 2 * rim);
        SpritePainter.Draw(SpriteNames.Panel, ring, FocusColour, cornerRadius);
    }

    private static readonly Color FocusColour = new(255, 236, 140, 255);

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

    private void DrawText(UiText text, UiBox box, float scale)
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

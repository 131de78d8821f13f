using System.Numerics;
using Stuntline.Engine.Core;
using Stuntline.Engine.Graphics;
using Stuntline.Engine.Ui;

/// <summary>
/// Small builders for the game's screens, in canvas units of a 1920×1080 layout with y down.
/// Anchors name a point of the parent: (0,0) top left, (0.5,0.5) centre, (1,1) bottom right.
/// </summary>
public static class UiKit
{
    public static readonly Vector2 TopLeft = new(0, 0);
    public static readonly Vector2 Top = new(0.5f, 0);
    public static readonly Vector2 TopRight = new(1, 0);
    public static readonly Vector2 Left = new(0, 0.5f);
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 Right = new(1, 0.5f);
    public static readonly Vector2 BottomLeft = new(0, 1);
    public static readonly Vector2 Bottom = new(0.5f, 1);
    public static readonly Vector2 BottomRight = new(1, 1);

    public static SceneObject Canvas(Runtime runtime, string name, int sortOrder = 0)
    {
        var canvas = runtime.CreateObject(name);
        canvas.Add<UiCanvas>(c => c.SortOrder = sortOrder);
        return canvas;
    }

    /// <summary>A rectangle placed with its pivot on the anchor, moved by <paramref name="offset"/>.</summary>
    public static SceneObject Rect(SceneObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Vector2? pivot = null)
    {
        var obj = parent.CreateChild(name);
        obj.Add<UiRect>(r =>
        {
            r.Anchor = anchor;
            r.Pivot = pivot ?? anchor;
            r.AnchoredPosition = offset;
            r.Size = size;
        });
        return obj;
    }

    /// <summary>A rectangle that covers its parent, optionally tinted (a full-screen panel).</summary>
    public static SceneObject Panel(SceneObject parent, string name, Rgba? tint = null)
    {
        var obj = parent.CreateChild(name);
        obj.Add<UiRect>(r => r.FillParent = true);
        if (tint is { } colour) obj.Add<UiImage>(i => { i.Color = colour; i.CornerRadius = 0; i.Sprite = new Sprite(SpriteNames.Panel); });
        return obj;
    }

    public static UiImage Image(SceneObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, string sprite, Rgba colour)
    {
        var obj = Rect(parent, name, anchor, offset, size);
        return obj.Add<UiImage>(i => { i.Sprite = new Sprite(sprite); i.Color = colour; });
    }

    public static UiText Text(SceneObject parent, string name, string text, Vector2 anchor, Vector2 offset, Vector2 size, float fontSize, Rgba? colour = null, TextAlign align = TextAlign.Center)
    {
        var obj = Rect(parent, name, anchor, offset, size);
        return obj.Add<UiText>(t =>
        {
            t.Text = text;
            t.FontSize = fontSize;
            t.Color = colour ?? Rgba.White;
            t.Align = align;
        });
    }

    /// <summary>
    /// A button named <paramref name="name"/> (its dispatch name) with a face, an optional icon and an optional label
    /// (a child named <c>name + "_Text"</c>), calling <paramref name="onClick"/> with its own object.
    /// </summary>
    public static (UiButton Button, UiText? Label) Button(
        SceneObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Rgba face,
        Action<SceneObject>? onClick, string? label = null, string? icon = null, float fontSize = 44)
    {
        var obj = Rect(parent, name, anchor, offset, size);
        var image = obj.Add<UiImage>(i => { i.Sprite = new Sprite(SpriteNames.Panel); i.Color = face; i.CornerRadius = 0.3f; });
        var button = obj.Add<UiButton>(b => b.Graphic = image);
        if (onClick is not null) button.Clicked += onClick;
        if (icon is not null)
        {
            float side = MathF.Min(size.X, size.Y) * 0.62f;
            var iconAnchor = label is null ? Centre : new Vector2(0, 0.5f);
            var iconOffset = label is null ? Vector2.Zero : new Vector2(side * 0.35f, 0);
            var iconObj = Rect(obj, name + "_Icon", iconAnchor, iconOffset, new Vector2(side, side), label is null ? Centre : new Vector2(0, 0.5f));
            iconObj.Add<UiImage>(i => { i.Sprite = new Sprite(icon); i.Color = Rgba.White; i.BlocksPointer = false; });
        }
        UiText? text = null;
        if (label is not null)
        {
            float inset = icon is null ? 0 : MathF.Min(size.X, size.Y) * 0.4f;
            text = Text(obj, name + "_Text", label, Centre, new Vector2(inset, 0), new Vector2(size.X - inset * 2, size.Y), fontSize);
        }
        return (button, text);
    }

    /// <summary>
    /// A button whose picture is its icon: the icon is the graphic the button tints and whose sprite the game may
    /// swap (a sound toggle), drawn over a plain face that stays as it is.
    /// </summary>
    public static (UiButton Button, UiImage Icon) IconButton(
        SceneObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Rgba face, string icon, Action<SceneObject>? onClick)
    {
        var obj = Rect(parent, name, anchor, offset, size);
        obj.Add<UiImage>(i => { i.Sprite = new Sprite(SpriteNames.Panel); i.Color = face; i.CornerRadius = 0.3f; });
        float side = MathF.Min(size.X, size.Y) * 0.62f;
        var iconObj = Rect(obj, name + "_Icon", Centre, Vector2.Zero, new Vector2(side, side));
        var image = iconObj.Add<UiImage>(i => { i.Sprite = new Sprite(icon); i.Color = Rgba.White; i.BlocksPointer = false; });
        var button = obj.Add<UiButton>(b => b.Graphic = image);
        if (onClick is not null) button.Clicked += onClick;
        return (button, image);
    }

    /// <summary>A progress bar: a track with a fill over it, empty to start; returns the fill, whose fill amount shows the progress.</summary>
    public static UiImage Bar(SceneObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Rgba track, Rgba fill)
    {
        var obj = Rect(parent, name, anchor, offset, size);
        obj.Add<UiImage>(i => { i.Sprite = new Sprite(SpriteNames.Panel); i.Color = track; i.CornerRadius = 1f; });
        var fillObj = obj.CreateChild(name + "_Fill");
        fillObj.Add<UiRect>(r => r.FillParent = true);
        return fillObj.Add<UiImage>(i => { i.Sprite = new Sprite(SpriteNames.Panel); i.Color = fill; i.CornerRadius = 1f; i.FillAmount = 0f; });
    }
}

using System.Numerics;
using Stuntline.Engine.Core;
using Stuntline.Engine.Rendering;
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

    private static void Icon(SceneObject button, string name, string sprite, Vector2 anchor, Vector2 offset, float side, Vector2 pivot)
    {
        var icon = Rect(button, name + "_Icon", anchor, offset, new Vector2(side, side), pivot);
        icon.Add<UiImage>(i => { i.Sprite = new Sprite(sprite); i.Color = Rgba.White; i.BlocksPointer = false; });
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
        UiText? text = null;
        bool stacked = icon is not null && label is not null && size.Y > size.X * 0.7f;
        if (stacked)
        {
            // A tall button: the icon above, the label below.
            float side = size.Y * 0.5f;
            Icon(obj, name, icon!, new Vector2(0.5f, 0f), new Vector2(0, size.Y * 0.12f), side, new Vector2(0.5f, 0f));
            text = Text(obj, name + "_Text", label!, new Vector2(0.5f, 1f), new Vector2(0, -size.Y * 0.1f), new Vector2(size.X - 16, fontSize * 1.2f), fontSize);
        }
        else if (icon is not null && label is not null)
        {
            // A wide button: the icon at the left edge, the label centred in the room to its right.
            float margin = size.Y * 0.2f;
            float side = size.Y * 0.55f;
            Icon(obj, name, icon, new Vector2(0, 0.5f), new Vector2(margin, 0), side, new Vector2(0, 0.5f));
            float left = margin + side + margin * 0.5f;
            text = Text(obj, name + "_Text", label, new Vector2(0, 0.5f), new Vector2(left, 0), new Vector2(size.X - left - margin, size.Y), fontSize);
        }
        else if (icon is not null)
        {
            Icon(obj, name, icon, Centre, Vector2.Zero, MathF.Min(size.X, size.Y) * 0.62f, Centre);
        }
        else if (label is not null)
        {
            text = Text(obj, name + "_Text", label, Centre, Vector2.Zero, size, fontSize);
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

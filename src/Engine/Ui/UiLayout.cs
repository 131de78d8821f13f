using System.Numerics;
using Stuntline.Engine.Core;

namespace Stuntline.Engine.Ui;

/// <summary>A rectangle in canvas units, y down.</summary>
public readonly record struct UiBox(Vector2 Min, Vector2 Size)
{
    public Vector2 Max => Min + Size;
    public Vector2 Center => Min + Size * 0.5f;
    public bool Contains(Vector2 p) => p.X >= Min.X && p.Y >= Min.Y && p.X <= Max.X && p.Y <= Max.Y;
}

/// <summary>
/// Where each UI rectangle lands. A canvas covers the whole screen; a rectangle's anchor picks a point of
/// its parent's rectangle, its anchored position moves its pivot away from that point, all in canvas units
/// with y growing downwards (screen order, as text and mouse positions have it).
/// </summary>
public static class UiLayout
{
    /// <summary>Screen pixels per canvas unit: the reference size fits the screen exactly along its tighter side.</summary>
    public static float Scale(UiCanvas canvas, Vector2 screenPixels)
    {
        var reference = canvas.ReferenceSize;
        if (reference.X <= 0 || reference.Y <= 0 || screenPixels.X <= 0 || screenPixels.Y <= 0) return 1f;
        return MathF.Min(screenPixels.X / reference.X, screenPixels.Y / reference.Y);
    }

    /// <summary>The screen in canvas units: the reference size, widened or heightened to the screen's shape.</summary>
    public static Vector2 CanvasSize(UiCanvas canvas, Vector2 screenPixels) => screenPixels / Scale(canvas, screenPixels);

    /// <summary>The canvas an object is laid out on: the nearest canvas at or above it.</summary>
    public static UiCanvas? CanvasOf(SceneObject obj)
    {
        for (var o = obj; o is not null; o = o.Parent)
            if (o.Get<UiCanvas>() is { } c) return c;
        return null;
    }

    /// <summary>The rectangle of <paramref name="obj"/> on a canvas of <paramref name="canvasSize"/> units.</summary>
    public static UiBox RectOf(SceneObject obj, Vector2 canvasSize)
    {
        if (obj.Get<UiCanvas>() is not null || obj.Parent is null) return new UiBox(Vector2.Zero, canvasSize);
        var parent = RectOf(obj.Parent, canvasSize);
        var rect = obj.Get<UiRect>();
        if (rect is null) return parent;
        if (rect.FillParent) return parent;
        var anchorPoint = parent.Min + rect.Anchor * parent.Size;
        var pivotPoint = anchorPoint + rect.AnchoredPosition;
        return new UiBox(pivotPoint - rect.Pivot * rect.Size, rect.Size);
    }

    /// <summary>The rectangle in screen pixels.</summary>
    public static UiBox ScreenRectOf(SceneObject obj, Vector2 screenPixels)
    {
        var canvas = CanvasOf(obj);
        if (canvas is null) return new UiBox(Vector2.Zero, Vector2.Zero);
        float scale = Scale(canvas, screenPixels);
        var box = RectOf(obj, screenPixels / scale);
        return new UiBox(box.Min * scale, box.Size * scale);
    }
}

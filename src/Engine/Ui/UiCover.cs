using System.Numerics;
using Stuntline.Engine.Core;

namespace Stuntline.Engine.Ui;

/// <summary>Whether the screen layout hides the world behind it, so a window need not draw the world at all.</summary>
public static class UiCover
{
    /// <summary>
    /// True when a plain, opaque, square-cornered panel right under a running canvas covers the whole screen of
    /// <paramref name="screenPixels"/> (the title splash does). <paramref name="scratch"/> is filled and reused, so asking
    /// every frame allocates nothing.
    /// </summary>
    public static bool HidesWorld(Runtime runtime, Vector2 screenPixels, List<UiCanvas> scratch)
    {
        scratch.Clear();
        runtime.FindAll(scratch);
        foreach (var canvas in scratch)
        {
            if (!canvas.IsRunning || !canvas.Object.ActiveInHierarchy) continue;
            var children = canvas.Object.Transform.Children;
            for (int i = 0; i < children.Count; i++)
            {
                var obj = children[i].Owner;
                if (obj.ActiveInHierarchy && IsOpaquePanel(obj) && Covers(UiLayout.ScreenRectOf(obj, screenPixels), screenPixels)) return true;
            }
        }
        return false;
    }

    private static bool IsOpaquePanel(SceneObject obj)
    {
        if (obj.Get<UiImage>() is not { IsRunning: true } image || obj.Get<UiRect>() is null) return false;
        // A button's tint may make it see-through; a rounded panel leaves its corners open.
        if (obj.Get<UiButton>() is not null || image.Color.A != 255 || image.FillAmount < 1f) return false;
        return image.Sprite?.Name switch
        {
            SpriteNames.Bar => true,
            SpriteNames.Panel => image.CornerRadius <= 0f,
            _ => false,
        };
    }

    private static bool Covers(UiBox box, Vector2 screen) =>
        box.Min.X <= 0.5f && box.Min.Y <= 0.5f && box.Max.X >= screen.X - 0.5f && box.Max.Y >= screen.Y - 0.5f;
}

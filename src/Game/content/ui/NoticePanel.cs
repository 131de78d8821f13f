using System.Numerics;
using Stuntline.Engine.Core;
using Stuntline.Engine.Rendering;
using Stuntline.Engine.Ui;

/// <summary>The scene's <see cref="ScreenNotice"/>: a line on a dark strip near the bottom, on a canvas over the scene's other screens.</summary>
public static class NoticePanel
{
    public static ScreenNotice Build(Runtime runtime)
    {
        var canvas = UiKit.Canvas(runtime, "NoticeCanvas", sortOrder: 50);
        var label = UiKit.Text(canvas, "Notice", "", UiKit.Bottom, new Vector2(0, -150), new Vector2(1700, 70), 36, Rgba.White);
        label.Object.Add<UiImage>(i => { i.Sprite = new Sprite(SpriteNames.Panel); i.Color = new Rgba(10, 14, 28, 230); i.CornerRadius = 0.5f; i.BlocksPointer = false; });
        label.Object.SetActive(false);
        return canvas.Add<ScreenNotice>(n => n.text = label);
    }
}

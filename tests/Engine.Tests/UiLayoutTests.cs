/*
 * Checks the arithmetic that places UI rectangles, from anchors and pivots up to screen scaling.
 * Canvas makes a root object with the default reference size of 1920 x 1080, the tests hang
 * children below it, and UiLayout is asked for the resulting box. No frame is run, so the boxes
 * come straight from the current settings. Y grows downwards, which is why a negative position
 * lifts a box off the bottom edge.
 */
using System.Numerics;
using Stuntline.Engine.Core;
using Stuntline.Engine.Ui;

namespace Stuntline.Engine.Tests;

public sealed class UiLayoutTests
{
    private readonly Runtime _runtime = new(new RuntimeOptions { RethrowHookFailures = true });

    private SceneObject Canvas()
    {
        var canvas = _runtime.CreateObject("Canvas");
        canvas.Add<UiCanvas>();
        return canvas;
    }

    /// <summary>
    /// The minimum is anchor times parent size, plus position, minus pivot times size. In the third
    /// case x is 1920 - 40 - 600 = 1280. The last case reaches below the canvas, at 1070 + 50, and
    /// is not clamped.
    /// </summary>
    [Theory]
    // anchor x, y; pivot x, y; position x, y; size w, h → min x, y
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 200f, 100f, 860f, 490f)]
    [InlineData(0f, 0f, 0f, 0f, 40f, 30f, 900f, 80f, 40f, 30f)]
    [InlineData(1f, 0f, 1f, 0f, -40f, 30f, 600f, 80f, 1280f, 30f)]
    [InlineData(0.5f, 1f, 0.5f, 1f, 0f, -60f, 420f, 130f, 750f, 890f)]
    [InlineData(0f, 1f, 0f, 0f, 10f, -10f, 50f, 50f, 10f, 1070f)]
    public void AnchorPivotAndPositionPlaceTheRectangleOnTheReferenceCanvas(
        float ax, float ay, float px, float py, float x, float y, float w, float h, float minX, float minY)
    {
        var child = Canvas().CreateChild("Box");
        child.Add<UiRect>(r => { r.Anchor = new(ax, ay); r.Pivot = new(px, py); r.AnchoredPosition = new(x, y); r.Size = new(w, h); });

        var box = UiLayout.RectOf(child, new Vector2(1920, 1080));
        Assert.Equal(new Vector2(minX, minY), box.Min);
        Assert.Equal(new Vector2(w, h), box.Size);
    }

    [Fact]
    public void ChildrenAreLaidOutInTheirParentsRectangleAndFillingTakesItWhole()
    {
        var panel = Canvas().CreateChild("Panel");
        panel.Add<UiRect>(r => { r.Anchor = new(0, 0); r.Pivot = new(0, 0); r.AnchoredPosition = new(100, 200); r.Size = new(400, 300); });
        var corner = panel.CreateChild("Corner");
        corner.Add<UiRect>(r => { r.Anchor = new(1, 1); r.Pivot = new(1, 1); r.Size = new(50, 20); });
        var label = panel.CreateChild("Label");
        // The large position would push the label far away if filling did not ignore it.
        label.Add<UiRect>(r => { r.FillParent = true; r.AnchoredPosition = new(999, 999); });

        var size = new Vector2(1920, 1080);
        // The panel's far corner is (100 + 400, 200 + 300); taking off the child's own size of
        // (50, 20) gives (450, 480).
        Assert.Equal(new UiBox(new(450, 480), new(50, 20)), UiLayout.RectOf(corner, size));
        Assert.Equal(new UiBox(new(100, 200), new(400, 300)), UiLayout.RectOf(label, size));
    }

    /// <summary>
    /// The scale is the smaller of width / 1920 and height / 1080, and the canvas is the screen
    /// divided by it. A 1000 x 1080 screen is limited by its width, so the scale is about 0.52 and
    /// the canvas grows to 1920 x 2073.6.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1f, 1920, 1080)]
    [InlineData(1280, 720, 2 / 3f, 1920, 1080)]
    [InlineData(1920, 1200, 1f, 1920, 1200)]
    [InlineData(1000, 1080, 1000 / 1920f, 1920, 1080 * 1920 / 1000f)]
    public void TheReferenceSizeFitsTheScreenAndTheSpareRoomWidensTheCanvas(float w, float h, float scale, float canvasW, float canvasH)
    {
        var canvas = Canvas().Get<UiCanvas>()!;
        Assert.Equal(new Vector2(1920, 1080), canvas.ReferenceSize);
        Assert.Equal(scale, UiLayout.Scale(canvas, new(w, h)), 4);
        var size = UiLayout.CanvasSize(canvas, new(w, h));
        Assert.Equal(canvasW, size.X, 1);
        Assert.Equal(canvasH, size.Y, 1);
    }

    [Fact]
    public void ABottomAnchoredButtonStaysAtTheBottomOfATallerScreen()
    {
        var button = Canvas().CreateChild("Button");
        button.Add<UiRect>(r => { r.Anchor = new(0.5f, 1); r.Pivot = new(0.5f, 1); r.AnchoredPosition = new(0, -60); r.Size = new(420, 130); });
        var box = UiLayout.ScreenRectOf(button, new Vector2(1920, 1440));
        // The scale is 1 here, as the width fits exactly, so the 60 units above the bottom are
        // also 60 pixels. Anchoring to the reference height would give 1020, not 1380.
        Assert.Equal(1440 - 60, box.Max.Y, 2);
    }
}

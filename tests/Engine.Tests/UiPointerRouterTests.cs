/*
 * Drives a UiPointerRouter by hand, one Update call per simulated frame, and checks what the
 * buttons under the pointers do. The constructor builds a runtime with a canvas, and Button places
 * clickable rectangles on it whose events are recorded in _clicks and _holds. Frame then feeds the
 * router the pointers that are down. The router works out presses and lifts by comparing frames,
 * so a test has to send its frames in order and end a press with a frame that leaves the pointer
 * out.
 */
using System.Numerics;
using Stuntline.Engine.Core;
using Stuntline.Engine.Rendering;
using Stuntline.Engine.Ui;

namespace Stuntline.Engine.Tests;

public sealed class UiPointerRouterTests
{
    private static readonly Vector2 Screen = new(1920, 1080);
    private readonly Runtime _runtime = new(new RuntimeOptions { RethrowHookFailures = true });
    private readonly SceneObject _canvas;
    private readonly UiPointerRouter _router;
    private readonly List<string> _clicks = new();
    private readonly List<(string, bool)> _holds = new();

    public UiPointerRouterTests()
    {
        _canvas = _runtime.CreateObject("Canvas");
        _canvas.Add<UiCanvas>();
        _router = new UiPointerRouter(_runtime);
    }

    /// <summary>A 200 × 100 button whose top-left corner is at (x, y).</summary>
    private UiButton Button(string name, float x, float y, SceneObject? parent = null)
    {
        var obj = (parent ?? _canvas).CreateChild(name);
        // With anchor and pivot at zero the position is the top-left corner, so a button at (100,
        // 100) covers x 100 to 300 and y 100 to 200. The touch points in the tests are chosen
        // against these ranges.
        obj.Add<UiRect>(r => { r.Anchor = Vector2.Zero; r.Pivot = Vector2.Zero; r.AnchoredPosition = new(x, y); r.Size = new(200, 100); });
        var image = obj.Add<UiImage>();
        var button = obj.Add<UiButton>(b => b.Graphic = image);
        button.Clicked += o => _clicks.Add(o.Name);
        // Records the name passed in together with the new state, so _holds shows the order of
        // holds across several buttons as well as their number.
        button.HeldChanged += held => _holds.Add((name, held));
        return button;
    }

    /// <summary>
    /// Each entry is a pointer that is down in this frame; one that was down before and is missing
    /// now counts as lifted. Frame() with no entries therefore ends every press and also passes
    /// null as the mouse position, while otherwise the first entry doubles as the mouse.
    /// </summary>
    private void Frame(params (int Id, float X, float Y)[] down) =>
        _router.Update(down.Select(d => new PointerSample(d.Id, new Vector2(d.X, d.Y), true)).ToList(), Screen, down.Length > 0 ? new Vector2(down[0].X, down[0].Y) : null);

    [Fact]
    public void PressingAndLiftingOverAButtonClicksItOnceWithItsOwnObject()
    {
        var play = Button("Play", 100, 100);
        Frame((0, 150, 150));
        Assert.True(play.IsHeld);
        Assert.Equal(ButtonLook.Pressed, play.Look);
        Assert.Empty(_clicks);
        // The finger moves but stays inside the button, so the later lift still counts as a click,
        // and the hold is not reported a second time.
        Frame((0, 160, 140));
        Frame();
        Assert.Equal(new[] { "Play" }, _clicks);
        Assert.False(play.IsHeld);
        Assert.Equal(new[] { ("Play", true), ("Play", false) }, _holds);
    }

    [Fact]
    public void LiftingAwayFromTheButtonReleasesTheHoldWithoutAClick()
    {
        var play = Button("Play", 100, 100);
        Frame((0, 150, 150));
        Frame((0, 900, 900));
        Assert.True(play.IsHeld, "a hold control stays held while the finger slides off");
        // The last position was (900, 900), outside the button, so the lift ends the hold but
        // gives no click.
        Frame();
        Assert.Empty(_clicks);
        Assert.False(play.IsHeld);
    }

    [Fact]
    public void SeveralFingersHoldSeveralControlsWhenMultiTouchIsOn()
    {
        _runtime.Input.MultiTouchEnabled = true;
        var gas = Button("Accelerate", 1500, 800);
        var lean = Button("Back", 100, 800);
        Frame((1, 1550, 850));
        // Finger 1 has to be listed again to stay down; finger 2 lands on the other button, x 100
        // to 300 and y 800 to 900.
        Frame((1, 1550, 850), (2, 150, 850));
        Assert.True(gas.IsHeld && lean.IsHeld);
        // Leaving out only finger 1 releases its own button, while the hold of finger 2 carries
        // on.
        Frame((2, 150, 850));
        Assert.False(gas.IsHeld);
        Assert.True(lean.IsHeld);
    }

    [Fact]
    public void WithoutMultiTouchOnlyTheFirstFingerCounts()
    {
        var gas = Button("Accelerate", 1500, 800);
        var lean = Button("Back", 100, 800);
        Frame((1, 1550, 850));
        Frame((1, 1550, 850), (2, 150, 850));
        Assert.True(gas.IsHeld);
        Assert.False(lean.IsHeld);
    }

    [Fact]
    public void ANotPressableButtonNeitherHoldsNorClicksButStillCatchesThePress()
    {
        var under = Button("Under", 100, 100);
        // Created after Under on the same rectangle, so it lies on top. The empty click list at
        // the end shows that the press was caught here and did not fall through.
        var locked = Button("Continue", 100, 100);
        locked.Pressable = false;
        Assert.Equal(ButtonLook.Disabled, locked.Look);
        Frame((0, 150, 150));
        Frame();
        Assert.Empty(_clicks);
        Assert.False(under.IsHeld);
    }

    [Fact]
    public void TheTopmostRectangleTakesThePressAndALabelPassesItToItsButton()
    {
        var play = Button("Play", 100, 100);
        var label = play.Object.CreateChild("Label");
        // The label covers the whole button and is what the finger hits first; the click must
        // still be credited to Play, the label's parent.
        label.Add<UiRect>(r => r.FillParent = true);
        label.Add<UiText>(t => t.Text = "PLAY");
        Frame((0, 150, 150));
        Frame();
        Assert.Equal(new[] { "Play" }, _clicks);

        var cover = _canvas.CreateChild("Cover");
        cover.Add<UiRect>(r => r.FillParent = true);
        // A half transparent image over the whole canvas still catches presses. It has no button
        // to pass them to, so the click count stays at one.
        var image = cover.Add<UiImage>(i => i.Color = new Rgba(0, 0, 0, 128));
        Frame((0, 150, 150));
        Frame();
        Assert.Single(_clicks);

        // A fully clear image no longer catches presses, so the same touch reaches Play again and
        // the count goes from one to two.
        image.Color = Rgba.Clear;
        Frame((0, 150, 150));
        Frame();
        Assert.Equal(2, _clicks.Count);
    }

    [Fact]
    public void TheButtonUnderTheMouseLooksHoveredUntilTheMouseLeaves()
    {
        var play = Button("Play", 100, 100);
        // The pointer is present but not down, which gives a hover look without a press.
        _router.Update(new[] { new PointerSample(0, new(150, 150), false) }, Screen, new Vector2(150, 150));
        Assert.Equal(ButtonLook.Hover, play.Look);
        _router.Update(new[] { new PointerSample(0, new(900, 900), false) }, Screen, new Vector2(900, 900));
        Assert.Equal(ButtonLook.Normal, play.Look);
    }

    [Fact]
    public void AHiddenButtonCannotBePressed()
    {
        var play = Button("Play", 100, 100);
        play.Object.SetActive(false);
        Frame((0, 150, 150));
        Frame();
        Assert.Empty(_clicks);
    }

    [Fact]
    public void WhileSomethingCoversTheGameHeldButtonsLetGoAndNewPressesReachNothing()
    {
        var accelerate = Button("Accelerate", 100, 100);
        var play = Button("Play", 600, 100);
        Frame((0, 150, 150));
        Assert.True(accelerate.IsHeld);

        // The block is registered under this test object as its owner, and the same object has to
        // be given to Unblock to end it.
        _runtime.Input.Block(this, "an ad");
        // Finger 0 has not lifted, yet its hold must end because input is blocked; finger 1 is a
        // new press on Play that must not start anything.
        Frame((0, 150, 150), (1, 650, 150));
        Assert.False(accelerate.IsHeld);
        Assert.False(play.IsHeld);
        Assert.Null(_router.ButtonAt(new Vector2(650, 150), Screen));
        // Lifts both fingers while the block is still on, so the press after Unblock is a fresh
        // one with a new id.
        Frame();

        _runtime.Input.Unblock(this);
        Frame((2, 650, 150));
        Frame();
        Assert.Equal(new[] { "Play" }, _clicks);
        Assert.Equal(new[] { ("Accelerate", true), ("Accelerate", false), ("Play", true), ("Play", false) }, _holds);
    }
}

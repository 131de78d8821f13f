/*
 * Checks that input from different sources ends up as the same named action, read through IsHeld
 * and WentDown. World binds a key, a pad button and a stick direction to Throttle. Tests then
 * report device changes and run a frame, since those count from the next frame, while a producer's
 * Hold counts at once. An action stays held as long as one source still holds it. The later tests
 * change bindings while the world runs.
 */
using Stuntline.Engine.Input;
using Stuntline.Engine.Ui;

namespace Stuntline.Engine.Tests.Input;

/// <summary>One way in: keys, pad buttons, the stick, on-screen buttons and producers all reach the game as actions.</summary>
public class InputActionTests
{
    private static readonly InputAction Throttle = new("throttle");

    private static (TestWorld World, InputState Input) World()
    {
        var world = new TestWorld();
        var input = world.Runtime.Input;
        input.Bindings.Bind(Key.D, Throttle);
        input.Bindings.Bind(GamepadButton.RightTrigger, Throttle);
        input.Bindings.Bind(StickDirection.Right, Throttle);
        return (world, input);
    }

    /// <summary>
    /// Each row has a name for failure messages, a press and a release. The stick is released at
    /// 0.3, not 0, so a stick that is still slightly tilted must count as let go.
    /// </summary>
    public static readonly TheoryData<string, Action<InputState>, Action<InputState>> Sources = new()
    {
        { "key", i => i.ReportKeyDown(Key.D), i => i.ReportKeyUp(Key.D) },
        { "pad", i => i.ReportPad(GamepadButton.RightTrigger, true), i => i.ReportPad(GamepadButton.RightTrigger, false) },
        { "stick", i => i.StickX = 0.7f, i => i.StickX = 0.3f },
        { "producer", i => i.Hold(Throttle, "pilot", true), i => i.Hold(Throttle, "pilot", false) },
    };

    [Theory]
    [MemberData(nameof(Sources))]
    public void EachSourceHoldsTheActionAndItsPressIsSeenOnce(string source, Action<InputState> down, Action<InputState> up)
    {
        var (world, input) = World();
        down(input);
        world.Frames(1);
        Assert.True(input.IsHeld(Throttle), source);
        Assert.True(input.WentDown(Throttle), source);
        // Nothing new is reported before this frame: the hold lasts, but the press belongs to the
        // one frame in which it began.
        world.Frames(1);
        Assert.True(input.IsHeld(Throttle), source);
        Assert.False(input.WentDown(Throttle), source);
        up(input);
        world.Frames(1);
        Assert.False(input.IsHeld(Throttle), source);
    }

    [Fact]
    public void AProducersHoldCountsAtOnceAndOneSourceLettingGoLeavesTheOthers()
    {
        var (world, input) = World();
        input.Hold(Throttle, "script", true);
        // Read before any frame has run, which is the point: a producer's hold does not wait for
        // one.
        Assert.True(input.IsHeld(Throttle));
        input.Hold(Throttle, "pilot", true);
        // Lets go of what pilot holds and nothing else, so the hold by script must survive it.
        input.ReleaseAll("pilot");
        Assert.True(input.IsHeld(Throttle));
        Assert.True(input.Holds("script", Throttle));
        input.ReportKeyDown(Key.D);
        world.Frames(1);
        // Hands the action over from producer to key. The frame before it is needed for the key to
        // count, or there would be a gap with no holder.
        input.Hold(Throttle, "script", false);
        Assert.True(input.IsHeld(Throttle), "the key still holds it");
        input.ReportKeyUp(Key.D);
        world.Frames(1);
        Assert.False(input.IsHeld(Throttle));
    }

    [Fact]
    public void ATapShorterThanAFrameIsOnePressAndNoHold()
    {
        var (world, input) = World();
        // Down and up both fall before the next frame. Looking at the key's state at that frame
        // would miss the press, so it has to be kept apart from the hold.
        input.ReportKeyTap(Key.D);
        input.Tap(UiActions.Back);
        world.Frames(1);
        Assert.True(input.WentDown(Throttle));
        Assert.False(input.IsHeld(Throttle));
        Assert.True(input.WentDown(UiActions.Back));
        world.Frames(1);
        Assert.False(input.WentDown(Throttle) || input.WentDown(UiActions.Back));
    }

    [Fact]
    public void AnOnScreenButtonBoundToAnActionHoldsItWhileItIsHeldAndRunning()
    {
        var (world, input) = World();
        world.AddScene("Hud", r => r.CreateObject("Gas").Add<UiButton>());
        world.Runtime.Scenes.LoadNow("Hud");
        var gas = world.Runtime.FindByName("Gas")!.Get<UiButton>()!;
        input.Bindings.Bind(gas, Throttle);
        gas.SetHeld(true);
        world.Frames(1);
        Assert.True(input.IsHeld(Throttle));
        // The button is still set as held, so it is the inactive object alone that releases the
        // action.
        gas.Object.SetActive(false);
        world.Frames(1);
        Assert.False(input.IsHeld(Throttle));
        input.Bindings.Unbind(gas);
        Assert.Empty(input.Bindings.Buttons);
    }

    [Fact]
    public void TheEngineBindsItsOwnActionsAndOneKeyMayDriveSeveral()
    {
        var input = new TestWorld().Runtime.Input;
        Assert.Contains(Key.Back, input.Bindings.KeysOf(UiActions.Back));
        Assert.Contains(GamepadButton.South, input.Bindings.PadButtonsOf(UiActions.Press));
        // Space already drives the engine's Press action. Binding it again adds a second action to
        // the key and does not replace the first.
        input.Bindings.Bind(Key.Space, Throttle);
        Assert.Contains(Key.Space, input.Bindings.KeysOf(UiActions.Press));
        Assert.Contains(Key.Space, input.Bindings.KeysOf(Throttle));
        // Removes Throttle's bindings by action, not by key, so the other use of Space remains.
        input.Bindings.Clear(Throttle);
        Assert.Empty(input.Bindings.KeysOf(Throttle));
        Assert.Contains(Key.Space, input.Bindings.KeysOf(UiActions.Press));
    }

    public static readonly TheoryData<string, Action<InputBindings>> Rebindings = new()
    {
        { "cleared, then bound to another key", b => { b.Clear(Throttle); b.Bind(Key.W, Throttle); } },
        { "its keys cleared, then bound to another key", b => { b.ClearKeysAndPadButtons(Throttle); b.Bind(Key.W, Throttle); } },
    };

    [Theory]
    [MemberData(nameof(Rebindings))]
    public void ABindingChangedBetweenFramesCountsFromTheNextFrame(string change, Action<InputBindings> rebind)
    {
        var (world, input) = World();
        // The old key is not reported up anywhere in this test, so the release seen below can come
        // from the changed binding alone.
        input.ReportKeyDown(Key.D);
        world.Frames(1);
        Assert.True(input.IsHeld(Throttle), change);
        rebind(input.Bindings);
        world.Frames(1);
        Assert.False(input.IsHeld(Throttle), $"{change}: the old key still holds it");
        input.ReportKeyDown(Key.W);
        world.Frames(1);
        Assert.True(input.IsHeld(Throttle), $"{change}: the new key does not hold it");
        // The action was free in the frame before, so the new key counts as a fresh press.
        Assert.True(input.WentDown(Throttle), change);
    }

    [Fact]
    public void ActionsOfTheSameNameAreOneActionHoweverTheyWereMade()
    {
        var (world, input) = World();
        // Joined at run time to get a separate string object, as two equal literals would share
        // one. Equality must therefore rest on the characters, and it respects case.
        var typed = new InputAction(string.Concat("thro", "ttle"));
        Assert.Equal(Throttle, typed);
        Assert.Equal(Throttle.GetHashCode(), typed.GetHashCode());
        Assert.NotEqual(Throttle, new InputAction("Throttle"));
        input.ReportKeyDown(Key.D);
        world.Frames(1);
        Assert.True(input.IsHeld(typed));
    }
}

/*
 * Drives the riding controls in the ride test scene and checks which flags come on in the bike's
 * controller. RideTest builds a fresh world for each case, while Flag and ButtonName translate a
 * RidingControl into the controller property and the on-screen button that belong to it. Each test
 * first changes the input state and then runs a frame, since a flag follows its input only once a
 * frame has passed.
 */
using Stuntline.Engine.Input;
using Stuntline.Engine.Ui;

namespace Stuntline.Game.Tests.Ride;

public class RidingControlsTests
{
    /// <summary>
    /// The scenes must be registered before LoadNow can load one by its name. One frame is run
    /// before the bike is handed out, so tests begin on a scene that is already running.
    /// </summary>
    private static (TestWorld World, Moto_Controller Bike) RideTest()
    {
        var world = TestWorld.Create();
        GameScenes.Register(world.Runtime);
        world.Runtime.Scenes.LoadNow(RideTestScene.Name);
        world.RunFrame();
        return (world, world.Runtime.FindFirst<Moto_Controller>()!);
    }

    /// <summary>
    /// The last arm serves Front, so a control added to the enum would be read as leaning forward
    /// here and get the front flip button in ButtonName.
    /// </summary>
    private static bool Flag(Moto_Controller bike, RidingControl control) => control switch
    {
        RidingControl.Accelerate => bike.Accelerating,
        RidingControl.Brake => bike.Braking,
        RidingControl.Jump => bike.Jumping,
        RidingControl.Back => bike.LeaningBack,
        _ => bike.LeaningForward,
    };

    private static string ButtonName(RidingControl control) => control switch
    {
        RidingControl.Accelerate => RidingPanel.AccelerateName,
        RidingControl.Brake => RidingPanel.BrakeName,
        RidingControl.Jump => RidingPanel.JumpName,
        RidingControl.Back => RidingPanel.BackFlipName,
        _ => RidingPanel.FrontFlipName,
    };

    [Theory]
    [InlineData(RidingControl.Accelerate, Key.Right, GamepadButton.RightTrigger)]
    [InlineData(RidingControl.Accelerate, Key.D, GamepadButton.RightTrigger)]
    [InlineData(RidingControl.Brake, Key.Left, GamepadButton.LeftTrigger)]
    [InlineData(RidingControl.Brake, Key.A, GamepadButton.LeftTrigger)]
    [InlineData(RidingControl.Jump, Key.Up, GamepadButton.North)]
    [InlineData(RidingControl.Jump, Key.W, GamepadButton.North)]
    [InlineData(RidingControl.Back, Key.S, GamepadButton.LeftShoulder)]
    [InlineData(RidingControl.Back, Key.Down, GamepadButton.LeftShoulder)]
    [InlineData(RidingControl.Front, Key.E, GamepadButton.RightShoulder)]
    public void EachFlagIsOnExactlyWhileAnyOfItsSourcesIsHeld(RidingControl control, Key key, GamepadButton pad)
    {
        var (world, bike) = RideTest();
        var input = world.Runtime.Input;
        var button = Stuntline.Engine.Ui.UiTraversal.FindButton(world.Runtime, ButtonName(control), mustBePressable: true)!;

        input.ReportKeyDown(key);
        world.RunFrame();
        Assert.True(Flag(bike, control));
        // Button, pad and script hold begin in the same frame in which the key is let go, so the
        // flag can stay on only if one source's release leaves the others' holds alone.
        button.SetHeld(true);
        input.ReportPad(pad, true);
        input.Hold(RidingActions.Of(control), RidingVerbs.Script, true);
        input.ReportKeyUp(key);
        world.RunFrame();
        Assert.True(Flag(bike, control));
        // This leaves the script hold as the single source, and the flag must still be on.
        button.SetHeld(false);
        input.ReportPad(pad, false);
        world.RunFrame();
        Assert.True(Flag(bike, control));
        input.Hold(RidingActions.Of(control), RidingVerbs.Script, false);
        world.RunFrame();
        Assert.False(Flag(bike, control));
        foreach (var other in Enum.GetValues<RidingControl>()) Assert.False(Flag(bike, other));
    }

    [Theory]
    [InlineData(-0.8f, RidingControl.Back)]
    [InlineData(0.8f, RidingControl.Front)]
    public void TheStickLeansTheBikePastHalfWay(float stick, RidingControl control)
    {
        var (world, bike) = RideTest();
        // Half of 0.8 is 0.4, which must not lean the bike, while 0.8 itself must. The sign
        // chooses between back and front.
        world.Runtime.Input.StickX = stick * 0.5f;
        world.RunFrame();
        Assert.False(Flag(bike, control));
        world.Runtime.Input.StickX = stick;
        world.RunFrame();
        Assert.True(Flag(bike, control));
    }

    [Fact]
    public void SeveralControlsCanBeHeldAtOnceOnTheScreen()
    {
        var (world, bike) = RideTest();
        Assert.True(world.Runtime.Input.MultiTouchEnabled);
        UiTraversal.FindButton(world.Runtime, RidingPanel.AccelerateName, true)!.SetHeld(true);
        UiTraversal.FindButton(world.Runtime, RidingPanel.BackFlipName, true)!.SetHeld(true);
        world.RunFrame();
        Assert.True(bike.Accelerating && bike.LeaningBack);
    }

    [Fact]
    public void AHeldButtonThatGoesAwayLetsGo()
    {
        var (world, bike) = RideTest();
        var gas = UiTraversal.FindButton(world.Runtime, RidingPanel.AccelerateName, true)!;
        gas.SetHeld(true);
        world.RunFrame();
        Assert.True(bike.Accelerating);
        // SetHeld(false) is not called here: switching the object off has to end the hold by
        // itself, or the bike would accelerate with nothing pressed.
        gas.Object.SetActive(false);
        world.RunFrame();
        Assert.False(bike.Accelerating);
    }
}

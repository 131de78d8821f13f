/*
 * Checks when the riding buttons are drawn, using the real game scene. Ride starts a level, sets
 * the display mode if one is given and skips ahead to the riding; each test then sends keys,
 * button presses or script lines and asks Drawn what is visible. Input needs some running time
 * before a check, since the display reacts as frames pass.
 */
using Stuntline.Engine.Input;
using Stuntline.Engine.Ui;

namespace Stuntline.Game.Tests.Ride;

/// <summary>The on-screen riding buttons on the real game scene: drawn for touch and the mouse, out of the way for keys and pads.</summary>
public class RidingButtonsDisplayTests
{
    private static GameSceneRun Ride(RidingButtonsMode? mode = null)
    {
        var run = GameSceneRun.Start();
        if (mode is { } m)
        {
            var displays = new List<RidingButtonsDisplay>();
            // Inactive objects are included so that the display is found even before the riding
            // starts. Single fails the test if there is not exactly one.
            run.Runtime.FindAll(displays, includeInactive: true);
            displays.Single().mode = m;
        }
        run.Do("press Skip", "wait 0.1");
        return run;
    }

    /// <summary>
    /// A hidden button has to be found too, because a test presses one to bring the buttons back;
    /// hence mustBePressable is false.
    /// </summary>
    private static UiButton Button(GameSceneRun run, string name) => UiTraversal.FindButton(run.Runtime, name, mustBePressable: false)!;

    /// <summary>
    /// Judged by whether both images are running, the button's and its icon's, as a hidden button's
    /// object can still be found by name.
    /// </summary>
    private static bool Drawn(GameSceneRun run, string name) =>
        run.Runtime.FindByName(name)!.Get<UiImage>()!.IsRunning && run.Runtime.FindByName(name + "_Icon")!.Get<UiImage>()!.IsRunning;

    [Fact]
    public void KeyboardRidingHidesTheButtonsAndAPressWhereOneStandsBringsThemBackAndHoldsIt()
    {
        var run = Ride();
        Assert.True(Drawn(run, RidingPanel.AccelerateName));

        run.Runtime.Input.ReportKeyDown(Key.Right);
        run.Do("wait 0.5");
        run.Runtime.Input.ReportKeyUp(Key.Right);
        run.Do("wait 0.5");
        foreach (var name in new[] { RidingPanel.AccelerateName, RidingPanel.BrakeName, RidingPanel.JumpName, RidingPanel.BackFlipName, RidingPanel.FrontFlipName })
            Assert.False(Drawn(run, name), name);
        // Only the riding buttons give way to the keyboard; Pause must stay on screen.
        Assert.True(run.Shown("Pause"));

        var brake = Button(run, RidingPanel.BrakeName);
        brake.SetHeld(true);
        run.Do("wait 0.1");
        Assert.True(Drawn(run, RidingPanel.BrakeName));
        Assert.True(Drawn(run, RidingPanel.AccelerateName));
        // The press that brings the buttons back must also work as a brake, so the rider need not
        // press twice.
        Assert.True(run.Runtime.Input.IsHeld(RidingActions.Brake));
        brake.SetHeld(false);
        run.Do("wait 0.5");
        Assert.True(Drawn(run, RidingPanel.AccelerateName));
    }

    [Fact]
    public void AScriptOrTheAutopilotRidingLeavesTheButtonsAsTheyAre()
    {
        var run = Ride();
        // Both ride the bike without a key or a touch, so neither may count as a change of input
        // device.
        run.Do("hold accelerate", "wait 0.5", "release accelerate", "autopilot on", "wait 0.5");
        Assert.True(Drawn(run, RidingPanel.AccelerateName));
    }

    [Theory]
    [InlineData(RidingButtonsMode.Always, true)]
    [InlineData(RidingButtonsMode.Never, false)]
    public void TheModeCanForceEitherWay(RidingButtonsMode mode, bool drawn)
    {
        var run = Ride(mode);
        // A key alone would hide the buttons and a press would show them. Sending both means
        // Always must withstand the key and Never the press.
        run.Runtime.Input.ReportKeyDown(Key.Right);
        Button(run, RidingPanel.JumpName).SetHeld(true);
        run.Do("wait 0.2");
        Assert.Equal(drawn, Drawn(run, RidingPanel.AccelerateName));
    }

    [Fact]
    public void TheLeanButtonsTurnTheirArrowsOppositeWays()
    {
        var run = Ride();
        // Compares sprite names, so the two lean buttons must use different images.
        string Icon(string name) => run.Runtime.FindByName(name + "_Icon")!.Get<UiImage>()!.Sprite!.Name;
        Assert.NotEqual(Icon(RidingPanel.BackFlipName), Icon(RidingPanel.FrontFlipName));
    }
}

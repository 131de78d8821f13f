using Stuntline.Engine.Animation;

namespace Stuntline.Game.Tests.Ride;

/// <summary>The rider's pose warns before a held lean on the ground takes the bike over, early enough that letting go still saves it, and not on ramps and landings ridden without a lean.</summary>
public class LoopWarningTests
{
    private static float Signed(float z) => z > 180f ? z - 360f : z;

    [Theory]
    [InlineData(true, true, RiderFigure.ThrownForwardPose)]
    [InlineData(false, true, RiderFigure.ThrownForwardPose)]
    [InlineData(false, false, RiderFigure.ThrownBackPose)]
    [InlineData(true, false, RiderFigure.ThrownBackPose)]
    public void TheWarningPoseComesWhileLettingGoStillLandsTheBike(bool throttle, bool back, string pose)
    {
        var w = RideWorld.OnGround();
        var warning = w.Root.Get<LoopWarning>()!;
        var rider = w.Runtime.FindByTag("Character")!.Get<AnimationController>()!;
        w.Bike.AcceleraterCheck(true);
        w.RunSeconds(1f);
        w.Bike.AcceleraterCheck(throttle);
        if (back) w.Bike.BackFlip(true); else w.Bike.FrontFlip(true);
        bool warned = false;
        for (int f = 0; f < 60 * 4 && !warned; f++)
        {
            w.World.RunFrame();
            warned = back ? warning.WarningWheelie : warning.WarningStoppie;
        }
        Assert.True(warned, "no warning in four seconds of a held lean");
        // A rider needs a moment to see the pose and let go: the lean is held on for 0.15 s more.
        w.World.RunFrames(9);
        Assert.Equal(pose, rider.CurrentPose);

        w.Bike.BackFlip(false);
        w.Bike.FrontFlip(false);
        w.Bike.AcceleraterCheck(false);
        w.RunSeconds(3f);
        Assert.InRange(Signed(w.Frame.EulerAngles.Z), -8f, 8f);
        Assert.True(w.RearSensor.IsGrounded && w.FrontSensor.IsGrounded);
        Assert.False(warning.WarningWheelie || warning.WarningStoppie);
        Assert.Equal(RiderFigure.NeutralPose, rider.CurrentPose);
    }

    [Fact]
    public void RampsAndLandingsRiddenWithoutALeanNeverShowTheWarning()
    {
        var world = TestWorld.Create();
        GameScenes.Register(world.Runtime);
        world.Runtime.Scenes.LoadNow(RideTestScene.Name);
        world.RunFrame();
        var bike = world.Runtime.FindFirst<Moto_Controller>()!;
        var warning = bike.Object.Get<LoopWarning>()!;
        world.Runtime.Input.Hold(RidingActions.Of(RidingControl.Accelerate), RidingVerbs.Script, true);
        int warned = 0, flights = 0;
        bool wasInAir = false;
        // The kicker, then the big ramp over the gap onto its landing slope, and on to the flat beyond.
        for (int f = 0; f < 60 * 15 && bike.body!.Position.X < RideTestScene.DeckX + RideTestScene.DeckLength + RideTestScene.LandingLength + 10f; f++)
        {
            world.RunFrame();
            if (warning.WarningWheelie || warning.WarningStoppie) warned++;
            if (bike.inAir && !wasInAir) flights++;
            wasInAir = bike.inAir;
        }
        Assert.True(flights >= 2, $"only {flights} flights");
        Assert.False(CrashTrigger.Iscrashed);
        Assert.Equal(0, warned);
    }
}

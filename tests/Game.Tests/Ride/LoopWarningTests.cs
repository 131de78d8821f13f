using Stuntline.Engine.Animation;

namespace Stuntline.Game.Tests.Ride;

/// <summary>The rider's pose warns before a held lean on the ground takes the bike over, while letting go still saves it.</summary>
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
        w.World.RunFrames(3);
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
}

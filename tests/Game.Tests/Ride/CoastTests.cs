namespace Stuntline.Game.Tests.Ride;

/// <summary>What slows the bike with the throttle shut, and where it must leave the bike alone.</summary>
public class CoastTests
{
    private static RideWorld AtSpeed(float speed)
    {
        var w = RideWorld.OnGround();
        w.Bike.AcceleraterCheck(true);
        for (int i = 0; i < 600 && w.Frame.Velocity.X < speed; i++) w.RunSteps(1);
        Assert.True(w.Frame.Velocity.X >= speed, $"only reached {w.Frame.Velocity.X} m/s");
        return w;
    }

    [Fact]
    public void LetGoAtSpeedTheBikeSlowsToWalkingPaceInAFewSecondsAndStands()
    {
        var w = AtSpeed(14f);
        w.Bike.AcceleraterCheck(false);
        w.RunSeconds(5f);
        Assert.True(w.Frame.Velocity.X < 1.5f, $"still {w.Frame.Velocity.X} m/s five seconds after letting go");
        w.RunSeconds(2f);
        Assert.InRange(w.Frame.Velocity.X, -0.05f, 0.05f);
        Assert.InRange(w.RearWheel.AngularVelocity.Z, -0.5f, 0.5f);
    }

    [Fact]
    public void TheThrottleStillReachesTheWheelsTopSpeed()
    {
        var w = AtSpeed(10f);
        w.RunSeconds(5f);
        // 50 rad/s on a 0.35 m wheel: the engine brake takes nothing from the drive.
        Assert.InRange(w.Frame.Velocity.X, 17f, 17.6f);
    }

    [Fact]
    public void InTheAirTheWheelsKeepTheirSpin()
    {
        var w = RideWorld.Floating();
        w.Sensors(rear: false, front: false);
        w.RearWheel.AngularVelocity = new System.Numerics.Vector3(0, 0, -30f);
        w.RunSteps(10);
        // Only the bodies' own slight angular drag acts: the engine brake needs the tyre on the ground.
        Assert.InRange(w.RearWheel.AngularVelocity.Z, -30f, -29f);
    }
}

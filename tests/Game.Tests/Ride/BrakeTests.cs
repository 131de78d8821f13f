using Stuntline.Engine.Physics;

namespace Stuntline.Game.Tests.Ride;

public class BrakeTests
{
    private static bool Locked(PhysicsBody wheel) => wheel.Locks.HasFlag(AxisLocks.TurnZ);

    private static (bool Rear, bool Front) Locks(RideWorld w) => (Locked(w.RearWheel), Locked(w.FrontWheel));

    /// <summary>Floating, so the test says which wheels touch; the brake held with both down locks both.</summary>
    private static RideWorld Braked()
    {
        var w = RideWorld.Floating();
        w.Sensors(true, true);
        w.RunSteps(1);
        w.Bike.BrakeCheck(true);
        w.RunSteps(1);
        Assert.Equal((true, true), Locks(w));
        return w;
    }

    [Fact]
    public void ThrottleAndBrakeWithBothWheelsDownEndTheStepWithBothWheelsLockedAndStill()
    {
        var w = RideWorld.OnGround();
        (bool, bool) afterController = default;
        w.After.Step = () => afterController = Locks(w);
        w.Bike.AcceleraterCheck(true);
        w.Bike.BrakeCheck(true);
        w.RunSteps(1);
        // The drive unlocks the rear wheel first; the brake, later in the same step, locks both.
        Assert.Equal((true, true), afterController);
        w.RunSteps(10);
        Assert.Equal(0f, w.RearWheel.AngularVelocity.Z, 3);
        Assert.Equal((true, true), Locks(w));
    }

    [Fact]
    public void ReleasingTheBrakeUnlocksBothWheelsInTheNextStepEvenInTheAir()
    {
        var w = Braked();
        w.Sensors(false, false);
        w.RunSteps(1);
        Assert.Equal((true, true), Locks(w));
        w.Bike.BrakeCheck(false);
        w.RunSteps(1);
        Assert.Equal((false, false), Locks(w));
        // Only the turn about the axle was ever locked: the bike stays in its plane.
        Assert.Equal(AxisLocks.KeepInPlaneXY, w.RearWheel.Locks);
    }

    [Fact]
    public void ALockStaysWhileAWheelIsUpUntilTheThrottleFreesTheRearAndBothTouchAgain()
    {
        var w = Braked();
        w.Sensors(rear: false, front: true);
        w.RunSteps(3);
        Assert.Equal((true, true), Locks(w));

        // Throttle with one wheel down: the drive unlocks and turns the rear wheel; the brake leaves the locks alone.
        w.Bike.AcceleraterCheck(true);
        w.RunSteps(1);
        Assert.Equal((false, true), Locks(w));
        Assert.True(w.RearWheel.AngularVelocity.Z < -1f, $"the rear wheel turns at {w.RearWheel.AngularVelocity.Z} rad/s");

        w.Sensors(true, true);
        w.RunSteps(2);
        Assert.Equal((true, true), Locks(w));
    }

    [Fact]
    public void BrakingFromSpeedOnTheFlatStopsTheBike()
    {
        var w = RideWorld.OnGround();
        w.Bike.AcceleraterCheck(true);
        w.RunSeconds(2f);
        w.Bike.AcceleraterCheck(false);
        w.Bike.BrakeCheck(true);
        float from = w.Frame.Position.X;
        w.RunSeconds(4f);
        Assert.InRange(w.Frame.Velocity.Length(), 0f, 0.1f);
        Assert.InRange(w.Frame.Position.X - from, 2f, 20f);
    }
}

using System.Numerics;
using Stuntline.Engine.Physics;

namespace Stuntline.Game.Tests.Ride;

public class DriveAndLeanTests
{
    private const float Dt = RideWorld.Step;

    /// <summary>A floating bike whose sensors say it is in the air or on the ground, one step on so the controller knows.</summary>
    private static RideWorld Floating(bool onGround)
    {
        var w = RideWorld.Floating();
        w.Sensors(onGround, onGround);
        w.RunSteps(1);
        Assert.Equal(!onGround, w.Bike.inAir);
        return w;
    }

    private static void Hold(RideWorld w, bool accelerate = false, bool back = false, bool front = false)
    {
        w.Bike.AcceleraterCheck(accelerate);
        w.Bike.BackFlip(back);
        w.Bike.FrontFlip(front);
    }

    /// <summary>The rig's angular momentum gained over the next step, and where the front wheel's own push went.</summary>
    private static (float Gained, Vector3 FrontKick, Vector3 LiftPoint, Vector3 RigCentre) NextStep(RideWorld w)
    {
        float l0 = 0;
        Vector3 front = default, frontAfter = default, point = default, centre = default;
        w.Before.Step = () =>
        {
            l0 = w.AngularMomentumZ;
            front = w.FrontWheel.Velocity;
            centre = w.RigBodies.Aggregate(Vector3.Zero, (s, b) => s + b.Mass * b.WorldMassCentre) / w.RigMass;
            point = w.FrontWheel.Transform.Up;
        };
        w.After.Step = () => frontAfter = w.FrontWheel.Velocity;
        w.RunSteps(1);
        w.Before.Step = null;
        w.After.Step = null;
        return (w.AngularMomentumZ - l0, (frontAfter - front) * w.FrontWheel.Mass, point, centre);
    }

    [Theory]
    // in the air, on the ground (sensors), throttle, back lean, front lean → the torque on the frame
    [InlineData(true, false, true, false, 3450f)]
    [InlineData(true, true, true, false, 3450f)]
    [InlineData(false, true, true, false, 3450f)]
    [InlineData(false, false, true, false, 10500f)]
    [InlineData(true, false, false, true, -1800f)]
    [InlineData(false, false, false, true, -8000f)]
    [InlineData(false, true, false, true, -8000f)]
    [InlineData(false, false, true, true, 10500f)]
    [InlineData(true, false, true, true, 3450f)]
    public void TheLeanTorqueDependsOnAirAndThrottleAndTheBackLeanWins(bool inAir, bool accelerate, bool back, bool front, float torque)
    {
        var w = Floating(onGround: !inAir);
        Hold(w, accelerate, back, front);
        var (gained, kick, point, centre) = NextStep(w);

        float expected = torque * Dt * Dt;
        if (accelerate && !inAir)
        {
            // The drive's turn of the rear wheel, and the front lift's turn about the rig's centre.
            expected += -w.Bike.speed * Dt;
            expected += Vector3.Cross(point - centre, kick).Z;
        }
        Assert.Equal(expected, gained, MathF.Abs(expected) * 0.02f + 0.01f);
    }

    [Fact]
    public void InTheAirTheThrottleDoesNothingButTheLeanStillTurns()
    {
        var w = Floating(onGround: false);
        Hold(w, accelerate: true, back: true);
        float spin = w.RearWheel.AngularVelocity.Z;
        float turn = w.Frame.AngularVelocity.Z;
        w.RunSteps(10);
        Assert.Equal(spin, w.RearWheel.AngularVelocity.Z, 2);
        Assert.True(w.Frame.AngularVelocity.Z > turn + 1f, $"the frame turned at {w.Frame.AngularVelocity.Z} rad/s");
    }

    [Fact]
    public void BothLeansHeldSkipTheFrontLiftAndPoseTheRiderLeaningBack()
    {
        var w = Floating(onGround: true);
        Hold(w, accelerate: true, back: true);
        var (_, kickOneLean, _, _) = NextStep(w);
        Assert.Equal(55f * Dt, kickOneLean.Y, 3);

        Hold(w, accelerate: true, back: true, front: true);
        var (_, kickBoth, _, _) = NextStep(w);
        Assert.Equal(Vector3.Zero, kickBoth);

        w.World.RunFrame();
        var rider = w.Runtime.FindByTag("Character")!.Get<Stuntline.Engine.Animation.AnimationController>()!;
        Assert.True(rider.GetParameter("varOne"));
        Assert.True(rider.GetParameter("varTwo"));
        Assert.False(rider.GetParameter("varThree"));
        Assert.Equal(RiderFigure.LeanBackPose, rider.CurrentPose);
    }

    [Fact]
    public void HeldThrottleOnTheFlatPicksUpSpeedWithTheWheelsOnTheGround()
    {
        var w = RideWorld.OnGround();
        w.Bike.AcceleraterCheck(true);
        int stepsOffTheGround = 0;
        w.After.Step = () => { if (!w.RearSensor.IsGrounded || !w.FrontSensor.IsGrounded) stepsOffTheGround++; };
        w.RunSeconds(2.5f);
        // A rolling cylinder keeps its contact: neither sensor flickers to "in the air" on the flat.
        Assert.Equal(0, stepsOffTheGround);
        Assert.True(w.Frame.Velocity.X > 10f, $"only {w.Frame.Velocity.X} m/s after 2.5 s");
        Assert.InRange(w.Frame.EulerAngles.Z is var z && z > 180 ? z - 360 : z, -10f, 10f);
    }
}

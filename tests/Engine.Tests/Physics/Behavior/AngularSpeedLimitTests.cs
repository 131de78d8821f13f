/*
 * Checks that a body's spin stays within its AngularSpeedLimit however it is driven: by a torque
 * in each step, by impulses between steps, or by impulses while rolling on the ground. StepHook
 * pushes the body during the step and the test reads the speed after it. The small 1e-3 margin
 * absorbs float rounding.
 */
using System.Numerics;
using Stuntline.Engine.Physics;

namespace Stuntline.Engine.Tests.Physics.Behavior;

public class AngularSpeedLimitTests
{
    [Fact]
    public void AContinuousTorqueNeverSpinsTheBodyPastItsLimit()
    {
        var scene = new PhysicsScene();
        var body = scene.Box("Body", new Vector3(0, 5, 0), configure: b => b.AffectedByGravity = false);
        Assert.Equal(PhysicsBody.DefaultAngularSpeedLimit, body.AngularSpeedLimit);
        var hook = body.Object.Add<StepHook>();
        hook.Each = _ => body.ApplyTorque(new Vector3(0, 0, 400));
        float fastest = 0;
        for (int i = 0; i < 60; i++)
        {
            scene.Steps(1);
            // The peak is kept so that a body which hardly turned cannot pass; the last assertion
            // needs it to have come near 7.
            fastest = MathF.Max(fastest, body.AngularVelocity.Length());
            Assert.True(body.AngularVelocity.Length() <= 7f + 1e-3f, $"step {i}: {body.AngularVelocity.Length()} rad/s");
        }
        Assert.True(fastest > 6.9f, "the torque should have reached the limit");
    }

    [Fact]
    public void AnImpulseIsClampedAtOnce()
    {
        var scene = new PhysicsScene();
        var body = scene.Wheel("Wheel", new Vector3(0, 1, 0));
        body.ApplyAngularImpulse(new Vector3(0, 0, -1000));
        // No step has run yet, so the clamp has to happen inside ApplyAngularImpulse.
        Assert.Equal(50f, body.AngularVelocity.Length(), 3);
        // An upward push at +x turns the wheel about +z, against its present spin, so the clamp is
        // also tried on a spin that comes from a lever arm.
        body.ApplyImpulseAt(new Vector3(0, 500, 0), body.WorldMassCentre + Vector3.UnitX);
        Assert.True(body.AngularVelocity.Length() <= 50f + 1e-3f);
    }

    [Fact]
    public void AWheelDrivenOnTheGroundStaysWithinItsSpinLimitAfterEveryStep()
    {
        var scene = new PhysicsScene();
        scene.Ground(friction: 0);
        var wheel = scene.Wheel("Wheel", new Vector3(-60, 0.36f, 0));
        var hook = wheel.Object.Add<StepHook>();
        // Spin about −z rolls the wheel toward +x. Starting at x = −60 leaves room for the run, at
        // most about 87 m in 250 steps of 0.02 s.
        hook.Each = _ => wheel.ApplyAngularImpulse(new Vector3(0, 0, -1));
        for (int i = 0; i < 250; i++)
        {
            scene.Steps(1);
            Assert.True(wheel.AngularVelocity.Length() <= 50f + 1e-3f, $"step {i}: {wheel.AngularVelocity.Length()}");
        }
        // With the spin capped at 50 rad/s a 0.35 m wheel cannot roll faster than about 17.5 m/s.
        Assert.InRange(wheel.Velocity.X, 10f, 17.6f);
    }
}

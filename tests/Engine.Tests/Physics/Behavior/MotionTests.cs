/*
 * Checks how bodies move over time: kinematic ones stay where their transform puts them, dynamic
 * ones fall, sleep, wake and slow down. Most tests let a body settle or hang first, change one
 * property, then compare its position or speed with simple mechanics. Where a kinematic body has
 * to move, a StepHook changes its transform within each step and the solver follows. Numbers here
 * rest on a physics step of 0.02 s.
 */
using System.Numerics;
using Stuntline.Engine.Physics;

namespace Stuntline.Engine.Tests.Physics.Behavior;

/// <summary>Kinematic and dynamic bodies, gravity and damping.</summary>
public class MotionTests
{
    [Fact]
    public void AKinematicBodyHangsStillAndFallsOnceMadeDynamic()
    {
        var scene = new PhysicsScene();
        var body = scene.Box("Crate", new Vector3(0, 10, 0), configure: b => b.Motion = BodyMotion.Kinematic);
        scene.Seconds(1);
        Assert.Equal(10f, body.Transform.Position.Y, 5);

        body.Motion = BodyMotion.Dynamic;
        scene.Seconds(1);
        // Free fall for one second: about g / 2.
        Assert.InRange(10f - body.Transform.Position.Y, 4.5f, 5.2f);
        // Speed after one second is g · t, about 9.8, so the body must start falling from rest
        // when it is switched to dynamic.
        Assert.InRange(body.Velocity.Y, -10f, -9.5f);
    }

    /// <summary>A dropped crate that may sleep: hanging kinematic it stays awake, and once dropped and at rest it sleeps until hit.</summary>
    [Fact]
    public void ACrateThatMaySleepSleepsOnceDroppedAndAtRestAndWakesWhenHit()
    {
        var scene = new PhysicsScene();
        scene.Ground();
        var crate = scene.Box("Crate", new Vector3(0, 2, 0), configure: b => { b.Motion = BodyMotion.Kinematic; b.AllowSleep = true; });
        // A control that lies at rest from the start without AllowSleep, to show that rest alone
        // does not put a body to sleep.
        var awake = scene.Box("Other", new Vector3(5, 0.5f, 0));
        scene.Seconds(3);
        Assert.False(crate.IsAsleep, "a hanging kinematic crate fell asleep");

        crate.Motion = BodyMotion.Dynamic;
        // Falling 1.5 m to its resting height takes about 0.55 s, so at 0.5 s the crate is still
        // in the air.
        scene.Seconds(0.5f);
        Assert.False(crate.IsAsleep, "the crate slept while it fell");
        scene.Seconds(3);
        Assert.True(crate.IsAsleep, "the crate at rest did not fall asleep");
        Assert.False(awake.IsAsleep, "a crate that may not sleep fell asleep");
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.55f);

        // Starts 3 m away at 8 m/s, so it reaches the sleeping crate well within the second that
        // follows.
        var ball = scene.Box("Ball", new Vector3(-3, 0.5f, 0), new Vector3(0.5f), mass: 5f, configure: b => b.Velocity = new Vector3(8, 0, 0));
        scene.Seconds(1);
        Assert.False(crate.IsAsleep, "the crate slept on when hit");
        Assert.True(crate.Transform.Position.X > 0.5f, $"the hit crate stayed at x {crate.Transform.Position.X:0.00}");
    }

    [Fact]
    public void AKinematicBodyFollowsItsTransformAndCarriesWhatRestsOnIt()
    {
        var scene = new PhysicsScene();
        var lift = scene.Box("Lift", new Vector3(0, 0, 0), new Vector3(4, 0.5f, 4), configure: b => b.Motion = BodyMotion.Kinematic);
        // The lift's half height 0.25 plus the crate's 0.5 is 0.75, so the crate starts 1 cm clear
        // and settles before the lift moves.
        var crate = scene.Box("Crate", new Vector3(0, 0.76f, 0), new Vector3(1, 1, 1));
        scene.Seconds(0.5f);
        var hook = lift.Object.Add<StepHook>();
        // 0.02 m a step over 100 steps raises the lift by 2 m in the two seconds below.
        hook.Each = _ => lift.Transform.Position += new Vector3(0, 0.02f, 0);
        scene.Seconds(2);
        Assert.InRange(lift.WorldMassCentre.Y, 1.9f, 2.1f);
        // The crate was lifted with it and still sits on top.
        Assert.InRange(crate.Transform.Position.Y - lift.Transform.Position.Y, 0.7f, 0.8f);
    }

    [Fact]
    public void AKinematicBodyTurnsWithItsTransformFasterThanTheSpinLimit()
    {
        var scene = new PhysicsScene();
        var paddle = scene.Box("Paddle", Vector3.Zero, new Vector3(2, 0.2f, 0.2f), configure: b => b.Motion = BodyMotion.Kinematic);
        var hook = paddle.Object.Add<StepHook>();
        // 0.4 rad a step is 20 rad/s, well past the default cap of 7.
        hook.Each = h => paddle.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.4f * h.Steps);
        scene.Steps(5);
        // Five steps reach 2 rad. A spin held to 7 rad/s would have managed only 0.7 rad and a dot
        // product near 0.8.
        var turned = Quaternion.Dot(paddle.Rotation, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.4f * 5));
        Assert.True(MathF.Abs(turned) > 0.9999f, $"the body lags its transform (dot {turned})");
    }

    [Fact]
    public void ABodyWithoutGravityFloats()
    {
        var scene = new PhysicsScene();
        var body = scene.Box("Balloon", new Vector3(0, 3, 0), configure: b => b.AffectedByGravity = false);
        scene.Seconds(1);
        Assert.Equal(3f, body.Transform.Position.Y, 5);
        body.AffectedByGravity = true;
        // Half a second of free fall is about 1.2 m, which takes the body well below 2.5.
        scene.Seconds(0.5f);
        Assert.True(body.Transform.Position.Y < 2.5f);
    }

    /// <summary>
    /// Taking damping × step off the speed in each of 50 steps leaves 0.99^50 ≈ 0.605 for 0.5 and
    /// 0.96^50 ≈ 0.130 for 2; the comparison is to two decimals.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.5f, 0.605f)]
    [InlineData(2f, 0.133f)]
    public void DampingTakesItsShareOfTheSpeedPerSecond(float damping, float keptAfterOneSecond)
    {
        var scene = new PhysicsScene();
        // Without gravity, damping is what is left to change the speed.
        scene.Physics.Gravity = Vector3.Zero;
        var body = scene.Box("Body", Vector3.Zero, configure: b => b.LinearDamping = damping);
        body.Velocity = new Vector3(1, 0, 0);
        scene.Seconds(1);
        Assert.Equal(keptAfterOneSecond, body.Velocity.X, 2);
    }
}

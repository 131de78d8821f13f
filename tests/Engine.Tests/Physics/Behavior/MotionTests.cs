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
        Assert.InRange(body.Velocity.Y, -10f, -9.5f);
    }

    [Fact]
    public void AKinematicBodyFollowsItsTransformAndCarriesWhatRestsOnIt()
    {
        var scene = new PhysicsScene();
        var lift = scene.Box("Lift", new Vector3(0, 0, 0), new Vector3(4, 0.5f, 4), configure: b => b.Motion = BodyMotion.Kinematic);
        var crate = scene.Box("Crate", new Vector3(0, 0.76f, 0), new Vector3(1, 1, 1));
        scene.Seconds(0.5f);
        var hook = lift.Object.Add<StepHook>();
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
        scene.Seconds(0.5f);
        Assert.True(body.Transform.Position.Y < 2.5f);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.5f, 0.605f)]
    [InlineData(2f, 0.133f)]
    public void DampingTakesItsShareOfTheSpeedPerSecond(float damping, float keptAfterOneSecond)
    {
        var scene = new PhysicsScene();
        scene.Physics.Gravity = Vector3.Zero;
        var body = scene.Box("Body", Vector3.Zero, configure: b => b.LinearDamping = damping);
        body.Velocity = new Vector3(1, 0, 0);
        scene.Seconds(1);
        Assert.Equal(keptAfterOneSecond, body.Velocity.X, 2);
    }
}

/*
 * Checks CameraFollow both in the real game scene and on a bare test rig. In the scene a separate
 * chase camera is added beside the main one, and the tests look at its distance, height and
 * heading while riding and after a crash. The field of view is checked against a base plus 1.3
 * times the speed, loosely in the scene, where the speed keeps changing, and closely on the rig,
 * where it is constant.
 */
using System.Numerics;
using Stuntline.Engine.Rendering;

namespace Stuntline.Game.Tests.Camera;

// The folder's namespace shadows the engine's camera type.
using Camera = Stuntline.Engine.Rendering.Camera;

public class ChaseCameraTests
{
    /// <summary>
    /// The height of 4 and yaw of 20 are start values that the undamped test expects to find
    /// unchanged.
    /// </summary>
    private static (GameSceneRun Run, CameraFollow Chase) Riding()
    {
        var run = GameSceneRun.Start(level: 1);
        run.Do("press Skip", "wait 0.2");
        var chase = run.Runtime.CreateObject("ChaseCam").Add<CameraFollow>();
        chase.Transform.Position = new Vector3(0, 4f, -8f);
        chase.Transform.EulerAngles = new Vector3(0, 20f, 0);
        return (run, chase);
    }

    [Fact]
    public void AtRestTheViewSettlesOnItsBaseAndWidensWithSpeed()
    {
        var (run, _) = Riding();
        var camera = run.Runtime.MainCamera!;
        run.Do("wait 1.5");
        Assert.Equal(25f, camera.FieldOfView, 1);

        run.Do("hold accelerate", "wait 2.5");
        float speed = CheckPoint.moto!.Get<Moto_Controller>()!.body!.Velocity.Length();
        Assert.True(speed > 8f);
        // The bike may still be gaining speed and the view trails it, hence the band of 4 degrees.
        // At 10 m/s the middle of the band is 25 + 13 = 38.
        Assert.InRange(camera.FieldOfView, 25f + 1.3f * speed - 4f, 25f + 1.3f * speed + 4f);
    }

    [Fact]
    public void WithNoDampingTheYawAndHeightStayAndTheCameraSlidesWithTheRider()
    {
        var (run, chase) = Riding();
        run.Do("hold accelerate", "wait 2");
        var target = run.Runtime.FindFirst<CrashTrigger>()!.cameraTarget!;
        Assert.Equal(20f, chase.Transform.EulerAngles.Y, 1);
        Assert.Equal(4f, chase.Transform.Position.Y, 3);
        // Height is left out, because the distance of 2 is kept in the ground plane while the
        // camera stays at its own height.
        var flat = new Vector2(target.Position.X - chase.Transform.Position.X, target.Position.Z - chase.Transform.Position.Z);
        Assert.Equal(2f, flat.Length(), 2);
        Assert.True(Vector3.Dot(Vector3.Normalize(target.Position - chase.Transform.Position), chase.Transform.Forward) > 0.999f);
    }

    [Fact]
    public void AfterACrashTheChaseFollowsTheThrownRider()
    {
        var (run, chase) = Riding();
        // With damping on, the camera may turn and change height during the crash; the flat
        // distance of 2 must hold all the same.
        chase.rotationDamping = 3f;
        chase.heightDamping = 3f;
        run.Do("hold back", "waitfor FailedPanel 6");
        // The ragdoll's first child is measured, not the bike, so a camera still following the
        // bike would fail once the two have parted.
        var pelvis = run.Runtime.FindByTag("CharacterRagdoll")!.ChildAt(0).Transform;
        var flat = new Vector2(pelvis.Position.X - chase.Transform.Position.X, pelvis.Position.Z - chase.Transform.Position.Z);
        Assert.Equal(2f, flat.Length(), 1);
    }
}

public class ChaseCameraFieldOfViewTests
{
    /// <summary>
    /// A speed of 20 on a base of 25 gives 25 + 26 = 51. The view starts at 60, above every
    /// expected value, so it has to narrow to get there.
    /// </summary>
    [Theory]
    [InlineData(0f, 25f, 25f)]
    [InlineData(10f, 25f, 38f)]
    [InlineData(20f, 25f, 51f)]
    [InlineData(10f, 40f, 53f)]
    public void TheViewConvergesOnItsBasePlusOnePointThreeTimesTheSpeed(float speed, float baseFov, float expected)
    {
        var world = TestWorld.Create();
        var frame = world.Runtime.CreateObject("Frame");
        frame.Tag = "Body";
        // Without gravity, damping or anything to hit, the speed set below stays the same for all
        // 120 frames.
        var body = frame.Add<Stuntline.Engine.Physics.PhysicsBody>(b => { b.AffectedByGravity = false; b.LinearDamping = 0f; });
        frame.Add<Stuntline.Engine.Physics.Collider>(c => c.Shape = Stuntline.Engine.Physics.CollisionShape.Box(1, 0.3f, 0.3f));
        frame.Add<Moto_Controller>();
        var camera = world.Runtime.CreateObject("Main_Camera");
        camera.Tag = Camera.MainTag;
        var view = camera.Add<Camera>(c => c.FieldOfView = 60f);
        camera.Add<CameraFollow>(f => f.maxcamfieldOfView = baseFov);
        world.RunFrame();
        body.Velocity = new Vector3(speed, 0, 0);
        world.RunFrames(120);
        Assert.Equal(expected, view.FieldOfView, 1);
    }
}

/*
 * Exercises the follow cameras on small hand-built worlds: NewCameraFollow with its three stored
 * views, SmoothFollow with its fixed yaw, CameraFollowed with its speed-dependent distance, and
 * the bare SmoothFollowStep. Each scene test tags a main camera, adds the component under test and
 * runs enough frames for it to settle before comparing positions. NewCameraFollow gets its target
 * through a CrashTrigger and a tagged ragdoll, so those must exist before its first frame; the
 * other components are handed their target directly.
 */
using System.Numerics;
using Stuntline.Engine.Core;
using Stuntline.Engine.Physics;
using Stuntline.Engine.Rendering;

namespace Stuntline.Game.Tests.Camera;

// The folder's namespace shadows the engine's camera type.
using Camera = Stuntline.Engine.Rendering.Camera;

public class FollowCameraTests
{
    private static SceneObject MainCamera(TestWorld world)
    {
        var camera = world.Runtime.CreateObject("Main_Camera");
        camera.Tag = Camera.MainTag;
        camera.Add<Camera>();
        return camera;
    }

    /// <summary>A crash trigger whose camera target is the first child of a ragdoll, the way the bike carries them.</summary>
    private static Transform RiderTarget(TestWorld world, Vector3 at)
    {
        var ragdoll = world.Runtime.CreateObject("Ragdoll");
        ragdoll.Tag = "CharacterRagdoll";
        var pelvis = ragdoll.CreateChild("Pelvis");
        ragdoll.Transform.Position = at;
        // The ragdoll, its tag and its pelvis are in place before the trigger is added, so they
        // can be found however early it looks for them.
        world.Runtime.CreateObject("CrashVolume").Add<CrashTrigger>();
        return pelvis.Transform;
    }

    [Fact]
    public void TheGameCameraStartsInViewOneOnAFreshInstallAndCyclesThroughTheThreeViews()
    {
        var world = TestWorld.Create();
        RiderTarget(world, new Vector3(10, 0, 0));
        var camera = MainCamera(world);
        var follow = camera.Add<NewCameraFollow>();
        world.RunFrame();

        var cam = camera.Get<Camera>()!;
        // The first entry is the state after one frame on an empty store, which already holds view
        // 1. Three changes then go through 2 and 3 and back to 1, each written to the store.
        var seen = new List<(float Fov, float Distance, float Height, int Stored)> { (cam.FieldOfView, follow.distance, follow.height, world.Runtime.Store.Read(SavedKeys.ChangeCamera)) };
        for (int i = 0; i < 3; i++)
        {
            follow.ChangeCamera();
            seen.Add((cam.FieldOfView, follow.distance, follow.height, world.Runtime.Store.Read(SavedKeys.ChangeCamera)));
        }
        Assert.Equal(new[] { (60f, 7f, 2.5f, 1), (35f, 10f, 2f, 2), (50f, 9.2f, 2.5f, 3), (60f, 7f, 2.5f, 1) }, seen);
    }

    /// <summary>
    /// For a stored 3 the single ChangeCamera wraps round to view 1, so 60 and a stored 1 are
    /// expected. For 7 neither the start nor the change matches a view, so the field of view and
    /// the stored number both stay.
    /// </summary>
    [Theory]
    [InlineData(3, 50f)]
    [InlineData(7, 33f)]
    public void AStoredViewIsAppliedAtStartAndAnUnknownOneChangesNothing(int stored, float fov)
    {
        var world = TestWorld.Create();
        world.Runtime.Store.Write(SavedKeys.ChangeCamera, stored);
        RiderTarget(world, Vector3.Zero);
        var camera = MainCamera(world);
        // None of the three views uses 33, so a view applied by mistake would show.
        camera.Get<Camera>()!.FieldOfView = 33f;
        var follow = camera.Add<NewCameraFollow>();
        world.RunFrame();
        follow.ChangeCamera();
        Assert.Equal(stored == 3 ? 60f : fov, camera.Get<Camera>()!.FieldOfView);
        Assert.Equal(stored == 3 ? 1 : 7, world.Runtime.Store.Read(SavedKeys.ChangeCamera));
    }

    [Fact]
    public void TheGameCameraStaysBehindTheRiderAndLooksAtIt()
    {
        var world = TestWorld.Create();
        var target = RiderTarget(world, new Vector3(10, -2, 0));
        var camera = MainCamera(world);
        // With both values at 0 the camera should stand straight behind along Z, at the distance
        // of 7 and height of 2.5 that view 1 gives.
        camera.Add<NewCameraFollow>(f => { f.kameraAcisi = 0f; f.xMesafesi = 0f; });
        for (int i = 0; i < 300; i++)
        {
            // The pelvis is carried by moving its parent, 0.2 a frame or 60 units in all, so the
            // camera has to keep up with a moving target.
            target.Owner.Parent!.Transform.Position += new Vector3(0.2f, 0, 0);
            world.RunFrame();
        }
        var eye = camera.Transform;
        var toTarget = Vector3.Normalize(target.Position - eye.Position);
        Assert.True(Vector3.Dot(toTarget, eye.Forward) > 0.999f);
        Assert.Equal(target.Position.X, eye.Position.X, 1);
        Assert.Equal(-7f, eye.Position.Z, 1);
        Assert.Equal(target.Position.Y + 2.5f, eye.Position.Y, 1);
    }

    [Fact]
    public void TheFixedAngleCameraWatchesFromThirtyDegreesHoweverTheTargetTurns()
    {
        var world = TestWorld.Create();
        var target = world.Runtime.CreateObject("Target").Transform;
        var camera = MainCamera(world);
        camera.Add<SmoothFollow>(s => s.target = target);
        for (int i = 0; i < 400; i++)
        {
            // The target makes more than seven full turns, so a camera that took its yaw from the
            // target could not end at the fixed one.
            target.EulerAngles = new Vector3(0, i * 7f, 0);
            world.RunFrame();
        }
        Assert.Equal(SmoothFollow.FixedYaw, camera.Transform.EulerAngles.Y, 1);
        var flat = target.Position - camera.Transform.Position;
        Assert.Equal(7.5f, new Vector2(flat.X, flat.Z).Length(), 2);
    }

    /// <summary>
    /// The distance grows from 4.5 at rest to 7 at speed 10 and stays there: speed 5 gives 4.5 +
    /// 2.5 × 0.5 = 5.75, and 16 gives the same as 10.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 4.5f)]
    [InlineData(1f, 0f, 4.5f)]
    [InlineData(1f, 10f, 7f)]
    [InlineData(1f, 16f, 7f)]
    [InlineData(1f, 5f, 5.75f)]
    public void TheSteppedCameraSettlesAtADistanceThatGrowsWithSpeed(float agility, float speed, float distance)
    {
        var world = TestWorld.Create();
        var bike = world.Runtime.CreateObject("Bike");
        bike.Add<PhysicsBody>(b => { b.AffectedByGravity = false; b.LinearDamping = 0f; });
        bike.Add<Collider>(c => c.Shape = CollisionShape.Box(1, 1, 1));
        var camera = MainCamera(world);
        var stepped = camera.Add<CameraFollowed>(c => { c.cameraAgilty = agility; c.bike = bike.Transform; });
        world.RunFrame();
        bike.Get<PhysicsBody>()!.Velocity = new Vector3(speed, 0, 0);
        world.RunFrames(600);

        // An agility of 0 is replaced by 1, so that row settles like the one with 1.
        Assert.Equal(agility == 0f ? 1f : agility, stepped.cameraAgilty);
        var offset = camera.Transform.Position - bike.Transform.Position;
        // The two factors are the unit vector along (5, 1, 0), that is 5/√26 and 1/√26. At
        // distance 4.5 the offset is about 4.41 along X and 0.88 up.
        Assert.Equal(distance * 0.98058f, offset.X, 1);
        Assert.Equal(distance * 0.19612f, offset.Y, 1);
        Assert.Equal(0f, offset.Z, 3);
    }
}

public class SmoothFollowStepTests
{
    /// <summary>
    /// From yaw 0 to 350 the short way is 10 degrees backwards, so readings drop from 360 towards
    /// 350. A plain interpolation would climb through small positive yaws instead.
    /// </summary>
    [Fact]
    public void ATargetThatTurnsBy350DegreesIsFollowedTheShortWay()
    {
        var world = TestWorld.Create();
        var target = world.Runtime.CreateObject("Target").Transform;
        var camera = world.Runtime.CreateObject("Camera").Transform;
        camera.Position = new Vector3(0, 0, -5);
        var yaws = new List<float>();
        target.EulerAngles = new Vector3(0, 350f, 0);
        for (int i = 0; i < 30; i++)
        {
            SmoothFollowStep.Apply(camera, target, target.EulerAngles.Y, 5f, 0f, 0f, 3f, 1f / 60f);
            yaws.Add(camera.EulerAngles.Y);
        }
        // Exactly 0 is let through for a step that has not turned yet; any other yaw at or below
        // 340 fails.
        Assert.All(yaws, y => Assert.True(y is 0f or > 340f, $"yaw {y} went the long way"));
        Assert.True(yaws[^1] < 359f && yaws[^1] > 350f);
    }
}

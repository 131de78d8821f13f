/*
 * Counts bodies, joints, contacts and ignored pairs in the physics world while objects are loaded,
 * copied, hidden, detached and destroyed. Counts kept by the engine are checked beside those of
 * the solver beneath it, since either could hold on to something the other has dropped. Destroys
 * and scene loads are followed by at least one step before the counts are read. The later tests
 * follow colliders and bodies as their place in the hierarchy changes, and use positions to show
 * which body moves them.
 */
using System.Numerics;
using Stuntline.Engine.Core;
using Stuntline.Engine.Physics;

namespace Stuntline.Engine.Tests.Physics.Robustness;

/// <summary>Bodies live exactly as long as their objects are active; scene loads and copies leave nothing behind.</summary>
public class LifetimeTests
{
    [Fact]
    public void AThousandSceneReloadsLeaveNoBodiesJointsOrContactsBehind()
    {
        var scene = new PhysicsScene();
        var runtime = scene.Runtime;
        var template = BikeRig.Template();
        // This builder runs again for every load, while the template is made once outside it and
        // shared by all of them.
        runtime.Scenes.Register(0, "Course", r =>
        {
            var ground = r.CreateObject("Ground");
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.Add<Collider>(c => c.Shape = CollisionShape.Box(60, 1, 6));
            var gate = r.CreateObject("Gate");
            gate.Transform.Position = new Vector3(4, 1, 0);
            gate.Add<Collider>(c =>
            {
                c.Shape = CollisionShape.Box(1, 2, 2);
                c.IsTrigger = true;
            });
            var bike = r.Instantiate(template, new Vector3(2, 0, 0));
            // Each load ignores a new pair of colliders, so entries that outlived their scene
            // would pile up to about a thousand.
            r.Physics.SetIgnored(BikeRig.Part(bike, "Frame").Object.Get<Collider>()!, BikeRig.Part(bike, "RearWheel").Object.Get<Collider>()!);
        });

        runtime.Scenes.LoadNow("Course");
        scene.Steps(3);
        int bodies = scene.Physics.BodyCount, joints = scene.Physics.JointCount;
        // Ground and gate have a collider and no body component, yet each counts as one body; the
        // rig brings the other five.
        Assert.Equal(7, bodies);
        Assert.Equal(4, joints);

        for (int i = 0; i < 1000; i++)
        {
            runtime.Scenes.Load("Course");
            scene.Steps(1);
        }
        scene.Steps(1);

        Assert.Equal(bodies, scene.Physics.BodyCount);
        Assert.Equal(bodies, scene.Physics.EngineBodyCount);
        Assert.Equal(joints, scene.Physics.JointCount);
        // The bound allows up to four solver constraints for each of the four joints. A leak of
        // even one per load would leave around a thousand.
        Assert.True(scene.Physics.EngineConstraintCount <= 4 * 4, $"{scene.Physics.EngineConstraintCount} solver constraints are left");
        Assert.True(scene.Physics.EngineContactCount < 10, $"{scene.Physics.EngineContactCount} solver contacts are left");
        Assert.True(scene.Physics.TrackedPairCount < 10);
        Assert.True(scene.Physics.IgnoredPairCount <= 1, $"{scene.Physics.IgnoredPairCount} ignored pairs are left");
    }

    [Fact]
    public void DestroyingAnObjectRemovesItsBodiesAndTheJointsOnThem()
    {
        var scene = new PhysicsScene();
        var bike = scene.Runtime.Instantiate(BikeRig.Template());
        scene.Steps(1);
        Assert.Equal(5, scene.Physics.BodyCount);
        bike.Destroy();
        scene.Steps(1);
        Assert.Equal(0, scene.Physics.BodyCount);
        Assert.Equal(0, scene.Physics.EngineBodyCount);
        Assert.Equal(0, scene.Physics.EngineConstraintCount);
        Assert.Equal(0, scene.Physics.JointCount);
    }

    [Fact]
    public void EachCopyOfATemplateGetsBodiesOfItsOwn()
    {
        var scene = new PhysicsScene();
        scene.Ground();
        var template = BikeRig.Template();
        var first = scene.Runtime.Instantiate(template, new Vector3(2, 0, 0));
        // The second copy is made from the live first one, not from the template, so a copy that
        // shared its source's bodies would show here.
        var second = scene.Runtime.Instantiate(first, new Vector3(10, 0, 0));
        Assert.False(BikeRig.Part(template, "Frame").IsSimulated);
        Assert.NotSame(BikeRig.Part(first, "Frame"), BikeRig.Part(second, "Frame"));
        // The ground is taken off, leaving five bodies for each of the two rigs.
        Assert.Equal(10, scene.Physics.BodyCount - 1);

        // Both settle on their springs first, so only the push tells them apart.
        scene.Steps(30);
        // Only the second frame is pushed. If the two shared a body, both would rise and the
        // height difference would stay near zero.
        BikeRig.Part(second, "Frame").Velocity = new Vector3(0, 3, 0);
        scene.Steps(5);
        Assert.True(BikeRig.Part(second, "Frame").Transform.Position.Y > BikeRig.Part(first, "Frame").Transform.Position.Y + 0.05f);
        Assert.InRange(BikeRig.Part(second, "Frame").Transform.Position.X, 9f, 11.5f);

        first.Destroy();
        scene.Seconds(1);
        Assert.True(BikeRig.Part(second, "Frame").IsSimulated);
        // The ground and the second rig's five bodies remain.
        Assert.Equal(6, scene.Physics.BodyCount);
        Assert.InRange(BikeRig.Part(second, "Frame").Transform.Position.Y, 0.3f, 1.2f);
    }

    [Fact]
    public void AHiddenPartShownLaterStartsWhereItsObjectIsNowWithTheGivenVelocity()
    {
        var scene = new PhysicsScene();
        scene.Ground();
        // With its turning locked the carrier cannot tip, so the part stays straight above it, 1.5
        // up.
        var carrier = scene.Box("Carrier", new Vector3(0, 0.5f, 0), configure: b => b.Locks = AxisLocks.Turn);
        // A hidden ragdoll part rides along in the carrier's hierarchy.
        var part = carrier.Object.CreateChild("Part");
        part.Transform.LocalPosition = new Vector3(0, 1.5f, 0);
        var partBody = part.Add<PhysicsBody>();
        part.Add<Collider>(c => c.Shape = CollisionShape.Sphere(0.2f));
        part.SetActive(false);
        Assert.False(partBody.IsSimulated);

        var hook = carrier.Object.Add<StepHook>();
        hook.Each = _ => carrier.Velocity = new Vector3(4, carrier.Velocity.Y, 0);
        scene.Seconds(1);
        var before = part.Transform.Position;
        // One second at 4 m/s carries the hidden part to about x = 4. Its transform follows the
        // parent although its body is not simulated.
        Assert.InRange(before.X, 3.5f, 4.5f);

        hook.Each = null;
        part.SetActive(true);
        part.Transform.Detach();
        scene.Physics.SetHierarchyVelocity(part, new Vector3(4, 2, 0));
        Assert.True(partBody.IsSimulated);
        // The equality is exact: the body must start from the object's present place, not from
        // where the part was hidden, and detaching must keep the world position.
        Assert.Equal(before, partBody.Position);
        scene.Steps(5);
        // Five steps are 0.1 s, so 4 m/s gives about 0.4. The upward 2 m/s outweighs gravity over
        // so short a time.
        Assert.InRange(part.Transform.Position.X - before.X, 0.3f, 0.45f);
        Assert.True(part.Transform.Position.Y > before.Y);
    }

    [Fact]
    public void AColliderOnAChildOfABodyMovesWithItAndLeavesItWhenDetached()
    {
        var scene = new PhysicsScene();
        scene.Ground(friction: 0);
        var body = scene.Box("Body", new Vector3(0, 0.6f, 0), configure: b => b.Locks = AxisLocks.Turn);
        var child = body.Object.CreateChild("Plate");
        child.Transform.LocalPosition = new Vector3(0, 1, 0);
        var plate = child.Add<Collider>(c => c.Shape = CollisionShape.Box(0.5f, 0.1f, 0.5f));
        // A collider with no body on its own object attaches to the one on its parent.
        Assert.Same(body, plate.AttachedBody);
        body.Velocity = new Vector3(2, 0, 0);
        scene.Seconds(0.5f);
        Assert.True(child.Transform.Position.X > 0.5f);

        child.Transform.Detach();
        // The attachment is read after a step has run on the changed hierarchy.
        scene.Steps(1);
        Assert.Null(plate.AttachedBody);
        Assert.True(plate.IsSimulated);
        var left = child.Transform.Position;
        scene.Seconds(0.5f);
        // Without a body the plate is still simulated but stands still, so an exact comparison
        // holds even though it hangs in the air.
        Assert.Equal(left, child.Transform.Position);
    }

    [Fact]
    public void ColliderAndBodyAddedInEitherOrderMakeOneBody()
    {
        var scene = new PhysicsScene();
        scene.Ground();
        var obj = scene.Runtime.CreateObject("Late");
        obj.Transform.Position = new Vector3(0, 2, 0);
        var collider = obj.Add<Collider>(c => c.Shape = CollisionShape.Box(1, 1, 1));
        Assert.Null(collider.AttachedBody);
        var body = obj.Add<PhysicsBody>();
        Assert.Same(body, collider.AttachedBody);
        // One for the ground and one for the box: the body took over the collider already there,
        // where a leftover static one would make three.
        Assert.Equal(2, scene.Physics.BodyCount);
        scene.Seconds(2);
        Assert.InRange(obj.Transform.Position.Y, 0.45f, 0.55f);
    }
}

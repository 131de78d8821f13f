/*
 * Checks the ways to stop two colliders from touching: by a pair of layers, by a layer that
 * ignores itself, by a pair of colliders, and by a joint between their bodies. The tests with a
 * ground let a box fall or rest on it and tell from the box's height and its EventLog whether the
 * contact was there. Several of them set the rule while the contact already exists, which must
 * then end with an event and let the box fall through.
 */
using System.Numerics;
using Stuntline.Engine.Physics;

namespace Stuntline.Engine.Tests.Physics.Contacts;

public class IgnoreTests
{
    /// <summary>
    /// Picks the rule the theory below sets up; None is the control case, in which the box must
    /// land.
    /// </summary>
    public enum Rule { None, LayerPair, SameLayer, ColliderPair }

    [Theory]
    [InlineData(Rule.None, false)]
    [InlineData(Rule.LayerPair, true)]
    [InlineData(Rule.SameLayer, true)]
    [InlineData(Rule.ColliderPair, true)]
    public void AnIgnoredPairPassesThroughAndHearsNothing(Rule rule, bool passesThrough)
    {
        var scene = new PhysicsScene();
        var layers = scene.Physics.Layers;
        int bike = layers.Define("Motorcycle");
        int ragdoll = layers.Define("Ragdoll");
        var ground = scene.Ground();
        var box = scene.Box("Box", new Vector3(0, 1.5f, 0));
        var log = box.Object.Add<EventLog>();
        switch (rule)
        {
            case Rule.LayerPair:
                ground.Layer = bike;
                box.Object.Layer = ragdoll;
                layers.SetIgnored("Motorcycle", "Ragdoll");
                break;
            case Rule.SameLayer:
                ground.Layer = bike;
                box.Object.Layer = bike;
                layers.SetIgnored(bike, bike);
                break;
            case Rule.ColliderPair:
                scene.Physics.SetIgnored(box.Object.Get<Collider>()!, ground.Get<Collider>()!);
                break;
        }

        scene.Seconds(1.5f);

        // A landed unit box rests with its centre at 0.5, while an ignored one has fallen about 11
        // m after 1.5 s, so -1 separates the two cases clearly.
        Assert.Equal(passesThrough, box.Transform.Position.Y < -1f);
        Assert.Equal(passesThrough ? 0 : 1, log.Count("start"));
    }

    [Fact]
    public void IgnoringAPairThatAlreadyTouchesEndsItsContact()
    {
        var scene = new PhysicsScene();
        var ground = scene.Ground();
        // Only 0.02 m above its resting height, so the contact is well established before the rule
        // is set.
        var box = scene.Box("Box", new Vector3(0, 0.52f, 0));
        var log = box.Object.Add<EventLog>();
        scene.Seconds(0.5f);
        Assert.Equal(1, log.Count("start"));

        scene.Physics.SetIgnored(box.Object.Get<Collider>()!, ground.Get<Collider>()!);
        // Asked with the colliders in the other order than they were set, so the rule has to hold
        // both ways round.
        Assert.True(scene.Physics.AreIgnored(ground.Get<Collider>()!, box.Object.Get<Collider>()!));
        scene.Steps(1);
        Assert.Equal(1, log.Count("end", "Ground"));
        scene.Seconds(1);
        Assert.True(box.Transform.Position.Y < -1f, "the box should fall through once the pair is ignored");
        // Still one start: the falling box must not begin a new contact on its way through the
        // ground.
        Assert.Equal(1, log.Count("start"));
    }

    [Fact]
    public void IgnoringTwoLayersEndsTheContactsTheyAlreadyHave()
    {
        var scene = new PhysicsScene();
        int course = scene.Physics.Layers.Define("Course");
        int crate = scene.Physics.Layers.Define("Crate");
        var ground = scene.Ground();
        ground.Layer = course;
        var box = scene.Box("Box", new Vector3(0, 0.52f, 0));
        box.Object.Layer = crate;
        var log = box.Object.Add<EventLog>();
        scene.Seconds(0.5f);

        scene.Physics.Layers.SetIgnored(course, crate);
        scene.Seconds(1);
        Assert.Equal(1, log.Count("end"));
        Assert.True(box.Transform.Position.Y < -1f);

        // Passing false takes the rule back, and the pair must then read as not ignored.
        scene.Physics.Layers.SetIgnored(course, crate, ignored: false);
        Assert.False(scene.Physics.Layers.AreIgnored(course, crate));
    }

    [Fact]
    public void AnIgnoreSetByAHookWhileEndsAreDeliveredStillEndsThatContactNextStep()
    {
        var scene = new PhysicsScene();
        var ground = scene.Ground();
        var first = scene.Box("First", new Vector3(-2, 0.52f, 0));
        var second = scene.Box("Second", new Vector3(2, 0.52f, 0));
        var secondLog = second.Object.Add<EventLog>();
        // Runs inside the delivery of the first box's end event, so the second pair becomes
        // ignored while the world is still handing out ends. That contact must not be lost: its
        // own end has to arrive in a later step.
        first.Object.Add<IgnoreOnEnd>(h => h.Then = () =>
            scene.Physics.SetIgnored(second.Object.Get<Collider>()!, ground.Get<Collider>()!));
        scene.Seconds(0.5f);

        // Lifting the first box is what sets off the chain: its contact ends, the hook runs, and
        // the second box loses its ground.
        first.AffectedByGravity = false;
        first.Velocity = new Vector3(0, 3, 0);
        scene.Seconds(0.5f);

        Assert.Equal(1, secondLog.Count("end", "Ground"));
    }

    private sealed class IgnoreOnEnd : Stuntline.Engine.Core.Component
    {
        public Action? Then;
        protected internal override void OnContactEnded(in PhysicsContact contact) => Then?.Invoke();
    }

    [Fact]
    public void AnUnknownLayerNameIsReportedAndChangesNothing()
    {
        var scene = new PhysicsScene();
        scene.Physics.Layers.SetIgnored("Motorcycle", "Nowhere");
        Assert.Contains(scene.Runtime.Log.Lines, l => l.Text.Contains("\"Motorcycle\""));
        // Neither name was defined, and the failed call must not create the layer as a side
        // effect.
        Assert.Equal(-1, scene.Physics.Layers.IndexOf("Motorcycle"));
    }

    [Fact]
    public void BodiesJoinedByAJointDoNotCollideWithEachOther()
    {
        var scene = new PhysicsScene();
        // Without gravity or a ground, any speed the boxes pick up must come from pushing on each
        // other or from the joint.
        scene.Physics.Gravity = Vector3.Zero;
        // Two boxes built overlapping, as a wheel overlaps its fork.
        var a = scene.Box("A", Vector3.Zero);
        // Unit boxes half a metre apart overlap by half their width, which would give a strong
        // push if they collided.
        var b = scene.Box("B", new Vector3(0.5f, 0, 0));
        var logA = a.Object.Add<EventLog>();
        a.Object.Add<AxleJoint>(j => j.ConnectedBody = b);
        scene.Seconds(1);
        Assert.Equal(0, logA.Count("start"));
        Assert.True(a.Velocity.Length() < 1e-3f && b.Velocity.Length() < 1e-3f, "joined boxes must not push each other apart");
    }
}

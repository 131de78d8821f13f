using System.Numerics;
using Stuntline.Engine.Core;
using Stuntline.Engine.Physics;

namespace Stuntline.Engine.Tests.Physics;

/// <summary>
/// A bike-like rig of five bodies: a frame, two sprung forks and two wheels on axles, kept in the riding
/// plane, built as a template so it can be copied into a world as the game does.
/// </summary>
internal static class BikeRig
{
    public const float WheelRadius = 0.35f;

    public static SceneObject Template(int layer = 0)
    {
        var root = new SceneObject("Bike");
        var frame = root.CreateChild("Frame");
        frame.Tag = "Body";
        frame.Transform.LocalPosition = new Vector3(0, 0.6f, 0);
        var frameBody = frame.Add<PhysicsBody>(b =>
        {
            b.Mass = 8f;
            b.InertiaOverride = new Vector3(0, 0, 3f);
            // 0.35 m ahead of the middle of the wheelbase, 0.25 m above the ground at rest.
            b.MassCentre = new Vector3(0.35f, -0.35f, 0);
            b.Locks = AxisLocks.KeepInPlaneXY;
            b.Friction = 0.4f;
        });
        frame.Add<Collider>(c =>
        {
            c.Shape = CollisionShape.Box(1.1f, 0.28f, 0.25f);
            c.Centre = new Vector3(0, 0.11f, 0);
        });
        var rider = frame.CreateChild("Rider");
        rider.Transform.LocalPosition = new Vector3(0, 0.63f, 0);
        rider.Add<Collider>(c => c.Shape = CollisionShape.Box(0.35f, 0.75f, 0.3f));

        AddCorner(root, frame, frameBody, "Rear", -0.7f, 2f, 0.7f, 1500f, 75f);
        AddCorner(root, frame, frameBody, "Front", 0.7f, 3f, 1f, 4500f, 225f);
        foreach (var o in Descendants(root)) o.Layer = layer;
        return root;
    }

    private static void AddCorner(SceneObject root, SceneObject frame, PhysicsBody frameBody, string side, float x, float wheelMass, float friction, float k, float c)
    {
        var fork = root.CreateChild(side + "Fork");
        fork.Tag = side + "Suspension";
        fork.Transform.LocalPosition = new Vector3(x, WheelRadius + 0.01f, 0);
        var forkBody = fork.Add<PhysicsBody>(b =>
        {
            b.Mass = 0.5f;
            b.Locks = AxisLocks.KeepInPlaneXY;
        });
        // The frame carries about half its weight on each fork; preloading keeps the bike at its built height.
        float load = 4f * 9.81f;
        frame.Add<SliderJoint>(j =>
        {
            j.ConnectedBody = forkBody;
            j.Anchor = new Vector3(x, WheelRadius + 0.01f - 0.6f, 0);
            j.Axis = Vector3.UnitY;
            j.MinTravel = -0.15f;
            j.MaxTravel = 0.15f;
            j.Spring = k;
            j.Damper = c;
            j.SpringRest = -load / k;
            j.PushOnly = true;
        });

        var wheel = root.CreateChild(side + "Wheel");
        wheel.Tag = side + "Wheel";
        wheel.Transform.LocalPosition = new Vector3(x, WheelRadius + 0.01f, 0);
        var wheelBody = wheel.Add<PhysicsBody>(b =>
        {
            b.Mass = wheelMass;
            b.Friction = friction;
            b.Locks = AxisLocks.KeepInPlaneXY;
            b.AngularSpeedLimit = 50f;
        });
        wheel.Add<Collider>(col => col.Shape = CollisionShape.Cylinder(WheelRadius, 0.16f, ShapeAxis.Z));
        fork.Add<AxleJoint>(j =>
        {
            j.ConnectedBody = wheelBody;
            j.Axis = Vector3.UnitZ;
        });
    }

    /// <summary>A copy in the world on a layer that ignores itself, so the parts pass through each other as the game sets them up.</summary>
    public static SceneObject Spawn(Runtime runtime, Vector3 at)
    {
        int layer = runtime.Physics.Layers.Define("Motorcycle");
        runtime.Physics.Layers.SetIgnored(layer, layer);
        return runtime.Instantiate(Template(layer), at);
    }

    public static IEnumerable<SceneObject> Descendants(SceneObject root)
    {
        yield return root;
        foreach (var child in root.Transform.Children)
            foreach (var d in Descendants(child.Owner)) yield return d;
    }

    public static PhysicsBody Part(SceneObject bike, string name) => bike.FindChild(name)!.Get<PhysicsBody>()!;

    /// <summary>Drives the rear wheel: a torque impulse every step, as the bike controller does.</summary>
    public sealed class Throttle : Component
    {
        public PhysicsBody? RearWheel;
        public float ImpulsePerStep = 1f;

        protected internal override void OnPhysicsStep() => RearWheel?.ApplyAngularImpulse(new Vector3(0, 0, -ImpulsePerStep));
    }
}

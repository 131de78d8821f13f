using System.Numerics;
using Stuntline.Engine;
using Stuntline.Engine.Core;
using Stuntline.Engine.Physics;
using Stuntline.Engine.Timing;

namespace Stuntline.Engine.Tests.Physics;

/// <summary>A real world with real physics, stepped one fixed physics step per frame.</summary>
internal sealed class PhysicsScene
{
    public PhysicsScene()
    {
        Runtime = new Runtime(new RuntimeOptions { RethrowHookFailures = true });
    }

    public Runtime Runtime { get; }
    public PhysicsWorld Physics => Runtime.Physics;

    /// <summary>Runs whole frames of exactly one physics step each.</summary>
    public void Steps(int count)
    {
        for (int i = 0; i < count; i++) Runtime.RunFrame(Clock.PhysicsStep);
    }

    public void Seconds(float seconds) => Steps((int)MathF.Round(seconds / Clock.PhysicsStep));

    /// <summary>A fixed box (a course piece) whose top face is at <paramref name="top"/> when centred at x = 0.</summary>
    public SceneObject Slab(string name, Vector3 size, Vector3 centre, float friction = 0.5f)
    {
        var obj = Runtime.CreateObject(name);
        obj.Transform.Position = centre;
        obj.Add<Collider>(c =>
        {
            c.Shape = CollisionShape.Box(size);
            c.Friction = friction;
        });
        return obj;
    }

    public SceneObject Ground(float friction = 0.5f, float length = 200f) =>
        Slab("Ground", new Vector3(length, 1f, 6f), new Vector3(0, -0.5f, 0), friction);

    public PhysicsBody Box(string name, Vector3 position, Vector3? size = null, float mass = 1f, Action<PhysicsBody>? configure = null)
    {
        var obj = Runtime.CreateObject(name);
        obj.Transform.Position = position;
        var body = obj.Add<PhysicsBody>(b =>
        {
            b.Mass = mass;
            configure?.Invoke(b);
        });
        obj.Add<Collider>(c => c.Shape = CollisionShape.Box(size ?? Vector3.One));
        return body;
    }

    public PhysicsBody Wheel(string name, Vector3 position, float radius = 0.35f, float mass = 2f, Action<PhysicsBody>? configure = null)
    {
        var obj = Runtime.CreateObject(name);
        obj.Transform.Position = position;
        var body = obj.Add<PhysicsBody>(b =>
        {
            b.Mass = mass;
            b.Friction = 0.7f;
            b.Locks = AxisLocks.KeepInPlaneXY;
            b.AngularSpeedLimit = 50f;
            configure?.Invoke(b);
        });
        obj.Add<Collider>(c => c.Shape = CollisionShape.Cylinder(radius, 0.16f, ShapeAxis.Z));
        return body;
    }
}

/// <summary>Writes down every contact and trigger event its object hears, in order.</summary>
internal sealed class EventLog : Component
{
    public readonly List<string> Lines = new();
    public readonly List<(string Kind, string Other, long Step)> Events = new();

    private void Note(string kind, in PhysicsContact c)
    {
        // Events come inside the step, before it is counted: number them from 1 like the steps run so far.
        long step = Runtime.Clock.PhysicsStepCount + 1;
        Events.Add((kind, c.OtherObject.Name, step));
        Lines.Add($"{step}:{kind}:{c.OtherObject.Name}");
    }

    protected internal override void OnContactStarted(in PhysicsContact contact) => Note("start", contact);
    protected internal override void OnContactContinued(in PhysicsContact contact) => Note("on", contact);
    protected internal override void OnContactEnded(in PhysicsContact contact) => Note("end", contact);
    protected internal override void OnTriggerEntered(in PhysicsContact contact) => Note("enter", contact);
    protected internal override void OnTriggerLeft(in PhysicsContact contact) => Note("leave", contact);

    public int Count(string kind, string? other = null) =>
        Events.Count(e => e.Kind == kind && (other is null || e.Other == other));
}

/// <summary>Runs a piece of code in its object's per-step hook, before the physics world advances.</summary>
internal sealed class StepHook : Component
{
    public Action<StepHook>? Each;
    public int Steps;

    protected internal override void OnPhysicsStep()
    {
        Steps++;
        Each?.Invoke(this);
    }
}

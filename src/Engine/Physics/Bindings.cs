using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Stuntline.Engine.Physics;

/// <summary>A Jitter shape that knows which of our colliders it was made for.</summary>
internal interface IBoundShape
{
    ColliderBinding Binding { get; }
}

/// <summary>A convex collider's shape, placed in its body's frame (relative to the body's centre of mass).</summary>
internal sealed class BoundShape : TransformedShape, IBoundShape
{
    public BoundShape(ColliderBinding binding, RigidBodyShape shape, JVector translationFromOrigin, JMatrix rotation)
        : base(shape, translationFromOrigin, rotation)
    {
        Binding = binding;
        TranslationFromOrigin = translationFromOrigin;
    }

    public ColliderBinding Binding { get; }
    /// <summary>Where the shape sits relative to the body object's origin; the centre of mass is taken off when placed.</summary>
    public JVector TranslationFromOrigin { get; }
}

/// <summary>One triangle of a static mesh collider.</summary>
internal sealed class BoundTriangle(ColliderBinding binding, TriangleMesh mesh, int index) : TriangleShape(mesh, index), IBoundShape
{
    public ColliderBinding Binding { get; } = binding;
}

/// <summary>The live side of a collider: its shapes and the body that holds them.</summary>
internal sealed class ColliderBinding(Collider collider, int id)
{
    public Collider Collider { get; } = collider;
    public int Id { get; } = id;
    public BodyBinding? Holder { get; set; }
    public List<RigidBodyShape> Shapes { get; } = new();
    /// <summary>The collider object's transform version when its shapes were last placed.</summary>
    public int PlacedVersion { get; set; }
    public bool IsLive { get; set; } = true;
    public bool IsTrigger { get; set; }

    public PhysicsBody? Body => Holder?.Component;
}

/// <summary>The live side of a body: a Jitter body, its colliders, and the per-step bookkeeping.</summary>
internal sealed class BodyBinding(JRigidBody body, PhysicsBody? component, int id)
{
    public JRigidBody Body { get; } = body;
    /// <summary>The component that owns the body, or null for the static body of a collider that has none.</summary>
    public PhysicsBody? Component { get; } = component;
    public int Id { get; } = id;
    public List<ColliderBinding> Colliders { get; } = new();
    /// <summary>The centre of mass in the object's own axes, relative to its origin.</summary>
    public Vector3 MassCentre { get; set; }
    public Vector3 PendingForce { get; set; }
    public Vector3 PendingTorque { get; set; }
    /// <summary>The object's transform version right after the physics last wrote it (or read it).</summary>
    public int SyncedVersion { get; set; }
    public int Depth { get; set; }
    public JVector LastGoodPosition { get; set; }
    public JQuaternion LastGoodOrientation { get; set; } = JQuaternion.Identity;
    public JVector LastGoodVelocity { get; set; }
    public JVector LastGoodAngularVelocity { get; set; }
    public bool IsLive { get; set; } = true;

    public bool IsStatic => Component is null;
}

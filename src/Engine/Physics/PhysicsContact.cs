using System.Numerics;
using Stuntline.Engine.Core;

namespace Stuntline.Engine.Physics;

/// <summary>What a contact or trigger event tells the components of one of the two objects involved.</summary>
public readonly struct PhysicsContact
{
    internal PhysicsContact(Collider collider, Collider other, PhysicsBody? otherBody, Vector3 point, Vector3 normal)
    {
        Collider = collider;
        Other = other;
        OtherBody = otherBody;
        Point = point;
        Normal = normal;
    }

    /// <summary>This object's collider.</summary>
    public Collider Collider { get; }
    /// <summary>The collider it touches (it may have been destroyed when the event is an end).</summary>
    public Collider Other { get; }
    public SceneObject OtherObject => Other.Object;
    /// <summary>The body the other collider belongs to, or null for a fixed part of the world.</summary>
    public PhysicsBody? OtherBody { get; }
    /// <summary>A point of the contact in world space, as last measured.</summary>
    public Vector3 Point { get; }
    /// <summary>The direction that pushes this collider away from the other one, as last measured (zero for triggers).</summary>
    public Vector3 Normal { get; }

    public override string ToString() => $"{Collider.Object?.Name} ↔ {Other.Object?.Name}";
}

/// <summary>The nearest thing a ray hit.</summary>
public readonly record struct RayHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public SceneObject Object => Collider.Object;
    public PhysicsBody? Body => Collider.AttachedBody;
}

/// <summary>What a ray may hit. The default hits every solid collider and no trigger.</summary>
public readonly record struct RayFilter
{
    /// <summary>Bit n set: colliders on layer n are passed through.</summary>
    public uint SkipLayers { get; init; }
    public bool HitTriggers { get; init; }
    /// <summary>Only colliders that have no body (the fixed parts of the world, such as course pieces).</summary>
    public bool StaticOnly { get; init; }
    /// <summary>A body whose colliders are passed through (the caster's own).</summary>
    public PhysicsBody? SkipBody { get; init; }
}

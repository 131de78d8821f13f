using System.Numerics;
using Stuntline.Engine.Core;

namespace Stuntline.Engine.Physics;

/// <summary>
/// A solid (or trigger) volume of its object. It belongs to the nearest body on its object or above it;
/// with no body there it is a fixed part of the world (a course piece). A trigger volume reports what
/// enters and leaves it and pushes nothing.
/// </summary>
public sealed class Collider : Component
{
    private CollisionShape _shape = CollisionShape.Box(Vector3.One);
    private Vector3 _centre;
    private Quaternion _rotation = Quaternion.Identity;
    private bool _isTrigger;
    private float _friction = PhysicsBody.DefaultFriction;
    private float _bounciness;

    /// <summary>A number for this collider in its world, kept while it is hidden and shown again; 0 until first used.</summary>
    internal int Id { get; set; }
    internal ColliderBinding? Binding { get; set; }

    public CollisionShape Shape
    {
        get => _shape;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _shape = value;
            Refresh();
        }
    }

    /// <summary>The shape's centre in the object's own (scaled) coordinates.</summary>
    public Vector3 Centre
    {
        get => _centre;
        set
        {
            if (!JitterMath.IsFinite(value)) throw new ArgumentException($"The collider centre on '{Object?.Name}' must be finite.", nameof(value));
            _centre = value;
            Refresh();
        }
    }

    /// <summary>The shape's turn relative to its object.</summary>
    public Quaternion Rotation
    {
        get => _rotation;
        set
        {
            _rotation = Quaternion.Normalize(value);
            Refresh();
        }
    }

    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            Refresh();
        }
    }

    /// <summary>Friction of a collider that has no body (a body's own value counts for the colliders it holds).</summary>
    public float Friction
    {
        get => _friction;
        set
        {
            if (!(value >= 0) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, $"The friction of the collider on '{Object?.Name}' must be 0 or more.");
            _friction = value;
            if (Binding?.Holder is { IsStatic: true } h) h.Body.Friction = value;
        }
    }

    /// <summary>Bounciness (0 to 1) of a collider that has no body.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set
        {
            if (!(value is >= 0 and <= 1)) throw new ArgumentOutOfRangeException(nameof(value), value, $"The bounciness of the collider on '{Object?.Name}' must be from 0 to 1.");
            _bounciness = value;
            if (Binding?.Holder is { IsStatic: true } h) h.Body.Restitution = value;
        }
    }

    /// <summary>The body this collider is part of, or null when it is a fixed part of the world (or not simulated).</summary>
    public PhysicsBody? AttachedBody => Binding?.Body;

    public bool IsSimulated => Binding is not null;

    protected internal override void OnEnabled() => Runtime.Physics.AddCollider(this);

    protected internal override void OnDisabled()
    {
        if (Binding is not null) Runtime.Physics.RemoveCollider(this);
    }

    protected internal override void OnCopied()
    {
        Binding = null;
        Id = 0;
    }

    private void Refresh()
    {
        if (Binding is not null) Runtime.Physics.ReplaceCollider(this);
    }

    public override string ToString() => $"Collider ({_shape}) on '{Object?.Name}'";
}

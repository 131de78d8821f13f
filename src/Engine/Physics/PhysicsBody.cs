using System.Numerics;
using Stuntline.Engine.Core;
using Stuntline.Engine.Numerics;

namespace Stuntline.Engine.Physics;

/// <summary>
/// Makes its object a rigid body of the physics world. The body's shape is made of the colliders on its
/// object and on child objects that have no body of their own. While the object is active the body exists:
/// a dynamic body moves its object's transform after every physics step; a kinematic one follows it.
/// Values set before the body exists (or while its object is hidden) are kept and used when it is made;
/// a body made again after its object was hidden starts at rest unless a velocity was set for it meanwhile.
/// </summary>
public sealed class PhysicsBody : Component
{
    /// <summary>The turning speed cap of a body that sets none; it keeps a flip near one turn a second.</summary>
    public const float DefaultAngularSpeedLimit = 7f;
    public const float DefaultAngularDamping = 0.05f;
    public const float DefaultFriction = 0.2f;

    private float _mass = 1f;
    private BodyMotion _motion = BodyMotion.Dynamic;
    private bool _affectedByGravity = true;
    private AxisLocks _locks;
    private float _angularSpeedLimit = DefaultAngularSpeedLimit;
    private float _linearDamping;
    private float _angularDamping = DefaultAngularDamping;
    private float _friction = DefaultFriction;
    private float _bounciness;
    private Vector3? _massCentre;
    private Vector3? _inertia;
    private bool _allowSleep;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    /// <summary>The handles into the physics world while the body exists; never shared with a copy.</summary>
    internal BodyBinding? Binding { get; set; }

    internal PhysicsWorld World => Runtime.Physics;

    /// <summary>True while the body is part of the physics world.</summary>
    public bool IsSimulated => Binding is not null;

    /// <summary>True while the body rests asleep (see <see cref="AllowSleep"/>): it is not moved until something touches it.</summary>
    public bool IsAsleep => Binding is { } b && !b.Body.IsActive;

    /// <summary>Kilograms, above 0.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, $"The mass of '{Object?.Name}' must be above 0 kg.");
            if (_mass == value) return;
            _mass = value;
            if (Binding is { } b) World.UpdateMassProperties(b);
        }
    }

    public BodyMotion Motion
    {
        get => _motion;
        set
        {
            if (_motion == value) return;
            _motion = value;
            if (Binding is { } b) World.ApplyMotion(b);
        }
    }

    public bool AffectedByGravity
    {
        get => _affectedByGravity;
        set
        {
            _affectedByGravity = value;
            if (Binding is { } b) b.Body.AffectedByGravity = value;
        }
    }

    /// <summary>The world axes this body may not move along or turn about.</summary>
    public AxisLocks Locks
    {
        get => _locks;
        set
        {
            if (_locks == value) return;
            _locks = value;
            // Jitter drops the body's solver warm start on every assignment, so only on a real change.
            if (Binding is { } b) b.Body.AllowedMotion = AxisLockMapping.ToAllowedMotion(value);
        }
    }

    /// <summary>Frees every axis at once, for moving and for turning.</summary>
    public void ReleaseAllLocks() => Locks = AxisLocks.None;

    /// <summary>Radians per second the body may turn at most; held after every impulse and every substep. Infinity for no cap.</summary>
    public float AngularSpeedLimit
    {
        get => _angularSpeedLimit;
        set
        {
            if (!(value >= 0)) throw new ArgumentOutOfRangeException(nameof(value), value, $"The angular speed limit of '{Object?.Name}' must be 0 or more.");
            _angularSpeedLimit = value;
            if (Binding is { } b) World.ClampSpin(b);
        }
    }

    /// <summary>Share of the velocity lost per second (0 keeps it all).</summary>
    public float LinearDamping
    {
        get => _linearDamping;
        set
        {
            CheckRate(value, nameof(LinearDamping));
            _linearDamping = value;
            if (Binding is { } b) World.ApplyDamping(b);
        }
    }

    /// <summary>Share of the angular velocity lost per second.</summary>
    public float AngularDamping
    {
        get => _angularDamping;
        set
        {
            CheckRate(value, nameof(AngularDamping));
            _angularDamping = value;
            if (Binding is { } b) World.ApplyDamping(b);
        }
    }

    /// <summary>Friction of the body's surfaces; a contact uses the larger value of its two sides.</summary>
    public float Friction
    {
        get => _friction;
        set
        {
            if (!(value >= 0) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, $"The friction of '{Object?.Name}' must be 0 or more.");
            _friction = value;
            if (Binding is { } b) b.Body.Friction = value;
        }
    }

    /// <summary>How much of the speed into a contact comes back out of it, from 0 to 1.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set
        {
            if (!(value is >= 0 and <= 1)) throw new ArgumentOutOfRangeException(nameof(value), value, $"The bounciness of '{Object?.Name}' must be from 0 to 1.");
            _bounciness = value;
            if (Binding is { } b) b.Body.Restitution = value;
        }
    }

    /// <summary>The centre of mass in the object's own axes, relative to its origin, in world units; null takes the middle of the solid colliders.</summary>
    public Vector3? MassCentre
    {
        get => _massCentre;
        set
        {
            if (value is { } v && !JitterMath.IsFinite(v)) throw new ArgumentException($"The centre of mass of '{Object?.Name}' must be finite.", nameof(value));
            _massCentre = value;
            if (Binding is { } b) World.RebuildShapes(b);
        }
    }

    /// <summary>
    /// Moments of inertia (kg·m²) about the object's own x, y and z axes through the centre of mass, replacing the
    /// ones the colliders give. A component of 0 keeps the colliders' value for that axis; null keeps all of them.
    /// </summary>
    public Vector3? InertiaOverride
    {
        get => _inertia;
        set
        {
            if (value is { } v && (!JitterMath.IsFinite(v) || v.X < 0 || v.Y < 0 || v.Z < 0))
                throw new ArgumentException($"The inertia of '{Object?.Name}' must be finite and not negative on every axis.", nameof(value));
            _inertia = value;
            if (Binding is { } b) World.UpdateMassProperties(b);
        }
    }

    /// <summary>
    /// Whether the body may fall asleep when it rests. Off by default: a sleeping body stops reporting new
    /// contacts, and every part of the bike and the ragdoll must keep reporting.
    /// </summary>
    public bool AllowSleep
    {
        get => _allowSleep;
        set
        {
            _allowSleep = value;
            if (Binding is { } b) World.ApplySleep(b);
        }
    }

    // ---- state ----

    /// <summary>Velocity of the centre of mass, in world units per second.</summary>
    public Vector3 Velocity
    {
        get => Binding is { } b ? b.Body.Velocity.ToNumerics() : _velocity;
        set
        {
            if (!JitterMath.IsFinite(value)) throw new ArgumentException($"The velocity of '{Object?.Name}' must be finite.", nameof(value));
            _velocity = value;
            if (Binding is { } b) b.Body.Velocity = value.ToJ();
        }
    }

    /// <summary>Angular velocity in radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Binding is { } b ? b.Body.AngularVelocity.ToNumerics() : _angularVelocity;
        set
        {
            if (!JitterMath.IsFinite(value)) throw new ArgumentException($"The angular velocity of '{Object?.Name}' must be finite.", nameof(value));
            _angularVelocity = value;
            if (Binding is { } b)
            {
                b.Body.AngularVelocity = value.ToJ();
                World.ClampSpin(b);
            }
        }
    }

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 WorldMassCentre => Binding is { } b
        ? b.Body.Position.ToNumerics()
        : Transform.Position + Vector3.Transform(_massCentre ?? Vector3.Zero, Transform.Rotation);

    /// <summary>The body's world rotation (its object's).</summary>
    public Quaternion Rotation => Binding is { } b ? Quaternion.Normalize(b.Body.Orientation.ToNumerics()) : Transform.Rotation;

    /// <summary>The body's world rotation as Euler angles in degrees, each in [0, 360).</summary>
    public Vector3 EulerAngles => Rotations.ToEuler(Rotation);

    /// <summary>Where the body's object origin is in world space.</summary>
    public Vector3 Position => Binding is { } b
        ? b.Body.Position.ToNumerics() - Vector3.Transform(b.MassCentre, Rotation)
        : Transform.Position;

    /// <summary>Puts the body (and its object) at a new pose at once, keeping its velocity.</summary>
    public void MoveTo(Vector3 position, Quaternion rotation)
    {
        Transform.SetPose(position, rotation);
        if (Binding is { } b) World.PlaceBodyAtTransform(b);
    }

    /// <summary>Keeps the body from sleeping for now, so that it reacts to the next step.</summary>
    public void WakeUp() => Binding?.Body.SetActivationState(true);

    // ---- pushing: an impulse changes the velocity at once; a force acts over the current physics step ----

    /// <summary>Changes the velocity at once by impulse / mass (N·s).</summary>
    public void ApplyImpulse(Vector3 impulse)
    {
        if (LiveDynamic() is { } b) World.ApplyImpulse(b, impulse, null);
    }

    /// <summary>An impulse at a world point: also turns the body by (point − centre of mass) × impulse.</summary>
    public void ApplyImpulseAt(Vector3 impulse, Vector3 worldPoint)
    {
        if (LiveDynamic() is { } b) World.ApplyImpulse(b, impulse, worldPoint);
    }

    /// <summary>Changes the angular velocity at once by the inverse inertia times <paramref name="angularImpulse"/> (N·m·s).</summary>
    public void ApplyAngularImpulse(Vector3 angularImpulse)
    {
        if (LiveDynamic() is { } b) World.ApplyAngularImpulse(b, angularImpulse);
    }

    /// <summary>A force (N) over the current physics step: the velocity changes by force × step / mass.
    /// Forces given in a per-step hook act in that same step.</summary>
    public void ApplyForce(Vector3 force)
    {
        if (LiveDynamic() is { } b) World.AddContinuous(b, force, Vector3.Zero);
    }

    /// <summary>A force at a world point over the current step, with its turning part (point − centre of mass) × force.</summary>
    public void ApplyForceAt(Vector3 force, Vector3 worldPoint)
    {
        if (LiveDynamic() is { } b)
            World.AddContinuous(b, force, Vector3.Cross(worldPoint - b.Body.Position.ToNumerics(), force));
    }

    /// <summary>A torque (N·m) over the current step.</summary>
    public void ApplyTorque(Vector3 torque)
    {
        if (LiveDynamic() is { } b) World.AddContinuous(b, Vector3.Zero, torque);
    }

    internal Vector3 PendingVelocity => _velocity;
    internal Vector3 PendingAngularVelocity => _angularVelocity;

    /// <summary>A body that leaves the world comes back at rest unless a velocity is set for it meanwhile.</summary>
    internal void ForgetMotion()
    {
        _velocity = Vector3.Zero;
        _angularVelocity = Vector3.Zero;
    }

    protected internal override void OnEnabled() => Runtime.Physics.AddBody(this);

    protected internal override void OnDisabled()
    {
        if (Binding is not null) World.RemoveBody(this);
    }

    protected internal override void OnCopied() => Binding = null;

    private BodyBinding? LiveDynamic() => Binding is { } b && _motion == BodyMotion.Dynamic ? b : null;

    private void CheckRate(float value, string name)
    {
        if (!(value >= 0) || !float.IsFinite(value))
            throw new ArgumentOutOfRangeException(name, value, $"The {name} of '{Object?.Name}' must be 0 or more per second.");
    }
}

using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Stuntline.Engine.Core;
using JRigidBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Stuntline.Engine.Physics;

/// <summary>The live side of a joint: the solver constraints it made and the bodies it holds.</summary>
internal sealed class JointBinding(BodyBinding own, BodyBinding? other)
{
    public BodyBinding Own { get; } = own;
    public BodyBinding? Other { get; } = other;
    public List<Constraint> Constraints { get; } = new();
    public LinearAxisServo? Servo { get; set; }
    public PointOnLine? Slider { get; set; }

    public void Add(Joint joint)
    {
        foreach (var c in joint.Constraints) Constraints.Add(c);
    }
}

/// <summary>
/// Holds the body on this object to <see cref="ConnectedBody"/> (or to the world when that is null).
/// The joint is made once both bodies exist, from the pose they have then; joined bodies do not collide
/// with each other. Changing a setting makes the joint again from the current pose.
/// </summary>
public abstract class BodyJoint : Component
{
    private PhysicsBody? _connectedBody;
    private Vector3 _anchor;
    private Vector3 _axis = Vector3.UnitZ;

    internal JointBinding? Binding { get; set; }
    /// <summary>Set when the joint could not be made with its settings; cleared when they change.</summary>
    internal bool CreationFailed { get; set; }

    /// <summary>The other body, or null to hold this one to the world.</summary>
    public PhysicsBody? ConnectedBody
    {
        get => _connectedBody;
        set
        {
            _connectedBody = value;
            Remake();
        }
    }

    /// <summary>The joint's point in this object's own coordinates.</summary>
    public Vector3 Anchor
    {
        get => _anchor;
        set
        {
            if (!JitterMath.IsFinite(value)) throw new ArgumentException($"The joint anchor on '{Object?.Name}' must be finite.", nameof(value));
            _anchor = value;
            Remake();
        }
    }

    /// <summary>The joint's axis (turning, sliding or twisting) in this object's own axes.</summary>
    public Vector3 Axis
    {
        get => _axis;
        set
        {
            if (!JitterMath.IsFinite(value) || value.LengthSquared() < 1e-12f)
                throw new ArgumentException($"The joint axis on '{Object?.Name}' must be a finite direction, not zero.", nameof(value));
            _axis = value;
            Remake();
        }
    }

    /// <summary>True while the joint holds its bodies.</summary>
    public bool IsHolding => Binding is not null;

    internal abstract void Build(JWorld world, JRigidBody own, JRigidBody other, JVector anchor, JVector axis, JointBinding into);

    /// <summary>Called before each advance of the solver by <paramref name="dt"/> seconds.</summary>
    internal virtual void BeforeStep(JointBinding binding, float dt) { }

    protected void Remake()
    {
        if (IsRunning) Runtime.Physics.RemakeJoint(this);
    }

    protected internal override void OnEnabled() => Runtime.Physics.AddJoint(this);

    protected internal override void OnDisabled() => Runtime.Physics.RemoveJoint(this);

    protected internal override void OnCopied()
    {
        Binding = null;
        CreationFailed = false;
    }

    protected static float CheckAngle(float degrees, string name, string owner)
    {
        if (float.IsNaN(degrees)) throw new ArgumentException($"The {name} of the joint on '{owner}' is not a number.", name);
        return degrees;
    }
}

/// <summary>Lets the connected body turn about the axis through the anchor only (a wheel on its axle), within optional angle limits.</summary>
public sealed class AxleJoint : BodyJoint
{
    private float _minAngle = float.NegativeInfinity;
    private float _maxAngle = float.PositiveInfinity;

    /// <summary>Degrees from the starting pose; infinite for no limit.</summary>
    public float MinAngle
    {
        get => _minAngle;
        set { _minAngle = CheckAngle(value, nameof(MinAngle), Object?.Name ?? ""); Remake(); }
    }

    public float MaxAngle
    {
        get => _maxAngle;
        set { _maxAngle = CheckAngle(value, nameof(MaxAngle), Object?.Name ?? ""); Remake(); }
    }

    internal override void Build(JWorld world, JRigidBody own, JRigidBody other, JVector anchor, JVector axis, JointBinding into)
    {
        var limit = float.IsFinite(_minAngle) && float.IsFinite(_maxAngle)
            ? AngularLimit.FromDegree(_minAngle, _maxAngle)
            : AngularLimit.Full;
        into.Add(new HingeJoint(world, own, other, anchor, axis, limit, JointDrive.None));
    }
}

/// <summary>
/// Lets the connected body slide along the axis only (a suspension fork), within travel limits, with an
/// optional spring and damper. Travel is how far the connected body's anchor has moved along the axis
/// since the joint was made.
/// </summary>
public sealed class SliderJoint : BodyJoint
{
    private float _minTravel = float.NegativeInfinity;
    private float _maxTravel = float.PositiveInfinity;
    private float _spring;
    private float _damper;
    private float _springRest;
    private bool _pushOnly;
    private bool _allowTwist;

    public float MinTravel
    {
        get => _minTravel;
        set { _minTravel = CheckTravel(value, nameof(MinTravel)); Remake(); }
    }

    public float MaxTravel
    {
        get => _maxTravel;
        set { _maxTravel = CheckTravel(value, nameof(MaxTravel)); Remake(); }
    }

    /// <summary>Spring stiffness in N/m (0 for none).</summary>
    public float Spring
    {
        get => _spring;
        set { _spring = CheckRate(value, nameof(Spring)); Remake(); }
    }

    /// <summary>Damping in N·s/m (0 for none). The solver's implicit spring damps a little on its own as well,
    /// about ω·dt / 2 of critical with ω = √(k / m) and dt the 0.01 s collision pass.</summary>
    public float Damper
    {
        get => _damper;
        set { _damper = CheckRate(value, nameof(Damper)); Remake(); }
    }

    /// <summary>
    /// The travel at which the spring is relaxed. A preloaded spring has it beyond the built pose
    /// (load / stiffness), so the bodies rest where they were built.
    /// </summary>
    public float SpringRest
    {
        get => _springRest;
        set { _springRest = CheckTravel(value, nameof(SpringRest)); Remake(); }
    }

    /// <summary>The spring acts only while the travel is above its rest value: it pushes the connected body back along
    /// −<see cref="BodyJoint.Axis"/> but never pulls it along +Axis (a fork that lets a lifted wheel drop freely).</summary>
    public bool PushOnly
    {
        get => _pushOnly;
        set { _pushOnly = value; Remake(); }
    }

    /// <summary>Whether the connected body may also turn about the axis.</summary>
    public bool AllowTwist
    {
        get => _allowTwist;
        set { _allowTwist = value; Remake(); }
    }

    /// <summary>The current travel in metres (0 while the joint does not hold).</summary>
    public float Travel => Binding?.Slider?.Distance ?? 0f;

    internal override void Build(JWorld world, JRigidBody own, JRigidBody other, JVector anchor, JVector axis, JointBinding into)
    {
        var limit = float.IsFinite(_minTravel) || float.IsFinite(_maxTravel)
            ? new LinearLimit(float.IsFinite(_minTravel) ? _minTravel : float.MinValue, float.IsFinite(_maxTravel) ? _maxTravel : float.MaxValue)
            : LinearLimit.Full;
        bool sprung = _spring > 0 || _damper > 0;
        var joint = new PrismaticJoint(world, own, other, anchor, axis, limit, sprung ? JointDrive.Servo : JointDrive.None, pinned: !_allowTwist);
        into.Add(joint);
        into.Slider = joint.Slider;
        if (!sprung) return;
        into.Servo = joint.Servo;
        into.Servo!.TargetPosition = _springRest;
        into.Servo.MaximumForce = float.PositiveInfinity;
    }

    internal override void BeforeStep(JointBinding binding, float dt)
    {
        if (binding.Servo is not { } servo) return;
        Tune(servo, dt);
        if (_pushOnly) servo.MaximumForce = servo.Position >= _springRest ? float.PositiveInfinity : 0f;
    }

    /// <summary>A spring k and damper c as the solver's soft constraint over one advance dt (the whole advance, not a substep).</summary>
    private void Tune(LinearAxisServo servo, float dt)
    {
        float stiff = dt * _spring + _damper;
        servo.Softness = 1f / stiff;
        servo.Bias = dt * _spring / stiff;
    }

    private float CheckTravel(float value, string name)
    {
        if (float.IsNaN(value)) throw new ArgumentException($"The {name} of the slider on '{Object?.Name}' is not a number.", name);
        return value;
    }

    private float CheckRate(float value, string name)
    {
        if (!(value >= 0) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(name, value, $"The {name} of the slider on '{Object?.Name}' must be 0 or more.");
        return value;
    }
}

/// <summary>Holds the connected body at the anchor while it swings within a cone about the axis and twists within limits (a ragdoll's joints).</summary>
public sealed class SocketJoint : BodyJoint
{
    private float _swingLimit = 180f;
    private float _twistMin = -180f;
    private float _twistMax = 180f;

    /// <summary>Largest angle in degrees between the two bodies' axes (above 0; 180 for free swing).</summary>
    public float SwingLimit
    {
        get => _swingLimit;
        set
        {
            if (!(value is > 0 and <= 180)) throw new ArgumentOutOfRangeException(nameof(value), value, $"The swing limit of the joint on '{Object?.Name}' must be above 0 and at most 180 degrees.");
            _swingLimit = value;
            Remake();
        }
    }

    /// <summary>Twist about the axis, in degrees from the starting pose (−180 and 180 for free twist).</summary>
    public float TwistMin
    {
        get => _twistMin;
        set { _twistMin = CheckAngle(value, nameof(TwistMin), Object?.Name ?? ""); Remake(); }
    }

    public float TwistMax
    {
        get => _twistMax;
        set { _twistMax = CheckAngle(value, nameof(TwistMax), Object?.Name ?? ""); Remake(); }
    }

    internal override void Build(JWorld world, JRigidBody own, JRigidBody other, JVector anchor, JVector axis, JointBinding into)
    {
        var socket = world.CreateConstraint<BallSocket>(own, other);
        into.Constraints.Add(socket);
        socket.Initialize(anchor);
        if (_swingLimit < 180f)
        {
            var cone = world.CreateConstraint<ConeLimit>(own, other);
            into.Constraints.Add(cone);
            cone.Initialize(axis, axis, AngularLimit.FromDegree(0f, _swingLimit));
        }
        if (_twistMin > -180f || _twistMax < 180f)
        {
            var twist = world.CreateConstraint<TwistAngle>(own, other);
            into.Constraints.Add(twist);
            twist.Initialize(axis, axis, AngularLimit.FromDegree(_twistMin, _twistMax));
        }
    }
}

/// <summary>Holds the two bodies together as one.</summary>
public sealed class WeldJoint : BodyJoint
{
    internal override void Build(JWorld world, JRigidBody own, JRigidBody other, JVector anchor, JVector axis, JointBinding into) =>
        into.Add(new Jitter2.Dynamics.Constraints.WeldJoint(world, own, other, anchor));
}

/*
 * Keeps the list of joints and turns each into solver constraints once the bodies it needs have
 * bindings. Adding or remaking a joint only raises a flag; PrepareJoints, run before each
 * collision pass, does the making and then lets every made joint update itself. A joint is made
 * exactly while its Binding is set, and teardown undoes both its constraints and its entry in the
 * collision rules.
 */
using Jitter2.Dynamics.Constraints;

namespace Stuntline.Engine.Physics;

/// <summary>Making joints once their bodies exist, and taking them apart before a body goes.</summary>
public sealed partial class PhysicsWorld
{
    private readonly List<BodyJoint> _joints = new();
    /// <summary>
    /// One flag for the whole list. A joint left waiting for a body is not tried again until
    /// something raises it anew.
    /// </summary>
    private bool _jointsPending;

    /// <summary>
    /// Adding a listed joint again makes no duplicate but clears an earlier failure, so it gets
    /// another try.
    /// </summary>
    internal void AddJoint(BodyJoint joint)
    {
        if (!_joints.Contains(joint)) _joints.Add(joint);
        joint.CreationFailed = false;
        _jointsPending = true;
    }

    internal void RemoveJoint(BodyJoint joint)
    {
        TearDown(joint);
        _joints.Remove(joint);
    }

    internal void RemakeJoint(BodyJoint joint)
    {
        TearDown(joint);
        joint.CreationFailed = false;
        _jointsPending = true;
    }

    /// <summary>
    /// Here dt is the length of one pass, not of the step: 0.02 s over six passes gives 1/300 s.
    /// </summary>
    private void PrepareJoints(float dt)
    {
        if (_jointsPending)
        {
            _jointsPending = false;
            for (int i = 0; i < _joints.Count; i++)
                if (_joints[i].Binding is null && !_joints[i].CreationFailed) TryMake(_joints[i]);
        }
        for (int i = 0; i < _joints.Count; i++)
            if (_joints[i].Binding is { } binding) _joints[i].BeforeStep(binding, dt);
    }

    private void TryMake(BodyJoint joint)
    {
        var name = joint.Object.Name;
        var ownBody = joint.Object.Get<PhysicsBody>();
        if (ownBody is null)
        {
            Refuse(joint, $"The {joint.GetType().Name} on '{name}' needs a PhysicsBody on the same object.");
            return;
        }
        // A body without a binding is no failure: leaving CreationFailed unset lets a later round
        // try again.
        if (ownBody.Binding is not { } own) return;
        BodyBinding? other = null;
        if (joint.ConnectedBody is { } connected)
        {
            if (connected == ownBody)
            {
                Refuse(joint, $"The {joint.GetType().Name} on '{name}' is connected to its own body.");
                return;
            }
            if (connected.IsDestroyed)
            {
                Refuse(joint, $"The {joint.GetType().Name} on '{name}' is connected to a body that was destroyed.");
                return;
            }
            if (connected.Binding is null) return;
            other = connected.Binding;
        }

        var t = joint.Transform;
        var anchor = t.TransformPoint(joint.Anchor);
        var axis = System.Numerics.Vector3.Normalize(t.TransformDirection(joint.Axis));
        var binding = new JointBinding(own, other);
        try
        {
            joint.Build(_world, own.Body, other?.Body ?? _world.NullBody, anchor.ToJ(), axis.ToJ(), binding);
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
        {
            // Build may throw after adding some constraints; Binding is still null, so TearDown
            // would not find them.
            RemoveConstraints(binding);
            Refuse(joint, $"The {joint.GetType().Name} on '{name}' cannot be made: {ex.Message}");
            return;
        }
        joint.Binding = binding;
        if (other is null) return;
        _rules.Join(own, other);
        // Contacts the pair already has outlive the rule change, so they are ended here, whichever
        // side comes first.
        EndContacts(static (x, y, pair) => (x.Holder == pair.own && y.Holder == pair.other) || (x.Holder == pair.other && y.Holder == pair.own), (own, other));
    }

    private void Refuse(BodyJoint joint, string message)
    {
        joint.CreationFailed = true;
        _runtime.Log.Warning(message);
    }

    private void TearDown(BodyJoint joint)
    {
        if (joint.Binding is not { } binding) return;
        // Cleared first, so a repeated call stops at the guard and Unjoin runs once per Join.
        joint.Binding = null;
        RemoveConstraints(binding);
        if (binding.Other is { } other) _rules.Unjoin(binding.Own, other);
    }

    private void RemoveConstraints(JointBinding binding)
    {
        foreach (Constraint c in binding.Constraints)
            if (c.IsValid) _world.Remove(c);
        binding.Constraints.Clear();
    }

    /// <summary>
    /// The joints stay listed and are retried: if the connected body was destroyed, the next try
    /// refuses with a warning; if it merely lacks a binding, the joint waits.
    /// </summary>
    private void TearDownJointsOf(BodyBinding body)
    {
        foreach (var joint in _joints)
            if (joint.Binding is { } b && (b.Own == body || b.Other == body)) TearDown(joint);
        _jointsPending = true;
    }
}

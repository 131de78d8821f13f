using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Stuntline.Engine.Physics;

/// <summary>
/// The safety net for a step that went wrong: a body whose numbers stopped being finite, or a solver that threw.
/// Every dynamic body's state is kept at the start of each step; when a step breaks, every body it reached — the broken
/// ones and all bodies joined to them — is put back to that one instant together, its contacts and the warm start of
/// its joints are dropped (they hold the bad numbers too), and <see cref="BodiesRestored"/> tells the game, which may
/// end the ride. One warning per event.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly List<BodyBinding> _broken = new();
    private readonly List<Arbiter> _brokenContacts = new();
    private readonly List<PhysicsBody> _restored = new();

    /// <summary>Raised after a broken step, with the bodies put back to where they were at its start.</summary>
    public event Action<IReadOnlyList<PhysicsBody>>? BodiesRestored;

    /// <summary>How many steps have broken since the world was made.</summary>
    public int BrokenSteps { get; private set; }

    private static void KeepLastGood(BodyBinding b)
    {
        var body = b.Body;
        b.LastGoodPosition = body.Position;
        b.LastGoodOrientation = body.Orientation;
        b.LastGoodVelocity = body.Velocity;
        b.LastGoodAngularVelocity = body.AngularVelocity;
    }

    private static bool IsBroken(BodyBinding b)
    {
        var body = b.Body;
        return !(JitterMath.IsFinite(body.Position) && JitterMath.IsFinite(body.Orientation) &&
                 JitterMath.IsFinite(body.Velocity) && JitterMath.IsFinite(body.AngularVelocity));
    }

    /// <summary>Finds the bodies a step broke; with <paramref name="all"/> (the solver threw) every dynamic body counts.</summary>
    private void RecoverBrokenBodies(bool all, string cause)
    {
        _broken.Clear();
        foreach (var b in _moving)
            if (b.Body.MotionType == MotionType.Dynamic && (all || IsBroken(b))) _broken.Add(b);
        if (_broken.Count == 0) return;
        // Joined bodies were solved with the broken ones, so they go back too, or the joints would tear them apart.
        for (int i = 0; i < _broken.Count; i++)
            foreach (var joint in _joints)
                if (joint.Binding is { } j && (j.Own == _broken[i] || j.Other == _broken[i]))
                {
                    if (!_broken.Contains(j.Own)) _broken.Add(j.Own);
                    if (j.Other is { } other && !_broken.Contains(other)) _broken.Add(other);
                }

        _brokenContacts.Clear();
        foreach (var b in _broken)
        {
            var body = b.Body;
            body.Position = b.LastGoodPosition;
            body.Orientation = b.LastGoodOrientation;
            body.Velocity = b.LastGoodVelocity;
            body.AngularVelocity = b.LastGoodAngularVelocity;
            // Its inertia in world axes and the change queued for the next pass were worked out from the bad numbers.
            UpdateMassProperties(b);
            ref var data = ref body.Data;
            if (!JitterMath.IsFinite(data.DeltaVelocity)) data.DeltaVelocity = JVector.Zero;
            if (!JitterMath.IsFinite(data.DeltaAngularVelocity)) data.DeltaAngularVelocity = JVector.Zero;
            foreach (var arbiter in body.Contacts)
                if (!_brokenContacts.Contains(arbiter)) _brokenContacts.Add(arbiter);
        }
        foreach (var arbiter in _brokenContacts) _world.Remove(arbiter);
        _brokenContacts.Clear();
        foreach (var joint in _joints)
            if (joint.Binding is { } j && _broken.Contains(j.Own))
                foreach (Constraint c in j.Constraints)
                    if (c.IsValid) c.ResetWarmStart();

        BrokenSteps++;
        _runtime.Log.Warning($"The physics step {_step} went wrong ({cause}); {Names(_broken)} put back as they were at its start.");
        _restored.Clear();
        foreach (var b in _broken) _restored.Add(b.Component!);
        _broken.Clear();
        BodiesRestored?.Invoke(_restored);
    }

    private static string Names(List<BodyBinding> bodies)
    {
        var names = bodies.Select(b => $"'{b.Component!.Object.Name}'").ToList();
        return names.Count == 1 ? names[0] + " is" : string.Join(", ", names) + " are";
    }
}

/*
 * Ties body and collider components to rigid bodies and shapes in the Jitter world and carries
 * poses both ways around a step. A collider joins the nearest bound body on its object or above
 * it, or else gets a static body of its own in _fixed. PrepareStep brings moved transforms,
 * kinematic targets and gathered forces into the bodies; FinishStep writes the poses of awake
 * dynamic bodies back. Transform versions stored in the bindings tell outside moves from the
 * physics' own writes. A moving body's Jitter position is its centre of mass, so its pose is
 * converted through MassCentre in both directions.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Stuntline.Engine.Core;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Stuntline.Engine.Physics;

/// <summary>Making, shaping, moving and removing bodies and colliders.</summary>
public sealed partial class PhysicsWorld
{
    // A kinematic body asked to move further than this in one step is put there instead of swept there.
    private const float KinematicJumpDistance = 2f;
    // A body without solid colliders is given the inertia of a ball of this radius.
    private const float BareBodyRadius = 0.25f;
    /// <summary>
    /// About 27 years, a finite span that no run reaches, because DeactivationTime has to be given
    /// some length of time.
    /// </summary>
    private static readonly TimeSpan NeverSleeps = TimeSpan.FromDays(10000);
    private static readonly TimeSpan SleepsAfter = TimeSpan.FromSeconds(1);

    /// <summary>Dynamic and kinematic bodies; dynamic parents come before their children when poses are written.</summary>
    private readonly List<BodyBinding> _moving = new();
    /// <summary>The static bodies of colliders that have no body component.</summary>
    private readonly List<BodyBinding> _fixed = new();
    /// <summary>Colliders held by a body on another object (a child of the body's object).</summary>
    private readonly List<ColliderBinding> _carried = new();
    /// <summary>
    /// A copy to loop over while attaching and detaching change the real lists. RemoveBody and
    /// PrepareStep share it and clear it, so neither may run inside the other's loop.
    /// </summary>
    private readonly List<ColliderBinding> _scratchColliders = new();
    private int _nextBodyId = 1;
    /// <summary>
    /// Starts at 1 because an Id of 0 marks a collider that has not been numbered yet.
    /// </summary>
    private int _nextColliderId = 1;

    // ---- bodies ----

    internal void AddBody(PhysicsBody component)
    {
        if (component.Binding is not null) return;
        var body = _world.CreateRigidBody();
        var b = new BodyBinding(body, component, _nextBodyId++);
        body.Tag = b;
        component.Binding = b;
        JitterRoom.Reserve(body, contacts: 16, connections: 16);
        body.MotionType = component.Motion == BodyMotion.Kinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = component.AffectedByGravity;
        body.Friction = component.Friction;
        body.Restitution = component.Bounciness;
        if (component.Locks != AxisLocks.None) body.AllowedMotion = AxisLockMapping.ToAllowedMotion(component.Locks);
        ApplyDamping(b);
        ApplySleep(b);
        // Colliders already in the world come over first, so the rebuild below places them all at
        // once. That rebuild is needed even with no colliders, since it also sets the body's pose
        // and mass.
        AdoptColliders(b, component.Object);
        RebuildShapes(b);
        if (component.Motion == BodyMotion.Dynamic)
        {
            // Only a dynamic body takes the velocities held by its component; a kinematic one gets
            // its velocity from FollowTransform at each step. The spin is clamped last because the
            // held value may be over the limit.
            body.Velocity = component.PendingVelocity.ToJ();
            body.AngularVelocity = component.PendingAngularVelocity.ToJ();
            ClampSpin(b);
        }
        b.Depth = DepthOf(component.Object);
        InsertByDepth(b);
        _jointsPending = true;
    }

    /// <summary>
    /// The order matters: the binding is cleared first so that HolderFor no longer finds this body
    /// when its colliders are attached again, and IsLive goes false so that TakeShapesOff leaves
    /// the shapes on a body that is about to leave the world whole.
    /// </summary>
    internal void RemoveBody(PhysicsBody component)
    {
        var b = component.Binding;
        if (b is null) return;
        component.Binding = null;
        b.IsLive = false;
        TearDownJointsOf(b);
        _scratchColliders.Clear();
        // Copied because TakeShapesOff removes each collider from b.Colliders, which would break a
        // loop over that list.
        _scratchColliders.AddRange(b.Colliders);
        foreach (var c in _scratchColliders) TakeShapesOff(c);
        b.Colliders.Clear();
        _world.Remove(b.Body);
        _moving.Remove(b);
        component.ForgetMotion();
        // Colliders that stay in the world go to the next body up, or become fixed parts of the world.
        foreach (var c in _scratchColliders)
            if (c.IsLive && c.Collider.IsRunning && c.Collider.Object.ActiveInHierarchy) Attach(c);
        _scratchColliders.Clear();
    }

    /// <summary>
    /// Walks the object and its descendants and hands their colliders to the body. It does not
    /// rebuild the body's shapes; the caller does that once at the end.
    /// </summary>
    private void AdoptColliders(BodyBinding b, SceneObject obj)
    {
        foreach (var component in obj.Components)
        {
            // A collider without a binding is not in the world yet; it finds this body through
            // HolderFor when AddCollider runs.
            if (component is not Collider { Binding: { } c }) continue;
            if (c.Holder == b) continue;
            MoveColliderTo(c, b);
        }
        foreach (var child in obj.Transform.Children)
        {
            // Enabled is tested, not Binding, so a child body that is still waiting to be added
            // also keeps its colliders and everything below it.
            var childObject = child.Owner;
            // A child with a body of its own keeps its colliders.
            if (childObject.Get<PhysicsBody>() is { Enabled: true }) continue;
            AdoptColliders(b, childObject);
        }
    }

    private void MoveColliderTo(ColliderBinding c, BodyBinding b)
    {
        // A mesh stays on the static body it already has, since it cannot join a moving one.
        if (c.Collider.Shape.Kind == ShapeKind.TriangleMesh)
        {
            WarnMeshUnderBody(c.Collider, b);
            return;
        }
        // Removes the collider's static body, or rebuilds the moving body it leaves, before the
        // new holder is set.
        Detach(c);
        c.Holder = b;
        b.Colliders.Add(c);
        TrackCarried(c);
    }

    /// <summary>
    /// The sleep rule is applied again because it depends on the motion: a kinematic body must stay
    /// awake to follow its transform.
    /// </summary>
    internal void ApplyMotion(BodyBinding b)
    {
        b.Body.MotionType = b.Component!.Motion == BodyMotion.Kinematic ? MotionType.Kinematic : MotionType.Dynamic;
        ApplySleep(b);
    }

    /// <summary>
    /// With a damping of 2 per second and a pass of 0.01 seconds, each pass takes a share of 0.02.
    /// The clamp keeps a very strong damping from taking more than the whole velocity, which would
    /// reverse it.
    /// </summary>
    internal void ApplyDamping(BodyBinding b)
    {
        var c = b.Component!;
        // Jitter takes a share per pass; ours are per second.
        b.Body.Damping = (Math.Clamp(c.LinearDamping * _passLength, 0f, 1f), Math.Clamp(c.AngularDamping * _passLength, 0f, 1f));
    }

    internal void ApplySleep(BodyBinding b)
    {
        bool mayRest = b.Component!.AllowSleep && b.Component.Motion == BodyMotion.Dynamic;
        b.Body.DeactivationTime = mayRest ? SleepsAfter : NeverSleeps;
        // A longer deactivation time does not wake a body that is already asleep, so it is woken
        // here.
        if (!mayRest) b.Body.SetActivationState(true);
    }

    internal void ClampSpin(BodyBinding b)
    {
        float limit = b.Component!.AngularSpeedLimit;
        // A kinematic body turns as fast as its transform does.
        if (!float.IsFinite(limit) || b.Body.MotionType != MotionType.Dynamic) return;
        ref var data = ref b.Body.Data;
        var w = data.AngularVelocity;
        float sq = w.LengthSquared();
        // Scales the whole vector, which keeps the axis of the spin. With a limit of 10, a spin of
        // (12, 16, 0) has a squared length of 400, over 100, so it is multiplied by 10 / 20 and
        // becomes (6, 8, 0). Comparing squares leaves the root for the rare case.
        if (sq > limit * limit) data.AngularVelocity = w * (limit / MathF.Sqrt(sq));
    }

    /// <summary>
    /// Without a point the impulse acts at the centre of mass and adds no spin; with one, given in
    /// world space, it may turn the body too, hence the clamp at the end. Values that are not
    /// finite are refused before the body is touched.
    /// </summary>
    internal void ApplyImpulse(BodyBinding b, Vector3 impulse, Vector3? worldPoint)
    {
        if (!JitterMath.IsFinite(impulse)) throw new ArgumentException($"An impulse on '{b.Component!.Object.Name}' must be finite.", nameof(impulse));
        var j = impulse.ToJ();
        if (worldPoint is { } p)
        {
            if (!JitterMath.IsFinite(p)) throw new ArgumentException($"The point of an impulse on '{b.Component!.Object.Name}' must be finite.", nameof(worldPoint));
            var point = p.ToJ();
            b.Body.ApplyImpulse(j, point);
        }
        else
        {
            b.Body.ApplyImpulse(j);
        }
        ClampSpin(b);
    }

    internal void ApplyAngularImpulse(BodyBinding b, Vector3 angularImpulse)
    {
        if (!JitterMath.IsFinite(angularImpulse)) throw new ArgumentException($"An angular impulse on '{b.Component!.Object.Name}' must be finite.", nameof(angularImpulse));
        if (angularImpulse == Vector3.Zero) return;
        ref var data = ref b.Body.Data;
        // The world-space inverse inertia already leaves out the axes the body may not turn about.
        var change = JVector.Transform(angularImpulse.ToJ(), data.InverseInertiaWorld);
        b.Body.AngularVelocity = data.AngularVelocity + change;
        ClampSpin(b);
    }

    /// <summary>
    /// Sums forces and torques until the next PrepareStep, where ApplyContinuous uses and clears
    /// them. Both are checked before either is added, so a bad torque does not leave its force
    /// behind.
    /// </summary>
    internal void AddContinuous(BodyBinding b, Vector3 force, Vector3 torque)
    {
        if (!JitterMath.IsFinite(force) || !JitterMath.IsFinite(torque))
            throw new ArgumentException($"A force or torque on '{b.Component!.Object.Name}' must be finite.");
        b.PendingForce += force;
        b.PendingTorque += torque;
    }

    /// <summary>Puts the body where its transform says, keeping its velocity.</summary>
    internal void PlaceBodyAtTransform(BodyBinding b)
    {
        var t = b.Component!.Transform;
        var rotation = t.Rotation;
        // With the transform at (0, 1, 0), no rotation and a mass centre of (0, 0.5, 0), the body
        // goes to (0, 1.5, 0).
        b.Body.Position = (t.Position + Vector3.Transform(b.MassCentre, rotation)).ToJ();
        b.Body.Orientation = rotation.ToJ();
        b.SyncedVersion = t.Version;
    }

    // ---- colliders ----

    internal void AddCollider(Collider collider)
    {
        if (collider.Binding is not null) return;
        EnsureId(collider);
        var c = new ColliderBinding(collider, collider.Id) { IsTrigger = collider.IsTrigger };
        collider.Binding = c;
        Attach(c);
    }

    /// <summary>
    /// Marked as not live first, so RemoveBody will not attach it again. _carried is cleaned here
    /// because Detach leaves that list alone.
    /// </summary>
    internal void RemoveCollider(Collider collider)
    {
        var c = collider.Binding;
        if (c is null) return;
        collider.Binding = null;
        c.IsLive = false;
        _contacts.Forget(c);
        Detach(c);
        _carried.Remove(c);
    }

    /// <summary>The collider's shape, place or trigger flag changed: build it again (its contacts start afresh).</summary>
    internal void ReplaceCollider(Collider collider)
    {
        var c = collider.Binding;
        if (c is null) return;
        _contacts.EndWhere(static (a, b, x) => a == x || b == x, c);
        // Must be set before Attach, whose rebuild leaves triggers out of the centre of mass and
        // the inertia.
        c.IsTrigger = collider.IsTrigger;
        Detach(c);
        Attach(c);
    }

    private void EnsureId(Collider collider)
    {
        // A collider that leaves the world and comes back keeps its number.
        if (collider.Id == 0) collider.Id = _nextColliderId++;
    }

    /// <summary>
    /// Expects a collider without a holder, and leaves it with one: the nearest bound body, or a
    /// new static body when there is none or the shape is a mesh.
    /// </summary>
    private void Attach(ColliderBinding c)
    {
        var collider = c.Collider;
        var holder = HolderFor(collider.Object);
        if (holder is not null)
        {
            if (collider.Shape.Kind == ShapeKind.TriangleMesh)
            {
                WarnMeshUnderBody(collider, holder);
                MakeFixedBody(c);
                c.PlacedVersion = collider.Transform.Version;
                return;
            }
            c.Holder = holder;
            holder.Colliders.Add(c);
            TrackCarried(c);
            // The whole body is rebuilt, not just the new collider, because one more solid shape
            // can shift the centre of mass that all the others are placed around.
            RebuildShapes(holder);
        }
        else
        {
            MakeFixedBody(c);
        }
        c.PlacedVersion = collider.Transform.Version;
    }

    private void WarnMeshUnderBody(Collider collider, BodyBinding holder) =>
        _runtime.Log.WarningOnce($"mesh-on-body:{collider.Id}",
            $"The triangle-mesh collider on '{collider.Object.Name}' is under the body of '{holder.Component!.Object.Name}'; " +
            "a mesh can only be a fixed part of the world, so it does not take part in that body.");

    /// <summary>
    /// The holder is read first because TakeShapesOff clears it. A static body exists for its one
    /// collider and goes with it; a moving body is rebuilt from what remains, unless it is being
    /// removed itself.
    /// </summary>
    private void Detach(ColliderBinding c)
    {
        var holder = c.Holder;
        if (holder is null) return;
        TakeShapesOff(c);
        if (holder.IsStatic) RemoveFixedBody(holder);
        else if (holder.IsLive) RebuildShapes(holder);
    }

    /// <summary>
    /// Leaves the body's mass and inertia as they were, so a body that stays must be rebuilt
    /// afterwards. It also changes holder.Colliders, so callers must not be looping over that list.
    /// </summary>
    private void TakeShapesOff(ColliderBinding c)
    {
        var holder = c.Holder;
        if (holder is null) return;
        if (holder.IsLive)
            foreach (var s in c.Shapes) holder.Body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
        c.Shapes.Clear();
        holder.Colliders.Remove(c);
        c.Holder = null;
    }

    /// <summary>
    /// Only a collider on another object than the body's can move relative to the body through its
    /// own transform, so only those are watched in PrepareStep.
    /// </summary>
    private void TrackCarried(ColliderBinding c)
    {
        bool carried = c.Holder is { Component: { } owner } && owner.Object != c.Collider.Object;
        bool listed = _carried.Contains(c);
        if (carried && !listed) _carried.Add(c);
        else if (!carried && listed) _carried.Remove(c);
    }

    /// <summary>The nearest body on the object or above it that is in the world.</summary>
    private static BodyBinding? HolderFor(SceneObject obj)
    {
        for (var o = obj; o is not null; o = o.Parent)
            foreach (var component in o.Components)
                if (component is PhysicsBody { Binding: { } b }) return b;
        return null;
    }

    private void MakeFixedBody(ColliderBinding c)
    {
        var collider = c.Collider;
        var t = collider.Transform;
        var body = _world.CreateRigidBody();
        var holder = new BodyBinding(body, null, _nextBodyId++);
        body.Tag = holder;
        body.MotionType = MotionType.Static;
        body.Position = t.Position.ToJ();
        body.Orientation = t.Rotation.ToJ();
        body.Friction = collider.Friction;
        body.Restitution = collider.Bounciness;
        c.Holder = holder;
        holder.Colliders.Add(c);
        // The static body stands at the object's own origin, so the collider's offset needs only
        // the scale: a centre of (1, 0, 0) under a scale of (2, 1, 1) sits at (2, 0, 0).
        var scale = t.LossyScale;
        ShapeFactory.Create(c, collider.Shape, scale, collider.Centre * scale, collider.Rotation, c.Shapes);
        foreach (var s in c.Shapes) body.AddShape(s, MassInertiaUpdateMode.Preserve);
        JitterRoom.Reserve(body, contacts: 8, connections: 0);
        // Comes after the shapes are added, since it goes through body.Shapes to put each one to
        // rest.
        Settle(body);
        holder.SyncedVersion = t.Version;
        _fixed.Add(holder);
    }

    /// <summary>
    /// A fixed body is born awake and would fall asleep only a second later: until then its shapes' boxes (a course's
    /// thousand triangles) were worked out anew on every pass, though it never moves.
    /// </summary>
    private void Settle(JRigidBody body)
    {
        body.SetActivationState(false);
        foreach (var s in body.Shapes) _world.DynamicTree.DeactivateProxy(s);
    }

    private void RemoveFixedBody(BodyBinding holder)
    {
        holder.IsLive = false;
        _world.Remove(holder.Body);
        _fixed.Remove(holder);
    }

    /// <summary>
    /// Places all of a body's shapes again around its centre of mass, then sets its mass and inertia.
    /// Run whenever the set of its colliders, or its centre of mass, changes.
    /// </summary>
    internal void RebuildShapes(BodyBinding b)
    {
        var component = b.Component!;
        var t = component.Transform;
        var origin = t.Position;
        var rotation = t.Rotation;
        var toBody = Quaternion.Inverse(rotation);

        foreach (var c in b.Colliders)
        {
            foreach (var s in c.Shapes) b.Body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            c.Shapes.Clear();
            var collider = c.Collider;
            var ct = collider.Transform;
            var scale = ct.LossyScale;
            // The centre goes to world space through the collider's own transform, then back into
            // the body's frame, so any parents between the two are accounted for.
            var centre = ct.TransformPoint(collider.Centre);
            var place = Vector3.Transform(centre - origin, toBody);
            var turn = Quaternion.Normalize(toBody * ct.Rotation * collider.Rotation);
            ShapeFactory.Create(c, collider.Shape, scale, place, turn, c.Shapes);
        }

        // The shapes must still be placed from the body's origin here, because SolidCentre weighs
        // them where they stand.
        var massCentre = component.MassCentre ?? SolidCentre(b);
        b.MassCentre = massCentre;
        var shift = massCentre.ToJ();
        foreach (var c in b.Colliders)
            foreach (var s in c.Shapes)
            {
                // Computed from the kept TranslationFromOrigin, so the shift never adds up. Two
                // equal balls at x = 0 and x = 2 have their centre at 1 and end at -1 and 1; the
                // body's position moves by the same 1, so nothing shifts in the world.
                if (s is BoundShape placed) placed.Translation = placed.TranslationFromOrigin - shift;
                b.Body.AddShape(s, MassInertiaUpdateMode.Preserve);
            }

        b.Body.Position = (origin + Vector3.Transform(massCentre, rotation)).ToJ();
        b.Body.Orientation = rotation.ToJ();
        b.SyncedVersion = t.Version;
        UpdateMassProperties(b);
    }

    /// <summary>
    /// The mean of the solid shapes' centres, weighted by mass: 1 at x = 0 and 3 at x = 2 give 6 /
    /// 4 = 1.5. Triggers weigh nothing, and a body without solid shapes is centred on its origin.
    /// </summary>
    private static Vector3 SolidCentre(BodyBinding b)
    {
        float total = 0f;
        var sum = Vector3.Zero;
        foreach (var c in b.Colliders)
        {
            if (c.IsTrigger) continue;
            foreach (var s in c.Shapes)
            {
                s.CalculateMassInertia(out _, out var centre, out float mass);
                total += mass;
                sum += centre.ToNumerics() * mass;
            }
        }
        return total > 0f ? sum / total : Vector3.Zero;
    }

    internal void UpdateMassProperties(BodyBinding b)
    {
        var component = b.Component!;
        float mass = component.Mass;
        var inertia = JSymmetricMatrix.Zero;
        float shapeMass = 0f;
        foreach (var c in b.Colliders)
        {
            if (c.IsTrigger) continue;
            foreach (var s in c.Shapes)
            {
                // Shapes sit around the centre of mass, so this sums the inertia about it.
                s.CalculateMassInertia(out var shapeInertia, out _, out float m);
                inertia = JSymmetricMatrix.Add(inertia, shapeInertia);
                shapeMass += m;
            }
        }
        // The shapes give the distribution and the component gives the mass: shapes weighing 4 on
        // a body of mass 80 have their inertia multiplied by 20. Without solid shapes, the ball's
        // 0.4 m r² gives 0.4 * 80 * 0.0625 = 2 about each axis.
        inertia = shapeMass > 0f
            ? JSymmetricMatrix.Multiply(inertia, mass / shapeMass)
            : JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, 0.4f * mass * BareBodyRadius * BareBodyRadius);
        if (component.InertiaOverride is { } o)
        {
            // An axis of zero or less keeps the computed value, but the terms off the diagonal are
            // dropped for all three axes.
            inertia = new JSymmetricMatrix(
                o.X > 0 ? o.X : inertia.M11, 0, 0,
                o.Y > 0 ? o.Y : inertia.M22, 0,
                o.Z > 0 ? o.Z : inertia.M33);
        }
        try
        {
            b.Body.SetMassInertia(inertia, mass);
        }
        catch (ArgumentException ex)
        {
            _runtime.Log.Warning($"The inertia of '{component.Object.Name}' cannot be used ({ex.Message}); it is given that of a ball instead.");
            b.Body.SetMassInertia(JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, 0.4f * mass * BareBodyRadius * BareBodyRadius), mass);
        }
    }

    // ---- the step ----

    private void PrepareStep(float dt)
    {
        for (int i = 0; i < _fixed.Count; i++)
        {
            var f = _fixed[i];
            // A static body holds exactly one collider and leaves _fixed together with it, so
            // index 0 is there.
            var t = f.Colliders[0].Collider.Transform;
            if (t.Version == f.SyncedVersion) continue;
            f.Body.Position = t.Position.ToJ();
            f.Body.Orientation = t.Rotation.ToJ();
            f.SyncedVersion = t.Version;
        }

        // A carried collider that was moved (or whose object changed parent) is placed again.
        _scratchColliders.Clear();
        // Gathered first because placing a collider again can add to or remove from _carried.
        foreach (var c in _carried)
            if (c.Collider.Transform.Version != c.PlacedVersion) _scratchColliders.Add(c);
        foreach (var c in _scratchColliders) PlaceCarriedAgain(c);
        _scratchColliders.Clear();

        // The state kept for the safety net is one instant for every body, or none is kept this step.
        bool keep = true;
        for (int i = 0; i < _moving.Count; i++)
            if (IsBroken(_moving[i])) keep = false;
        for (int i = 0; i < _moving.Count; i++)
        {
            var b = _moving[i];
            var body = b.Body;
            if (body.MotionType == MotionType.Kinematic)
            {
                FollowTransform(b, dt);
            }
            else
            {
                // A version that differs means the transform was written since the last step, so
                // the body jumps there before forces act on it. The clamp comes last to cover the
                // spin from torques.
                if (b.Component!.Transform.Version != b.SyncedVersion) PlaceBodyAtTransform(b);
                ApplyContinuous(b, dt);
                ClampSpin(b);
            }
            if (keep) KeepLastGood(b);
        }
    }

    private void PlaceCarriedAgain(ColliderBinding c)
    {
        var holder = c.Holder;
        var now = HolderFor(c.Collider.Object);
        // With the same holder the collider may only need a new place; with another one, after a
        // change of parent or of bodies, it is taken off and attached afresh.
        if (holder is not null && now == holder)
        {
            // Our own writes of the body's pose move the collider's object too; only a real change of place counts.
            RebuildIfMoved(holder, c);
        }
        else
        {
            Detach(c);
            Attach(c);
        }
        c.PlacedVersion = c.Collider.Transform.Version;
    }

    private void RebuildIfMoved(BodyBinding holder, ColliderBinding c)
    {
        if (c.Shapes.Count == 0 || c.Shapes[0] is not BoundShape placed) return;
        var t = holder.Component!.Transform;
        var ct = c.Collider.Transform;
        var place = Vector3.Transform(ct.TransformPoint(c.Collider.Centre) - t.Position, Quaternion.Inverse(t.Rotation));
        // Compared in the body's frame, where travel with the body cancels out. The limit is a
        // squared distance, so 1e-8 stands for 0.0001 units, enough to pass over rounding.
        if (Vector3.DistanceSquared(place, placed.TranslationFromOrigin.ToNumerics()) > 1e-8f) RebuildShapes(holder);
    }

    /// <summary>
    /// A force over a step is an impulse: 100 for 0.02 seconds gives 2. Clearing the sums makes a
    /// force last one step unless it is added again.
    /// </summary>
    private void ApplyContinuous(BodyBinding b, float dt)
    {
        if (b.PendingForce != Vector3.Zero) b.Body.ApplyImpulse((b.PendingForce * dt).ToJ());
        if (b.PendingTorque != Vector3.Zero) ApplyAngularImpulse(b, b.PendingTorque * dt);
        b.PendingForce = Vector3.Zero;
        b.PendingTorque = Vector3.Zero;
    }

    /// <summary>A kinematic body is given the velocity that brings it to its transform's pose by the end of the step.</summary>
    private void FollowTransform(BodyBinding b, float dt)
    {
        var t = b.Component!.Transform;
        var rotation = t.Rotation;
        var target = t.Position + Vector3.Transform(b.MassCentre, rotation);
        var body = b.Body;
        var current = body.Position.ToNumerics();
        var currentRotation = body.Orientation.ToNumerics();
        // The dot product is the cosine of half the angle between the rotations, so 0.7071 means a
        // turn of 90 degrees. The absolute value is needed because q and -q are the same rotation.
        float turn = MathF.Abs(Quaternion.Dot(Quaternion.Normalize(currentRotation), rotation));
        if (Vector3.Distance(target, current) > KinematicJumpDistance || turn < 0.7071f)
        {
            // Velocity is zeroed so that a jump does not strike what it touches with the huge
            // speed the distance would imply.
            body.Position = target.ToJ();
            body.Orientation = rotation.ToJ();
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            return;
        }
        // A target 0.1 units away in a step of 0.02 seconds gives a speed of 5, and a transform
        // that stays still gives zero.
        body.Velocity = ((target - current) / dt).ToJ();
        body.AngularVelocity = JitterMath.AngularVelocityBetween(currentRotation, rotation, dt).ToJ();
    }

    private void FinishStep()
    {
        // Runs before any pose is written, so that broken values do not reach the transforms.
        RecoverBrokenBodies(all: false, "not a number");

        // Parents must be written first: a parent's later write would carry an already placed
        // child away from its body's pose.
        SortByDepth();
        for (int i = 0; i < _moving.Count; i++)
        {
            var b = _moving[i];
            // Kinematic bodies take their pose from the transform, not the other way round, and a
            // sleeping body has not moved.
            if (b.Body.MotionType != MotionType.Dynamic || !b.Body.IsActive) continue;
            var rotation = Quaternion.Normalize(b.Body.Orientation.ToNumerics());
            var origin = b.Body.Position.ToNumerics() - Vector3.Transform(b.MassCentre, rotation);
            b.Component!.Transform.SetPose(origin, rotation);
        }
        // Versions are read after every write, since a parent's write moves its children too.
        for (int i = 0; i < _moving.Count; i++) _moving[i].SyncedVersion = _moving[i].Component!.Transform.Version;
        // Without this, each carried collider moved by its body's write would look displaced at
        // the next step.
        foreach (var c in _carried) c.PlacedVersion = c.Collider.Transform.Version;
    }

    private static int DepthOf(SceneObject obj)
    {
        int depth = 0;
        for (var t = obj.Transform.Parent; t is not null; t = t.Parent) depth++;
        return depth;
    }

    /// <summary>
    /// Goes in after bodies of equal depth: a depth of 1 added to 0, 1, 1, 2 lands at index 3.
    /// Depth must be set before the call.
    /// </summary>
    private void InsertByDepth(BodyBinding b)
    {
        int i = _moving.Count;
        while (i > 0 && _moving[i - 1].Depth > b.Depth) i--;
        _moving.Insert(i, b);
    }

    /// <summary>Keeps parents before children after objects change parent (stable, and cheap when nothing changed).</summary>
    private void SortByDepth()
    {
        // Depths are counted afresh because a change of parent does not update them. The insertion
        // sort below then turns 0, 2, 1 into 0, 1, 2 by moving the 2 one place right.
        for (int i = 0; i < _moving.Count; i++) _moving[i].Depth = DepthOf(_moving[i].Component!.Object);
        for (int i = 1; i < _moving.Count; i++)
        {
            var b = _moving[i];
            int j = i;
            while (j > 0 && _moving[j - 1].Depth > b.Depth)
            {
                _moving[j] = _moving[j - 1];
                j--;
            }
            _moving[j] = b;
        }
    }
}

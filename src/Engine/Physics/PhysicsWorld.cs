using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Stuntline.Engine.Core;
using JRigidBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;
using Stuntline.Engine.Timing;

namespace Stuntline.Engine.Physics;

/// <summary>
/// The rigid-body world of one runtime, on Jitter2. Advanced once per fixed physics step after the
/// components' per-step work, it then writes the dynamic bodies' poses to their transforms and delivers the
/// contact and trigger events. The solve is deterministic and single-threaded: the same inputs give the same
/// positions, bit for bit.
/// </summary>
public sealed partial class PhysicsWorld : IStepSystem
{
    /// <summary>Two colliders that touched keep touching while their gap stays within this many metres.</summary>
    public const float TouchMargin = 0.01f;
    /// <summary>
    /// Contacts are looked for this many times per physics step. At 17 m/s a wheel moves 0.35 m — its own radius — in
    /// one 0.02 s step; with a look every 0.35 m, where a wheel met the kink at the foot of a kicker, and so how hard it
    /// was thrown, changed with the frame the ride started on, and one frame decided between a clean jump and a loop-out.
    /// The handling bench (bench/Handling.Bench) measured 13–21 of 21 shifted throttle-only starts with the same outcome
    /// at two passes; 19 of 21 on three of the first ten courses at four; 21 of 21 on each of them at six and at twelve.
    /// Each pass also walks the broad phase's whole pair table (kept small by <see cref="PairTable"/>), so six looks of
    /// 1/300 s (6 cm a look) it is, with two solver substeps each to keep twelve solver steps a physics step.
    /// </summary>
    public const int DefaultCollisionPasses = 6;
    public const int DefaultSubstepsPerPass = 2;
    public static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);

    private readonly Runtime _runtime;
    private readonly JWorld _world;
    private readonly ContactTracker _contacts;
    private readonly CollisionRules _rules;
    private readonly List<IDynamicTreeProxy> _candidates = new();
    private readonly List<Arbiter> _doomedArbiters = new();
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private RayFilter _rayFilter;
    private long _step;
    private int _passes = DefaultCollisionPasses;
    private float _passLength = Clock.PhysicsStep / DefaultCollisionPasses;

    internal PhysicsWorld(Runtime runtime)
    {
        _runtime = runtime;
        _world = new JWorld
        {
            SolveMode = SolveMode.Deterministic,
            SubstepCount = DefaultSubstepsPerPass,
            SolverIterations = (6, 4),
            Gravity = DefaultGravity.ToJ(),
        };
        _contacts = new ContactTracker(runtime);
        Layers = new PhysicsLayers(runtime.Log, OnLayersIgnored);
        _rules = new CollisionRules(Layers, _contacts);
        // The broad phase's tree rebalances itself by taking one leaf out and putting it back every pass, round all
        // of a course's thousand triangles: some 2 % of a headless frame. The course is laid once when it loads and
        // the few moving bodies are put back in their place whenever they leave their boxes; the rides are the same,
        // bit for bit, over all 30 levels without it.
        _world.DynamicTree.EnableAutomaticOptimization = false;
        PairTable.TryStartWith(_world.DynamicTree);
        _world.BroadPhaseFilter = _rules;
        _world.NarrowPhaseFilter = _rules;
        _world.PostSubStep += OnSubstepDone;
        _rayPre = AcceptForRay;
    }

    public PhysicsLayers Layers { get; }

    public Vector3 Gravity
    {
        get => _world.Gravity.ToNumerics();
        set
        {
            if (!JitterMath.IsFinite(value)) throw new ArgumentException("Gravity must be finite.", nameof(value));
            _world.Gravity = value.ToJ();
        }
    }

    /// <summary>How many times per physics step the world looks for contacts and advances (1 or more).</summary>
    public int CollisionPasses
    {
        get => _passes;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), value, "The physics needs at least one collision pass per step.");
            _passes = value;
        }
    }

    /// <summary>Solver substeps within each collision pass (1 or more).</summary>
    public int SubstepsPerPass
    {
        get => _world.SubstepCount;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), value, "The physics needs at least one substep per pass.");
            _world.SubstepCount = value;
        }
    }

    /// <summary>Bodies in the world: those of the body components and those of the colliders that have no body.</summary>
    public int BodyCount => _moving.Count + _fixed.Count;

    /// <summary>Joints currently holding bodies together.</summary>
    public int JointCount
    {
        get
        {
            int n = 0;
            foreach (var j in _joints) if (j.Binding is not null) n++;
            return n;
        }
    }

    internal int EngineBodyCount => _world.RigidBodies.Count - 1;
    internal int EngineContactCount => _world.RawData.Contacts.Length;
    internal int EngineConstraintCount => _world.RawData.Constraints.Length + _world.RawData.SmallConstraints.Length;
    internal (int Slots, int Pairs) BroadPhasePairs => _world.DynamicTree.HashSetInfo;
    /// <summary>Gives the broad phase's pair table another size while it is still empty (tests compare sizes).</summary>
    internal bool RestartPairTable(int slots) => PairTable.TryStartWith(_world.DynamicTree, slots);
    internal int TrackedPairCount => _contacts.PairCount;
    internal int IgnoredPairCount => _rules.IgnoredPairCount;

    // ---- ignoring ----

    /// <summary>Makes two colliders pass through each other (or collide again). Turning it on ends a contact they already have.</summary>
    public void SetIgnored(Collider a, Collider b, bool ignored = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (a == b) return;
        EnsureId(a);
        EnsureId(b);
        if (_rules.SetIgnored(a, b, ignored))
            EndContacts(static (x, y, pair) => (x.Collider == pair.a && y.Collider == pair.b) || (x.Collider == pair.b && y.Collider == pair.a), (a, b));
    }

    public bool AreIgnored(Collider a, Collider b) => _rules.AreIgnored(a, b);

    private void OnLayersIgnored(int layerA, int layerB) =>
        EndContacts(static (x, y, layers) =>
        {
            int lx = x.Collider.Object.Layer, ly = y.Collider.Object.Layer;
            return (lx == layers.layerA && ly == layers.layerB) || (lx == layers.layerB && ly == layers.layerA);
        }, (layerA, layerB));

    /// <summary>Ends the pairs that <paramref name="match"/> picks, in our events and in the solver, which keeps contacts when a filter changes.</summary>
    private void EndContacts<T>(Func<ColliderBinding, ColliderBinding, T, bool> match, T state)
    {
        _contacts.EndWhere(match, state);
        var doomed = _doomedArbiters;
        doomed.Clear();
        foreach (var b in _moving)
            foreach (var arbiter in b.Body.Contacts)
            {
                if (doomed.Contains(arbiter)) continue;
                ref var data = ref arbiter.Handle.Data;
                var x = FindCollider(arbiter.Body1, data.Key.Key1);
                var y = FindCollider(arbiter.Body2, data.Key.Key2);
                if (x is not null && y is not null && match(x, y, state)) doomed.Add(arbiter);
            }
        foreach (var arbiter in doomed) _world.Remove(arbiter);
        doomed.Clear();
    }

    private static ColliderBinding? FindCollider(JRigidBody body, ulong shapeId)
    {
        if (body.Tag is not BodyBinding holder) return null;
        if (holder.Colliders.Count == 1) return holder.Colliders[0];
        foreach (var c in holder.Colliders)
            foreach (var s in c.Shapes)
                if (s.ShapeId == shapeId) return c;
        return null;
    }

    // ---- queries ----

    /// <summary>The nearest collider along a ray from <paramref name="origin"/>, within <paramref name="maxDistance"/>.</summary>
    public bool CastRay(Vector3 origin, Vector3 direction, float maxDistance, out RayHit hit, RayFilter filter = default)
    {
        hit = default;
        float length = direction.Length();
        if (!JitterMath.IsFinite(origin) || !float.IsFinite(length) || length < 1e-9f || !(maxDistance > 0)) return false;
        var unit = direction / length;
        _rayFilter = filter;
        bool found;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        try
        {
            found = _world.DynamicTree.RayCast(origin.ToJ(), unit.ToJ(), maxDistance, _rayPre, null, out proxy, out normal, out lambda);
        }
        finally
        {
            _rayFilter = default;
        }
        if (!found || proxy is not IBoundShape shape) return false;
        hit = new RayHit(shape.Binding.Collider, origin + unit * lambda, normal.ToNumerics(), lambda);
        return true;
    }

    private bool AcceptForRay(IDynamicTreeProxy proxy)
    {
        if (proxy is not IBoundShape shape) return false;
        var c = shape.Binding;
        if (!c.IsLive || c.Holder is null) return false;
        if (c.IsTrigger && !_rayFilter.HitTriggers) return false;
        if (_rayFilter.StaticOnly && !c.Holder.IsStatic) return false;
        if (_rayFilter.SkipBody is { } skip && c.Body == skip) return false;
        int layer = c.Collider.Object.Layer;
        return (uint)layer >= 32 || (_rayFilter.SkipLayers & (1u << layer)) == 0;
    }

    /// <summary>Gives every body on <paramref name="root"/> and below it the same velocity (a ragdoll thrown off a moving bike).</summary>
    public void SetHierarchyVelocity(SceneObject root, Vector3 velocity, Vector3 angularVelocity = default)
    {
        foreach (var c in root.Components)
            if (c is PhysicsBody body && !body.IsDestroyed)
            {
                body.Velocity = velocity;
                body.AngularVelocity = angularVelocity;
            }
        foreach (var child in root.Transform.Children) SetHierarchyVelocity(child.Owner, velocity, angularVelocity);
    }

    // ---- stepping ----

    void IStepSystem.Step(float dt) => Step(dt);

    internal void Step(float dt)
    {
        float pass = dt / _passes;
        if (pass != _passLength)
        {
            _passLength = pass;
            foreach (var b in _moving) ApplyDamping(b);
        }
        _step++;
        _contacts.BeginStep(_step);
        PrepareStep(dt);
        try
        {
            for (int i = 0; i < _passes; i++)
            {
                PrepareJoints(pass);
                _world.Step(pass, multiThread: false);
            }
        }
        catch (ArithmeticException ex)
        {
            // The solver refuses numbers that went bad inside it; the step is undone like one that produced them.
            RecoverBrokenBodies(all: true, ex.Message.TrimEnd('.'));
        }
        FinishStep();
        PairTable.Fit(_world.DynamicTree);
        FindKinematicTriggerOverlaps();
        _contacts.Resolve(TouchMargin);
        _contacts.Dispatch();
    }

    void IStepSystem.OnSceneUnloaded()
    {
        _rules.PruneDestroyed();
        _contacts.PruneDead();
    }

    private void OnSubstepDone(TimeStep step)
    {
        for (int i = 0; i < _moving.Count; i++) ClampSpin(_moving[i]);
    }

    /// <summary>
    /// Trigger pairs in which neither side is an awake dynamic body never reach Jitter's narrow phase
    /// (a kinematic trigger over a course piece, a kinematic body in a fixed volume): test those here.
    /// </summary>
    private void FindKinematicTriggerOverlaps()
    {
        for (int i = 0; i < _moving.Count; i++)
        {
            var b = _moving[i];
            if (b.Body.MotionType != MotionType.Kinematic) continue;
            foreach (var c in b.Colliders)
                foreach (var shape in c.Shapes)
                    TestTriggerCandidates(b, c, shape);
        }
    }

    private void TestTriggerCandidates(BodyBinding holder, ColliderBinding collider, RigidBodyShape shape)
    {
        _candidates.Clear();
        var sink = new ProxySink(_candidates);
        var box = shape.WorldBoundingBox;
        _world.DynamicTree.Query(ref sink, in box);
        foreach (var candidate in _candidates)
        {
            if (candidate is not IBoundShape bound || candidate is not RigidBodyShape other) continue;
            var otherCollider = bound.Binding;
            var otherHolder = otherCollider.Holder;
            if (otherHolder is null || otherHolder == holder) continue;
            if (!collider.IsTrigger && !otherCollider.IsTrigger) continue;
            if (otherHolder.Body.MotionType == MotionType.Dynamic && otherHolder.Body.IsActive) continue;
            if (!_rules.MayTouch(collider, otherCollider)) continue;
            var bodyA = holder.Body;
            var bodyB = otherHolder.Body;
            if (NarrowPhase.Overlap(shape, other, bodyA.Orientation, bodyB.Orientation, bodyA.Position, bodyB.Position))
            {
                var middle = (box.Min + box.Max) * 0.5f;
                _contacts.Record(shape, other, collider, otherCollider, middle, middle, JVector.Zero);
            }
        }
        _candidates.Clear();
    }

    private readonly struct ProxySink(List<IDynamicTreeProxy> into) : Jitter2.DataStructures.ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => into.Add(item);
    }
}

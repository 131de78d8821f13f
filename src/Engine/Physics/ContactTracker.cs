using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Stuntline.Engine.Core;

namespace Stuntline.Engine.Physics;

/// <summary>
/// Turns what the physics saw into the begin / goes-on / end and trigger enter / leave events.
/// Jitter drops and re-creates the contacts of a rolling wheel many times a second, so a pair that was
/// touching still counts as touching while its two shapes overlap or lie within <see cref="PhysicsWorld.TouchMargin"/>:
/// events follow the bodies, not the solver's bookkeeping. Each step, every begin and goes-on (and trigger entry)
/// is delivered before any end (and trigger exit).
/// </summary>
internal sealed class ContactTracker
{
    private enum Kind : byte { Started, Continued, Ended, Entered, Left }

    private sealed class Pair
    {
        public ColliderBinding A = null!, B = null!;
        public RigidBodyShape ShapeA = null!, ShapeB = null!;
        public Vector3 Point, Normal;
        public long Key;
        public long SeenStep;
        public bool Touching;
        public bool Trigger;
    }

    private struct Raw
    {
        public RigidBodyShape ShapeA, ShapeB;
        public ColliderBinding A, B;
        public Vector3 Point, Normal;
        public long Key;
        public ulong LowShape, HighShape;
        public int Order;
    }

    /// <summary>
    /// The order the tracker takes a step's records in: by collider pair, then by shape pair, then as recorded.
    /// Jitter hands pairs over in the order of its broad phase's hash table, which is seeded afresh in every
    /// process and shuffled by the ids a world has handed out before; taken in that order, which triangle of a
    /// course stands for a wheel's contact (and so whether the wheel still touches next step) and the order of
    /// the events would differ from one run of the same inputs to the next.
    /// </summary>
    private static readonly Comparison<Raw> RawOrder = static (x, y) =>
    {
        int c = x.Key.CompareTo(y.Key);
        if (c == 0) c = x.LowShape.CompareTo(y.LowShape);
        if (c == 0) c = x.HighShape.CompareTo(y.HighShape);
        return c != 0 ? c : x.Order.CompareTo(y.Order);
    };

    private struct Notice
    {
        public Kind Kind;
        public ColliderBinding A, B;
        public PhysicsBody? BodyA, BodyB;
        public Vector3 Point, Normal;
        public bool ToA, ToB;
    }

    private readonly Runtime _runtime;
    // Room for a busy scene from the start, so that the step does not allocate as it fills up.
    private const int Room = 256;
    private readonly Dictionary<long, Pair> _pairs = new(Room);
    private readonly List<Pair> _active = new(Room);
    private readonly Stack<Pair> _spare = new(Room);
    private readonly List<Notice> _now = new(Room);
    private readonly List<Notice> _ends = new(Room);
    // Ends queued between steps (and by hooks while events go out); swapped with the second list at delivery.
    private List<Notice> _pendingEnds = new(Room);
    private List<Notice> _delivering = new(Room);
    private Raw[] _raw = new Raw[Room];
    private int _rawCount;
    private long _step;

    public ContactTracker(Runtime runtime)
    {
        _runtime = runtime;
        for (int i = 0; i < 64; i++) _spare.Push(new Pair());
    }

    public int PairCount => _active.Count;

    public static long KeyOf(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    /// <summary>Called by the collision filter (and the kinematic trigger sweep) for each pair of shapes that overlaps now.</summary>
    public void Record(RigidBodyShape shapeA, RigidBodyShape shapeB, ColliderBinding a, ColliderBinding b, in JVector pointA, in JVector pointB, in JVector normal)
    {
        if (_rawCount == _raw.Length) Array.Resize(ref _raw, _raw.Length * 2);
        ref var r = ref _raw[_rawCount++];
        r.ShapeA = shapeA;
        r.ShapeB = shapeB;
        r.A = a;
        r.B = b;
        r.Point = (pointA.ToNumerics() + pointB.ToNumerics()) * 0.5f;
        r.Normal = normal.ToNumerics();
        r.Key = KeyOf(a.Id, b.Id);
        r.LowShape = Math.Min(shapeA.ShapeId, shapeB.ShapeId);
        r.HighShape = Math.Max(shapeA.ShapeId, shapeB.ShapeId);
        r.Order = _rawCount - 1;
    }

    public void BeginStep(long step)
    {
        _step = step;
        _rawCount = 0;
    }

    /// <summary>Decides, after the step, which pairs touch, and queues the events.</summary>
    public void Resolve(float margin)
    {
        _raw.AsSpan(0, _rawCount).Sort(RawOrder);
        for (int i = 0; i < _rawCount; i++) Take(ref _raw[i]);
        for (int i = 0; i < _rawCount; i++) _raw[i] = default;
        _rawCount = 0;

        int kept = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var p = _active[i];
            bool touching = p.SeenStep == _step || (p.Touching && StillClose(p, margin));
            if (touching)
            {
                if (!p.Touching) Queue(_now, p, p.Trigger ? Kind.Entered : Kind.Started);
                else if (!p.Trigger) Queue(_now, p, Kind.Continued);
                p.Touching = true;
                _active[kept++] = p;
            }
            else
            {
                if (p.Touching) Queue(_ends, p, p.Trigger ? Kind.Left : Kind.Ended);
                Release(p);
            }
        }
        _active.RemoveRange(kept, _active.Count - kept);
    }

    /// <summary>Delivers this step's events: begins and goes-on first, then every end.</summary>
    public void Dispatch()
    {
        (_delivering, _pendingEnds) = (_pendingEnds, _delivering);
        for (int i = 0; i < _now.Count; i++) Deliver(_now[i]);
        for (int i = 0; i < _delivering.Count; i++) Deliver(_delivering[i]);
        for (int i = 0; i < _ends.Count; i++) Deliver(_ends[i]);
        _now.Clear();
        _ends.Clear();
        _delivering.Clear();
    }

    /// <summary>A collider left the world: its touching partners hear an end in the next step's events.</summary>
    public void Forget(ColliderBinding gone) => EndMatching(static (a, b, g) => a == g || b == g, gone, gone);

    /// <summary>Ends (in the next step's events) every pair that <paramref name="match"/> picks, telling both sides.</summary>
    public void EndWhere<T>(Func<ColliderBinding, ColliderBinding, T, bool> match, T state) => EndMatching(match, state, null);

    /// <summary>Drops queued ends whose receivers are gone (after a scene unload).</summary>
    public void PruneDead() => _pendingEnds.RemoveAll(static n => !(n.ToA && n.A.IsLive) && !(n.ToB && n.B.IsLive));

    private void EndMatching<T>(Func<ColliderBinding, ColliderBinding, T, bool> match, T state, ColliderBinding? gone)
    {
        int kept = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var p = _active[i];
            if (match(p.A, p.B, state))
            {
                if (p.Touching) QueueEnd(p, toA: p.A != gone && p.A.IsLive, toB: p.B != gone && p.B.IsLive);
                Release(p);
            }
            else _active[kept++] = p;
        }
        _active.RemoveRange(kept, _active.Count - kept);
    }

    private void Take(ref Raw r)
    {
        var a = r.A;
        var b = r.B;
        var shapeA = r.ShapeA;
        var shapeB = r.ShapeB;
        var normal = r.Normal;
        if (a.Id > b.Id)
        {
            (a, b) = (b, a);
            (shapeA, shapeB) = (shapeB, shapeA);
            normal = -normal;
        }
        long key = r.Key;
        if (!_pairs.TryGetValue(key, out var p))
        {
            p = _spare.Count > 0 ? _spare.Pop() : new Pair();
            p.A = a;
            p.B = b;
            p.Key = key;
            p.Touching = false;
            p.Trigger = a.IsTrigger || b.IsTrigger;
            _pairs.Add(key, p);
            _active.Add(p);
        }
        p.SeenStep = _step;
        p.ShapeA = shapeA;
        p.ShapeB = shapeB;
        p.Point = r.Point;
        p.Normal = p.Trigger ? Vector3.Zero : normal;
    }

    private static bool StillClose(Pair p, float margin)
    {
        if (!p.A.IsLive || !p.B.IsLive) return false;
        var bodyA = p.ShapeA.RigidBody;
        var bodyB = p.ShapeB.RigidBody;
        // A shape taken off its body (the collider was rebuilt, the body removed) cannot vouch for the pair any more.
        if (bodyA is null || bodyB is null || !bodyA.IsValid || !bodyB.IsValid) return false;
        var oriA = bodyA.Orientation;
        var oriB = bodyB.Orientation;
        var posA = bodyA.Position;
        var posB = bodyB.Position;
        bool apart = NarrowPhase.Distance(p.ShapeA, p.ShapeB, oriA, oriB, posA, posB,
            out _, out _, out _, out float distance);
        return !apart || distance <= margin;
    }

    private static void Queue(List<Notice> into, Pair p, Kind kind) => into.Add(NoticeOf(p, kind, toA: true, toB: true));

    private void QueueEnd(Pair p, bool toA, bool toB)
    {
        if (toA || toB) _pendingEnds.Add(NoticeOf(p, p.Trigger ? Kind.Left : Kind.Ended, toA, toB));
    }

    private static Notice NoticeOf(Pair p, Kind kind, bool toA, bool toB) => new()
    {
        Kind = kind,
        A = p.A,
        B = p.B,
        BodyA = p.A.Body,
        BodyB = p.B.Body,
        Point = p.Point,
        Normal = p.Normal,
        ToA = toA,
        ToB = toB,
    };

    private void Release(Pair p)
    {
        _pairs.Remove(p.Key);
        p.A = p.B = null!;
        p.ShapeA = p.ShapeB = null!;
        _spare.Push(p);
    }

    private void Deliver(in Notice n)
    {
        bool ending = n.Kind is Kind.Ended or Kind.Left;
        // A begin or goes-on whose other side has gone since it was seen is stale; its end follows.
        if (!ending && (!n.A.IsLive || !n.B.IsLive)) return;
        if (n.ToA && n.A.IsLive) Send(n.Kind, n.A, n.B, n.BodyB, n.Point, -n.Normal);
        if (n.ToB && n.B.IsLive) Send(n.Kind, n.B, n.A, n.BodyA, n.Point, n.Normal);
    }

    private void Send(Kind kind, ColliderBinding own, ColliderBinding other, PhysicsBody? otherBody, Vector3 point, Vector3 normal)
    {
        var obj = own.Collider.Object;
        if (obj.IsDestroyed || !obj.ActiveInHierarchy) return;
        var contact = new PhysicsContact(own.Collider, other.Collider, otherBody, point, normal);
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsRunning || !c.IsStarted) continue;
            try
            {
                switch (kind)
                {
                    case Kind.Started: c.OnContactStarted(in contact); break;
                    case Kind.Continued: c.OnContactContinued(in contact); break;
                    case Kind.Ended: c.OnContactEnded(in contact); break;
                    case Kind.Entered: c.OnTriggerEntered(in contact); break;
                    case Kind.Left: c.OnTriggerLeft(in contact); break;
                }
            }
            catch (Exception ex)
            {
                _runtime.ReportHookFailure(c, StageOf(kind), ex);
            }
        }
    }

    private static string StageOf(Kind kind) => kind switch
    {
        Kind.Started => "a contact start",
        Kind.Continued => "a continuing contact",
        Kind.Ended => "a contact end",
        Kind.Entered => "a trigger entry",
        _ => "a trigger exit",
    };
}

using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Stuntline.Engine.Physics;

/// <summary>
/// Decides which colliders may touch (layers, ignored pairs, joined bodies) and hands every touching
/// pair to the contact tracker. Trigger pairs are recorded and then dropped, so they push nothing.
/// </summary>
internal sealed class CollisionRules(PhysicsLayers layers, ContactTracker contacts) : IBroadPhaseFilter, INarrowPhaseFilter
{
    private readonly record struct IgnoredPair(Collider A, Collider B);

    private readonly Dictionary<long, IgnoredPair> _ignoredColliders = new();
    private readonly Dictionary<long, int> _joinedBodies = new();
    // Keeps Jitter's own smoothing of triangle-mesh seams for solid contacts.
    private readonly TriangleEdgeCollisionFilter _meshEdges = new();

    public bool MayTouch(ColliderBinding a, ColliderBinding b)
    {
        var holderA = a.Holder;
        var holderB = b.Holder;
        if (holderA is null || holderB is null || holderA == holderB) return false;
        if (layers.AreIgnored(a.Collider.Object.Layer, b.Collider.Object.Layer)) return false;
        if (_ignoredColliders.Count > 0 && _ignoredColliders.ContainsKey(ContactTracker.KeyOf(a.Id, b.Id))) return false;
        if (_joinedBodies.Count > 0 && _joinedBodies.ContainsKey(ContactTracker.KeyOf(holderA.Id, holderB.Id))) return false;
        return true;
    }

    public bool AreIgnored(Collider a, Collider b) =>
        a.Id != 0 && b.Id != 0 && _ignoredColliders.ContainsKey(ContactTracker.KeyOf(a.Id, b.Id));

    /// <summary>True when the pair was not ignored before.</summary>
    public bool SetIgnored(Collider a, Collider b, bool ignored)
    {
        long key = ContactTracker.KeyOf(a.Id, b.Id);
        if (!ignored)
        {
            _ignoredColliders.Remove(key);
            return false;
        }
        return _ignoredColliders.TryAdd(key, new IgnoredPair(a, b));
    }

    /// <summary>Forgets ignored pairs whose colliders have been destroyed.</summary>
    public void PruneDestroyed()
    {
        List<long>? dead = null;
        foreach (var (key, pair) in _ignoredColliders)
            if (pair.A.IsDestroyed || pair.B.IsDestroyed) (dead ??= new()).Add(key);
        if (dead is null) return;
        foreach (var key in dead) _ignoredColliders.Remove(key);
    }

    public int IgnoredPairCount => _ignoredColliders.Count;

    public void Join(BodyBinding a, BodyBinding b)
    {
        long key = ContactTracker.KeyOf(a.Id, b.Id);
        _joinedBodies[key] = _joinedBodies.GetValueOrDefault(key) + 1;
    }

    public void Unjoin(BodyBinding a, BodyBinding b)
    {
        long key = ContactTracker.KeyOf(a.Id, b.Id);
        if (!_joinedBodies.TryGetValue(key, out int count)) return;
        if (count <= 1) _joinedBodies.Remove(key);
        else _joinedBodies[key] = count - 1;
    }

    // Two fixed parts of the world never collide (Jitter2 drops such a pair only after this filter): kept out of the
    // pair table, a course's neighbouring pieces and the volumes over them are not walked on every pass.
    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
        proxyA is IBoundShape a && proxyB is IBoundShape b && !BothFixed(a.Binding, b.Binding) && MayTouch(a.Binding, b.Binding);

    private static bool BothFixed(ColliderBinding a, ColliderBinding b) => a.Holder is { IsStatic: true } && b.Holder is { IsStatic: true };

    bool INarrowPhaseFilter.Filter(RigidBodyShape shapeA, RigidBodyShape shapeB,
        ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        var a = ((IBoundShape)shapeA).Binding;
        var b = ((IBoundShape)shapeB).Binding;
        if (a.IsTrigger || b.IsTrigger)
        {
            contacts.Record(shapeA, shapeB, a, b, pointA, pointB, normal);
            return false;
        }
        if (!((INarrowPhaseFilter)_meshEdges).Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration)) return false;
        LockedAxisNormals.Clean(shapeA.RigidBody, shapeB.RigidBody, ref normal);
        contacts.Record(shapeA, shapeB, a, b, pointA, pointB, normal);
        return true;
    }
}

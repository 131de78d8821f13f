using System.Numerics;
using Stuntline.Engine.Core;
using Stuntline.Engine.Physics;

/// <summary>
/// Sits on the ragdoll's root. The ragdoll rides along hidden inside the bike; when the crash shows it,
/// each of its parts sets off with the velocity that the bike's frame has at that part's place, so the rider
/// is thrown on from where the bike was going instead of dropping out of the air at rest.
/// </summary>
public sealed class RagdollLaunch : Component
{
    /// <summary>The frame the ragdoll rides in (set by content).</summary>
    public PhysicsBody? carrier;

    private readonly List<PhysicsBody> _parts = new();

    protected override void OnEnabled()
    {
        if (carrier is null || carrier.IsDestroyed || !carrier.IsSimulated) return;
        var velocity = carrier.Velocity;
        var spin = carrier.AngularVelocity;
        var centre = carrier.WorldMassCentre;
        _parts.Clear();
        Collect(Object, _parts);
        foreach (var part in _parts)
            part.Velocity = velocity + Vector3.Cross(spin, part.Transform.Position - centre);
        _parts.Clear();
    }

    private static void Collect(SceneObject obj, List<PhysicsBody> into)
    {
        obj.GetAll(into);
        foreach (var child in obj.Transform.Children) Collect(child.Owner, into);
    }
}

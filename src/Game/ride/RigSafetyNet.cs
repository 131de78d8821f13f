using Stuntline.Engine.Core;
using Stuntline.Engine.Physics;

/// <summary>
/// Ends the ride as a crash when the physics had to put the bike back after a broken step: the player gets the fail
/// panel, with Continue and Restart as after any crash, instead of a bike that glitched in mid-air.
/// </summary>
public sealed class RigSafetyNet : Component
{
    private readonly List<PhysicsBody> _rig = new();
    private CrashTrigger? _crash;

    protected override void OnStarted()
    {
        _rig.Clear();
        Collect(Object, _rig);
        _crash = Object.GetInDescendants<CrashTrigger>(includeInactive: true) ?? Runtime.FindFirst<CrashTrigger>();
        Runtime.Physics.BodiesRestored += OnBodiesRestored;
    }

    protected override void OnDestroyed() => Runtime.Physics.BodiesRestored -= OnBodiesRestored;

    private void OnBodiesRestored(IReadOnlyList<PhysicsBody> bodies)
    {
        foreach (var body in bodies)
            if (_rig.Contains(body))
            {
                _crash?.CrashBike();
                return;
            }
    }

    private static void Collect(SceneObject obj, List<PhysicsBody> into)
    {
        foreach (var c in obj.Components)
            if (c is PhysicsBody b) into.Add(b);
        foreach (var child in obj.Transform.Children) Collect(child.Owner, into);
    }
}

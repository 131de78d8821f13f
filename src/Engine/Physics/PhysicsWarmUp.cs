using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Stuntline.Engine.Physics;

/// <summary>
/// Runs, once and off the main thread, the collision code a ride reaches only now and then: the search for how deep
/// two shapes overlap, taken when a wheel or the frame sinks into a piece. Its first use otherwise compiles a few dozen
/// methods inside a physics step, a stall of some milliseconds seconds into the first ride.
/// </summary>
public static class PhysicsWarmUp
{
    private static int _started;

    /// <summary>Starts the warm-up on a pool thread the first time it is asked for; later calls do nothing.</summary>
    public static void Start()
    {
        if (Interlocked.Exchange(ref _started, 1) == 0) ThreadPool.UnsafeQueueUserWorkItem(_ => Run(), null);
    }

    /// <summary>Deep overlaps of each kind of shape the game builds with a box, so the refinement runs for every pair.</summary>
    public static int Run()
    {
        var ground = new BoxShape(new JVector(4f, 1f, 4f));
        RigidBodyShape[] shapes =
        {
            new BoxShape(new JVector(1.1f, 0.28f, 0.25f)),
            new CylinderShape(0.16f, 0.35f),
            new SphereShape(0.3f),
            new CapsuleShape(0.2f, 0.6f),
            new TransformedShape(new BoxShape(0.5f), new JVector(0.1f, 0f, 0f), JMatrix.Identity),
        };
        int overlapping = 0;
        var turn = JQuaternion.CreateRotationZ(0.3f);
        foreach (var shape in shapes)
        {
            for (int depth = 1; depth <= 3; depth++)
            {
                var at = new JVector(0.05f * depth, 0.5f - 0.15f * depth, 0f);
                try
                {
                    // A threshold of zero makes every overlap take the refinement.
                    if (NarrowPhase.MprEpa(ground, shape, turn, at, out _, out _, out _, out _, 0f)) overlapping++;
                    if (NarrowPhase.Collision(ground, shape, turn, at, out _, out _, out _, out _)) overlapping++;
                }
                catch (Exception e) when (e is ArithmeticException or InvalidOperationException)
                {
                    // Only the compiling matters here; a degenerate case changes nothing in play.
                }
            }
        }
        return overlapping;
    }
}

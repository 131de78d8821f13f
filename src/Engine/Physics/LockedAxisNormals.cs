using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Stuntline.Engine.Physics;

/// <summary>
/// Takes rounding noise out of contact normals along world axes that neither body of the pair can move along.
/// <para>
/// The solver divides by each contact direction's effective mass. For a pair that cannot move along z (a plane-locked
/// wheel on the ground), a normal of (1e-8, 1, 1e-13) from the cylinder test gives a friction direction whose effective
/// mass is the square of those residues: small enough to underflow, so its inverse overflows to infinity, and the next
/// infinity × 0 turns every body of the rig into NaN. With the residue removed that direction's effective mass is exactly
/// zero, which the solver skips. The bodies cannot move along that axis anyway, so nothing else changes.
/// </para>
/// </summary>
internal static class LockedAxisNormals
{
    // Far above rounding noise, far below any slope a course piece has across the track.
    private const float Residue = 1e-3f;

    public static void Clean(RigidBody a, RigidBody b, ref JVector normal)
    {
        bool changed = false;
        if (MathF.Abs(normal.X) < Residue && normal.X != 0f && Locked(a, 0) && Locked(b, 0)) { normal.X = 0f; changed = true; }
        if (MathF.Abs(normal.Y) < Residue && normal.Y != 0f && Locked(a, 1) && Locked(b, 1)) { normal.Y = 0f; changed = true; }
        if (MathF.Abs(normal.Z) < Residue && normal.Z != 0f && Locked(a, 2) && Locked(b, 2)) { normal.Z = 0f; changed = true; }
        if (!changed) return;
        float length = normal.Length();
        if (length > 1e-6f) normal *= 1f / length;
    }

    /// <summary>Static and kinematic bodies never move under a contact; a dynamic one only along its free axes.</summary>
    private static bool Locked(RigidBody body, int axis)
    {
        if (body.MotionType != MotionType.Dynamic) return true;
        var inverseMass = body.Data.InverseMassVector;
        return axis switch { 0 => inverseMass.X == 0f, 1 => inverseMass.Y == 0f, _ => inverseMass.Z == 0f };
    }
}

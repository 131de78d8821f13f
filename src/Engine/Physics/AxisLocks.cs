using Jitter2.Dynamics;

namespace Stuntline.Engine.Physics;

/// <summary>World axes along which a body may not move, or about which it may not turn.</summary>
[Flags]
public enum AxisLocks
{
    None = 0,
    MoveX = 1 << 0,
    MoveY = 1 << 1,
    MoveZ = 1 << 2,
    TurnX = 1 << 3,
    TurnY = 1 << 4,
    TurnZ = 1 << 5,
    Move = MoveX | MoveY | MoveZ,
    Turn = TurnX | TurnY | TurnZ,
    /// <summary>Keeps a body in the x-y plane, turning only about z (the riding plane).</summary>
    KeepInPlaneXY = MoveZ | TurnX | TurnY,
    All = Move | Turn,
}

/// <summary>Whether a body is moved by the physics or follows its transform.</summary>
public enum BodyMotion
{
    /// <summary>Moved by forces, contacts and joints; the physics writes its object's transform.</summary>
    Dynamic,
    /// <summary>Follows its object's transform and pushes dynamic bodies out of the way, but nothing pushes it.</summary>
    Kinematic,
}

internal static class AxisLockMapping
{
    public static MotionAxes ToAllowedMotion(AxisLocks locks)
    {
        var allowed = MotionAxes.None;
        if ((locks & AxisLocks.MoveX) == 0) allowed |= MotionAxes.LinearX;
        if ((locks & AxisLocks.MoveY) == 0) allowed |= MotionAxes.LinearY;
        if ((locks & AxisLocks.MoveZ) == 0) allowed |= MotionAxes.LinearZ;
        if ((locks & AxisLocks.TurnX) == 0) allowed |= MotionAxes.AngularX;
        if ((locks & AxisLocks.TurnY) == 0) allowed |= MotionAxes.AngularY;
        if ((locks & AxisLocks.TurnZ) == 0) allowed |= MotionAxes.AngularZ;
        return allowed;
    }
}

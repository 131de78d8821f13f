using System.Numerics;

namespace Stuntline.Engine.Numerics;

/// <summary>
/// Rotation helpers for the world's conventions: y is up, +z is forward, +x is right, angles are degrees.
/// Euler angles compose as yaw about y, then pitch about x, then roll about z (the roll is applied first to a vector).
/// </summary>
public static class Rotations
{
    public const float DegToRad = MathF.PI / 180f;
    public const float RadToDeg = 180f / MathF.PI;

    public static readonly Vector3 Forward = Vector3.UnitZ;
    public static readonly Vector3 Up = Vector3.UnitY;
    public static readonly Vector3 Right = Vector3.UnitX;

    public static Quaternion FromEuler(Vector3 degrees) => FromEuler(degrees.X, degrees.Y, degrees.Z);

    public static Quaternion FromEuler(float pitchX, float yawY, float rollZ)
    {
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawY * DegToRad);
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitchX * DegToRad);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rollZ * DegToRad);
        return Quaternion.Normalize(qy * qx * qz);
    }

    /// <summary>Euler angles in degrees, each wrapped into [0, 360).</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        var f = Vector3.Transform(Forward, q);
        var r = Vector3.Transform(Right, q);
        float sinPitch = Math.Clamp(-f.Y, -1f, 1f);
        float pitch = MathF.Asin(sinPitch);
        float yaw, roll;
        if (MathF.Abs(sinPitch) > 0.99999f)
        {
            // Looking straight up or down: yaw and roll share one axis, so put it all in yaw.
            yaw = MathF.Atan2(-r.Z, r.X);
            roll = 0f;
        }
        else
        {
            yaw = MathF.Atan2(f.X, f.Z);
            var right0 = new Vector3(MathF.Cos(yaw), 0f, -MathF.Sin(yaw));
            var up0 = new Vector3(MathF.Sin(pitch) * MathF.Sin(yaw), MathF.Cos(pitch), MathF.Sin(pitch) * MathF.Cos(yaw));
            roll = MathF.Atan2(Vector3.Dot(r, up0), Vector3.Dot(r, right0));
        }
        return new Vector3(WrapDegrees(pitch * RadToDeg), WrapDegrees(yaw * RadToDeg), WrapDegrees(roll * RadToDeg));
    }

    /// <summary>Wraps an angle into [0, 360).</summary>
    public static float WrapDegrees(float degrees)
    {
        float d = degrees % 360f;
        if (d < 0f) d += 360f;
        // -1e-7 % 360 + 360 rounds to 360 in float.
        return d >= 360f || d == 0f ? 0f : d;
    }

    /// <summary>The rotation whose forward axis points along <paramref name="forward"/> with its up axis as close to <paramref name="up"/> as possible.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var z = Vector3.Normalize(forward);
        var x = Vector3.Cross(up, z);
        if (x.LengthSquared() < 1e-12f)
        {
            // Up and forward are parallel: pick any right axis perpendicular to forward.
            x = Vector3.Cross(MathF.Abs(z.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY, z);
            x = Vector3.Cross(z, x);
        }
        x = Vector3.Normalize(x);
        var y = Vector3.Cross(z, x);
        var m = new Matrix4x4(
            x.X, x.Y, x.Z, 0,
            y.X, y.Y, y.Z, 0,
            z.X, z.Y, z.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion AboutAxis(Vector3 axis, float degrees) =>
        Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * DegToRad);
}

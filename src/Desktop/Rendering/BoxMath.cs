using System.Numerics;

namespace Stuntline.Desktop.Rendering;

/// <summary>Axis-aligned boxes around corners, and around a box once it is moved, turned and scaled.</summary>
public static class BoxMath
{
    /// <summary>The box around <paramref name="points"/>; an empty list gives a box that contains nothing.</summary>
    public static (Vector3 Min, Vector3 Max) Around(IReadOnlyList<Vector3> points)
    {
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < points.Count; i++)
        {
            min = Vector3.Min(min, points[i]);
            max = Vector3.Max(max, points[i]);
        }
        return (min, max);
    }

    /// <summary>
    /// The smallest axis-aligned box around the box <paramref name="min"/>…<paramref name="max"/> taken through
    /// <paramref name="transform"/> (System.Numerics' row-vector form): its centre moved, its half-size spread over the axes.
    /// </summary>
    public static (Vector3 Min, Vector3 Max) Transformed(Vector3 min, Vector3 max, Matrix4x4 transform)
    {
        if (min.X > max.X) return (min, max);
        var centre = Vector3.Transform((min + max) * 0.5f, transform);
        var half = (max - min) * 0.5f;
        var spread = new Vector3(
            MathF.Abs(transform.M11) * half.X + MathF.Abs(transform.M21) * half.Y + MathF.Abs(transform.M31) * half.Z,
            MathF.Abs(transform.M12) * half.X + MathF.Abs(transform.M22) * half.Y + MathF.Abs(transform.M32) * half.Z,
            MathF.Abs(transform.M13) * half.X + MathF.Abs(transform.M23) * half.Y + MathF.Abs(transform.M33) * half.Z);
        return (centre - spread, centre + spread);
    }
}

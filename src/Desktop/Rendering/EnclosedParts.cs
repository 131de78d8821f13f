using System.Numerics;
using Stuntline.Engine.Rendering;

namespace Stuntline.Desktop.Rendering;

/// <summary>
/// Finds the parts of an object that lie inside another of its parts, a spoke inside its tyre or a rim inside it: their
/// shadow falls within the larger part's, so the shadow map need not be sent their triangles, and a spoke turning with
/// its wheel does not make the map's picture out of date. Parts of one object keep their places to each other, so what
/// is inside stays inside. OpenGL space throughout.
/// </summary>
public static class EnclosedParts
{
    /// <summary>One part: the object it belongs to, its shape, the matrix from its unit shape to the world, its corners.</summary>
    public readonly record struct Part(object Owner, MeshShape Shape, Matrix4x4 ToWorld, IReadOnlyList<Vector3> Corners);

    /// <summary>
    /// Which of <paramref name="parts"/> have every corner inside a larger part of the same owner that is kept, or no
    /// further out of it than <paramref name="tolerance"/> (metres). Only boxes, cylinders and spheres hold others.
    /// </summary>
    public static bool[] Find(IReadOnlyList<Part> parts, float tolerance)
    {
        var enclosed = new bool[parts.Count];
        // Largest first: a part can only be held by one that is kept, so two alike never hide each other.
        var order = Enumerable.Range(0, parts.Count).OrderByDescending(i => Volume(parts[i])).ThenBy(i => i).ToArray();
        for (int a = 0; a < order.Length; a++)
        {
            var part = parts[order[a]];
            for (int b = 0; b < a && !enclosed[order[a]]; b++)
            {
                var holder = parts[order[b]];
                if (enclosed[order[b]] || !ReferenceEquals(holder.Owner, part.Owner)) continue;
                enclosed[order[a]] = Holds(holder, part, tolerance);
            }
        }
        return enclosed;
    }

    private static bool Holds(Part holder, Part part, float tolerance)
    {
        if (holder.Shape is not (MeshShape.Box or MeshShape.Cylinder or MeshShape.Sphere)) return false;
        if (!Matrix4x4.Invert(holder.ToWorld, out var toUnit)) return false;
        var m = holder.ToWorld;
        // How far one unit of the holder's own axes reaches in the world, to turn the tolerance into its units.
        var scale = new Vector3(new Vector3(m.M11, m.M12, m.M13).Length(), new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length());
        var room = new Vector3(0.5f) + new Vector3(tolerance) / scale;
        foreach (var corner in part.Corners)
        {
            var u = Vector3.Transform(Vector3.Transform(corner, part.ToWorld), toUnit);
            bool inside = holder.Shape switch
            {
                MeshShape.Box => MathF.Abs(u.X) <= room.X && MathF.Abs(u.Y) <= room.Y && MathF.Abs(u.Z) <= room.Z,
                // Across its axis the narrower allowance of the two, so no corner counts as inside that is not.
                MeshShape.Cylinder => MathF.Abs(u.Y) <= room.Y && new Vector2(u.X, u.Z).Length() <= MathF.Min(room.X, room.Z),
                _ => u.Length() <= MathF.Min(room.X, MathF.Min(room.Y, room.Z)),
            };
            if (!inside) return false;
        }
        return true;
    }

    /// <summary>The volume of the box around a part's corners once placed: enough to order parts by size.</summary>
    private static float Volume(Part part)
    {
        var (min, max) = BoxMath.Around(part.Corners);
        if (min.X > max.X) return 0f;
        var m = part.ToWorld;
        float determinant = MathF.Abs(new Matrix4x4(m.M11, m.M12, m.M13, 0, m.M21, m.M22, m.M23, 0, m.M31, m.M32, m.M33, 0, 0, 0, 0, 1).GetDeterminant());
        var size = max - min;
        return size.X * size.Y * size.Z * determinant;
    }
}

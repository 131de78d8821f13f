using System.Numerics;

namespace Stuntline.Engine.Physics;

/// <summary>A principal axis of a collider's own frame, for the round shapes that have one.</summary>
public enum ShapeAxis { X, Y, Z }

public enum ShapeKind { Box, Sphere, Capsule, Cylinder, ConvexHull, TriangleMesh }

/// <summary>
/// The geometry of a collider in its object's own frame, before the object's scale. Immutable, so a
/// template and all its copies can share one. Sizes are full extents (a box's size, a cylinder's width).
/// </summary>
public sealed class CollisionShape
{
    private CollisionShape(ShapeKind kind) => Kind = kind;

    public ShapeKind Kind { get; }
    /// <summary>Box: full size along x, y, z.</summary>
    public Vector3 Size { get; private init; }
    public float Radius { get; private init; }
    /// <summary>Capsule: length of the straight part between the two half spheres. Cylinder: its width along the axis.</summary>
    public float Length { get; private init; }
    public ShapeAxis Axis { get; private init; } = ShapeAxis.Y;
    /// <summary>Convex hull and triangle mesh: the points.</summary>
    public IReadOnlyList<Vector3> Points { get; private init; } = Array.Empty<Vector3>();
    /// <summary>Triangle mesh: three indices into <see cref="Points"/> per triangle.</summary>
    public IReadOnlyList<int> Triangles { get; private init; } = Array.Empty<int>();

    public static CollisionShape Box(Vector3 size)
    {
        if (!(size.X > 0 && size.Y > 0 && size.Z > 0) || !JitterMath.IsFinite(size))
            throw new ArgumentOutOfRangeException(nameof(size), size, "A box needs a size above 0 on every axis.");
        return new CollisionShape(ShapeKind.Box) { Size = size };
    }

    public static CollisionShape Box(float x, float y, float z) => Box(new Vector3(x, y, z));

    public static CollisionShape Sphere(float radius)
    {
        CheckPositive(radius, nameof(radius), "A sphere");
        return new CollisionShape(ShapeKind.Sphere) { Radius = radius };
    }

    /// <param name="length">the straight part between the rounded ends (0 gives a sphere)</param>
    public static CollisionShape Capsule(float radius, float length, ShapeAxis axis = ShapeAxis.Y)
    {
        CheckPositive(radius, nameof(radius), "A capsule");
        if (!(length >= 0) || !float.IsFinite(length))
            throw new ArgumentOutOfRangeException(nameof(length), length, "A capsule's straight length must be 0 or more.");
        return new CollisionShape(ShapeKind.Capsule) { Radius = radius, Length = length, Axis = axis };
    }

    /// <param name="width">the cylinder's extent along <paramref name="axis"/> (a wheel's tyre width)</param>
    public static CollisionShape Cylinder(float radius, float width, ShapeAxis axis = ShapeAxis.Y)
    {
        CheckPositive(radius, nameof(radius), "A cylinder");
        CheckPositive(width, nameof(width), "A cylinder");
        return new CollisionShape(ShapeKind.Cylinder) { Radius = radius, Length = width, Axis = axis };
    }

    /// <summary>The smallest convex solid around <paramref name="points"/> (at least four, not all in one plane).</summary>
    public static CollisionShape ConvexHull(IEnumerable<Vector3> points)
    {
        var copy = points.ToArray();
        if (copy.Length < 4) throw new ArgumentException($"A convex hull needs at least 4 points; {copy.Length} were given.", nameof(points));
        foreach (var p in copy)
            if (!JitterMath.IsFinite(p)) throw new ArgumentException($"A convex hull point is not a finite number: {p}.", nameof(points));
        return new CollisionShape(ShapeKind.ConvexHull) { Points = copy };
    }

    /// <summary>A static surface of triangles (course pieces); it cannot be used on a moving body.</summary>
    public static CollisionShape TriangleMesh(IEnumerable<Vector3> points, IEnumerable<int> triangles)
    {
        var p = points.ToArray();
        var t = triangles.ToArray();
        if (t.Length == 0 || t.Length % 3 != 0)
            throw new ArgumentException($"A triangle mesh needs three indices per triangle; {t.Length} were given.", nameof(triangles));
        for (int i = 0; i < t.Length; i++)
            if ((uint)t[i] >= (uint)p.Length)
                throw new ArgumentException($"Triangle index {t[i]} (entry {i}) is outside the {p.Length} points.", nameof(triangles));
        foreach (var v in p)
            if (!JitterMath.IsFinite(v)) throw new ArgumentException($"A triangle mesh point is not a finite number: {v}.", nameof(points));
        return new CollisionShape(ShapeKind.TriangleMesh) { Points = p, Triangles = t };
    }

    public override string ToString() => Kind switch
    {
        ShapeKind.Box => $"box {Size.X}×{Size.Y}×{Size.Z}",
        ShapeKind.Sphere => $"sphere r {Radius}",
        ShapeKind.Capsule => $"capsule r {Radius} length {Length} along {Axis}",
        ShapeKind.Cylinder => $"cylinder r {Radius} width {Length} along {Axis}",
        ShapeKind.ConvexHull => $"convex hull of {Points.Count} points",
        _ => $"triangle mesh of {Triangles.Count / 3} triangles",
    };

    private static void CheckPositive(float value, string name, string what)
    {
        if (!(value > 0) || !float.IsFinite(value))
            throw new ArgumentOutOfRangeException(name, value, $"{what} needs a {name} above 0.");
    }
}

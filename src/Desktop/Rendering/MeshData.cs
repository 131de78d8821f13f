using System.Numerics;

namespace Stuntline.Desktop.Rendering;

/// <summary>Triangles on the CPU, in OpenGL's convention: counter-clockwise seen from outside.</summary>
public sealed class MeshData
{
    public List<Vector3> Positions { get; } = new();
    public List<Vector3> Normals { get; } = new();
    public List<int> Indices { get; } = new();

    public int VertexCount => Positions.Count;

    public void Clear()
    {
        Positions.Clear();
        Normals.Clear();
        Indices.Clear();
    }
    public int TriangleCount => Indices.Count / 3;

    public int AddVertex(Vector3 position, Vector3 normal)
    {
        Positions.Add(position);
        Normals.Add(normal);
        return Positions.Count - 1;
    }

    /// <summary>Adds a triangle of existing vertices, turned so that it faces <paramref name="outward"/>.</summary>
    public void AddTriangle(int a, int b, int c, Vector3 outward)
    {
        var n = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
        if (Vector3.Dot(n, outward) < 0) (b, c) = (c, b);
        Indices.Add(a);
        Indices.Add(b);
        Indices.Add(c);
    }

    /// <summary>A flat face of four corners in order around its edge.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal)
    {
        int ia = AddVertex(a, normal), ib = AddVertex(b, normal), ic = AddVertex(c, normal), id = AddVertex(d, normal);
        AddTriangle(ia, ib, ic, normal);
        AddTriangle(ia, ic, id, normal);
    }

    public void AddFlatTriangle(Vector3 a, Vector3 b, Vector3 c)
    {
        var normal = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        int ia = AddVertex(a, normal), ib = AddVertex(b, normal), ic = AddVertex(c, normal);
        Indices.Add(ia);
        Indices.Add(ib);
        Indices.Add(ic);
    }
}

/// <summary>The unit shapes of the engine's visuals, centred on the origin, one unit across.</summary>
public static class ShapeMeshes
{
    public static MeshData Box()
    {
        var m = new MeshData();
        const float h = 0.5f;
        for (int axis = 0; axis < 3; axis++)
            for (int sign = -1; sign <= 1; sign += 2)
            {
                var n = Axis(axis) * sign;
                var u = Axis((axis + 1) % 3) * h;
                var v = Axis((axis + 2) % 3) * h;
                var c = n * h;
                m.AddQuad(c - u - v, c + u - v, c + u + v, c - u + v, n);
            }
        return m;
    }

    /// <summary>Rises along +x: zero height at x = −½, full height at x = +½.</summary>
    public static MeshData Wedge()
    {
        var m = new MeshData();
        const float h = 0.5f;
        var bl = new Vector3(-h, -h, 0);
        var br = new Vector3(h, -h, 0);
        var tr = new Vector3(h, h, 0);
        var front = new Vector3(0, 0, h);
        var back = new Vector3(0, 0, -h);
        m.AddQuad(bl + back, br + back, br + front, bl + front, -Vector3.UnitY);
        m.AddQuad(br + back, tr + back, tr + front, br + front, Vector3.UnitX);
        var slope = Vector3.Normalize(new Vector3(-1, 1, 0));
        m.AddQuad(bl + back, tr + back, tr + front, bl + front, slope);
        foreach (var side in new[] { front, back })
        {
            var n = Vector3.Normalize(side);
            int a = m.AddVertex(bl + side, n), b = m.AddVertex(br + side, n), c = m.AddVertex(tr + side, n);
            m.AddTriangle(a, b, c, n);
        }
        return m;
    }

    /// <summary>
    /// A cylinder along y, one unit across and tall. The side shares its corners between neighbouring strips
    /// (smooth) and each cap is a fan round one centre: the software renderer pays for every corner it is sent, so
    /// the strip that closes the ring reuses the first corners rather than a second copy of them.
    /// </summary>
    public static MeshData Cylinder(int segments = 20)
    {
        var m = new MeshData();
        const float r = 0.5f, h = 0.5f;
        var rim = new Vector3[segments];
        for (int i = 0; i < segments; i++)
        {
            float a = MathF.Tau * i / segments;
            rim[i] = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
        }
        int side = m.VertexCount;
        foreach (var d in rim)
        {
            m.AddVertex(d * r - Vector3.UnitY * h, d);
            m.AddVertex(d * r + Vector3.UnitY * h, d);
        }
        for (int i = 0; i < segments; i++)
        {
            int next = (i + 1) % segments;
            int b0 = side + 2 * i, t0 = b0 + 1, b1 = side + 2 * next, t1 = b1 + 1;
            var outward = rim[i] + rim[next];
            m.AddTriangle(b0, b1, t1, outward);
            m.AddTriangle(b0, t1, t0, outward);
        }
        foreach (var sign in new[] { -1f, 1f })
        {
            var n = Vector3.UnitY * sign;
            int centre = m.AddVertex(n * h, n);
            int first = m.VertexCount;
            foreach (var d in rim) m.AddVertex(d * r + n * h, n);
            for (int i = 0; i < segments; i++) m.AddTriangle(centre, first + i, first + (i + 1) % segments, n);
        }
        return m;
    }

    public static MeshData Sphere(int rings = 10, int slices = 16) => Capsule(1f, rings, slices);

    /// <summary>The sphere's triangles from its equator up, with the same corners, so what shows of it looks the same.</summary>
    public static MeshData Dome(int rings = 10, int slices = 16)
    {
        var sphere = Sphere(rings, slices);
        var dome = new MeshData();
        var kept = new Dictionary<int, int>();
        int Corner(int i)
        {
            if (!kept.TryGetValue(i, out int at)) kept[i] = at = dome.AddVertex(sphere.Positions[i], sphere.Normals[i]);
            return at;
        }
        for (int t = 0; t + 2 < sphere.Indices.Count; t += 3)
        {
            int a = sphere.Indices[t], b = sphere.Indices[t + 1], c = sphere.Indices[t + 2];
            if (sphere.Positions[a].Y < -1e-5f || sphere.Positions[b].Y < -1e-5f || sphere.Positions[c].Y < -1e-5f) continue;
            dome.Indices.Add(Corner(a));
            dome.Indices.Add(Corner(b));
            dome.Indices.Add(Corner(c));
        }
        return dome;
    }

    /// <summary>
    /// A capsule along y of diameter 1 and total height <paramref name="height"/> (at least 1; exactly 1 is a sphere).
    /// Each pole is one corner with a fan of triangles round it, a sphere has one ring at its equator, and each ring
    /// closes on its own first corner: a ring of corners all at a pole, or a band between two rings in one place, would
    /// be triangles of no area that the software renderer still sets up one by one.
    /// </summary>
    public static MeshData Capsule(float height, int rings = 10, int slices = 16)
    {
        var m = new MeshData();
        const float r = 0.5f;
        float half = MathF.Max(0f, height - 1f) * 0.5f;
        int halfRings = Math.Max(2, rings / 2);
        // The rings between the poles, from the bottom up; the two halves meet at the cylinder's ends.
        var rows = new List<(float Y, float Radius, float NormalY, float NormalR)>();
        for (int i = 1; i <= halfRings; i++)
        {
            float phi = -MathF.PI / 2 + MathF.PI / 2 * i / halfRings;
            rows.Add((MathF.Sin(phi) * r - half, MathF.Cos(phi) * r, MathF.Sin(phi), MathF.Cos(phi)));
        }
        for (int i = half > 0f ? 0 : 1; i < halfRings; i++)
        {
            float phi = MathF.PI / 2 * i / halfRings;
            rows.Add((MathF.Sin(phi) * r + half, MathF.Cos(phi) * r, MathF.Sin(phi), MathF.Cos(phi)));
        }
        int bottom = m.AddVertex(-Vector3.UnitY * (r + half), -Vector3.UnitY);
        int firstRing = m.VertexCount;
        foreach (var (y, radius, ny, nr) in rows)
            for (int s = 0; s < slices; s++)
            {
                float theta = MathF.Tau * s / slices;
                var dir = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
                m.AddVertex(dir * radius + Vector3.UnitY * y, Vector3.Normalize(dir * nr + Vector3.UnitY * ny));
            }
        int top = m.AddVertex(Vector3.UnitY * (r + half), Vector3.UnitY);
        int Corner(int row, int s) => firstRing + row * slices + s % slices;
        for (int s = 0; s < slices; s++) m.AddTriangle(bottom, Corner(0, s), Corner(0, s + 1), -Vector3.UnitY);
        for (int row = 0; row + 1 < rows.Count; row++)
            for (int s = 0; s < slices; s++)
            {
                int a = Corner(row, s), b = Corner(row, s + 1), c = Corner(row + 1, s + 1), d = Corner(row + 1, s);
                var outward = m.Normals[a] + m.Normals[b] + m.Normals[c] + m.Normals[d];
                m.AddTriangle(a, b, c, outward);
                m.AddTriangle(a, c, d, outward);
            }
        for (int s = 0; s < slices; s++) m.AddTriangle(top, Corner(rows.Count - 1, s), Corner(rows.Count - 1, s + 1), Vector3.UnitY);
        return m;
    }

    /// <summary>
    /// The engine's world-convention triangles mirrored into OpenGL's. The mirror turns every cross product
    /// around, so each triangle's last two corners swap to keep its front outside.
    /// </summary>
    public static MeshData FromWorldTriangles(IReadOnlyList<Vector3> vertices, IReadOnlyList<int> indices)
    {
        var m = new MeshData();
        for (int i = 0; i + 2 < indices.Count; i += 3)
            m.AddFlatTriangle(RaylibSpace.Point(vertices[indices[i]]), RaylibSpace.Point(vertices[indices[i + 2]]), RaylibSpace.Point(vertices[indices[i + 1]]));
        return m;
    }

    /// <summary>
    /// The same, with each corner kept once and its normal the average of the faces around it, weighted by their size.
    /// </summary>
    public static MeshData FromWorldTrianglesSmooth(IReadOnlyList<Vector3> vertices, IReadOnlyList<int> indices)
    {
        var m = new MeshData();
        var normals = new Vector3[vertices.Count];
        for (int i = 0; i + 2 < indices.Count; i += 3)
        {
            int a = indices[i], b = indices[i + 2], c = indices[i + 1];
            var face = Vector3.Cross(RaylibSpace.Point(vertices[b]) - RaylibSpace.Point(vertices[a]), RaylibSpace.Point(vertices[c]) - RaylibSpace.Point(vertices[a]));
            normals[a] += face;
            normals[b] += face;
            normals[c] += face;
            m.Indices.AddRange(new[] { a, b, c });
        }
        for (int i = 0; i < vertices.Count; i++)
            m.AddVertex(RaylibSpace.Point(vertices[i]), normals[i].LengthSquared() > 0 ? Vector3.Normalize(normals[i]) : Vector3.UnitY);
        return m;
    }

    private static Vector3 Axis(int i) => i switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ };
}

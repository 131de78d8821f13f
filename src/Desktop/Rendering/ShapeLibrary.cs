using System.Numerics;
using Raylib_cs;
using Stuntline.Engine.Rendering;

namespace Stuntline.Desktop.Rendering;

/// <summary>
/// The geometry each visual is drawn with: one unit mesh per shape, capsules by their proportions,
/// and each triangle mesh asset once. Keeps both the CPU copy (for merging) and the uploaded one.
/// Round shapes come in two levels of detail: the moving ones (the bike and its rider, seen up close) smooth,
/// the course's still props coarser, since the software renderer's cost grows with every corner it is sent.
/// </summary>
public sealed class ShapeLibrary : IDisposable
{
    private readonly Dictionary<(MeshShape, int, ShapeDetail, int, int, int), (MeshData Cpu, Mesh Gpu)> _shapes = new();
    public const int FineSegments = 14, CoarseSegments = 8, ShadowSegments = 10;
    public const int FineRings = 6, FineSlices = 12, CoarseRings = 6, CoarseSlices = 8, ShadowRings = 4, ShadowSlices = 8;

    /// <summary>Each triangle asset's mesh; uploaded only once something draws it on its own (a merged course piece never is).</summary>
    private readonly Dictionary<TriangleMesh, (MeshData Cpu, Mesh Gpu, bool Uploaded)> _triangles = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<TriangleMesh> _inUse = new(ReferenceEqualityComparer.Instance);
    private readonly List<TriangleMesh> _unused = new();

    /// <summary>Triangle assets held now (for tests of what a level load leaves behind).</summary>
    public int TriangleAssets => _triangles.Count;

    /// <summary>
    /// The mesh of <paramref name="visual"/> and the matrix that takes it into OpenGL world space. The batches, which only
    /// copy the corners into meshes of their own, pass <paramref name="upload"/> false: the GPU mesh is then not made.
    /// Round shapes come at <paramref name="detail"/>, by default smooth for what moves and coarse for what stands still.
    /// </summary>
    public (MeshData Cpu, Mesh Gpu, Matrix4x4 ToWorld)? Resolve(MeshVisual visual, bool upload = true, ShapeDetail? detail = null)
    {
        var world = visual.WorldMatrix;
        if (visual.Shape == MeshShape.Triangles)
        {
            if (visual.Triangles is not { TriangleCount: > 0 } tri) return null;
            if (!_triangles.TryGetValue(tri, out var entry))
            {
                var cpu = tri.Smooth ? ShapeMeshes.FromWorldTrianglesSmooth(tri.Vertices, tri.Indices) : ShapeMeshes.FromWorldTriangles(tri.Vertices, tri.Indices);
                if (cpu.VertexCount > GpuMesh.MaxVertices) return null;
                entry = (cpu, default, false);
                _triangles[tri] = entry;
            }
            if (upload && !entry.Uploaded)
            {
                entry = (entry.Cpu, GpuMesh.Upload(entry.Cpu), true);
                _triangles[tri] = entry;
            }
            return (entry.Cpu, entry.Gpu, RaylibSpace.Transform(world));
        }

        int variant = CapsuleVariant(visual);
        var prefix = variant > 0 ? CapsulePrefix(variant) : Matrix4x4.Identity;
        var level = detail ?? (visual.IsStatic ? ShapeDetail.Coarse : ShapeDetail.Fine);
        var (segments, rings, slices) = RoundDetail(visual.Shape, level, world);
        var key = (visual.Shape, variant, level, segments, rings, slices);
        if (!_shapes.TryGetValue(key, out var shape))
        {
            var cpu = visual.Shape switch
            {
                MeshShape.Box => ShapeMeshes.Box(),
                MeshShape.Wedge => ShapeMeshes.Wedge(),
                MeshShape.Cylinder => ShapeMeshes.Cylinder(segments),
                MeshShape.Sphere => ShapeMeshes.Sphere(rings, slices),
                MeshShape.Dome => ShapeMeshes.Dome(rings, slices),
                _ => ShapeMeshes.Capsule(variant / 10f, rings, slices),
            };
            shape = (cpu, GpuMesh.Upload(cpu));
            _shapes[key] = shape;
        }
        return (shape.Cpu, shape.Gpu, RaylibSpace.Transform(prefix * world));
    }

    /// <summary>
    /// The matrix <see cref="Resolve"/> gives with the visual's mesh, without finding the mesh: a batch that has the
    /// corners already only needs to know where they go this frame.
    /// </summary>
    public static Matrix4x4 ToWorld(MeshVisual visual)
    {
        int variant = CapsuleVariant(visual);
        var world = visual.WorldMatrix;
        return RaylibSpace.Transform(variant > 0 ? CapsulePrefix(variant) * world : world);
    }

    /// <summary>A capsule is built for its proportions, so the round ends stay round however long it is; 0 for other shapes.</summary>
    private static int CapsuleVariant(MeshVisual visual)
    {
        if (visual.Shape != MeshShape.Capsule) return 0;
        float aspect = visual.Size.X > 0 ? MathF.Max(1f, visual.Size.Y / visual.Size.X) : 1f;
        return (int)MathF.Round(aspect * 10f);
    }

    private static Matrix4x4 CapsulePrefix(int variant) => Matrix4x4.CreateScale(1f, 10f / variant, 1f);

    /// <summary>
    /// How far the outline of a moving round part may stray from a true circle, in metres: half a pixel where the bike
    /// is seen closest (about 130 pixels a metre), and half a texel of the shadow map. The largest parts (the tyres, the
    /// torso) keep the corners they had; a bolt or a cable a few pixels across needs far fewer, and the software renderer
    /// pays for every corner and triangle sent, whatever it covers.
    /// </summary>
    public const float FineTolerance = 0.004f, ShadowTolerance = 0.01f;
    /// <summary>The fewest corners round any moving part: a hexagon.</summary>
    public const int FewestAround = 6;

    /// <summary>
    /// The segments of a cylinder, and the rings and slices of a sphere or capsule, that <paramref name="level"/> draws a
    /// shape placed by <paramref name="world"/> with: still props as they always are, moving parts by their size.
    /// </summary>
    public static (int Segments, int Rings, int Slices) RoundDetail(MeshShape shape, ShapeDetail level, Matrix4x4 world)
    {
        var (segments, rings, slices) = level switch
        {
            ShapeDetail.Fine => (FineSegments, FineRings, FineSlices),
            ShapeDetail.Coarse => (CoarseSegments, CoarseRings, CoarseSlices),
            _ => (ShadowSegments, ShadowRings, ShadowSlices),
        };
        if (level == ShapeDetail.Coarse || shape is MeshShape.Box or MeshShape.Wedge or MeshShape.Triangles) return (segments, rings, slices);
        float tolerance = level == ShapeDetail.Fine ? FineTolerance : ShadowTolerance;
        // The unit shape is one across in x and z (and in y for a sphere); its radius is half of what the matrix makes of that.
        float across = MathF.Max(new Vector3(world.M11, world.M12, world.M13).Length(), new Vector3(world.M31, world.M32, world.M33).Length());
        if (shape is MeshShape.Sphere or MeshShape.Dome) across = MathF.Max(across, new Vector3(world.M21, world.M22, world.M23).Length());
        float radius = across * 0.5f;
        // A chord over an angle a strays r(1 - cos(a/2)) from its arc.
        float halfAngle = radius > tolerance ? MathF.Acos(1f - tolerance / radius) : MathF.PI;
        int around = Math.Clamp((int)MathF.Ceiling(MathF.PI / halfAngle), FewestAround, Math.Max(segments, slices));
        int halfRings = Math.Clamp((int)MathF.Ceiling(MathF.PI / (4f * halfAngle)), 2, Math.Max(2, rings / 2));
        return (Math.Min(around, segments), 2 * halfRings, Math.Min(around, slices));
    }

    /// <summary>
    /// Lets go of the triangle assets no visual in <paramref name="visuals"/> uses: a level's ground and scenery are
    /// assets of their own, made afresh by each load, and kept they would pile up level after level.
    /// </summary>
    public void KeepOnly(List<MeshVisual> visuals)
    {
        _inUse.Clear();
        foreach (var v in visuals)
            if (v.Triangles is { } tri) _inUse.Add(tri);
        _unused.Clear();
        foreach (var tri in _triangles.Keys)
            if (!_inUse.Contains(tri)) _unused.Add(tri);
        foreach (var tri in _unused)
        {
            if (_triangles[tri].Uploaded) Raylib.UnloadMesh(_triangles[tri].Gpu);
            _triangles.Remove(tri);
        }
        _unused.Clear();
        _inUse.Clear();
    }

    public void Dispose()
    {
        foreach (var s in _shapes.Values) Raylib.UnloadMesh(s.Gpu);
        foreach (var t in _triangles.Values)
            if (t.Uploaded) Raylib.UnloadMesh(t.Gpu);
        _shapes.Clear();
        _triangles.Clear();
    }
}

/// <summary>How finely round shapes are made.</summary>
public enum ShapeDetail
{
    /// <summary>Smooth: the bike and its rider, seen up close.</summary>
    Fine,
    /// <summary>The course's still props.</summary>
    Coarse,
    /// <summary>
    /// For the shadow map alone: a shadow shows only an outline, softened at its edge, and the software renderer
    /// pays for every triangle drawn into the map as for one drawn on screen.
    /// </summary>
    Shadow,
}

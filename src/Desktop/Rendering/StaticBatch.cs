using System.Numerics;
using Raylib_cs;
using Stuntline.Engine.Rendering;

namespace Stuntline.Desktop.Rendering;

/// <summary>
/// Merges every static visual into a few big coloured meshes, so a course of hundreds of pieces costs a
/// handful of draw calls. Rebuilt whenever the set of static visuals or any of their poses changes.
/// </summary>
public sealed class StaticBatch : IDisposable
{
    private readonly List<Mesh> _chunks = new();
    private int _signature;
    private bool _built;

    public IReadOnlyList<Mesh> Chunks => _chunks;
    public int Rebuilds { get; private set; }

    public void Update(IReadOnlyList<MeshVisual> statics, ShapeLibrary shapes)
    {
        int signature = Signature(statics);
        if (_built && signature == _signature) return;
        _signature = signature;
        _built = true;
        Rebuilds++;
        Release();

        var data = new MeshData();
        var colors = new List<Color>();
        foreach (var visual in statics)
        {
            if (shapes.Resolve(visual) is not { } shape) continue;
            if (data.VertexCount + shape.Cpu.VertexCount > GpuMesh.MaxVertices) Flush(ref data, colors);
            Bake(shape.Cpu, shape.ToWorld, Colors.Of(visual.Color), data, colors);
        }
        Flush(ref data, colors);
    }

    private static void Bake(MeshData piece, Matrix4x4 toWorld, Color color, MeshData into, List<Color> colors)
    {
        Matrix4x4.Invert(toWorld, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        int start = into.VertexCount;
        for (int i = 0; i < piece.VertexCount; i++)
        {
            var n = Vector3.TransformNormal(piece.Normals[i], normalMatrix);
            into.AddVertex(Vector3.Transform(piece.Positions[i], toWorld), n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY);
            colors.Add(color);
        }
        foreach (var index in piece.Indices) into.Indices.Add(start + index);
    }

    private void Flush(ref MeshData data, List<Color> colors)
    {
        if (data.VertexCount > 0) _chunks.Add(GpuMesh.Upload(data, colors));
        data = new MeshData();
        colors.Clear();
    }

    private static int Signature(IReadOnlyList<MeshVisual> statics)
    {
        var hash = new HashCode();
        hash.Add(statics.Count);
        foreach (var v in statics)
        {
            hash.Add(v.Sequence);
            hash.Add(v.Transform.Version);
            hash.Add(v.Shape);
            hash.Add(v.Color);
            hash.Add(v.Size);
            hash.Add(v.Offset);
            hash.Add(v.Rotation);
            if (v.Triangles is not null) hash.Add(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(v.Triangles));
        }
        return hash.ToHashCode();
    }

    private void Release()
    {
        foreach (var c in _chunks) Raylib.UnloadMesh(c);
        _chunks.Clear();
    }

    public void Dispose() => Release();
}

using System.Numerics;
using Raylib_cs;
using Stuntline.Engine.Rendering;

namespace Stuntline.Desktop.Rendering;

/// <summary>
/// The moving visuals (the bike, its rider, bombs, falling crates) as a few meshes whose corners are placed anew
/// on the CPU each frame. Under software rendering each draw call costs far more than moving a few thousand
/// corners: one mesh for the bike's fifty-odd parts instead of fifty draws saves most of the pass. The meshes are
/// built again only when the set of visuals or one's colour or shape changes (a bomb going off, a lamp switching);
/// a rebuild refills the chunks it made before, so a ride that rebuilds leaves no garbage behind.
/// </summary>
public sealed unsafe class DynamicBatch : IDisposable
{
    /// <summary>Every chunk made so far; the first <see cref="_used"/> hold this build's meshes, the rest wait to be refilled.</summary>
    private readonly List<Chunk> _chunks = new();
    private int _used;
    private readonly List<(MeshVisual, MeshData)> _current = new();
    private readonly List<MeshVisual> _members = new();
    private int _signature;
    private bool _built;
    private readonly ShapeDetail? _detail;

    /// <param name="detail">How finely round shapes are made; by default as <see cref="ShapeLibrary"/> makes them.</param>
    public DynamicBatch(ShapeDetail? detail = null) => _detail = detail;

    public int Rebuilds { get; private set; }
    public int DrawCount => _used;

    /// <summary>Takes in this frame's visuals and places every corner where its visual stands now.</summary>
    public void Update(List<MeshVisual> visuals, ShapeLibrary shapes)
    {
        int signature = Signature(visuals);
        if (!_built || signature != _signature)
        {
            _signature = signature;
            _built = true;
            Rebuild(visuals, shapes);
        }
        for (int i = 0; i < _used; i++) _chunks[i].Place(shapes, _detail);
    }

    /// <summary>
    /// The box around the visuals placed last whose own boxes reach into <paramref name="fromX"/>…<paramref name="toX"/>
    /// (OpenGL space); false when none does.
    /// </summary>
    public bool BoundsAlong(float fromX, float toX, out Vector3 min, out Vector3 max)
    {
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        for (int i = 0; i < _used; i++) _chunks[i].AddBoundsAlong(fromX, toX, ref min, ref max);
        return min.X <= max.X;
    }

    public void Draw(Material material)
    {
        for (int i = 0; i < _used; i++) Raylib.DrawMesh(_chunks[i].Mesh, material, Matrix4x4.Identity);
    }

    private void Rebuild(IReadOnlyList<MeshVisual> visuals, ShapeLibrary shapes)
    {
        Rebuilds++;
        Release();
        _members.Clear();
        _members.AddRange(visuals);
        var current = _current;
        current.Clear();
        int vertices = 0;
        foreach (var visual in _members)
        {
            if (shapes.Resolve(visual, upload: false, _detail) is not { } shape) continue;
            if (vertices + shape.Cpu.VertexCount > GpuMesh.MaxVertices && current.Count > 0)
            {
                NextChunk().Fill(current);
                current.Clear();
                vertices = 0;
            }
            current.Add((visual, shape.Cpu));
            vertices += shape.Cpu.VertexCount;
        }
        if (current.Count > 0) NextChunk().Fill(current);
        current.Clear();
    }

    private Chunk NextChunk()
    {
        if (_used == _chunks.Count) _chunks.Add(new Chunk());
        return _chunks[_used++];
    }

    private static int Signature(List<MeshVisual> visuals)
    {
        var hash = new HashCode();
        hash.Add(visuals.Count);
        foreach (var v in visuals)
        {
            hash.Add(v.Sequence);
            hash.Add(v.Shape);
            hash.Add(v.Color);
            hash.Add(v.Glows);
            // A capsule's mesh depends on its proportions; triangles on their asset.
            if (v.Shape == MeshShape.Capsule) hash.Add(v.Size);
            if (v.Triangles is not null) hash.Add(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(v.Triangles));
        }
        return hash.ToHashCode();
    }

    private void Release()
    {
        for (int i = 0; i < _used; i++) _chunks[i].Empty();
        _used = 0;
    }

    public void Dispose() => Release();

    /// <summary>
    /// One uploaded mesh and the visuals whose corners fill it, in order. Its lists are kept when it is emptied and
    /// refilled by the next build, growing only past the most parts it has held.
    /// </summary>
    private sealed class Chunk
    {
        private (MeshVisual Visual, MeshData Piece)[] _parts = [];
        /// <summary>Each part's box where it was placed last.</summary>
        private (Vector3 Min, Vector3 Max)[] _placed = [];
        private int _count;

        public Mesh Mesh { get; private set; }

        public void AddBoundsAlong(float fromX, float toX, ref Vector3 min, ref Vector3 max)
        {
            for (int p = 0; p < _count; p++)
            {
                var (partMin, partMax) = _placed[p];
                if (partMax.X < fromX || partMin.X > toX) continue;
                min = Vector3.Min(min, partMin);
                max = Vector3.Max(max, partMax);
            }
        }

        // Reused from one build to the next (the upload copies them): a checkpoint's lights changing over rebuilds a
        // batch in the middle of a ride, and fresh lists would be a few hundred KB of garbage each time.
        private static readonly MeshData Scratch = new();
        private static readonly List<Color> ScratchColors = new();

        /// <summary>Takes <paramref name="parts"/> (copied) and uploads their corners as this chunk's mesh.</summary>
        public void Fill(List<(MeshVisual Visual, MeshData Piece)> parts)
        {
            if (_parts.Length < parts.Count)
            {
                _parts = new (MeshVisual, MeshData)[parts.Count];
                _placed = new (Vector3, Vector3)[parts.Count];
            }
            parts.CopyTo(_parts);
            _count = parts.Count;
            var data = Scratch;
            var colors = ScratchColors;
            data.Clear();
            colors.Clear();
            foreach (var (visual, piece) in parts)
            {
                int start = data.VertexCount;
                var color = Colors.Of(SceneRenderer.DrawnColor(visual));
                for (int i = 0; i < piece.VertexCount; i++)
                {
                    data.AddVertex(piece.Positions[i], piece.Normals[i]);
                    colors.Add(color);
                }
                foreach (var index in piece.Indices) data.Indices.Add(start + index);
            }
            Mesh = GpuMesh.Upload(data, colors, dynamic: true);
        }

        /// <summary>Lets go of the mesh and of the visuals, which may belong to a scene that is gone.</summary>
        public void Empty()
        {
            Raylib.UnloadMesh(Mesh);
            Mesh = default;
            Array.Clear(_parts, 0, _count);
            _count = 0;
        }

        public void Place(ShapeLibrary shapes, ShapeDetail? detail)
        {
            var positions = Mesh.VerticesAs<Vector3>();
            var normals = Mesh.NormalsAs<Vector3>();
            int at = 0;
            for (int p = 0; p < _count; p++)
            {
                var (visual, piece) = _parts[p];
                Vector3 min = new(float.MaxValue), max = new(float.MinValue);
                var toWorld = shapes.Resolve(visual, upload: false, detail)?.ToWorld ?? Matrix4x4.Identity;
                Matrix4x4.Invert(toWorld, out var inverse);
                var normalMatrix = Matrix4x4.Transpose(inverse);
                for (int i = 0; i < piece.VertexCount; i++, at++)
                {
                    var placed = positions[at] = Vector3.Transform(piece.Positions[i], toWorld);
                    min = Vector3.Min(min, placed);
                    max = Vector3.Max(max, placed);
                    var n = Vector3.TransformNormal(piece.Normals[i], normalMatrix);
                    float length = n.Length();
                    normals[at] = length > 0 ? n / length : Vector3.UnitY;
                }
                _placed[p] = (min, max);
            }
            Raylib.UpdateMeshBuffer(Mesh, 0, Mesh.Vertices, Mesh.VertexCount * sizeof(Vector3), 0);
            Raylib.UpdateMeshBuffer(Mesh, 2, Mesh.Normals, Mesh.VertexCount * sizeof(Vector3), 0);
        }
    }
}

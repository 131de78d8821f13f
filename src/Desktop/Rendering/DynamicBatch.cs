using System.Numerics;
using Raylib_cs;
using Stuntline.Engine.Rendering;

namespace Stuntline.Desktop.Rendering;

/// <summary>
/// The moving visuals (the bike, its rider, bombs, falling crates) as a few meshes whose corners are placed anew
/// on the CPU each frame. Under software rendering each draw call costs far more than moving a few thousand
/// corners: one mesh for the bike's fifty-odd parts instead of fifty draws saves most of the pass. Visuals that stand
/// apart (the bike, each bomb and gate down the course) get meshes of their own, and only the meshes a view may see are
/// placed and drawn: a course's bombs and gate lamps are as many corners as the bike, and mostly far out of view. The
/// meshes are built again only when the set of visuals or one's colour or shape changes (a bomb going off, a lamp
/// switching); a rebuild refills the chunks it made before, so a ride that rebuilds leaves no garbage behind.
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
    private readonly bool _depthOnly;
    private readonly bool _dropEnclosed;
    private readonly List<EnclosedParts.Part> _enclosedTest = new();
    /// <summary>This build's groups, in the order their first visual came, and the visual each group's stretches count from.</summary>
    private readonly List<(Stuntline.Engine.Core.Transform Root, int Stretch)> _groups = new();
    private readonly Dictionary<Stuntline.Engine.Core.Transform, float> _anchors = new();
    private readonly List<(Stuntline.Engine.Core.Transform Root, int Stretch)> _groupOf = new();
    private int _drawn;

    /// <summary>
    /// Visuals of one object further apart than this along the course (OpenGL x) share no mesh: the bike and its rider
    /// stay one, a course's bombs and gates each get their own.
    /// </summary>
    public const float GroupLength = 8f;

    /// <param name="detail">How finely round shapes are made; by default as <see cref="ShapeLibrary"/> makes them.</param>
    /// <param name="depthOnly">
    /// Drawn only for its depth (the shadow map): the corners' normals, which nothing there reads, are not turned with
    /// their parts each frame nor sent again.
    /// </param>
    /// <param name="dropEnclosed">
    /// Leaves out the parts inside another part of their object (<see cref="EnclosedParts"/>), no further out of it than
    /// <paramref name="enclosedTolerance"/>: for the shadow map, where only the outline counts.
    /// </param>
    public DynamicBatch(ShapeDetail? detail = null, bool depthOnly = false, bool dropEnclosed = false, float enclosedTolerance = 0f)
    {
        _detail = detail;
        _depthOnly = depthOnly;
        _dropEnclosed = dropEnclosed;
        _enclosedTolerance = enclosedTolerance;
    }

    private readonly float _enclosedTolerance;

    public int Rebuilds { get; private set; }
    /// <summary>The meshes the last <see cref="Draw"/> drew.</summary>
    public int DrawCount => _drawn;
    /// <summary>The meshes this build made (drawn or not).</summary>
    public int ChunkCount => _used;

    /// <summary>
    /// Takes in this frame's visuals and works out the box each mesh stands in now, from its parts' own boxes; the corners
    /// are placed by <see cref="Draw"/>, only for the meshes it draws.
    /// </summary>
    public void Update(List<MeshVisual> visuals, ShapeLibrary shapes)
    {
        int signature = Signature(visuals);
        if (!_built || signature != _signature)
        {
            _signature = signature;
            _built = true;
            Rebuild(visuals, shapes);
        }
        for (int i = 0; i < _used; i++) _chunks[i].Locate();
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

    /// <summary>
    /// Adds to <paramref name="pose"/> the points of the parts placed last whose boxes reach into
    /// <paramref name="fromX"/>…<paramref name="toX"/>, as they stand from <paramref name="focus"/> (OpenGL space).
    /// </summary>
    public void PoseAlong(float fromX, float toX, Vector3 focus, CasterPose pose)
    {
        for (int i = 0; i < _used; i++) _chunks[i].AddPoseAlong(fromX, toX, focus, pose);
    }

    /// <summary>
    /// Places the corners of each mesh <paramref name="seen"/> may contain where <see cref="Update"/> found it this frame,
    /// and draws it; the others are left as they were.
    /// </summary>
    public void Draw(Material material, ViewVolume seen)
    {
        _drawn = 0;
        for (int i = 0; i < _used; i++)
        {
            var chunk = _chunks[i];
            if (!seen.MayContain(chunk.Min, chunk.Max)) continue;
            chunk.Place(_depthOnly);
            Raylib.DrawMesh(chunk.Mesh, material, Matrix4x4.Identity);
            _drawn++;
        }
    }

    private void Rebuild(IReadOnlyList<MeshVisual> visuals, ShapeLibrary shapes)
    {
        Rebuilds++;
        Release();
        _members.Clear();
        _members.AddRange(visuals);
        if (_dropEnclosed) DropEnclosed(shapes);
        Group(_members);
        var current = _current;
        current.Clear();
        foreach (var group in _groups)
        {
            int vertices = 0;
            for (int m = 0; m < _members.Count; m++)
            {
                if (_groupOf[m] != group) continue;
                var visual = _members[m];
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
    }

    /// <summary>Takes the parts inside others of their object out of this build's members.</summary>
    private void DropEnclosed(ShapeLibrary shapes)
    {
        _enclosedTest.Clear();
        foreach (var visual in _members)
        {
            var shape = shapes.Resolve(visual, upload: false, _detail);
            _enclosedTest.Add(shape is { } s
                ? new EnclosedParts.Part(visual.Transform, visual.Shape, s.ToWorld, s.Cpu.Positions)
                : new EnclosedParts.Part(visual.Transform, visual.Shape, Matrix4x4.Identity, Array.Empty<Vector3>()));
        }
        var enclosed = EnclosedParts.Find(_enclosedTest, _enclosedTolerance);
        int kept = 0;
        for (int i = 0; i < _members.Count; i++)
            if (!enclosed[i]) _members[kept++] = _members[i];
        _members.RemoveRange(kept, _members.Count - kept);
        _enclosedTest.Clear();
    }

    /// <summary>
    /// Sorts the visuals into groups: by the object at the top of each one's hierarchy, and within it by stretches of
    /// <see cref="GroupLength"/> along the course counted from that object's first visual, so a small object is one group
    /// wherever it stands.
    /// </summary>
    private void Group(List<MeshVisual> visuals)
    {
        _groups.Clear();
        _anchors.Clear();
        _groupOf.Clear();
        foreach (var visual in visuals)
        {
            var root = visual.Transform.Root;
            float x = RaylibSpace.Point(visual.Transform.Position).X;
            if (!_anchors.TryGetValue(root, out float anchor)) _anchors[root] = anchor = x;
            var group = (root, StretchOf(x, anchor));
            _groupOf.Add(group);
            if (!_groups.Contains(group)) _groups.Add(group);
        }
    }

    /// <summary>Which stretch of <see cref="GroupLength"/> a visual at <paramref name="x"/> falls in, the first one centred on <paramref name="anchor"/>.</summary>
    public static int StretchOf(float x, float anchor) => (int)MathF.Round((x - anchor) / GroupLength);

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

    /// <summary>The visuals this build holds whose objects are gone (for tests of what a level load leaves behind).</summary>
    public int HeldGone
    {
        get
        {
            int gone = 0;
            foreach (var v in _members) if (v.IsDestroyed) gone++;
            return gone;
        }
    }

    /// <summary>
    /// Lets go of the meshes and of every visual, so the next <see cref="Update"/> builds afresh: a batch holds what it
    /// was last given until then, and through a visual's object the whole scene it belonged to.
    /// </summary>
    public void Forget()
    {
        Release();
        _members.Clear();
        _groups.Clear();
        _anchors.Clear();
        _groupOf.Clear();
        _built = false;
    }

    private void Release()
    {
        for (int i = 0; i < _used; i++) _chunks[i].Empty();
        _used = 0;
        _drawn = 0;
    }

    public void Dispose() => Release();

    /// <summary>
    /// One uploaded mesh and the visuals whose corners fill it, in order. Its lists are kept when it is emptied and
    /// refilled by the next build, growing only past the most parts it has held.
    /// </summary>
    private sealed class Chunk
    {
        private (MeshVisual Visual, MeshData Piece)[] _parts = [];
        /// <summary>Each part's box where it stands: from its corners where it was placed, else from its own box.</summary>
        private (Vector3 Min, Vector3 Max)[] _placed = [];
        /// <summary>Each part's box before it is placed, around its unplaced corners.</summary>
        private (Vector3 Min, Vector3 Max)[] _own = [];
        /// <summary>Where each part stands this frame, as <see cref="Locate"/> found it.</summary>
        private Matrix4x4[] _toWorld = [];
        private int _count;

        public Mesh Mesh { get; private set; }
        /// <summary>The box around every part as it stands this frame (OpenGL space).</summary>
        public Vector3 Min { get; private set; }
        public Vector3 Max { get; private set; }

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

        public void AddPoseAlong(float fromX, float toX, Vector3 focus, CasterPose pose)
        {
            for (int p = 0; p < _count; p++)
            {
                var (partMin, partMax) = _placed[p];
                if (partMax.X < fromX || partMin.X > toX) continue;
                pose.Add(_parts[p].Visual.Shape, _own[p].Min, _own[p].Max, _toWorld[p], focus);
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
                _own = new (Vector3, Vector3)[parts.Count];
                _toWorld = new Matrix4x4[parts.Count];
            }
            parts.CopyTo(_parts);
            _count = parts.Count;
            for (int p = 0; p < _count; p++) _own[p] = BoxMath.Around(parts[p].Piece.Positions);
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

        /// <summary>Works out where each part and its box stand now, without placing its corners.</summary>
        public void Locate()
        {
            Vector3 min = new(float.MaxValue), max = new(float.MinValue);
            for (int p = 0; p < _count; p++)
            {
                var toWorld = _toWorld[p] = ShapeLibrary.ToWorld(_parts[p].Visual);
                var box = _placed[p] = BoxMath.Transformed(_own[p].Min, _own[p].Max, toWorld);
                min = Vector3.Min(min, box.Min);
                max = Vector3.Max(max, box.Max);
            }
            Min = min;
            Max = max;
        }

        /// <summary>Places the corners where <see cref="Locate"/> found their parts, and turns their normals unless <paramref name="depthOnly"/>.</summary>
        public void Place(bool depthOnly)
        {
            var positions = Mesh.VerticesAs<Vector3>();
            var normals = Mesh.NormalsAs<Vector3>();
            int at = 0;
            for (int p = 0; p < _count; p++)
            {
                var piece = _parts[p].Piece;
                Vector3 min = new(float.MaxValue), max = new(float.MinValue);
                var toWorld = _toWorld[p];
                int first = at;
                for (int i = 0; i < piece.VertexCount; i++, at++)
                {
                    var placed = positions[at] = Vector3.Transform(piece.Positions[i], toWorld);
                    min = Vector3.Min(min, placed);
                    max = Vector3.Max(max, placed);
                }
                _placed[p] = (min, max);
                if (depthOnly) continue;
                Matrix4x4.Invert(toWorld, out var inverse);
                var normalMatrix = Matrix4x4.Transpose(inverse);
                for (int i = 0; i < piece.VertexCount; i++)
                {
                    var n = Vector3.TransformNormal(piece.Normals[i], normalMatrix);
                    float length = n.Length();
                    normals[first + i] = length > 0 ? n / length : Vector3.UnitY;
                }
            }
            Raylib.UpdateMeshBuffer(Mesh, 0, Mesh.Vertices, Mesh.VertexCount * sizeof(Vector3), 0);
            if (!depthOnly) Raylib.UpdateMeshBuffer(Mesh, 2, Mesh.Normals, Mesh.VertexCount * sizeof(Vector3), 0);
        }
    }
}

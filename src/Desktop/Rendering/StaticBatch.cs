using System.Numerics;
using Raylib_cs;
using Stuntline.Engine.Rendering;

namespace Stuntline.Desktop.Rendering;

/// <summary>
/// Merges every static visual into a few big coloured meshes, so a course of hundreds of pieces costs a
/// handful of draw calls. Rebuilt whenever the set of static visuals or any of their poses changes.
/// The triangles are sorted into two sets: the upward faces along the track, which catch the bike's shadow
/// and are lit point by point, and everything else (walls, hills, props behind), which no shadow reaches and
/// which is lit corner by corner: the same picture for flat faces under one sun, for a fraction of the cost.
/// Both sets are cut into stretches along the course, each with its bounding box, so the renderer hands the
/// driver only the stretches the camera sees: under software rendering every corner sent costs time, seen or not.
/// </summary>
public sealed class StaticBatch : IDisposable
{
    /// <summary>How far either side of the track's middle (along z) an upward face still counts as track.</summary>
    public const float TrackHalfWidth = 3.5f;
    /// <summary>The track's faces are kept in cells this long, so only the cells the shadow map covers pay for the shadow test.</summary>
    public const float StretchLength = 3f;
    /// <summary>
    /// The track's cells go into meshes this long: the pass that draws them sends the cells in view as one draw, where
    /// a mesh for each cell cost a draw call each, a dozen for a few dozen triangles.
    /// </summary>
    public const float TrackChunkLength = 60f;
    /// <summary>Along x the track's cells are <see cref="StretchLength"/> long; across it one cell spans it all.</summary>
    public static readonly Vector2 TrackCell = new(StretchLength, 1000f);
    /// <summary>
    /// The rest goes into longer meshes: it has no shader to choose, only its cells in view are sent, and each mesh drawn
    /// is a draw call.
    /// </summary>
    public const float SceneryStretchLength = 120f;
    /// <summary>
    /// Faces further than this from the track's middle (the land toward the horizon) go into longer stretches still:
    /// from the track most of that land is in view at once, and each stretch drawn is a draw call.
    /// </summary>
    public const float DistantFrom = 60f, DistantStretchLength = 600f;
    /// <summary>Shadow casters go in whole, by where each stands, so the shadow pass takes the few stretches its map covers.</summary>
    public const float CasterStretchLength = 8f;
    /// <summary>
    /// The cells (along x, across in z) the rest is ordered by within its stretches, near and far: only the cells a view
    /// may see are sent. From the track the near stretches are seen a few metres wide, the far ones some hundred.
    /// </summary>
    public static readonly Vector2 SceneryCell = new(10f, 15f), DistantCell = new(50f, 60f);

    private readonly Dictionary<int, Target> _stretches = new();
    private readonly Dictionary<int, Target> _sceneryStretches = new();
    private readonly Dictionary<int, Target> _distantStretches = new();
    private readonly Dictionary<int, Target> _casterStretches = new();
    private readonly List<StaticChunk> _casters = new();
    private readonly List<StaticChunk> _receivers = new();
    private readonly List<StaticChunk> _rest = new();
    private readonly List<StaticChunk> _horizon = new();
    private int _signature;
    private bool _built;

    /// <summary>Faces along the track that take shadows, in cells along x (OpenGL space): those near a shadow get the full lit shader.</summary>
    public Stuntline.Engine.Core.ListView<StaticChunk> ShadowReceivers => new(_receivers);
    /// <summary>Everything else within <see cref="DistantFrom"/> of the track's middle: drawn lit by corner.</summary>
    public Stuntline.Engine.Core.ListView<StaticChunk> Others => new(_rest);
    /// <summary>
    /// The land toward the horizon, on both sides of the track: drawn after everything else, which hides most of it. Its
    /// own list, as a stretch of it reaches from the camera's side to the far side and its box says nothing of where it lies.
    /// </summary>
    public Stuntline.Engine.Core.ListView<StaticChunk> Horizon => new(_horizon);
    /// <summary>The still visuals that cast shadows, once more and merged by stretch, for the shadow pass.</summary>
    public Stuntline.Engine.Core.ListView<StaticChunk> ShadowCasters => new(_casters);
    public int Rebuilds { get; private set; }

    public void Update(List<MeshVisual> statics, ShapeLibrary shapes)
    {
        int signature = Signature(statics);
        if (_built && signature == _signature) return;
        _signature = signature;
        _built = true;
        Rebuilds++;
        Release();

        foreach (var visual in statics)
        {
            if (shapes.Resolve(visual, upload: false) is not { } shape) continue;
            var color = Colors.Of(SceneRenderer.DrawnColor(visual));
            Bake(shape.Cpu, shape.ToWorld, color, m => At(_stretches, m.X, TrackChunkLength, TrackCell),
                m => MathF.Abs(m.Z) > DistantFrom ? At(_distantStretches, m.X, DistantStretchLength, DistantCell) : At(_sceneryStretches, m.X, SceneryStretchLength, SceneryCell));
            if (visual.CastsShadow)
            {
                var caster = At(_casterStretches, RaylibSpace.Point(visual.Transform.Position).X, CasterStretchLength, null);
                Bake(shape.Cpu, shape.ToWorld, color, _ => caster, _ => caster);
            }
        }
        // In order along the course, the way the scenery was built: near things first where they overlap.
        foreach (var (_, stretch) in _stretches.OrderBy(p => p.Key)) stretch.Flush(_receivers);
        foreach (var (_, stretch) in _sceneryStretches.OrderBy(p => p.Key)) stretch.Flush(_rest);
        foreach (var (_, stretch) in _distantStretches.OrderBy(p => p.Key)) stretch.Flush(_horizon);
        foreach (var (_, stretch) in _casterStretches.OrderBy(p => p.Key)) stretch.Flush(_casters);
        // The sets filled keep the colour lists and corner maps they were filled through, some hundreds of KB on a long
        // course: let go of now, the load's collection takes them, where they were kept until the next rebuild.
        _stretches.Clear();
        _sceneryStretches.Clear();
        _distantStretches.Clear();
        _casterStretches.Clear();
    }

    /// <summary>True for a face (in OpenGL space, z toward the viewer) that the bike's shadow can fall on.</summary>
    public static bool CatchesShadow(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-12f) return false;
        n = Vector3.Normalize(n);
        float z = (a.Z + b.Z + c.Z) / 3f;
        return n.Y > 0.3f && MathF.Abs(z) < TrackHalfWidth;
    }

    private static Target At(Dictionary<int, Target> stretches, float x, float length, Vector2? cell)
    {
        int index = (int)MathF.Floor(x / length);
        if (!stretches.TryGetValue(index, out var stretch)) stretches[index] = stretch = new Target(cell);
        return stretch;
    }

    private static void Bake(MeshData piece, Matrix4x4 toWorld, Color color, Func<Vector3, Target> receivers, Func<Vector3, Target> rest)
    {
        Matrix4x4.Invert(toWorld, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        int count = piece.VertexCount;
        var positions = new Vector3[count];
        var normals = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            positions[i] = Vector3.Transform(piece.Positions[i], toWorld);
            var n = Vector3.TransformNormal(piece.Normals[i], normalMatrix);
            normals[i] = n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY;
        }
        var touched = new HashSet<Target>();
        var indices = piece.Indices;
        for (int t = 0; t + 2 < indices.Count; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            var middle = (positions[a] + positions[b] + positions[c]) / 3f;
            var into = CatchesShadow(positions[a], positions[b], positions[c]) ? receivers(middle) : rest(middle);
            // Each set takes a piece's corners afresh, the first time one of its triangles lands there.
            if (touched.Add(into)) into.BeginPiece(count);
            into.Triangle(a, b, c, positions, normals, color);
        }
    }

    /// <summary>One set of chunks being filled; a piece's vertices are copied in once, as its triangles need them.</summary>
    private sealed class Target(Vector2? cell)
    {
        private readonly List<StaticChunk> _done = new();
        private MeshData _data = new();
        private Vector3 _min = new(float.MaxValue), _max = new(float.MinValue);
        private readonly List<Color> _colors = new();
        private int[] _map = Array.Empty<int>();

        public void BeginPiece(int vertices)
        {
            if (_data.VertexCount + vertices > GpuMesh.MaxVertices) Seal();
            if (_map.Length < vertices) _map = new int[vertices];
            Array.Fill(_map, -1, 0, vertices);
        }

        public void Triangle(int a, int b, int c, Vector3[] positions, Vector3[] normals, Color color)
        {
            _data.Indices.Add(Vertex(a, positions, normals, color));
            _data.Indices.Add(Vertex(b, positions, normals, color));
            _data.Indices.Add(Vertex(c, positions, normals, color));
        }

        private int Vertex(int i, Vector3[] positions, Vector3[] normals, Color color)
        {
            if (_map[i] >= 0) return _map[i];
            _colors.Add(color);
            _min = Vector3.Min(_min, positions[i]);
            _max = Vector3.Max(_max, positions[i]);
            return _map[i] = _data.AddVertex(positions[i], normals[i]);
        }

        /// <summary>Uploads what has been gathered as one mesh and starts the next.</summary>
        private void Seal()
        {
            if (_data.VertexCount > 0)
            {
                var cells = cell is { } size
                    ? MeshCells.Sort(_data.Indices, _data.Positions, size.X, size.Y)
                    : [new MeshCell(0, _data.Indices.Count, _min, _max)];
                var mesh = GpuMesh.Upload(_data, _colors);
                GpuMesh.KeepCornersOnCardOnly(ref mesh);
                _done.Add(new StaticChunk(mesh, _min, _max, cells));
            }
            _data = new MeshData();
            _colors.Clear();
            _min = new Vector3(float.MaxValue);
            _max = new Vector3(float.MinValue);
        }

        /// <summary>Uploads the rest and hands every mesh to <paramref name="into"/>.</summary>
        public void Flush(List<StaticChunk> into)
        {
            Seal();
            into.AddRange(_done);
            _done.Clear();
        }
    }

    private static int Signature(List<MeshVisual> statics)
    {
        var hash = new HashCode();
        hash.Add(statics.Count);
        foreach (var v in statics)
        {
            hash.Add(v.Sequence);
            hash.Add(v.Transform.Version);
            hash.Add(v.Shape);
            hash.Add(v.Color);
            hash.Add(v.Glows);
            hash.Add(v.Size);
            hash.Add(v.Offset);
            hash.Add(v.Rotation);
            if (v.Triangles is not null) hash.Add(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(v.Triangles));
        }
        return hash.ToHashCode();
    }

    private void Release()
    {
        foreach (var c in _receivers) Raylib.UnloadMesh(c.Mesh);
        foreach (var c in _rest) Raylib.UnloadMesh(c.Mesh);
        foreach (var c in _horizon) Raylib.UnloadMesh(c.Mesh);
        foreach (var c in _casters) Raylib.UnloadMesh(c.Mesh);
        _casters.Clear();
        _receivers.Clear();
        _rest.Clear();
        _horizon.Clear();
    }

    public void Dispose() => Release();
}

/// <summary>One uploaded piece of the merged course, the box around it and the cells its triangles are ordered by (OpenGL space).</summary>
public readonly record struct StaticChunk(Mesh Mesh, Vector3 Min, Vector3 Max, MeshCell[] Cells);

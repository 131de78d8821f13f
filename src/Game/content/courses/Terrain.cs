using System.Numerics;

/// <summary>
/// The land a course runs across, worked out from its ground alone, so a changed course file brings its own land:
/// beside the track it lies <see cref="Edge"/> under the track's top, so the track's edge shows all along; away from
/// the track it settles to the course's general level and rolls a little, and far off it meets the horizon's plain.
/// Under every gap a ravine cuts across it, down to the floor where a fallen rider comes to rest.
/// Nothing here collides: the land is a picture, and the course's physics stays its ground alone.
/// </summary>
public sealed class Terrain
{
    /// <summary>How far the land beside the track lies under the track's top.</summary>
    public const float Edge = 0.5f;
    /// <summary>Where the land ends toward the camera and away from it, and how far it reaches past either end of the course.</summary>
    public const float NearZ = -90f, FarZ = 320f, Reach = 300f;
    /// <summary>From here along z the land is the horizon's plain; ravines fade out before it, so far shapes never stand over one.</summary>
    public const float PlainFrom = 34f, PlainAt = 70f;
    /// <summary>The steps of the height field along the course (beside it) and beyond its ends.</summary>
    public const float Step = 3f, CoarseStep = 24f;

    /// <summary>Rows along z: dense near the track, where the eye is close, sparse toward the horizon.</summary>
    public static readonly float[] Rows =
    {
        NearZ, -60f, -40f, -28f, -19f, -13f, -8.5f, -5.5f, -3.6f, -GroundMesh.VisualHalfWidth,
        GroundMesh.VisualHalfWidth, 3.6f, 5.5f, 8.5f, 13f, 19f, 26f, PlainFrom, 44f, 56f, PlainAt, 95f, 130f, 180f, 240f, FarZ,
    };

    private readonly IReadOnlyList<GroundSegment> _ground;
    private readonly float _relief, _plainY;
    private readonly float[] _columns, _near, _level, _gorge, _lowest;

    /// <summary>The ravines' floor: level with the floor under the course that a fallen bike and rider come to rest on.</summary>
    public float FloorY { get; }

    /// <param name="relief">How high the land rolls away from the track, in metres.</param>
    /// <param name="plainY">The height of the plain at the horizon.</param>
    public Terrain(IReadOnlyList<GroundSegment> ground, float floorY, float relief, float plainY)
    {
        _ground = ground;
        _relief = relief;
        _plainY = plainY;
        FloorY = floorY;
        _lowest = LowestByBucket(ground);
        _columns = ColumnsFor(ground);
        _near = _columns.Select(NearAt).ToArray();
        // The general level: the land beside the track averaged over ±20 m, never above the track's own edge.
        _level = new float[_columns.Length];
        for (int i = 0; i < _columns.Length; i++)
        {
            float x = _columns[i], sum = 0;
            int n = 0;
            for (float dx = -20f; dx <= 20f; dx += 4f, n++) sum += NearAt(x + dx);
            _level[i] = MathF.Min(sum / n, _near[i]);
        }
        _gorge = _columns.Select(GorgeAt).ToArray();
    }

    public IReadOnlyList<float> Columns => _columns;
    public float StartX => _columns[0];
    public float EndX => _columns[^1];

    /// <summary>The land's height at a column and a row of the height field.</summary>
    public float HeightAt(int column, float z) => Height(_columns[column], z, _near[column], _level[column], _gorge[column]);

    /// <summary>The land's height anywhere, between the columns as the drawn triangles have it along x.</summary>
    public float HeightAt(float x, float z)
    {
        int i = Array.BinarySearch(_columns, x);
        if (i >= 0) return HeightAt(i, z);
        int after = Math.Clamp(~i, 1, _columns.Length - 1), before = after - 1;
        float t = Math.Clamp((x - _columns[before]) / (_columns[after] - _columns[before]), 0f, 1f);
        return HeightAt(before, z) + (HeightAt(after, z) - HeightAt(before, z)) * t;
    }

    /// <summary>True where no track covers the land's middle: over a gap, and before and after the course.</summary>
    public bool ShowsUnderTrack(float x) => GroundProfile.HeightAt(_ground, x) is null;

    /// <summary>The land along the track's near edge at <paramref name="x"/>: what the track's walls reach down to.</summary>
    public float EdgeHeightAt(float x) => HeightAt(x, -GroundMesh.VisualHalfWidth);

    private float Height(float x, float z, float near, float level, float gorge)
    {
        float beside = MathF.Max(0f, MathF.Abs(z) - GroundMesh.VisualHalfWidth);
        float h = near + (level - near) * Smooth(beside / 10f);
        h += (_plainY - h) * Smooth((MathF.Abs(z) - PlainFrom) / (PlainAt - PlainFrom));
        float roll = _relief * Smooth((beside - 3f) / 30f) * (Noise(x / 47f, z / 41f) * 0.75f + Noise(x / 13f + 7.3f, z / 11f) * 0.25f);
        if (z < 0)
        {
            // Toward the camera the land only dips: nothing may rise between the camera and the rider.
            h = MathF.Min(h - MathF.Abs(roll) * 0.5f, near);
        }
        else h += roll;
        if (gorge < float.MaxValue)
        {
            // Ravines fade out toward the plain, so the far shapes all stand on land.
            float fade = Smooth((z - PlainFrom + 6f) / 6f);
            h = MathF.Min(h, gorge + (h - gorge) * fade);
        }
        return h;
    }

    /// <summary>The land's height beside the track: under the lowest track within a column's step, so between two columns the land never rises through the track.</summary>
    private float NearAt(float x)
    {
        float start = _ground[0].StartX, end = _ground[^1].EndX;
        float probe = Math.Clamp(x, start, end);
        int from = Bucket(probe - Step), to = Bucket(probe + Step);
        float lowest = float.MaxValue;
        for (int k = from; k <= to; k++) lowest = MathF.Min(lowest, _lowest[k]);
        if (lowest == float.MaxValue)
        {
            // Deep inside a long gap: between the land at its two edges.
            var (a, b) = GapAround(probe);
            float ya = NearAt(a.X), yb = NearAt(b.X);
            return ya + (yb - ya) * (probe - a.X) / MathF.Max(1e-3f, b.X - a.X);
        }
        return lowest - Edge;
    }

    private const float BucketLength = 0.5f;

    private int Bucket(float x) => Math.Clamp((int)MathF.Floor((x - _ground[0].StartX) / BucketLength), 0, _lowest.Length - 1);

    /// <summary>The lowest top of the ground in each half metre along the course; <see cref="float.MaxValue"/> where it is all gap.</summary>
    private static float[] LowestByBucket(IReadOnlyList<GroundSegment> ground)
    {
        float start = ground[0].StartX;
        var lowest = new float[(int)MathF.Ceiling((ground[^1].EndX - start) / BucketLength) + 1];
        Array.Fill(lowest, float.MaxValue);
        foreach (var segment in ground)
            for (int i = 0; i + 1 < segment.Points.Count; i++)
            {
                var a = segment.Points[i];
                var b = segment.Points[i + 1];
                int first = (int)MathF.Floor((a.X - start) / BucketLength), last = (int)MathF.Floor((b.X - start) / BucketLength);
                for (int k = Math.Max(0, first); k <= Math.Min(last, lowest.Length - 1); k++)
                {
                    // Straight between its points, so the edge is lowest at one end of the part inside the bucket.
                    float x0 = MathF.Max(a.X, start + k * BucketLength), x1 = MathF.Min(b.X, start + (k + 1) * BucketLength);
                    float y0 = At(a, b, x0), y1 = At(a, b, x1);
                    lowest[k] = MathF.Min(lowest[k], MathF.Min(y0, y1));
                }
            }
        return lowest;
    }

    private static float At(Vector2 a, Vector2 b, float x) => b.X - a.X < 1e-5f ? MathF.Min(a.Y, b.Y) : a.Y + (b.Y - a.Y) * (x - a.X) / (b.X - a.X);

    /// <summary>The two edges of the gap <paramref name="x"/> lies in.</summary>
    private (Vector2 Before, Vector2 After) GapAround(float x)
    {
        for (int i = 0; i + 1 < _ground.Count; i++)
            if (x >= _ground[i].EndX && x <= _ground[i + 1].StartX) return (_ground[i].Points[^1], _ground[i + 1].Points[0]);
        return (_ground[0].Points[0], _ground[^1].Points[^1]);
    }

    /// <summary>The ravine's depth at a column: the floor inside a gap, with steep banks just inside its edges; none elsewhere.</summary>
    private float GorgeAt(float x)
    {
        for (int i = 0; i + 1 < _ground.Count; i++)
        {
            float a = _ground[i].EndX, b = _ground[i + 1].StartX;
            if (x <= a || x >= b) continue;
            float bank = Bank(a, b);
            float t = MathF.Min(x - a, b - x) / bank;
            return t >= 1f ? FloorY : float.MaxValue;
        }
        return float.MaxValue;
    }

    private static float Bank(float a, float b) => MathF.Min(0.6f, (b - a) / 4f);

    /// <summary>Every step along the course, the gaps' edges and their banks' feet, then wider steps out to the horizon.</summary>
    private static float[] ColumnsFor(IReadOnlyList<GroundSegment> ground)
    {
        float start = ground[0].StartX, end = ground[^1].EndX;
        var columns = new List<float>();
        for (float x = start - Reach; x < start - 12f; x += CoarseStep) columns.Add(x);
        for (float x = start - 12f; x < end + 12f; x += Step) columns.Add(x);
        for (float x = end + 12f; x <= end + Reach; x += CoarseStep) columns.Add(x);
        for (int i = 0; i + 1 < ground.Count; i++)
        {
            float a = ground[i].EndX, b = ground[i + 1].StartX, bank = Bank(a, b);
            columns.AddRange(new[] { a, a + bank, b - bank, b });
        }
        columns.Add(start);
        columns.Add(end);
        columns.Sort();
        var kept = new List<float>();
        foreach (float x in columns)
            if (kept.Count == 0 || x - kept[^1] > 0.05f) kept.Add(x);
        return kept.ToArray();
    }

    private static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>Smooth value noise in −1…1 from a fixed lattice: the same land for a course in every run.</summary>
    public static float Noise(float x, float y)
    {
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float fx = x - ix, fy = y - iy;
        float sx = fx * fx * (3 - 2 * fx), sy = fy * fy * (3 - 2 * fy);
        float a = Lattice(ix, iy), b = Lattice(ix + 1, iy), c = Lattice(ix, iy + 1), d = Lattice(ix + 1, iy + 1);
        return a + (b - a) * sx + (c - a) * sy + (a - b - c + d) * sx * sy;
    }

    private static float Lattice(int x, int y)
    {
        uint h = (uint)x * 374761393u + (uint)y * 668265263u;
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xffff) / 32767.5f - 1f;
    }
}

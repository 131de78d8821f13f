using System.Numerics;

/// <summary>
/// The land a course runs across, worked out from its ground alone, so a changed course file brings its own land:
/// beside the track it lies <see cref="Edge"/> under the track's top, so the track's edge shows all along; away from
/// the track it settles to the course's general level and rolls a little, and far off it meets the horizon's plain.
/// Under every gap a ravine cuts across it, down to the floor where a fallen rider comes to rest.
/// Nothing here collides: the land is a picture, and the course's physics stays its ground alone.
/// <para>
/// Two height fields share one edge: a fine one beside the track (<see cref="NearRows"/>, a column every
/// <see cref="Step"/> m), where the land follows every rise and drop, and a coarse one for the rest
/// (<see cref="OuterRows"/>), since triangles cost the software renderer whether they are small or not. Every coarse
/// column is also a fine one and the fine field's outer rows take the coarse field's heights, so no crack opens between them.
/// </para>
/// </summary>
public sealed class Terrain
{
    /// <summary>How far the land beside the track lies under the track's top.</summary>
    public const float Edge = 0.5f;
    /// <summary>Where the land ends toward the camera and away from it, and how far it reaches past either end of the course.</summary>
    public const float NearZ = -90f, FarZ = 340f, Reach = 320f;
    /// <summary>Where the fine field beside the track gives way to the coarse one.</summary>
    public const float Seam = 13f;
    /// <summary>From here along z the land turns into the horizon's plain; ravines fade out before it, so far shapes never stand over one.</summary>
    public const float PlainFrom = 34f, PlainAt = 70f;
    /// <summary>The fine field's step along the course, the coarse field's there and beyond the course's ends.</summary>
    public const float Step = 3f, CoarseStep = 15f, FarStep = 40f;
    /// <summary>How far the fine field reaches past either end of the course; beyond, the land lies flat at the end's level.</summary>
    public const float FineMargin = 12f;

    public static readonly float[] NearRows = { -Seam, -5.5f, -3.6f, -GroundMesh.VisualHalfWidth, GroundMesh.VisualHalfWidth, 3.6f, 5.5f, 8.5f, Seam };
    public static readonly float[] OuterRows = { NearZ, -40f, -Seam, Seam, 19f, 26f, PlainFrom, 46f, PlainAt, 110f, 170f, 250f, FarZ };

    private readonly IReadOnlyList<GroundSegment> _ground;
    private readonly float _relief, _plainY, _start, _end;
    private readonly float[] _lowest;
    private readonly Field _fine, _outer;
    private readonly float[] _seamNear, _seamFar;

    /// <summary>The ravines' floor: level with the floor under the course that a fallen bike and rider come to rest on.</summary>
    public float FloorY { get; }

    /// <param name="relief">How high the land rolls away from the track, in metres.</param>
    /// <param name="plainY">The height of the plain at the horizon.</param>
    public Terrain(IReadOnlyList<GroundSegment> ground, float floorY, float relief, float plainY)
    {
        _ground = ground;
        _relief = relief;
        _plainY = plainY;
        _start = ground[0].StartX;
        _end = ground[^1].EndX;
        FloorY = floorY;
        _lowest = LowestByBucket(ground);
        var outer = BuildOuterColumns();
        _outer = new Field(this, outer);
        _seamNear = outer.Select((_, c) => OuterHeight(c, -Seam)).ToArray();
        _seamFar = outer.Select((_, c) => OuterHeight(c, Seam)).ToArray();
        _fine = new Field(this, BuildFineColumns(outer));
    }

    /// <summary>The fine field's columns along the course, from <see cref="FineStartX"/> to <see cref="FineEndX"/>.</summary>
    public IReadOnlyList<float> FineColumns => _fine.Columns;
    /// <summary>The coarse field's columns, from <see cref="StartX"/> to <see cref="EndX"/>.</summary>
    public IReadOnlyList<float> OuterColumns => _outer.Columns;
    public float StartX => _outer.Columns[0];
    public float EndX => _outer.Columns[^1];
    public float FineStartX => _fine.Columns[0];
    public float FineEndX => _fine.Columns[^1];

    /// <summary>The fine field's height at its column <paramref name="column"/> and a row of <see cref="NearRows"/>.</summary>
    public float FineHeight(int column, float z)
    {
        float x = _fine.Columns[column], near = _fine.Near[column];
        float seam = z < 0 ? _outer.Interpolate(_seamNear, x) : _outer.Interpolate(_seamFar, x);
        if (MathF.Abs(z) >= Seam) return seam;
        if (column == 0 || column == _fine.Columns.Length - 1)
        {
            // The fine field's ends meet the coarse field's middle, a single face from one seam to the other.
            float nearSeam = _outer.Interpolate(_seamNear, x), farSeam = _outer.Interpolate(_seamFar, x);
            return nearSeam + (farSeam - nearSeam) * (z + Seam) / (2f * Seam);
        }
        float beside = MathF.Max(0f, MathF.Abs(z) - GroundMesh.VisualHalfWidth);
        float h = near + (seam - near) * Smooth(beside / (Seam - GroundMesh.VisualHalfWidth));
        // Toward the camera the land never rises over the track's edge: nothing may stand between the camera and the rider.
        if (z < 0) h = MathF.Min(h, near);
        return MathF.Min(h, _fine.Gorge[column]);
    }

    /// <summary>The coarse field's height at its column <paramref name="column"/> and a row of <see cref="OuterRows"/>.</summary>
    public float OuterHeight(int column, float z)
    {
        float x = _outer.Columns[column], near = _outer.Near[column], level = _outer.Level[column], gorge = _outer.Gorge[column];
        float side = MathF.Abs(z);
        if (side < Seam) return near;
        float h = level + (_plainY - level) * Smooth((side - PlainFrom) / (PlainAt - PlainFrom));
        float roll = _relief * Smooth((side - Seam) / 20f) * (Noise(x / 47f, z / 41f) * 0.75f + Noise(x / 13f + 7.3f, z / 11f) * 0.25f);
        // Toward the camera the land never rises over the track's edge anywhere between this column and the next,
        // so neither does the fine field, which takes its outer row from here.
        h = z < 0 ? MathF.Min(h - MathF.Abs(roll) * 0.5f, _outer.NearLowest[column]) : h + roll;
        // The ravines fade out toward the plain on the far side, so the far shapes all stand on land.
        float fade = z > 0 ? Smooth((z - PlainFrom + 8f) / 8f) : 0f;
        return MathF.Min(h, gorge + (h - gorge) * fade);
    }

    /// <summary>The land's height anywhere, between the columns as the drawn triangles have it along x.</summary>
    public float HeightAt(float x, float z)
    {
        bool fine = MathF.Abs(z) <= Seam && x >= FineStartX && x <= FineEndX;
        var field = fine ? _fine : _outer;
        var rows = fine ? NearRows : OuterRows;
        int found = Array.FindIndex(rows, row => row >= z);
        int r = Math.Clamp(found < 0 ? rows.Length - 1 : found, 1, rows.Length - 1);
        float t = Math.Clamp((z - rows[r - 1]) / (rows[r] - rows[r - 1]), 0f, 1f);
        float At(int c, float row) => fine ? FineHeight(c, row) : OuterHeight(c, row);
        var (before, after, u) = field.Around(x);
        float h0 = At(before, rows[r - 1]) + (At(after, rows[r - 1]) - At(before, rows[r - 1])) * u;
        float h1 = At(before, rows[r]) + (At(after, rows[r]) - At(before, rows[r])) * u;
        return h0 + (h1 - h0) * t;
    }

    /// <summary>The land along the track's near edge at <paramref name="x"/>: what the track's walls reach down to.</summary>
    public float EdgeHeightAt(float x) => HeightAt(x, -GroundMesh.VisualHalfWidth);

    /// <summary>True where no track covers the land's middle: over a gap, and before and after the course.</summary>
    public bool ShowsUnderTrack(float x) => GroundProfile.HeightAt(_ground, x) is null;

    /// <summary>Columns and what each knows along x: the land beside the track, the general level, a ravine's floor.</summary>
    private sealed class Field
    {
        public Field(Terrain terrain, float[] columns)
        {
            Columns = columns;
            Near = columns.Select(terrain.NearAt).ToArray();
            Level = columns.Select(terrain.LevelAt).ToArray();
            Gorge = columns.Select(terrain.GorgeAt).ToArray();
            NearLowest = new float[columns.Length];
            for (int c = 0; c < columns.Length; c++)
            {
                float from = columns[Math.Max(0, c - 1)], to = columns[Math.Min(columns.Length - 1, c + 1)], lowest = Near[c];
                for (float x = from; x <= to; x += 1f) lowest = MathF.Min(lowest, terrain.NearAt(x));
                NearLowest[c] = MathF.Min(lowest, terrain.NearAt(to));
            }
        }

        public float[] Columns { get; }
        public float[] Near { get; }
        public float[] Level { get; }
        public float[] Gorge { get; }
        /// <summary>The lowest <see cref="Near"/> from the column before to the column after.</summary>
        public float[] NearLowest { get; }

        public (int Before, int After, float T) Around(float x)
        {
            int i = Array.BinarySearch(Columns, x);
            if (i >= 0) return (i, i, 0f);
            int after = Math.Clamp(~i, 1, Columns.Length - 1), before = after - 1;
            return (before, after, Math.Clamp((x - Columns[before]) / (Columns[after] - Columns[before]), 0f, 1f));
        }

        public float Interpolate(float[] values, float x)
        {
            var (before, after, t) = Around(x);
            return values[before] + (values[after] - values[before]) * t;
        }
    }

    /// <summary>The land's height beside the track: under the lowest track within a fine step, so between two columns the land never rises through the track.</summary>
    private float NearAt(float x)
    {
        float probe = Math.Clamp(x, _start, _end);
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

    /// <summary>The general level: the land beside the track averaged over ±20 m, never above the track's own edge; flat beyond the fine field.</summary>
    private float LevelAt(float x)
    {
        float near = NearAt(x);
        if (x <= _start - FineMargin + 1e-3f || x >= _end + FineMargin - 1e-3f) return near;
        float sum = 0;
        int n = 0;
        for (float dx = -20f; dx <= 20f; dx += 4f, n++) sum += NearAt(x + dx);
        return MathF.Min(sum / n, near);
    }

    /// <summary>The ravine's floor at a column inside a gap, past the steep banks just inside its edges; none elsewhere.</summary>
    private float GorgeAt(float x)
    {
        for (int i = 0; i + 1 < _ground.Count; i++)
        {
            float a = _ground[i].EndX, b = _ground[i + 1].StartX;
            if (x <= a || x >= b) continue;
            return MathF.Min(x - a, b - x) >= Bank(a, b) - 1e-3f ? FloorY : float.MaxValue;
        }
        return float.MaxValue;
    }

    private static float Bank(float a, float b) => MathF.Min(0.6f, (b - a) / 4f);

    /// <summary>The two edges of the gap <paramref name="x"/> lies in.</summary>
    private (Vector2 Before, Vector2 After) GapAround(float x)
    {
        for (int i = 0; i + 1 < _ground.Count; i++)
            if (x >= _ground[i].EndX && x <= _ground[i + 1].StartX) return (_ground[i].Points[^1], _ground[i + 1].Points[0]);
        return (_ground[0].Points[0], _ground[^1].Points[^1]);
    }

    private IEnumerable<float> GapColumns()
    {
        for (int i = 0; i + 1 < _ground.Count; i++)
        {
            float a = _ground[i].EndX, b = _ground[i + 1].StartX, bank = Bank(a, b);
            yield return a;
            yield return a + bank;
            yield return b - bank;
            yield return b;
        }
    }

    /// <summary>The coarse field: a column every <see cref="CoarseStep"/> m along the fine field, then wider ones out to the horizon, and the gaps' edges.</summary>
    private float[] BuildOuterColumns()
    {
        float from = _start - FineMargin, to = _end + FineMargin;
        var columns = new List<float> { from, to };
        for (float x = from - FarStep; x > _start - Reach; x -= FarStep) columns.Add(x);
        for (float x = from; x < to; x += CoarseStep) columns.Add(x);
        for (float x = to + FarStep; x < _end + Reach; x += FarStep) columns.Add(x);
        return Distinct(columns.Concat(GapColumns()));
    }

    /// <summary>The fine field: a column every <see cref="Step"/> m, every coarse column within it and the gaps' edges.</summary>
    private float[] BuildFineColumns(float[] outer)
    {
        float from = _start - FineMargin, to = _end + FineMargin;
        var columns = new List<float>(outer.Where(x => x >= from && x <= to));
        for (float x = from; x < to; x += Step) columns.Add(x);
        return Distinct(columns.Concat(GapColumns()));
    }

    private static float[] Distinct(IEnumerable<float> columns)
    {
        var kept = new List<float>();
        foreach (float x in columns.OrderBy(x => x))
            if (kept.Count == 0 || x - kept[^1] > 0.05f) kept.Add(x);
        return kept.ToArray();
    }

    private const float BucketLength = 0.5f;

    private int Bucket(float x) => Math.Clamp((int)MathF.Floor((x - _start) / BucketLength), 0, _lowest.Length - 1);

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
                    lowest[k] = MathF.Min(lowest[k], MathF.Min(At(a, b, x0), At(a, b, x1)));
                }
            }
        return lowest;
    }

    private static float At(Vector2 a, Vector2 b, float x) => b.X - a.X < 1e-5f ? MathF.Min(a.Y, b.Y) : a.Y + (b.Y - a.Y) * (x - a.X) / (b.X - a.X);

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

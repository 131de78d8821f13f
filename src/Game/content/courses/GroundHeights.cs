using System.Numerics;

/// <summary>
/// A laid-out ground read for its height many times a step (the autopilot follows a flight ahead point by point): the
/// same heights as <see cref="GroundProfile.HeightAt"/>, the points of each stretch found by halving rather than read
/// one by one.
/// </summary>
public sealed class GroundHeights
{
    private readonly IReadOnlyList<GroundSegment> _ground;
    private readonly Vector2[][] _points;
    // Halving needs each stretch's points in order along x; a ground that is not read the plain way.
    private readonly bool _ordered;

    public GroundHeights(IReadOnlyList<GroundSegment> ground)
    {
        _ground = ground;
        _points = new Vector2[ground.Count][];
        _ordered = true;
        for (int s = 0; s < ground.Count; s++)
        {
            var pts = ground[s].Points.ToArray();
            _points[s] = pts;
            for (int i = 1; i < pts.Length && _ordered; i++) _ordered = pts[i - 1].X <= pts[i].X;
        }
    }

    /// <summary>The highest ground at <paramref name="x"/>, or null over a gap or beyond the ends.</summary>
    public float? HeightAt(float x)
    {
        if (!_ordered || float.IsNaN(x)) return GroundProfile.HeightAt(_ground, x);
        float? best = null;
        foreach (var pts in _points)
        {
            if (x < pts[0].X || x > pts[^1].X) continue;
            // The first piece that reaches x, then every piece that starts at or before it, in order, as the plain read does.
            for (int i = FirstReaching(pts, x); i + 1 < pts.Length && pts[i].X <= x; i++)
            {
                float y = GroundProfile.HeightAlong(pts[i], pts[i + 1], x);
                best = best is null ? y : MathF.Max(best.Value, y);
            }
        }
        return best;
    }

    /// <summary>The first i whose piece, from point i to point i + 1, ends at or beyond <paramref name="x"/>.</summary>
    private static int FirstReaching(Vector2[] pts, float x)
    {
        int lo = 0, hi = pts.Length - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (pts[mid + 1].X >= x) hi = mid;
            else lo = mid + 1;
        }
        return lo;
    }
}

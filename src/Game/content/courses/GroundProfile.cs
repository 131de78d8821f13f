using System.Numerics;

/// <summary>Reads heights off a laid-out ground.</summary>
public static class GroundProfile
{
    public static float? HeightAt(IReadOnlyList<GroundSegment> ground, float x)
    {
        float? best = null;
        // By index: the autopilot asks this hundreds of times a step, and an interface's enumerator is an allocation.
        for (int s = 0; s < ground.Count; s++)
        {
            var segment = ground[s];
            if (x < segment.StartX || x > segment.EndX) continue;
            var pts = segment.Points;
            for (int i = 0; i + 1 < pts.Count; i++)
            {
                var a = pts[i];
                var b = pts[i + 1];
                if (x < a.X || x > b.X) continue;
                float y = HeightAlong(a, b, x);
                best = best is null ? y : MathF.Max(best.Value, y);
            }
        }
        return best;
    }

    /// <summary>The height at <paramref name="x"/> of the piece from <paramref name="a"/> to <paramref name="b"/>; on a vertical step the higher end.</summary>
    public static float HeightAlong(Vector2 a, Vector2 b, float x) =>
        b.X - a.X < 1e-5f ? MathF.Max(a.Y, b.Y) : a.Y + (b.Y - a.Y) * (x - a.X) / (b.X - a.X);

    /// <summary>The lowest top of the ground between two points (for clearance checks); null if any of it is a gap.</summary>
    public static float? LowestBetween(IReadOnlyList<GroundSegment> ground, float from, float to, float step = 0.25f)
    {
        float? lowest = null;
        for (float x = from; x <= to + 1e-4f; x += step)
        {
            var h = HeightAt(ground, x);
            if (h is null) return null;
            lowest = lowest is null ? h : MathF.Min(lowest.Value, h.Value);
        }
        return lowest;
    }
}

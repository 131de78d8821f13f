using System.Numerics;

/// <summary>
/// The course as the autopilot reads it: the height a wheel would stand on at any x (the ground or the top of a
/// block on it), the slope there, and the hints in riding order.
/// </summary>
public sealed class AutopilotCourse
{
    private readonly CourseDefinition _course;
    private readonly GroundHeights _ground;
    private readonly (float From, float To, float Top)[] _blocks;

    public AutopilotCourse(CourseDefinition course)
    {
        _course = course;
        _ground = new GroundHeights(course.Ground);
        _blocks = course.Objects
            .Where(o => o.Kind == CourseObjectKind.Block)
            .Select(o => (o.X - o.Width / 2f, o.X + o.Width / 2f, o.Y + o.Height))
            .ToArray();
        Hints = course.Hints.OrderBy(h => h.X).ToArray();
    }

    public IReadOnlyList<CourseHint> Hints { get; }

    public float FinishX => _course.Finish.X;

    /// <summary>The highest surface at <paramref name="x"/>, or null where there is nothing to land on.</summary>
    public float? Surface(float x)
    {
        float? best = _ground.HeightAt(x);
        foreach (var (from, to, top) in _blocks)
            if (x >= from && x <= to && (best is null || top > best)) best = top;
        return best;
    }

    /// <summary>The surface's angle in degrees (nose up positive) between the two wheels of a bike whose middle is at <paramref name="x"/>.</summary>
    public float SlopeDegrees(float x, float halfBase)
    {
        var rear = Surface(x - halfBase);
        var front = Surface(x + halfBase);
        if (rear is null || front is null)
        {
            var mid = Surface(x);
            if (mid is null) return 0f;
            rear ??= mid;
            front ??= mid;
            return MathF.Atan2(front.Value - rear.Value, halfBase) * 180f / MathF.PI;
        }
        return MathF.Atan2(front.Value - rear.Value, 2f * halfBase) * 180f / MathF.PI;
    }

    /// <summary>
    /// Follows a body thrown from <paramref name="from"/> at <paramref name="velocity"/> until the point
    /// <paramref name="clearance"/> below it meets the surface. Returns the seconds until then and where, or null
    /// if it does not land within <paramref name="horizon"/> seconds.
    /// </summary>
    public (float Seconds, float X)? Landing(Vector2 from, Vector2 velocity, float clearance, float horizon = 4f)
    {
        const float step = 0.01f;
        for (float t = step; t <= horizon; t += step)
        {
            float x = from.X + velocity.X * t;
            float y = from.Y + velocity.Y * t - 0.5f * 9.81f * t * t - clearance;
            float? ground = Surface(x);
            if (ground is not null && y <= ground.Value && y > ground.Value - 1.5f) return (t, x);
        }
        return null;
    }
}

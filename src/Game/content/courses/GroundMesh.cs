using System.Numerics;

/// <summary>
/// Turns a stretch of ground into solids: a slab of the course's thickness under its top surface for the physics,
/// and for the eye a top strip and side walls that reach down to a floor, so the track reads as terrain.
/// Triangles face outwards (their front is where cross(b − a, c − a) points).
/// </summary>
public static class GroundMesh
{
    public const float HalfWidth = 2f;
    /// <summary>How far either side of the middle the track is drawn: a little wider than it rides.</summary>
    public const float VisualHalfWidth = HalfWidth + 0.5f;
    /// <summary>The painted line along each edge, inside <see cref="VisualHalfWidth"/>.</summary>
    public const float EdgeLineWidth = 0.28f;

    public readonly record struct Mesh(Vector3[] Points, int[] Triangles);

    /// <summary>The closed slab the physics uses: the top surface and, <paramref name="thickness"/> below it, the bottom.</summary>
    public static Mesh Slab(GroundSegment segment, float thickness) => Prism(segment, p => p.Y - thickness, HalfWidth, sides: true);

    /// <summary>The same profile with no stretch longer than <paramref name="most"/> metres.</summary>
    public static GroundSegment Split(GroundSegment segment, float most)
    {
        var points = new List<Vector2> { segment.Points[0] };
        for (int i = 1; i < segment.Points.Count; i++)
        {
            var a = segment.Points[i - 1];
            var b = segment.Points[i];
            int parts = Math.Max(1, (int)MathF.Ceiling((b.X - a.X) / most));
            for (int k = 1; k <= parts; k++) points.Add(Vector2.Lerp(a, b, k / (float)parts));
        }
        return new GroundSegment(points);
    }

    /// <summary>How much of the top before a lip is painted, so a take-off reads from afar.</summary>
    public const float LipLength = 0.7f;

    /// <summary>
    /// The top strip the eye sees, between its two edge lines, split in two: the stretches just before each lip
    /// (where the ground breaks off, down a drop or into the gap after the segment) and the rest.
    /// </summary>
    public static (Mesh Top, Mesh Lips) TopWithLips(GroundSegment segment, bool gapAfter)
    {
        var pts = segment.Points;
        var lips = new List<float>();
        for (int i = 0; i + 1 < pts.Count; i++)
            if (pts[i + 1].X - pts[i].X < 1e-4f && pts[i + 1].Y < pts[i].Y - 0.05f) lips.Add(pts[i].X);
        if (gapAfter) lips.Add(segment.EndX);
        // Corners where each painted stretch begins, so it starts on a corner of its own.
        var refined = new List<Vector2>(pts);
        foreach (float lip in lips)
        {
            float from = MathF.Max(segment.StartX, lip - LipLength);
            if (GroundProfile.HeightAt(new[] { segment }, from) is { } y && !refined.Any(p => MathF.Abs(p.X - from) < 1e-3f))
                refined.Insert(refined.FindIndex(p => p.X > from), new Vector2(from, y));
        }
        bool IsLip(float a, float b) => lips.Any(lip => (a + b) / 2f > lip - LipLength && (a + b) / 2f < lip);
        var near = -VisualHalfWidth + EdgeLineWidth;
        var far = VisualHalfWidth - EdgeLineWidth;
        return (Strip(refined, near, far, (a, b) => !IsLip(a, b)), Strip(refined, near, far, IsLip));
    }

    /// <summary>The lines along both edges of the top, so the track's edges show against the land beside it.</summary>
    public static Mesh EdgeLines(GroundSegment segment)
    {
        var near = Strip(segment, -VisualHalfWidth, -VisualHalfWidth + EdgeLineWidth);
        var far = Strip(segment, VisualHalfWidth - EdgeLineWidth, VisualHalfWidth);
        return new Mesh(near.Points.Concat(far.Points).ToArray(), near.Triangles.Concat(far.Triangles.Select(i => i + near.Points.Length)).ToArray());
    }

    /// <summary>The walls under the track down to <paramref name="bottomAt"/> (a height for each x along the course).</summary>
    public static Mesh Walls(GroundSegment segment, Func<float, float> bottomAt) => Prism(segment, p => bottomAt(p.X), VisualHalfWidth, sides: true, top: false);

    private static Mesh Strip(GroundSegment segment, float nearZ, float farZ) => Strip(segment.Points, nearZ, farZ, (_, _) => true);

    private static Mesh Strip(IReadOnlyList<Vector2> pts, float nearZ, float farZ, Func<float, float, bool> keep)
    {
        var points = new List<Vector3>();
        var tris = new List<int>();
        foreach (var p in pts)
        {
            points.Add(new Vector3(p.X, p.Y, nearZ));
            points.Add(new Vector3(p.X, p.Y, farZ));
        }
        for (int i = 0; i + 1 < pts.Count; i++)
        {
            if (!keep(pts[i].X, pts[i + 1].X)) continue;
            int a = i * 2, b = a + 1, c = a + 2, d = a + 3;
            AddQuadUp(tris, a, b, c, d);
        }
        return new Mesh(points.ToArray(), tris.ToArray());
    }

    private static Mesh Prism(GroundSegment segment, Func<Vector2, float> bottomOf, float halfWidth, bool sides, bool top = true)
    {
        var pts = segment.Points;
        var points = new List<Vector3>();
        var tris = new List<int>();
        // Four corners per profile point: top near, top far, bottom near, bottom far (near = −z, toward the camera).
        foreach (var p in pts)
        {
            float bottom = bottomOf(p);
            points.Add(new Vector3(p.X, p.Y, -halfWidth));
            points.Add(new Vector3(p.X, p.Y, halfWidth));
            points.Add(new Vector3(p.X, bottom, -halfWidth));
            points.Add(new Vector3(p.X, bottom, halfWidth));
        }
        for (int i = 0; i + 1 < pts.Count; i++)
        {
            int tn = i * 4, tf = tn + 1, bn = tn + 2, bf = tn + 3;
            int tn2 = tn + 4, tf2 = tn + 5, bn2 = tn + 6, bf2 = tn + 7;
            if (top) AddQuadUp(tris, tn, tf, tn2, tf2);
            if (sides)
            {
                // Near wall faces −z, far wall faces +z, bottom faces down.
                tris.AddRange(new[] { tn, tn2, bn, bn, tn2, bn2 });
                tris.AddRange(new[] { tf, bf, tf2, bf, bf2, tf2 });
                tris.AddRange(new[] { bn, bn2, bf, bf, bn2, bf2 });
            }
        }
        // End caps: the start faces −x, the end faces +x.
        int s = 0, e = (pts.Count - 1) * 4;
        tris.AddRange(new[] { s, s + 2, s + 1, s + 1, s + 2, s + 3 });
        tris.AddRange(new[] { e, e + 1, e + 2, e + 1, e + 3, e + 2 });
        return new Mesh(points.ToArray(), tris.ToArray());
    }

    /// <summary>A quad of the top surface (near and far corners at two profile points) facing up.</summary>
    private static void AddQuadUp(List<int> tris, int near, int far, int near2, int far2)
    {
        tris.AddRange(new[] { near, far, near2, far, far2, near2 });
    }
}

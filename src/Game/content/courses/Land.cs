using System.Numerics;
using Stuntline.Engine.Core;
using Stuntline.Engine.Rendering;

/// <summary>
/// Draws a <see cref="Terrain"/>: its height field as smoothly shaded triangles, coloured by what each one is (the
/// land, patches on it, steep banks, a ravine's floor), one still visual per colour and stretch, which the window
/// merges with the rest of the course. Under the track itself only the ravines are drawn: the rest would be hidden.
/// </summary>
public static class Land
{
    /// <summary>Columns per stretch: keeps every visual well under a mesh's limit of corners.</summary>
    private const int ColumnsPerStretch = 64;

    public static void Build(SceneObject parent, Terrain terrain, CourseTheme theme)
    {
        var land = parent.CreateChild("Land");
        // Beside the track: all of the fine field but its middle, which the track covers except over the gaps.
        Field(land, terrain, theme, terrain.FineColumns, Terrain.NearRows, terrain.FineHeight,
            (x0, x1, r) => !IsMiddle(Terrain.NearRows, r) || terrain.ShowsUnderTrack((x0 + x1) / 2f));
        // The rest: all of the coarse field but its middle, which the fine field covers along the course.
        Field(land, terrain, theme, terrain.OuterColumns, Terrain.OuterRows, terrain.OuterHeight,
            (x0, x1, r) => !IsMiddle(Terrain.OuterRows, r) || x1 <= terrain.FineStartX + 1e-3f || x0 >= terrain.FineEndX - 1e-3f);
    }

    private static bool IsMiddle(float[] rows, int r) => rows[r] < 0 && rows[r + 1] > 0;

    private static void Field(SceneObject land, Terrain terrain, CourseTheme theme, IReadOnlyList<float> columns, float[] rows,
        Func<int, float, float> heightAt, Func<float, float, int, bool> drawn)
    {
        var heights = new float[columns.Count, rows.Length];
        for (int c = 0; c < columns.Count; c++)
            for (int r = 0; r < rows.Length; r++) heights[c, r] = heightAt(c, rows[r]);

        for (int first = 0; first + 1 < columns.Count; first += ColumnsPerStretch)
        {
            var byColour = new Dictionary<Rgba, Part>();
            int last = Math.Min(columns.Count - 1, first + ColumnsPerStretch);
            for (int c = first; c < last; c++)
            {
                float x0 = columns[c], x1 = columns[c + 1];
                for (int r = 0; r + 1 < rows.Length; r++)
                {
                    if (!drawn(x0, x1, r)) continue;
                    var a = new Vector3(x0, heights[c, r], rows[r]);
                    var b = new Vector3(x0, heights[c, r + 1], rows[r + 1]);
                    var d = new Vector3(x1, heights[c + 1, r], rows[r]);
                    var e = new Vector3(x1, heights[c + 1, r + 1], rows[r + 1]);
                    // Facing up: cross(b − a, d − a) points along +y when b lies further back and d further along.
                    // Patches go by the whole quad, so they read as patches of ground rather than scattered triangles.
                    var middle = (a + e) / 2f;
                    PartOf(byColour, ColourOf(a, b, d, middle, terrain, theme)).Triangle((c, r, a), (c, r + 1, b), (c + 1, r, d));
                    PartOf(byColour, ColourOf(b, e, d, middle, terrain, theme)).Triangle((c, r + 1, b), (c + 1, r + 1, e), (c + 1, r, d));
                }
            }
            foreach (var (colour, part) in byColour)
                land.CreateChild("Ground").Add<MeshVisual>(v =>
                {
                    v.Shape = MeshShape.Triangles; v.Triangles = new TriangleMesh(part.Points, part.Triangles) { Smooth = true }; v.Color = colour; v.IsStatic = true;
                });
        }
    }

    private static Part PartOf(Dictionary<Rgba, Part> byColour, Rgba colour)
    {
        if (!byColour.TryGetValue(colour, out var part)) byColour[colour] = part = new Part();
        return part;
    }

    /// <summary>The land of one colour in one stretch: each corner of the height field once, shared by its triangles.</summary>
    private sealed class Part
    {
        private readonly Dictionary<(int, int), int> _corners = new();
        public List<Vector3> Points { get; } = new();
        public List<int> Triangles { get; } = new();

        public void Triangle((int C, int R, Vector3 At) a, (int C, int R, Vector3 At) b, (int C, int R, Vector3 At) c)
        {
            Triangles.Add(Corner(a));
            Triangles.Add(Corner(b));
            Triangles.Add(Corner(c));
        }

        private int Corner((int C, int R, Vector3 At) corner)
        {
            if (_corners.TryGetValue((corner.C, corner.R), out int index)) return index;
            Points.Add(corner.At);
            return _corners[(corner.C, corner.R)] = Points.Count - 1;
        }
    }

    /// <summary>Steep faces are bare earth, a ravine's floor its own colour, the rest land with patches of the second colour.</summary>
    public static Rgba ColourOf(Vector3 a, Vector3 b, Vector3 c, Vector3 middle, Terrain terrain, CourseTheme theme)
    {
        var n = Vector3.Cross(b - a, c - a);
        float steep = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n).Y : 1f;
        float y = MathF.Min(a.Y, MathF.Min(b.Y, c.Y));
        if (MathF.Max(a.Y, MathF.Max(b.Y, c.Y)) < terrain.FloorY + 0.3f) return theme.Gorge;
        if (steep < 0.55f) return theme.Earth;
        float patch = Terrain.Noise(middle.X / 9f + 31f, middle.Z / 7f) + 0.4f * Terrain.Noise(middle.X / 3f, middle.Z / 3f + 17f);
        if (y < terrain.FloorY + 1.5f) return theme.Earth;
        return patch > 0.35f ? theme.LandPatch : theme.Land;
    }
}

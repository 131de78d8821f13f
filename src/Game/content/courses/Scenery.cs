using System.Numerics;
using Stuntline.Engine.Core;
using Stuntline.Engine.Rendering;

/// <summary>
/// What lies behind a course: the land (or the harbour's water) stretching away to the horizon, the big shapes
/// standing on it that tell the six groups apart, and the props along the back of the track. Everything here is
/// static, so it is merged into a few meshes, and it all stands behind the track, never between camera and rider.
/// </summary>
public static class Scenery
{
    /// <summary>The plain at the horizon, a little under the track's start.</summary>
    public const float PlainY = CourseRules.GroundY - 0.6f;
    /// <summary>The harbour's water, under the piers.</summary>
    public const float WaterY = CourseRules.GroundY - 1.6f;

    public static void Build(SceneObject root, CourseDefinition course, CourseTheme theme, Terrain terrain, Random random)
    {
        var scenery = root.CreateChild("Backdrop");
        // Nearest first, so what stands in front is drawn before what it hides (the software renderer then skips the hidden).
        Near(scenery, course, theme, terrain, random);
        // As far either way as the cameras see at the far shapes' distance: the ride's from the start to the finish, the intro's from past the finish.
        float from = course.Ground[0].StartX - 40f, to = course.EndX + 90f;
        for (float x = from; x < to; x += 22f + (float)random.NextDouble() * 16f)
            Far(scenery, theme, terrain, x, random);
        // The harbour's water runs from in front of the piers to the horizon and shows through every gap.
        if (theme.Scenery == "harbour") Water(scenery, terrain, theme.Land);
        else Land.Build(scenery, terrain, theme);
    }

    /// <summary>One big shape 35–60 m behind the track.</summary>
    private static void Far(SceneObject s, CourseTheme theme, Terrain terrain, float x, Random random)
    {
        float r() => (float)random.NextDouble();
        float z = 38f + r() * 22f;
        // Standing a little into the land, so no rolling ground shows under an edge.
        float foot = terrain.HeightAt(x, z) - 0.8f;
        var shade = theme.Backdrop.Scale(0.85f + 0.3f * r());
        switch (theme.Scenery)
        {
            case "dunes":
            {
                float w = 30f + r() * 24f;
                Round(s, "Dune", terrain, new Vector3(x, foot - 1f, z), new Vector3(w, 8f + r() * 8f, w * 0.5f), shade);
                if (r() < 0.22f) Pyramid(s, new Vector3(x + 8f, foot, z + 14f), 14f + r() * 8f, theme.Backdrop.Scale(1.08f));
                break;
            }
            case "harbour":
            {
                float pick = r();
                if (pick < 0.35f) Ship(s, new Vector3(x, WaterY, z), random);
                else if (pick < 0.65f) Props.Build(s, "crane", new Vector3(x, WaterY, z - 18f), theme);
                else Warehouse(s, new Vector3(x, WaterY, z + 10f), random);
                break;
            }
            case "mesas":
            {
                float w = 12f + r() * 16f, h = 9f + r() * 18f;
                if (r() < 0.7f) Piece(s, "Mesa", MeshShape.Box, new Vector3(x, foot + h / 2f, z), new Vector3(w, h, w * 0.8f), shade);
                else Piece(s, "Butte", MeshShape.Cylinder, new Vector3(x, foot + h / 2f, z), new Vector3(w * 0.5f, h * 1.3f, w * 0.5f), shade);
                // A paler band near the top, as layered rock.
                Piece(s, "Band", MeshShape.Box, new Vector3(x, foot + h * 0.8f, z - w * 0.4f - 0.05f), new Vector3(w * 0.98f, h * 0.08f, 0.1f), shade.Scale(1.2f));
                break;
            }
            case "city":
                Tower(s, new Vector3(x, foot, z), theme, random);
                break;
            case "peaks":
            {
                float w = 34f + r() * 26f, h = 16f + r() * 22f;
                Ridge(s, new Vector3(x, foot, z + 10f), w, h, shade);
                // The snow on the upper third.
                Ridge(s, new Vector3(x, foot + h * 0.66f, z + 10f - 0.2f), w * 0.34f, h * 0.34f, new Rgba(248, 252, 255));
                break;
            }
            default:
            {
                float w = 18f + r() * 18f, h = 8f + r() * 16f;
                Round(s, "Hill", terrain, new Vector3(x, foot - 3f, z), new Vector3(w, h * 2f, w * 0.7f), shade);
                break;
            }
        }
    }

    /// <summary>
    /// The props along the back of the track, every 9–18 m (lamps closer at night): small street things stand on the
    /// track's far edge, the rest on the land behind it, buoys on the water.
    /// </summary>
    private static void Near(SceneObject s, CourseDefinition course, CourseTheme theme, Terrain terrain, Random random)
    {
        bool harbour = theme.Scenery == "harbour";
        float spacing = theme.Scenery == "city" ? 7f : 9f;
        for (float x = 6; x < course.EndX; x += spacing + (float)random.NextDouble() * spacing)
        {
            var ground = course.GroundHeightAt(x);
            if (ground is null) continue;
            string kind = theme.Props[random.Next(theme.Props.Length)];
            bool onEdge = kind is "lamp" or "bollard" or "cone" || (harbour && kind == "crate");
            float z = onEdge ? 2.15f : 4.5f + (float)random.NextDouble() * 8f;
            float y = onEdge ? ground.Value : harbour ? WaterY : terrain.HeightAt(x, z) - 0.1f;
            Props.Build(s, kind, new Vector3(x, y, z), theme);
        }
        Back(s, course, theme, terrain, random);
        if (theme.Scenery == "city")
            Piece(s, "Moon", MeshShape.Sphere, new Vector3(course.EndX * 0.5f, 60f, 260f), new Vector3(26f), new Rgba(236, 240, 255), glows: true);
    }

    /// <summary>
    /// A sparser row of the group's larger props further back, from before the start to past the finish, so the land
    /// between the track and the far shapes is a place and not a lawn. The harbour has its water there.
    /// </summary>
    private static void Back(SceneObject s, CourseDefinition course, CourseTheme theme, Terrain terrain, Random random)
    {
        var kinds = theme.Props.Where(k => k is not ("lamp" or "bollard" or "cone" or "crate" or "buoy" or "flag" or "skull")).ToArray();
        if (theme.Scenery == "harbour" || kinds.Length == 0) return;
        for (float x = course.Ground[0].StartX - 20f; x < course.EndX + 40f; x += 16f + (float)random.NextDouble() * 20f)
        {
            float z = 15f + (float)random.NextDouble() * 16f;
            Props.Build(s, kinds[random.Next(kinds.Length)], new Vector3(x, terrain.HeightAt(x, z) - 0.1f, z), theme);
        }
    }

    /// <summary>
    /// The harbour's water as a grid that grows coarser with distance, as far as the land reaches elsewhere: the haze
    /// is worked out at its corners, so one huge face would take the far haze right up to the track.
    /// </summary>
    private static void Water(SceneObject parent, Terrain terrain, Rgba colour)
    {
        var points = new List<Vector3>();
        var triangles = new List<int>();
        float from = terrain.StartX, to = terrain.EndX;
        var rows = WaterRows;
        int columns = Math.Max(1, (int)MathF.Ceiling((to - from) / 24f));
        for (int c = 0; c <= columns; c++)
            foreach (float z in rows) points.Add(new Vector3(from + (to - from) * c / columns, WaterY, z));
        int perColumn = rows.Length;
        for (int c = 0; c < columns; c++)
            for (int r = 0; r + 1 < perColumn; r++)
            {
                int a = c * perColumn + r, b = a + 1, d = a + perColumn, e = d + 1;
                // Facing up: cross(b − a, d − a) points along +y when b lies further back and d further along.
                triangles.AddRange(new[] { a, b, d, b, e, d });
            }
        var water = parent.CreateChild("Water");
        water.Add<MeshVisual>(v => { v.Shape = MeshShape.Triangles; v.Triangles = new TriangleMesh(points, triangles); v.Color = colour; v.IsStatic = true; });
    }

    private static readonly float[] WaterRows = { Terrain.NearZ, -40f, -14f, -3f, 6f, 16f, 36f, 70f, 130f, 220f, Terrain.FarZ };

    private static void Pyramid(SceneObject s, Vector3 at, float size, Rgba colour)
    {
        // Steps of stone, each a little smaller: reads as a pyramid from afar.
        for (int i = 0; i < 5; i++)
        {
            float w = size * (1f - i * 0.19f), h = size * 0.12f;
            Piece(s, "Step", MeshShape.Box, new Vector3(at.X, at.Y + h * (i + 0.5f), at.Z), new Vector3(w, h, w), colour.Scale(1f - i * 0.03f));
        }
    }

    private static void Ship(SceneObject s, Vector3 at, Random random)
    {
        float l = 18f + (float)random.NextDouble() * 14f;
        var hull = random.NextDouble() < 0.5 ? new Rgba(176, 48, 44) : new Rgba(40, 62, 96);
        Piece(s, "Hull", MeshShape.Box, new Vector3(at.X, at.Y + 1.4f, at.Z), new Vector3(l, 3f, 5f), hull);
        Piece(s, "Deck", MeshShape.Box, new Vector3(at.X + l * 0.3f, at.Y + 4.2f, at.Z), new Vector3(l * 0.22f, 2.6f, 4f), Rgba.White);
        Piece(s, "Stack", MeshShape.Cylinder, new Vector3(at.X + l * 0.3f, at.Y + 6.4f, at.Z), new Vector3(1.2f, 2f, 1.2f), new Rgba(230, 180, 40));
        for (int i = 0; i < 3; i++)
            Piece(s, "Container", MeshShape.Box, new Vector3(at.X - l * 0.25f + i * 2.7f, at.Y + 3.9f, at.Z), new Vector3(2.5f, 2f, 4f),
                new[] { new Rgba(210, 84, 60), new Rgba(60, 130, 200), new Rgba(90, 170, 90) }[i]);
    }

    private static void Warehouse(SceneObject s, Vector3 at, Random random)
    {
        float w = 16f + (float)random.NextDouble() * 10f, h = 7f + (float)random.NextDouble() * 5f;
        Piece(s, "Shed", MeshShape.Box, new Vector3(at.X, at.Y + h / 2f, at.Z), new Vector3(w, h, 12f), new Rgba(170, 176, 186));
        Piece(s, "Roof", MeshShape.Box, new Vector3(at.X, at.Y + h + 0.3f, at.Z), new Vector3(w + 1f, 0.6f, 12.6f), new Rgba(120, 60, 50));
    }

    private static void Tower(SceneObject s, Vector3 at, CourseTheme theme, Random random)
    {
        float w = 8f + (float)random.NextDouble() * 8f, h = 12f + (float)random.NextDouble() * 34f;
        Piece(s, "Building", MeshShape.Box, new Vector3(at.X, at.Y + h / 2f, at.Z), new Vector3(w, h, 8f), theme.Backdrop.Scale(0.8f + 0.4f * (float)random.NextDouble()));
        // Lit windows on the face toward the track, a few to a floor.
        for (float y = 3f; y < h - 1.5f; y += 3.2f)
            for (float x = -w / 2f + 1.2f; x < w / 2f - 0.8f; x += 2.2f)
                if (random.NextDouble() < 0.45)
                    Piece(s, "Window", MeshShape.Box, new Vector3(at.X + x, at.Y + y, at.Z - 4.05f), new Vector3(1.1f, 1.3f, 0.1f), new Rgba(255, 214, 120), glows: true);
        if (random.NextDouble() < 0.4)
            Piece(s, "Beacon", MeshShape.Sphere, new Vector3(at.X, at.Y + h + 0.6f, at.Z), new Vector3(0.9f), new Rgba(255, 70, 70), glows: true);
    }

    /// <summary>A mountain ridge: two ramps back to back, <paramref name="width"/> across its foot.</summary>
    private static void Ridge(SceneObject s, Vector3 foot, float width, float height, Rgba colour)
    {
        var half = new Vector3(width / 2f, height, width * 0.6f);
        Slope(s, new Vector3(foot.X - width / 4f, foot.Y + height / 2f, foot.Z), half, colour, Quaternion.Identity);
        Slope(s, new Vector3(foot.X + width / 4f, foot.Y + height / 2f, foot.Z), half, colour.Scale(0.9f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));
    }

    private static void Slope(SceneObject s, Vector3 at, Vector3 size, Rgba colour, Quaternion rotation)
    {
        var part = s.CreateChild("Slope");
        part.Transform.LocalPosition = at;
        part.Add<MeshVisual>(v => { v.Shape = MeshShape.Triangles; v.Triangles = OpenWedge; v.Size = size; v.Rotation = rotation; v.Color = colour; v.IsStatic = true; });
    }

    /// <summary>
    /// Half a ridge: a wedge of one unit (rising along +x) without the tall face, which stands inside the other half,
    /// and without the bottom, which stands in the land. Either is still filled by the renderer when it faces the camera.
    /// </summary>
    public static readonly TriangleMesh OpenWedge = MakeOpenWedge();

    private static TriangleMesh MakeOpenWedge()
    {
        var points = new List<Vector3>();
        var triangles = new List<int>();
        void Face(Vector3 outward, params Vector3[] corners)
        {
            // Wound so that cross(b − a, c − a) points out of the front, as the world's triangles are.
            for (int i = 1; i + 1 < corners.Length; i++)
            {
                var (a, b, c) = (corners[0], corners[i], corners[i + 1]);
                if (Vector3.Dot(Vector3.Cross(b - a, c - a), outward) < 0) (b, c) = (c, b);
                foreach (var p in new[] { a, b, c })
                {
                    triangles.Add(points.Count);
                    points.Add(p);
                }
            }
        }
        const float h = 0.5f;
        var low = new Vector3(-h, -h, 0f);
        var foot = new Vector3(h, -h, 0f);
        var top = new Vector3(h, h, 0f);
        var front = new Vector3(0f, 0f, -h);
        var back = new Vector3(0f, 0f, h);
        // Cut along the same diagonal as the whole wedge's slope, so the snow laid over it meets the same depths.
        Face(new Vector3(-1f, 1f, 0f), low + back, low + front, top + front, top + back);
        Face(front, low + front, foot + front, top + front);
        Face(back, low + back, foot + back, top + back);
        return new TriangleMesh(points, triangles);
    }

    /// <summary>
    /// A round shape sunk into the land: only its upper half when the land covers all of the lower one, which the renderer
    /// would otherwise fill for nothing wherever the land in front hides it.
    /// </summary>
    private static void Round(SceneObject s, string name, Terrain terrain, Vector3 centre, Vector3 size, Rgba colour) =>
        Piece(s, name, LandCoversLowerHalf(terrain, centre, size) ? MeshShape.Dome : MeshShape.Sphere, centre, size, colour);

    /// <summary>
    /// True when the land stands above the middle of the round shape at <paramref name="centre"/> everywhere over its
    /// foot: the land is a height field, so then no camera above it sees any part of the lower half.
    /// </summary>
    public static bool LandCoversLowerHalf(Terrain terrain, Vector3 centre, Vector3 size)
    {
        // Room for the land's faces, which run straight between the corners the height is sampled between.
        const float Room = 0.5f, PastRim = 1.1f;
        // About a metre apart on the widest shapes: a ravine's bank falls within a few.
        const int Steps = 40;
        for (int i = 0; i <= Steps; i++)
            for (int j = 0; j <= Steps; j++)
            {
                float u = PastRim * (2f * i / Steps - 1f), v = PastRim * (2f * j / Steps - 1f);
                float length = MathF.Sqrt(u * u + v * v);
                // Over the whole ellipse of the foot and a little past its rim: points outside that are brought onto it.
                if (length > PastRim) (u, v) = (u / length * PastRim, v / length * PastRim);
                float x = centre.X + u * size.X / 2f, z = centre.Z + v * size.Z / 2f;
                if (terrain.HeightAt(x, z) < centre.Y + Room) return false;
            }
        return true;
    }

    private static void Piece(SceneObject parent, string name, MeshShape shape, Vector3 at, Vector3 size, Rgba colour, Quaternion? rotation = null, bool glows = false)
    {
        var part = CourseBuilder.Visual(parent, name, shape, Vector3.Zero, size, colour, isStatic: true, rotation: rotation, glows: glows);
        part.Transform.LocalPosition = at;
    }
}

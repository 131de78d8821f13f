using System.Numerics;
using Stuntline.Engine.Core;
using Stuntline.Engine.Effects;
using Stuntline.Engine.Physics;
using Stuntline.Engine.Rendering;

/// <summary>
/// Builds a course template from its definition: the ground as one solid per stretch, the volumes the rider
/// passes through (checkpoints, the finish, gravity triggers, glass arches, fans), bombs, blocks and props.
/// </summary>
public static class CourseBuilder
{
    /// <param name="seen">false where nothing draws the course (<see cref="Runtime.Drawn"/>)</param>
    public static SceneObject Build(CourseDefinition course, int levelIndex, bool seen = true)
    {
        var theme = CourseTheme.Named(course.Theme);
        var root = new SceneObject($"Course_{levelIndex + 1:00}");
        // Unseen, a course is its solids and volumes alone: the land around it, the scenery and the track's own
        // surfaces are for the eye, and building them was most of a level's load in a headless run.
        var terrain = seen ? TerrainFor(course, theme) : null;
        BuildGround(root, course, theme, terrain);
        BuildPit(root, course);
        foreach (var obj in course.Objects) BuildObject(root, course, obj, theme);
        if (terrain is not null) BuildBackdrop(root, course, theme, terrain);
        return root;
    }

    /// <summary>The land around a course, its ravines down to the floor under the pit.</summary>
    public static Terrain TerrainFor(CourseDefinition course, CourseTheme theme) =>
        new(course.Ground, PitFloorTop(course), theme.Relief, Scenery.PlainY);

    /// <summary>The track's slabs, and where <paramref name="terrain"/> is given (the course is seen) their look.</summary>
    private static void BuildGround(SceneObject root, CourseDefinition course, CourseTheme theme, Terrain? terrain)
    {
        bool water = theme.Scenery == "harbour";
        var edgeLine = theme.EdgeLine ?? theme.Trim;
        for (int i = 0; i < course.Ground.Count; i++)
        {
            var segment = course.Ground[i];
            var ground = root.CreateChild($"Ground_{i}");
            var slab = GroundMesh.Slab(segment, CourseRules.PieceThickness);
            ground.Add<Collider>(c =>
            {
                c.Shape = CollisionShape.TriangleMesh(slab.Points, slab.Triangles);
                c.Friction = 0f;
            });
            if (terrain is null) continue;
            float start = segment.StartX, end = segment.EndX;
            bool gapBefore = i > 0, gapAfter = i + 1 < course.Ground.Count;
            var (top, lips) = GroundMesh.TopWithLips(segment, gapAfter);
            Triangles(ground, top, theme.Surface);
            if (lips.Triangles.Length > 0) Triangles(ground, lips, edgeLine, theme.EdgeLineGlows);
            Triangles(ground, GroundMesh.EdgeLines(segment), edgeLine, theme.EdgeLineGlows);
            // The walls reach just under the land (or the water) beside them, and at a gap's edge down to the ravine's
            // floor: what lies deeper would be hidden, and every hidden pixel still costs the software renderer.
            float Bottom(float x)
            {
                if ((x <= start + 1e-3f && gapBefore) || (x >= end - 1e-3f && gapAfter)) return terrain.FloorY - 0.5f;
                return water ? Scenery.WaterY - 0.5f : terrain.EdgeHeightAt(x) - 0.8f;
            }
            Triangles(ground, GroundMesh.Walls(GroundMesh.Split(segment, Terrain.Step), Bottom), theme.Earth);
        }
    }

    private static void Triangles(SceneObject ground, GroundMesh.Mesh mesh, Rgba colour, bool glows = false) =>
        ground.Add<MeshVisual>(v =>
        {
            v.Shape = MeshShape.Triangles; v.Triangles = new TriangleMesh(mesh.Points, mesh.Triangles); v.Color = colour; v.IsStatic = true; v.Glows = glows;
        });

    /// <summary>The top of the floor under the pit, where a fallen bike and rider come to rest.</summary>
    private static float PitFloorTop(CourseDefinition course) => PitTop(course) - 6f;

    private static float PitTop(CourseDefinition course) =>
        course.Ground.SelectMany(g => g.Points).Min(p => p.Y) - CourseRules.PieceThickness - 2f;

    /// <summary>
    /// Below the whole course: a volume that throws off a rider who falls into a gap or off an edge, and a floor
    /// under it, so the fallen bike and rider come to rest instead of falling for ever.
    /// </summary>
    private static void BuildPit(SceneObject root, CourseDefinition course)
    {
        float top = PitTop(course);
        float from = -20f, to = course.EndX + 40f;
        var pit = root.CreateChild("Pit");
        pit.Tag = "Pit";
        pit.Transform.LocalPosition = new Vector3((from + to) / 2f, top - 3f, 0);
        pit.Add<Collider>(c => { c.Shape = CollisionShape.Box(new Vector3(to - from, 6f, 8f)); c.IsTrigger = true; });
        var floor = root.CreateChild("PitFloor");
        floor.Transform.LocalPosition = new Vector3((from + to) / 2f, top - 6.5f, 0);
        floor.Add<Collider>(c => { c.Shape = CollisionShape.Box(new Vector3(to - from, 1f, 8f)); c.Friction = 0.6f; });
    }

    private static void BuildObject(SceneObject root, CourseDefinition course, CourseObject o, CourseTheme theme)
    {
        switch (o.Kind)
        {
            case CourseObjectKind.Checkpoint: BuildCheckpoint(root, o, theme); break;
            case CourseObjectKind.Finish: BuildFinish(root, o); break;
            case CourseObjectKind.Bomb: BuildBomb(root, o); break;
            case CourseObjectKind.Block: BuildBlock(root, o, theme); break;
            case CourseObjectKind.Gravity: BuildGravity(root, course, o, theme); break;
            case CourseObjectKind.Transparent: BuildGlass(root, o); break;
            case CourseObjectKind.Fan: BuildFan(root, o, theme); break;
            case CourseObjectKind.Prop: Props.Build(root, o.PropKind, new Vector3(o.X, o.Y, o.Depth), theme); break;
        }
    }

    private static SceneObject Volume(SceneObject root, string name, string tag, Vector3 centre, Vector3 size, Vector3 offset = default)
    {
        var volume = root.CreateChild(name);
        volume.Tag = tag;
        volume.Transform.LocalPosition = centre;
        volume.Add<Collider>(c => { c.Shape = CollisionShape.Box(size); c.IsTrigger = true; c.Centre = offset; });
        return volume;
    }

    /// <summary>
    /// How far behind its checkpoint's x (the respawn point) the gate and its volume stand: a bike made at the
    /// respawn point, front wheel and all, is clear of the volume, so it neither passes the gate again nor
    /// overlaps it (a bike made inside a volume confuses the physics).
    /// </summary>
    public const float CheckpointGateBehind = 1.7f;

    private static void BuildCheckpoint(SceneObject root, CourseObject o, CourseTheme theme)
    {
        // The object stays at the checkpoint's own x, which is where a continue puts the bike.
        var volume = Volume(root, $"CheckPoint_{o.CheckpointId}", "CheckPoint", new Vector3(o.X, o.Y + 2f, 0), new Vector3(1f, 4f, 4.5f),
            new Vector3(-CheckpointGateBehind, 0, 0));
        var gate = volume.CreateChild("Gate");
        gate.Transform.LocalPosition = new Vector3(-CheckpointGateBehind, 0, 0);
        // One post, on the far side of the track, so nothing of the gate stands between the camera and the rider.
        Visual(gate, "Post", MeshShape.Cylinder, new Vector3(0, 0, FarPostZ), new Vector3(0.16f, 4f, 0.16f), theme.Trim, isStatic: true);
        Visual(gate, "Banner", MeshShape.Box, new Vector3(0, 1.9f, 0), new Vector3(0.2f, 0.4f, 5f), theme.Trim, isStatic: true);
        var before = gate.CreateChild("LightBefore");
        var after = gate.CreateChild("LightAfter");
        foreach (float z in new[] { -2.4f, FarPostZ })
        {
            // The lamps switch when passed, so they stay apart from the merged course (a change would rebuild it).
            Visual(before, "Lamp", MeshShape.Sphere, new Vector3(0, 2.2f, z), new Vector3(0.45f), new Rgba(240, 64, 50), glows: true);
            Visual(after, "Lamp", MeshShape.Sphere, new Vector3(0, 2.2f, z), new Vector3(0.45f), new Rgba(80, 240, 100), glows: true);
        }
        volume.Add<CheckPoint>(c => { c.checkpoint_id = o.CheckpointId; c.Light_on_off = new List<SceneObject> { before, after }; });
    }

    /// <summary>Where a gate's post stands: beyond the track as the camera sees it (the camera looks along +z).</summary>
    private const float FarPostZ = 2.4f;

    private static void BuildFinish(SceneObject root, CourseObject o)
    {
        var volume = Volume(root, "Finish", "FinishTrigger", new Vector3(o.X, o.Y + 3f, 0), new Vector3(1f, 6f, 5f));
        // The arch stands on its far pillar alone: a near one would come between the camera and the rider.
        Visual(volume, "Pillar", MeshShape.Box, new Vector3(0, 0, 2.6f), new Vector3(0.4f, 6f, 0.4f), new Rgba(40, 40, 48), isStatic: true);
        for (int i = 0; i < 10; i++)
            for (int row = 0; row < 2; row++)
                Visual(volume, "Check", MeshShape.Box, new Vector3(0, 2.55f + row * 0.5f, -2.25f + i * 0.5f), new Vector3(0.25f, 0.5f, 0.5f),
                    (i + row) % 2 == 0 ? Rgba.White : new Rgba(20, 20, 24), isStatic: true);
    }

    private static void BuildBomb(SceneObject root, CourseObject o)
    {
        var at = new Vector3(o.X, o.Y + 0.45f, 0);
        // The blast is the bomb's neighbour, not its child, so it outlives the bomb it belongs to.
        var blast = root.CreateChild("Explosion");
        blast.Transform.LocalPosition = at;
        blast.SetActive(false);
        blast.Add<ParticleEffect>(p =>
        {
            p.PlayWhenEnabled = true; p.Burst = 90; p.EmissionRate = 0; p.Duration = 0.2f; p.Lifetime = 0.9f;
            p.Speed = 7f; p.Spread = 1f; p.Gravity = new Vector3(0, -4f, 0); p.StartSize = 0.7f; p.EndSize = 1.8f;
            p.StartColor = new Rgba(255, 214, 90); p.EndColor = new Rgba(90, 60, 50, 0);
        });
        var bomb = root.CreateChild("Bomb");
        bomb.Transform.LocalPosition = at;
        bomb.Add<Collider>(c => { c.Shape = CollisionShape.Sphere(0.5f); c.IsTrigger = true; });
        Visual(bomb, "Shell", MeshShape.Sphere, Vector3.Zero, new Vector3(0.9f), new Rgba(28, 28, 32), shadow: true);
        Visual(bomb, "Fuse", MeshShape.Cylinder, new Vector3(0, 0.5f, 0), new Vector3(0.1f, 0.3f, 0.1f), new Rgba(200, 170, 120));
        Visual(bomb, "Spark", MeshShape.Sphere, new Vector3(0, 0.7f, 0), new Vector3(0.16f), new Rgba(255, 150, 40), glows: true);
        bomb.Add<Bomb>(b => { b._tt = TriggerType.Bomb; b._ps = blast; });
    }

    private static void BuildBlock(SceneObject root, CourseObject o, CourseTheme theme)
    {
        var block = root.CreateChild("Block");
        block.Transform.LocalPosition = new Vector3(o.X, o.Y + o.Height / 2f, 0);
        var size = new Vector3(o.Width, o.Height, 3.5f);
        block.Add<Collider>(c => { c.Shape = CollisionShape.Box(size); c.Friction = 0f; });
        Visual(block, "Crate", MeshShape.Box, Vector3.Zero, size, theme.Block, isStatic: true);
    }

    private static void BuildGravity(SceneObject root, CourseDefinition course, CourseObject o, CourseTheme theme)
    {
        var drops = new List<SceneObject>();
        int n = 0;
        foreach (var d in o.Drops!)
        {
            // A drop's height counts from the ground under it (from the start height over a gap).
            float ground = course.GroundHeightAt(d.X) ?? CourseRules.GroundY;
            var box = root.CreateChild($"Drop_{n++}");
            box.Transform.LocalPosition = new Vector3(d.X, ground + d.Y + d.Height / 2f, 0);
            var size = new Vector3(d.Width, d.Height, d.Width);
            // Once dropped and at rest a box may sleep until something touches it: awake, the boxes lying on a course
            // were most of the physics' work on it long after the bike had gone (the bike wakes the ones it meets).
            box.Add<PhysicsBody>(b => { b.Mass = 20f * d.Width * d.Height; b.Motion = BodyMotion.Kinematic; b.AffectedByGravity = false; b.AllowSleep = true; });
            box.Add<Collider>(c => c.Shape = CollisionShape.Box(size));
            Visual(box, "Crate", MeshShape.Box, Vector3.Zero, size, theme.Block, shadow: true);
            drops.Add(box);
        }
        var volume = Volume(root, "GravityTrigger", "GravityTrigger", new Vector3(o.X, o.Y + o.Height / 2f, 0), new Vector3(o.Width, o.Height, 4f));
        Visual(volume, "Plate", MeshShape.Box, new Vector3(0, -o.Height / 2f + 0.03f, 0), new Vector3(o.Width, 0.06f, 3.6f), new Rgba(250, 200, 40));
        volume.Add<Bomb>(b => { b._tt = TriggerType.GravityTrigger; b.GravityObj = drops; });
    }

    private static void BuildGlass(SceneObject root, CourseObject o)
    {
        var volume = Volume(root, "Glass", "TransparentTrigger", new Vector3(o.X, o.Y + o.Height / 2f, 0), new Vector3(o.Width, o.Height, 4f));
        var glass = new Rgba(150, 226, 255, 96);
        Visual(volume, "Roof", MeshShape.Box, new Vector3(0, o.Height / 2f, 0), new Vector3(o.Width, 0.08f, 4.6f), glass);
        foreach (float z in new[] { -2.3f, 2.3f })
            Visual(volume, "Side", MeshShape.Box, new Vector3(0, 0, z), new Vector3(o.Width, o.Height, 0.08f), glass);
    }

    private static void BuildFan(SceneObject root, CourseObject o, CourseTheme theme)
    {
        var volume = Volume(root, "Fan", "Fan", new Vector3(o.X, o.Y + o.Height / 2f, 0), new Vector3(o.Width, o.Height, 4f));
        var housing = volume.CreateChild("Housing");
        housing.Transform.LocalPosition = new Vector3(0, -o.Height / 2f + 0.15f, 3.2f);
        Visual(housing, "Ring", MeshShape.Cylinder, Vector3.Zero, new Vector3(o.Width, 0.3f, o.Width), theme.Trim, isStatic: true);
        var blades = housing.CreateChild("Blades");
        blades.Transform.LocalPosition = new Vector3(0, 0.2f, 0);
        for (int i = 0; i < 3; i++)
            Visual(blades, "Blade", MeshShape.Box, Vector3.Zero, new Vector3(o.Width * 0.9f, 0.05f, 0.25f), new Rgba(60, 64, 70), rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * MathF.PI / 3f));
        blades.Add<Spinner>(s => s.DegreesPerSecond = 540f);
    }

    private static void BuildBackdrop(SceneObject root, CourseDefinition course, CourseTheme theme, Terrain terrain) =>
        // Seeded from the name by a hash that is the same in every run (string hashes change from run to run),
        // so a course is laid out, and rides, the same every time.
        Scenery.Build(root, course, theme, terrain, new Random(StableSeed(course.Name)));

    private static int StableSeed(string text)
    {
        uint hash = 2166136261;
        foreach (char ch in text) hash = (hash ^ ch) * 16777619;
        return (int)(hash & 0x7fffffff);
    }

    internal static SceneObject Visual(SceneObject parent, string name, MeshShape shape, Vector3 offset, Vector3 size, Rgba colour,
        bool isStatic = false, bool shadow = false, Quaternion? rotation = null, bool glows = false)
    {
        var part = parent.CreateChild(name);
        part.Add<MeshVisual>(v =>
        {
            v.Shape = shape; v.Offset = offset; v.Size = size; v.Color = colour; v.IsStatic = isStatic; v.CastsShadow = shadow; v.Glows = glows;
            if (rotation is { } r) v.Rotation = r;
        });
        return part;
    }
}

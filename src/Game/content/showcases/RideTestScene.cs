using System.Numerics;
using Stuntline.Engine.Core;
using Stuntline.Engine.Physics;
using Stuntline.Engine.Rendering;
using Stuntline.Engine.Ui;

/// <summary>
/// A course for trying the bike: a long flat run from the usual start, a small kicker, a big ramp over a gap
/// onto a landing slope, and more flat to roll out on. The game camera follows; R starts again.
/// </summary>
public static class RideTestScene
{
    public const string Name = "RideTest";
    public const int BuildIndex = 10;

    public const float GroundTop = CourseRules.GroundY;
    /// <summary>The small kicker: 0.5 m high over 2.2 m, about 13°.</summary>
    public const float KickerX = 36f, KickerLength = 2.2f, KickerHeight = 0.5f;
    /// <summary>The big ramp: 2.5 m high at 25°, then a 4.6 m gap to a deck and a 20 m landing slope of about 7°.</summary>
    public const float RampX = 70f, RampHeight = 2.5f;
    public static readonly float RampLength = RampHeight / MathF.Tan(25f * MathF.PI / 180f);
    public const float DeckX = 80f, DeckLength = 4f, LandingLength = 20f;
    public const float CourseEnd = 170f;

    private static readonly Rgba Dirt = new(150, 112, 78);
    private static readonly Rgba Grass = new(92, 156, 80);
    private static readonly Rgba Wood = new(196, 150, 96);

    public static void Build(Runtime runtime)
    {
        // No game manager here: the run starts neither finished nor crashed.
        GameManager.isLevelFinish = false;
        BuildCourse(runtime);
        var bike = runtime.Instantiate(BikeTemplate.Build(runtime));
        GameSounds.Build(runtime, engineRunning: true);
        BuildCamera(runtime, bike);
        BuildHud(runtime);
    }

    /// <summary>The game camera and three spare ones; C switches between them.</summary>
    private static void BuildCamera(Runtime runtime, SceneObject bike)
    {
        SceneObject CameraObject(string name, Vector3 offset)
        {
            var obj = runtime.CreateObject(name);
            obj.Tag = Camera.MainTag;
            obj.Add<Camera>(c => c.Background = new Rgba(96, 150, 214));
            obj.Transform.Position = BikeTemplate.CourseStart + offset;
            return obj;
        }

        var main = CameraObject("Main_Camera", new Vector3(-2f, 2.5f, -7f));
        var follow = main.Add<NewCameraFollow>(f => f.kameraAcisi = 12f);
        var chase = CameraObject("Chase_Camera", new Vector3(-6f, 3f, -6f));
        chase.Add<CameraFollow>(f => { f.distance = 9f; f.height = 3f; f.heightDamping = 3f; f.rotationDamping = 3f; f.maxcamfieldOfView = 40f; });
        var frame = bike.FindChild("Body");
        var stepped = runtime.CreateObject("Stepped_Camera");
        stepped.Add<CameraFollowed>(f => f.bike = frame?.Transform);
        var fixedAngle = CameraObject("Fixed_Camera", new Vector3(-6f, 3f, -6f));
        fixedAngle.Add<SmoothFollow>(f => { f.target = frame?.Transform; f.distance = 9f; f.height = 3f; });
        foreach (var spare in new[] { chase, stepped, fixedAngle }) spare.SetActive(false);
        runtime.CreateObject("CameraCycler").Add<CameraCycler>(c =>
        {
            c.Main = main;
            c.Follow = follow;
            c.Chase = chase;
            c.Stepped = stepped;
            c.Fixed = fixedAngle;
        });
    }

    private static void BuildCourse(Runtime runtime)
    {
        var course = runtime.CreateObject("RideCourse");
        float start = -20f;
        Slab(course, "Track", new Vector3((start + CourseEnd) / 2, GroundTop - 0.5f, 0), new Vector3(CourseEnd - start, 1f, 4f), Dirt);
        Scenery(course, "Grass", new Vector3((start + CourseEnd) / 2, GroundTop - 0.52f, 0), new Vector3(CourseEnd - start + 40f, 1f, 60f), Grass);

        Wedge(course, "Kicker", KickerX, KickerLength, KickerHeight, rising: true, Wood);
        Wedge(course, "Ramp", RampX, RampLength, RampHeight, rising: true, Wood);
        Slab(course, "Deck", new Vector3(DeckX + DeckLength / 2, GroundTop + RampHeight / 2, 0), new Vector3(DeckLength, RampHeight, 4f), Wood.Scale(0.9f));
        Wedge(course, "Landing", DeckX + DeckLength, LandingLength, RampHeight, rising: false, Wood);

        // Marker posts every 10 m behind the track, to read speed and distance by.
        for (float x = 0f; x <= CourseEnd; x += 10f)
        {
            var colour = (int)(x / 10f) % 2 == 0 ? new Rgba(240, 240, 240) : new Rgba(230, 70, 50);
            Scenery(course, $"Post{x:0}", new Vector3(x, GroundTop + 0.6f, 2.6f), new Vector3(0.15f, 1.2f, 0.15f), colour);
        }
    }

    /// <summary>A solid box of the course; the ground has no friction of its own, so each bike part's friction decides.</summary>
    private static void Slab(SceneObject course, string name, Vector3 centre, Vector3 size, Rgba colour)
    {
        var o = Scenery(course, name, centre, size, colour);
        o.Add<Collider>(c =>
        {
            c.Shape = CollisionShape.Box(size);
            c.Friction = 0f;
        });
    }

    /// <summary>A ramp from <paramref name="x"/> along +x: rising to <paramref name="height"/>, or falling from it.</summary>
    private static void Wedge(SceneObject course, string name, float x, float length, float height, bool rising, Rgba colour)
    {
        var o = course.CreateChild(name);
        o.Transform.Position = new Vector3(x + length / 2, GroundTop + height / 2, 0);
        if (!rising) o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var size = new Vector3(length, height, 4f);
        o.Add<MeshVisual>(v => { v.Shape = MeshShape.Wedge; v.Size = size; v.Color = colour; v.IsStatic = true; });
        var h = size / 2;
        o.Add<Collider>(c =>
        {
            c.Shape = CollisionShape.ConvexHull(new[]
            {
                new Vector3(-h.X, -h.Y, -h.Z), new Vector3(-h.X, -h.Y, h.Z), new Vector3(h.X, -h.Y, -h.Z), new Vector3(h.X, -h.Y, h.Z),
                new Vector3(h.X, h.Y, -h.Z), new Vector3(h.X, h.Y, h.Z),
            });
            c.Friction = 0f;
        });
    }

    private static SceneObject Scenery(SceneObject course, string name, Vector3 centre, Vector3 size, Rgba colour)
    {
        var o = course.CreateChild(name);
        o.Transform.Position = centre;
        o.Add<MeshVisual>(v => { v.Shape = MeshShape.Box; v.Size = size; v.Color = colour; v.IsStatic = true; });
        return o;
    }

    private static void BuildHud(Runtime runtime)
    {
        var canvas = UiKit.Canvas(runtime, "RideHud");
        RidingPanel.Build(canvas);
        UiKit.Text(canvas, "RideHelp", "Gas D or Right    Brake A or Left    Jump W, Up or Space",
            UiKit.Bottom, new Vector2(0, -110), new Vector2(860, 44), 28);
        UiKit.Text(canvas, "RideHelpMore", "Lean back S, Down or Q    Lean forward E    Start again R",
            UiKit.Bottom, new Vector2(0, -60), new Vector2(860, 44), 28);
        var speed = UiKit.Text(canvas, "RideSpeed", "", UiKit.TopRight, new Vector2(-30, 24), new Vector2(500, 70), 54, new Rgba(255, 230, 120), TextAlign.Right);
        canvas.Add<RideTestHud>(h => h.speedText = speed);
    }
}

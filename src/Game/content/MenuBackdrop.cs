/*
 * Builds a still course scene and a turning bike out of primitive shapes, in world units with y up
 * and the ground's surface at y = 0. The camera looks along +z, so the stand and bike sit in front
 * and the track, trees and hills lie further back. Scenery pieces hang from one parent left at the
 * origin, while the bike is a separate root object, so its spin turns the rider and bike parts but
 * not the stand. Both take their place from the same stand position.
 */
using System.Numerics;
using Stuntline.Engine.Core;
using Stuntline.Engine.Rendering;

/// <summary>
/// What the main menu shows behind its panels: a short stretch of a meadow course with a kicker, and a
/// show bike with its rider turning slowly on a stand, right of the title. Shapes only; nothing collides.
/// </summary>
public static class MenuBackdrop
{
    public const string ShowBikeName = "ShowBike";
    /// <summary>
    /// The ground point under the stand's centre. The stand uses it as a local position and the
    /// bike as a world one, so they line up only while the scenery parent stays unmoved at the
    /// origin.
    /// </summary>
    private static readonly Vector3 StandAt = new(2.3f, 0f, 1.2f);

    public static void Build(Runtime runtime)
    {
        var theme = CourseTheme.Named("meadow");
        BuildCamera(runtime, theme);
        var scenery = runtime.CreateObject("MenuScenery");
        BuildCourse(scenery, theme);
        BuildStand(scenery);
        BuildShowBike(runtime);
    }

    private static void BuildCamera(Runtime runtime, CourseTheme theme)
    {
        var camera = runtime.CreateObject("Main Camera");
        camera.Tag = Camera.MainTag;
        camera.Add<Camera>(c => { c.FieldOfView = 36f; c.Background = theme.Sky; c.Far = 400f; });
        // Position comes before LookAt, because the aim depends on where the camera stands. Aiming
        // at x = 0.6 leaves the stand, at x = 2.3, right of centre.
        camera.Transform.Position = new Vector3(0.4f, 2.2f, -7.2f);
        camera.Transform.LookAt(new Vector3(0.6f, 0.9f, 1.5f));
    }

    private static void BuildCourse(SceneObject scenery, CourseTheme theme)
    {
        Piece(scenery, "Meadow", MeshShape.Box, new Vector3(0, -0.5f, 40f), new Vector3(240f, 1f, 120f), theme.Surface.Scale(0.92f));
        // The track's top is at 0.02 + 0.03 = 0.05, just above the meadow's at -0.5 + 0.5 = 0, so
        // the two surfaces don't coincide.
        Piece(scenery, "Track", MeshShape.Box, new Vector3(0, 0.02f, 7f), new Vector3(120f, 0.06f, 3.2f), new Rgba(150, 124, 96));
        Piece(scenery, "Kicker", MeshShape.Wedge, new Vector3(-3.5f, 0.55f, 7f), new Vector3(3.2f, 1.1f, 3f), theme.Block);
        // Continues the kicker without a gap: the wedge ends at x = -3.5 + 1.6 = -1.9, where this
        // box begins (-1.4 - 0.5), and both are 1.1 high.
        Piece(scenery, "KickerTop", MeshShape.Box, new Vector3(-1.4f, 0.55f, 7f), new Vector3(1f, 1.1f, 3f), theme.Block.Scale(0.85f));
        var landing = Piece(scenery, "Landing", MeshShape.Wedge, new Vector3(6.5f, 0.45f, 7f), new Vector3(4f, 0.9f, 3f), theme.Block);
        // Half a turn about y makes this wedge slope the opposite way to the kicker.
        landing.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        // The track spans z = 5.4 to 8.6, so rows at 5 and 9 stand just outside its edges.
        foreach (float x in new[] { -9f, -6.5f, 9.5f, 12f })
            foreach (float z in new[] { 5f, 9f })
                Props.Build(scenery, "cone", new Vector3(x, 0f, z), theme);
        foreach (var (x, z) in new[] { (-12f, 14f), (-6f, 18f), (3f, 16f), (10f, 20f), (16f, 13f), (-18f, 22f), (22f, 24f) })
            Props.Build(scenery, "tree", new Vector3(x, 0f, z), theme);
        foreach (var (x, z) in new[] { (-8f, 10.5f), (1f, 10.5f), (8f, 10.5f) })
            Props.Build(scenery, "flag", new Vector3(x, 0f, z), theme);
        Props.Build(scenery, "rock", new Vector3(-4.5f, 0f, 3.2f), theme);
        // Each centre is sunk so only a low cap shows: for r = 30 it lies at y = -13.5 with a half
        // height of 19.5, so the top is at 6.
        foreach (var (x, z, r) in new[] { (-40f, 70f, 22f), (-5f, 85f, 30f), (35f, 75f, 26f), (70f, 90f, 34f) })
            Piece(scenery, "Hill", MeshShape.Sphere, new Vector3(x, -r * 0.45f, z), new Vector3(r * 2.4f, r * 1.3f, r * 1.6f), theme.Backdrop);
    }

    /// <summary>A round stand under the show bike, with an orange rim.</summary>
    private static void BuildStand(SceneObject scenery)
    {
        Piece(scenery, "StandRim", MeshShape.Cylinder, StandAt + new Vector3(0, 0.07f, 0), new Vector3(3.5f, 0.14f, 3.5f), Palette.Accent);
        // Narrower than the rim but higher, with its top at 0.1 + 0.08 = 0.18 against 0.14, which
        // leaves the rim showing as a ring.
        Piece(scenery, "Stand", MeshShape.Cylinder, StandAt + new Vector3(0, 0.1f, 0), new Vector3(3.2f, 0.16f, 3.2f), new Rgba(46, 52, 70));
    }

    /// <summary>A bike and rider from plain shapes, facing +x, turning about the stand's axis.</summary>
    private static void BuildShowBike(Runtime runtime)
    {
        var bike = runtime.CreateObject(ShowBikeName);
        // 0.18 is the height of the stand's top. Part offsets count from here, and a tyre centred
        // at 0.36 with radius 0.36 just touches it.
        bike.Transform.Position = StandAt + new Vector3(0, 0.18f, 0);
        bike.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -0.6f);
        bike.Add<Spinner>(s => s.DegreesPerSecond = 14f);

        var tyre = new Rgba(30, 30, 36);
        var metal = new Rgba(176, 180, 192);
        var paint = Palette.Accent;
        var dark = new Rgba(40, 44, 56);
        // Cylinders stand along y; this quarter turn about x lays them across the bike, so their y
        // size becomes the width of a wheel or handlebar.
        var alongZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        foreach (float x in new[] { -0.72f, 0.72f })
        {
            Part(bike, "Tyre", MeshShape.Cylinder, new Vector3(x, 0.36f, 0), new Vector3(0.72f, 0.2f, 0.72f), tyre, alongZ);
            // Slightly wider than the tyre (0.24 against 0.2), so it shows on both sides.
            Part(bike, "Hub", MeshShape.Cylinder, new Vector3(x, 0.36f, 0), new Vector3(0.3f, 0.24f, 0.3f), metal, alongZ);
        }
        Part(bike, "Frame", MeshShape.Box, new Vector3(0.12f, 0.74f, 0), new Vector3(0.95f, 0.2f, 0.2f), paint, Tilt(22f));
        Part(bike, "Engine", MeshShape.Box, new Vector3(-0.02f, 0.52f, 0), new Vector3(0.44f, 0.3f, 0.26f), dark);
        Part(bike, "Tank", MeshShape.Box, new Vector3(0.16f, 0.9f, 0), new Vector3(0.46f, 0.2f, 0.3f), paint, Tilt(8f));
        Part(bike, "Seat", MeshShape.Box, new Vector3(-0.3f, 0.88f, 0), new Vector3(0.5f, 0.08f, 0.24f), dark, Tilt(-4f));
        Part(bike, "RearFender", MeshShape.Box, new Vector3(-0.66f, 0.86f, 0), new Vector3(0.46f, 0.05f, 0.18f), paint, Tilt(-18f));
        Part(bike, "Swingarm", MeshShape.Box, new Vector3(-0.43f, 0.43f, 0), new Vector3(0.62f, 0.07f, 0.22f), metal, Tilt(14f));
        // A positive tilt tips an upright part's top backwards: the lower end lands near the front
        // axle and the upper end near the handlebar at (0.5, 1.1).
        Part(bike, "Fork", MeshShape.Box, new Vector3(0.62f, 0.7f, 0), new Vector3(0.07f, 0.78f, 0.24f), metal, Tilt(17f));
        Part(bike, "Handlebar", MeshShape.Cylinder, new Vector3(0.5f, 1.1f, 0), new Vector3(0.05f, 0.7f, 0.05f), dark, alongZ);
        Part(bike, "FrontFender", MeshShape.Box, new Vector3(0.76f, 0.78f, 0), new Vector3(0.36f, 0.05f, 0.18f), paint, Tilt(-10f));
        Part(bike, "Exhaust", MeshShape.Cylinder, new Vector3(-0.42f, 0.6f, 0.17f), new Vector3(0.09f, 0.56f, 0.09f), metal, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2 - 0.3f));

        // The rider, leaning into the bars.
        var suit = Palette.Calm;
        // Negative, so the upright capsule's top leans forward, towards +x.
        Part(bike, "Torso", MeshShape.Capsule, new Vector3(-0.08f, 1.3f, 0), new Vector3(0.34f, 0.72f, 0.3f), suit, Tilt(-32f));
        Part(bike, "Helmet", MeshShape.Sphere, new Vector3(0.16f, 1.74f, 0), new Vector3(0.32f, 0.32f, 0.32f), Rgba.White);
        Part(bike, "Visor", MeshShape.Box, new Vector3(0.29f, 1.74f, 0), new Vector3(0.08f, 0.1f, 0.22f), dark);
        foreach (float z in new[] { -0.16f, 0.16f })
        {
            // The lower end falls at about (0.48, 1.13), by the handlebar; changing the tilt,
            // length or offset alone pulls the hands off it.
            Part(bike, "Arm", MeshShape.Capsule, new Vector3(0.28f, 1.3f, z), new Vector3(0.12f, 0.52f, 0.12f), suit, Tilt(49f));
            Part(bike, "Thigh", MeshShape.Capsule, new Vector3(-0.06f, 0.98f, z), new Vector3(0.15f, 0.48f, 0.15f), dark, Tilt(-78f));
            Part(bike, "Shin", MeshShape.Capsule, new Vector3(0.12f, 0.72f, z * 1.1f), new Vector3(0.13f, 0.46f, 0.13f), dark, Tilt(-12f));
        }
    }

    /// <summary>A turn about z: positive lifts the front (+x) end.</summary>
    private static Quaternion Tilt(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);

    /// <summary>
    /// Places the piece through its own transform, with a zero mesh offset, so turning the returned
    /// object, as the landing does, leaves its centre in place.
    /// </summary>
    private static SceneObject Piece(SceneObject parent, string name, MeshShape shape, Vector3 at, Vector3 size, Rgba colour)
    {
        var piece = CourseBuilder.Visual(parent, name, shape, Vector3.Zero, size, colour, isStatic: true);
        piece.Transform.LocalPosition = at;
        return piece;
    }

    /// <summary>
    /// Offset and rotation are relative to the bike, so the part follows its spin.
    /// </summary>
    private static void Part(SceneObject bike, string name, MeshShape shape, Vector3 offset, Vector3 size, Rgba colour, Quaternion? rotation = null) =>
        CourseBuilder.Visual(bike, name, shape, offset, size, colour, shadow: true, rotation: rotation);
}

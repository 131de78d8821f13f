/*
 * Builds roadside decorations out of simple coloured shapes. Build makes one child object at the
 * given place, picks a recipe by kind and adds each shape through Part, which hands it to
 * CourseBuilder.Visual as a still visual. Offsets are measured from the prop's own origin, which
 * stands for ground level, so an upright piece is centred at half its height. Some colours are
 * fixed and others come from the course's theme.
 */
using System.Numerics;
using Stuntline.Engine.Core;
using Stuntline.Engine.Rendering;

/// <summary>Decorations beside the track: shapes only, nothing to collide with.</summary>
public static class Props
{
    /// <summary>Every kind a course file may place.</summary>
    public static readonly IReadOnlyList<string> Kinds = new[]
    {
        "tree", "bush", "rock", "flag", "cone", "lamp", "crate", "cactus", "palm", "skull", "pine", "ice", "buoy", "bollard", "tower", "crane",
    };

    /// <summary>
    /// The kind is matched exactly, and one without a case leaves an empty object with no shapes. A
    /// new kind therefore needs both a case here and an entry in Kinds.
    /// </summary>
    public static void Build(SceneObject parent, string kind, Vector3 at, CourseTheme theme)
    {
        var prop = parent.CreateChild("Prop_" + kind);
        prop.Transform.LocalPosition = at;
        switch (kind)
        {
            case "tree":
                Part(prop, MeshShape.Cylinder, new Vector3(0, 1f, 0), new Vector3(0.35f, 2f, 0.35f), new Rgba(110, 76, 50));
                // The crown spans heights 1.6 to 4, so it swallows the top 0.4 of the 2 metre
                // trunk and no gap shows.
                Part(prop, MeshShape.Sphere, new Vector3(0, 2.8f, 0), new Vector3(2.4f, 2.4f, 2.4f), new Rgba(70, 150, 70));
                break;
            case "bush":
                // Centred at 0.4 but 1 high, the bush reaches 0.1 below ground level, which hides
                // its rounded underside.
                Part(prop, MeshShape.Sphere, new Vector3(0, 0.4f, 0), new Vector3(1.6f, 1f, 1.2f), new Rgba(74, 140, 62));
                Part(prop, MeshShape.Sphere, new Vector3(0.6f, 0.35f, 0.2f), new Vector3(1f, 0.8f, 0.9f), new Rgba(96, 162, 70));
                break;
            case "pine":
                Part(prop, MeshShape.Cylinder, new Vector3(0, 0.6f, 0), new Vector3(0.3f, 1.2f, 0.3f), new Rgba(100, 74, 54));
                Part(prop, MeshShape.Capsule, new Vector3(0, 2.4f, 0), new Vector3(1.6f, 3.4f, 1.6f), new Rgba(40, 110, 80));
                // The white tip spans 2.9 to 4.3 and the green body 0.7 to 4.1. Being narrower,
                // the tip shows only near the top, where it rises out of the green.
                Part(prop, MeshShape.Capsule, new Vector3(0, 3.6f, 0), new Vector3(0.9f, 1.4f, 0.9f), new Rgba(236, 244, 250));
                break;
            case "cactus":
                Part(prop, MeshShape.Capsule, new Vector3(0, 1.3f, 0), new Vector3(0.55f, 2.6f, 0.55f), new Rgba(70, 140, 70));
                Part(prop, MeshShape.Capsule, new Vector3(0.45f, 1.5f, 0), new Vector3(0.35f, 1.1f, 0.35f), new Rgba(70, 140, 70));
                Part(prop, MeshShape.Capsule, new Vector3(-0.4f, 1.9f, 0), new Vector3(0.3f, 0.9f, 0.3f), new Rgba(62, 130, 64));
                break;
            case "palm":
                Part(prop, MeshShape.Capsule, new Vector3(0.2f, 2f, 0), new Vector3(0.35f, 4f, 0.35f), new Rgba(140, 100, 64));
                // Each board runs through the trunk's top and sticks out on both sides, so four
                // boards at 45 degree steps give eight leaves around the full circle. The
                // right-hand rotation applies first: the board is tilted by 0.3 radians, then
                // turned about the upright axis. Swapped, the boards would all tilt about the same
                // axis, and the one turned by 90 degrees would merely roll.
                for (int i = 0; i < 4; i++)
                    Part(prop, MeshShape.Box, new Vector3(0.2f, 4f, 0), new Vector3(2.6f, 0.08f, 0.6f), new Rgba(60, 150, 66),
                        Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * MathF.PI / 4f) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f));
                break;
            case "skull":
                Part(prop, MeshShape.Sphere, new Vector3(0, 0.35f, 0), new Vector3(0.7f, 0.6f, 0.6f), new Rgba(240, 232, 214));
                // A turn of 1.3 radians, about 74 degrees, lays the upright capsule almost flat
                // beside the skull.
                Part(prop, MeshShape.Capsule, new Vector3(0.6f, 0.2f, 0), new Vector3(0.14f, 1.2f, 0.14f), new Rgba(234, 226, 206), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1.3f));
                break;
            case "rock":
                // Derived from the theme's wall colour, so rocks suit the ground of each course.
                // The shape sinks 0.15 below ground level.
                Part(prop, MeshShape.Sphere, new Vector3(0, 0.4f, 0), new Vector3(1.8f, 1.1f, 1.4f), theme.Earth.Scale(1.15f));
                break;
            case "ice":
                // The two blocks are turned by different angles so that their faces do not line up
                // where they overlap.
                Part(prop, MeshShape.Box, new Vector3(0, 0.6f, 0), new Vector3(1.2f, 1.2f, 1.2f), new Rgba(170, 214, 244), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f));
                Part(prop, MeshShape.Box, new Vector3(0.7f, 0.35f, 0.3f), new Vector3(0.7f, 0.7f, 0.7f), new Rgba(196, 228, 250), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.9f));
                break;
            case "flag":
                Part(prop, MeshShape.Cylinder, new Vector3(0, 1.5f, 0), new Vector3(0.08f, 3f, 0.08f), new Rgba(220, 220, 226));
                // Half the cloth's 0.9 width is its x offset, so it starts at the pole's middle
                // and flies to one side, its top just below the pole's.
                Part(prop, MeshShape.Box, new Vector3(0.45f, 2.7f, 0), new Vector3(0.9f, 0.55f, 0.04f), theme.Trim);
                break;
            case "cone":
                Part(prop, MeshShape.Capsule, new Vector3(0, 0.35f, 0), new Vector3(0.4f, 0.7f, 0.4f), new Rgba(255, 120, 30));
                break;
            case "lamp":
                Part(prop, MeshShape.Cylinder, new Vector3(0, 2f, 0), new Vector3(0.12f, 4f, 0.12f), new Rgba(70, 72, 80));
                Part(prop, MeshShape.Box, new Vector3(0.3f, 4f, 0), new Vector3(0.7f, 0.1f, 0.14f), new Rgba(70, 72, 80));
                // The head hangs at the arm's outer end, from 3.7 to 4. It is the only glowing
                // part of the lamp, and its colour is the same in every theme.
                Part(prop, MeshShape.Sphere, new Vector3(0.6f, 3.85f, 0), new Vector3(0.45f, 0.3f, 0.45f), new Rgba(255, 236, 160), glows: true);
                break;
            case "crate":
                Part(prop, MeshShape.Box, new Vector3(0, 0.6f, 0), new Vector3(1.2f, 1.2f, 1.2f), theme.Block);
                break;
            case "buoy":
                Part(prop, MeshShape.Sphere, new Vector3(0, 0.5f, 0), new Vector3(1f, 1f, 1f), new Rgba(230, 70, 50));
                // Starts at 0.8, inside the 1 metre ball, so post and ball stay joined.
                Part(prop, MeshShape.Cylinder, new Vector3(0, 1.2f, 0), new Vector3(0.15f, 0.8f, 0.15f), Rgba.White);
                break;
            case "bollard":
                Part(prop, MeshShape.Cylinder, new Vector3(0, 0.35f, 0), new Vector3(0.5f, 0.7f, 0.5f), new Rgba(52, 56, 64));
                Part(prop, MeshShape.Cylinder, new Vector3(0, 0.75f, 0), new Vector3(0.7f, 0.12f, 0.7f), new Rgba(52, 56, 64));
                break;
            case "tower":
                Part(prop, MeshShape.Box, new Vector3(0, 3f, 0), new Vector3(1.2f, 6f, 1.2f), theme.Trim.Scale(0.7f));
                // The glowing ball reaches down to 5.95, just into the 6 metre shaft, and uses the
                // full trim colour above the darkened one.
                Part(prop, MeshShape.Sphere, new Vector3(0, 6.3f, 0), new Vector3(0.7f, 0.7f, 0.7f), theme.Trim, glows: true);
                break;
            case "crane":
                // A dockside crane: legs, a cab, and a jib reaching over the track.
                Part(prop, MeshShape.Box, new Vector3(-1.2f, 5f, 0), new Vector3(0.4f, 10f, 0.4f), new Rgba(232, 176, 40));
                Part(prop, MeshShape.Box, new Vector3(1.2f, 5f, 0), new Vector3(0.4f, 10f, 0.4f), new Rgba(232, 176, 40));
                // The cab spans 9.8 to 11, overlapping the tops of the 10 metre legs, and its 3.4
                // width covers both of them.
                Part(prop, MeshShape.Box, new Vector3(0, 10.4f, 0), new Vector3(3.4f, 1.2f, 1.6f), new Rgba(220, 90, 50));
                // Runs from 14 metres on the −z side of the crane to 2 on the other. It crosses
                // the track only when the crane stands on the +z side: placed at z = 8, it spans
                // −6 to 10.
                Part(prop, MeshShape.Box, new Vector3(0, 11.4f, -6f), new Vector3(0.6f, 0.6f, 16f), new Rgba(232, 176, 40));
                break;
        }
    }

    /// <summary>
    /// Marks each shape static, so a prop is meant to stay where Build put it.
    /// </summary>
    private static void Part(SceneObject prop, MeshShape shape, Vector3 offset, Vector3 size, Rgba colour, Quaternion? rotation = null, bool glows = false) =>
        CourseBuilder.Visual(prop, "Part", shape, offset, size, colour, isStatic: true, rotation: rotation, glows: glows);
}

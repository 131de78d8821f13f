using System.Numerics;
using Stuntline.Engine.Core;
using Stuntline.Engine.Graphics;
using Stuntline.Engine.Rendering;

/// <summary>Decorations beside the track: shapes only, nothing to collide with.</summary>
public static class Props
{
    public static void Build(SceneObject parent, string kind, Vector3 at, CourseTheme theme)
    {
        var prop = parent.CreateChild("Prop_" + kind);
        prop.Transform.LocalPosition = at;
        switch (kind)
        {
            case "tree":
                Part(prop, MeshShape.Cylinder, new Vector3(0, 1f, 0), new Vector3(0.35f, 2f, 0.35f), new Rgba(110, 76, 50));
                Part(prop, MeshShape.Sphere, new Vector3(0, 2.8f, 0), new Vector3(2.4f, 2.4f, 2.4f), new Rgba(70, 150, 70));
                break;
            case "pine":
                Part(prop, MeshShape.Cylinder, new Vector3(0, 0.6f, 0), new Vector3(0.3f, 1.2f, 0.3f), new Rgba(100, 74, 54));
                Part(prop, MeshShape.Capsule, new Vector3(0, 2.4f, 0), new Vector3(1.6f, 3.4f, 1.6f), new Rgba(40, 110, 80));
                break;
            case "cactus":
                Part(prop, MeshShape.Capsule, new Vector3(0, 1.3f, 0), new Vector3(0.55f, 2.6f, 0.55f), new Rgba(70, 140, 70));
                Part(prop, MeshShape.Capsule, new Vector3(0.45f, 1.5f, 0), new Vector3(0.35f, 1.1f, 0.35f), new Rgba(70, 140, 70));
                break;
            case "rock":
                Part(prop, MeshShape.Sphere, new Vector3(0, 0.4f, 0), new Vector3(1.8f, 1.1f, 1.4f), theme.Earth.Scale(1.15f));
                break;
            case "flag":
                Part(prop, MeshShape.Cylinder, new Vector3(0, 1.5f, 0), new Vector3(0.08f, 3f, 0.08f), new Rgba(220, 220, 226));
                Part(prop, MeshShape.Box, new Vector3(0.45f, 2.7f, 0), new Vector3(0.9f, 0.55f, 0.04f), theme.Trim);
                break;
            case "cone":
                Part(prop, MeshShape.Capsule, new Vector3(0, 0.35f, 0), new Vector3(0.4f, 0.7f, 0.4f), new Rgba(255, 120, 30));
                break;
            case "lamp":
                Part(prop, MeshShape.Cylinder, new Vector3(0, 2f, 0), new Vector3(0.12f, 4f, 0.12f), new Rgba(70, 72, 80));
                Part(prop, MeshShape.Sphere, new Vector3(0, 4.1f, 0), new Vector3(0.5f, 0.5f, 0.5f), new Rgba(255, 236, 160));
                break;
            case "crate":
                Part(prop, MeshShape.Box, new Vector3(0, 0.6f, 0), new Vector3(1.2f, 1.2f, 1.2f), theme.Block);
                break;
            case "buoy":
                Part(prop, MeshShape.Sphere, new Vector3(0, 0.5f, 0), new Vector3(1f, 1f, 1f), new Rgba(230, 70, 50));
                Part(prop, MeshShape.Cylinder, new Vector3(0, 1.2f, 0), new Vector3(0.15f, 0.8f, 0.15f), Rgba.White);
                break;
            case "tower":
                Part(prop, MeshShape.Box, new Vector3(0, 3f, 0), new Vector3(1.2f, 6f, 1.2f), theme.Trim.Scale(0.7f));
                Part(prop, MeshShape.Sphere, new Vector3(0, 6.3f, 0), new Vector3(0.7f, 0.7f, 0.7f), theme.Trim);
                break;
        }
    }

    private static void Part(SceneObject prop, MeshShape shape, Vector3 offset, Vector3 size, Rgba colour) =>
        CourseBuilder.Visual(prop, "Part", shape, offset, size, colour, isStatic: true);
}

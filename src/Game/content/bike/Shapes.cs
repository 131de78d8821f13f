using System.Numerics;
using Stuntline.Engine.Core;
using Stuntline.Engine.Rendering;

/// <summary>Small builders for the bike's and the rider's looks: solids that cast shadows, placed in their object's frame.</summary>
internal static class Shapes
{
    /// <summary>A solid centred at <paramref name="at"/>, turned <paramref name="turnZ"/> degrees about z.</summary>
    public static MeshVisual Solid(SceneObject on, MeshShape shape, Rgba colour, Vector3 size, Vector3 at, float turnZ = 0f) =>
        on.Add<MeshVisual>(v =>
        {
            v.Shape = shape;
            v.Color = colour;
            v.Size = size;
            v.Offset = at;
            v.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turnZ * MathF.PI / 180f);
            v.CastsShadow = true;
        });

    /// <summary>A round solid lying along z (a wheel, a hub, a handlebar).</summary>
    public static MeshVisual AlongZ(SceneObject on, MeshShape shape, Rgba colour, float across, float width, Vector3 at) =>
        on.Add<MeshVisual>(v =>
        {
            v.Shape = shape;
            v.Color = colour;
            v.Size = new Vector3(across, width, across);
            v.Offset = at;
            v.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
            v.CastsShadow = true;
        });

    /// <summary>
    /// A tube, bar or limb from <paramref name="from"/> to <paramref name="to"/> (same z), <paramref name="thickness"/> across.
    /// A capsule's rounded ends reach the two points.
    /// </summary>
    public static MeshVisual Between(SceneObject on, MeshShape shape, Rgba colour, Vector3 from, Vector3 to, float thickness, float? depth = null)
    {
        var d = to - from;
        float length = new Vector2(d.X, d.Y).Length();
        float extra = shape == MeshShape.Capsule ? thickness : 0f;
        return Solid(on, shape, colour, new Vector3(thickness, length + extra, depth ?? thickness), (from + to) * 0.5f, UprightTo(d.X, d.Y));
    }

    /// <summary>The turn about z in degrees that stands +y along (dx, dy).</summary>
    public static float UprightTo(float dx, float dy) => MathF.Atan2(-dx, dy) * 180f / MathF.PI;

    /// <summary>Both sides of the bike: the same part at +z and at −z.</summary>
    public static void Pair(Action<float> side)
    {
        side(-1f);
        side(1f);
    }
}

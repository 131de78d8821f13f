using System.Numerics;

namespace Stuntline.Desktop.Rendering;

/// <summary>
/// The world is left-handed (+x right, +y up, +z forward); OpenGL is right-handed and looks down −z.
/// Mirroring z maps one onto the other: points and directions negate z, rotations negate their x and y
/// parts, and a whole transform M becomes S·M·S with S = diag(1, 1, −1). The mirror also flips the
/// sign of every cross product, so a triangle keeps its front outside only if two of its corners swap.
/// </summary>
public static class RaylibSpace
{
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1, 1, -1);

    public static Vector3 Point(Vector3 world) => new(world.X, world.Y, -world.Z);

    public static Quaternion Rotation(Quaternion world) => new(-world.X, -world.Y, world.Z, world.W);

    /// <summary>A world transform (System.Numerics row-vector form) as the same transform in OpenGL space.</summary>
    public static Matrix4x4 Transform(Matrix4x4 world) => Mirror * world * Mirror;

    /// <summary>The same, laid out as raylib expects a matrix (column-major).</summary>
    public static Matrix4x4 ForRaylib(Matrix4x4 world) => Matrix4x4.Transpose(Transform(world));

    /// <summary>Eye, target and up of a camera with this world pose, in OpenGL space.</summary>
    public static (Vector3 Eye, Vector3 Target, Vector3 Up) Camera(Vector3 position, Quaternion rotation)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        return (Point(position), Point(position + forward), Point(up));
    }
}

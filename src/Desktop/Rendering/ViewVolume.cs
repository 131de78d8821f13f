using System.Numerics;

namespace Stuntline.Desktop.Rendering;

/// <summary>
/// The part of space a camera sees, as six planes taken from its view-projection matrix, to skip what lies
/// outside before the graphics driver has to transform and clip it. Built for OpenGL space and System.Numerics
/// matrices (row vectors, depth from 0 at the near plane to 1 at the far one).
/// </summary>
public readonly struct ViewVolume
{
    private readonly Vector4 _left, _right, _bottom, _top, _near, _far;

    public ViewVolume(Matrix4x4 viewProjection)
    {
        var m = viewProjection;
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _left = c4 + c1;
        _right = c4 - c1;
        _bottom = c4 + c2;
        _top = c4 - c2;
        _near = c3;
        _far = c4 - c3;
    }

    /// <summary>What a perspective camera at <paramref name="eye"/> looking at <paramref name="target"/> sees.</summary>
    public static ViewVolume Perspective(Vector3 eye, Vector3 target, Vector3 up, float fovYDegrees, float aspect, float near, float far) =>
        new(Matrix4x4.CreateLookAt(eye, target, up)
            * Matrix4x4.CreatePerspectiveFieldOfView(fovYDegrees * MathF.PI / 180f, aspect, near, far));

    /// <summary>What an orthographic camera sees: a box <paramref name="width"/> by <paramref name="height"/> across, from near to far.</summary>
    public static ViewVolume Orthographic(Vector3 eye, Vector3 target, Vector3 up, float width, float height, float near, float far) =>
        new(Matrix4x4.CreateLookAt(eye, target, up) * Matrix4x4.CreateOrthographic(width, height, near, far));

    /// <summary>False only when the box lies wholly outside one of the planes; a box the camera might see is kept.</summary>
    public bool MayContain(Vector3 min, Vector3 max) =>
        Touches(_left, min, max) && Touches(_right, min, max) && Touches(_bottom, min, max)
        && Touches(_top, min, max) && Touches(_near, min, max) && Touches(_far, min, max);

    private static bool Touches(Vector4 plane, Vector3 min, Vector3 max)
    {
        // The box's corner furthest along the plane's inward normal.
        var corner = new Vector3(plane.X >= 0 ? max.X : min.X, plane.Y >= 0 ? max.Y : min.Y, plane.Z >= 0 ? max.Z : min.Z);
        return plane.X * corner.X + plane.Y * corner.Y + plane.Z * corner.Z + plane.W >= 0;
    }
}

using System.Numerics;
using Stuntline.Desktop.Rendering;
using Stuntline.Engine.Numerics;

namespace Stuntline.Desktop.Tests;

/// <summary>The left-handed world drawn through right-handed OpenGL: what is right stays right, what is up stays up.</summary>
public sealed class RaylibSpaceTests
{
    /// <summary>Where a world point lands on screen, in normalised device coordinates, for a camera with this world pose.</summary>
    private static Vector3 Project(Vector3 cameraPosition, Quaternion cameraRotation, Vector3 worldPoint)
    {
        var (eye, target, up) = RaylibSpace.Camera(cameraPosition, cameraRotation);
        // The same right-handed look-at and perspective that raylib builds.
        var view = Matrix4x4.CreateLookAt(eye, target, up);
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(60f * Rotations.DegToRad, 16f / 9f, 0.1f, 1000f);
        var clip = Vector4.Transform(new Vector4(RaylibSpace.Point(worldPoint), 1f), view * projection);
        return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
    }

    [Fact]
    public void ACameraBehindTheOriginSeesPlusXOnTheRightAndPlusYAbove()
    {
        var camera = new Vector3(0, 0, -10);
        var right = Project(camera, Quaternion.Identity, new Vector3(1, 0, 0));
        var up = Project(camera, Quaternion.Identity, new Vector3(0, 1, 0));
        var center = Project(camera, Quaternion.Identity, Vector3.Zero);

        Assert.True(right.X > 0.05f, $"+x landed at screen x {right.X}");
        Assert.Equal(0f, right.Y, 4);
        Assert.True(up.Y > 0.05f, $"+y landed at screen y {up.Y}");
        Assert.Equal(0f, center.X, 4);
        Assert.InRange(center.Z, -1f, 1f);
    }

    [Fact]
    public void APointBehindTheCameraIsNotInFront()
    {
        var (eye, target, up) = RaylibSpace.Camera(new Vector3(0, 0, -10), Quaternion.Identity);
        var view = Matrix4x4.CreateLookAt(eye, target, up);
        // Right-handed view space looks down −z: in front means negative z.
        Assert.True(Vector3.Transform(RaylibSpace.Point(new Vector3(0, 0, -20)), view).Z > 0);
        Assert.True(Vector3.Transform(RaylibSpace.Point(new Vector3(0, 0, 5)), view).Z < 0);
    }

    [Fact]
    public void ACameraTurnedToLookAlongPlusXSeesPlusZOnItsLeft()
    {
        // Yaw 90°: forward is +x, so the world's +z (the old forward) is now to the left.
        var rotation = Rotations.FromEuler(0, 90, 0);
        Assert.Equal(1f, Vector3.Transform(Vector3.UnitZ, rotation).X, 4);
        var p = Project(new Vector3(-10, 0, 0), rotation, new Vector3(0, 0, 1));
        Assert.True(p.X < -0.05f, $"+z landed at screen x {p.X}");
    }

    [Theory]
    [InlineData(0, 0, 0, 1, 2, 3)]
    [InlineData(30, 0, 0, -1, 0.5, 2)]
    [InlineData(0, 75, 0, 4, -2, 1)]
    [InlineData(0, 0, 215, 0, 1, -3)]
    [InlineData(12, 200, 33, 2, 2, 2)]
    public void MirroredTransformsMoveMirroredPointsTheSameWay(float pitch, float yaw, float roll, float x, float y, float z)
    {
        var rotation = Rotations.FromEuler(pitch, yaw, roll);
        var world = Matrix4x4.CreateScale(1.5f, 0.5f, 2f) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(3, -1, 7);
        var local = new Vector3(x, y, z);

        var expected = RaylibSpace.Point(Vector3.Transform(local, world));
        var viaMatrix = Vector3.Transform(RaylibSpace.Point(local), RaylibSpace.Transform(world));
        var viaRotation = Vector3.Transform(RaylibSpace.Point(local), RaylibSpace.Rotation(rotation));

        Assert.True(Vector3.Distance(expected, viaMatrix) < 1e-4f, $"{expected} vs {viaMatrix}");
        Assert.True(Vector3.Distance(RaylibSpace.Point(Vector3.Transform(local, rotation)), viaRotation) < 1e-4f);
        Assert.True(RaylibSpace.Transform(world).GetDeterminant() > 0, "the mirrored transform must not turn shapes inside out");
    }
}

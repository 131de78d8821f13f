using System.Numerics;
using Stuntline.Desktop.Rendering;

namespace Stuntline.Desktop.Tests;

/// <summary>
/// A moving visual's mesh is drawn only when the box worked out from its parts' own boxes may be seen: a box too small
/// makes the bike or a bomb vanish at the edge of the view.
/// </summary>
public sealed class BoxMathTests
{
    public static TheoryData<Matrix4x4> Transforms => new()
    {
        Matrix4x4.Identity,
        Matrix4x4.CreateTranslation(3, -2, 7),
        Matrix4x4.CreateScale(0.35f, 2f, 0.16f) * Matrix4x4.CreateRotationZ(0.7f) * Matrix4x4.CreateTranslation(30, 1, 0),
        Matrix4x4.CreateFromYawPitchRoll(0.4f, -1.1f, 2.5f) * Matrix4x4.CreateTranslation(-5, 0, 2),
        Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateRotationY(MathF.PI / 2),
    };

    [Theory]
    [MemberData(nameof(Transforms))]
    public void AMovedBoxIsTheBoxAroundItsMovedCorners(Matrix4x4 transform)
    {
        var min = new Vector3(-0.5f, -1f, -0.25f);
        var max = new Vector3(0.5f, 2f, 0.75f);
        var corners = Enumerable.Range(0, 8)
            .Select(i => Vector3.Transform(new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z), transform))
            .ToList();

        var (boxMin, boxMax) = BoxMath.Transformed(min, max, transform);
        var (expectedMin, expectedMax) = BoxMath.Around(corners);

        Assert.True(Vector3.Distance(expectedMin, boxMin) < 1e-4f, $"{boxMin} against {expectedMin}");
        Assert.True(Vector3.Distance(expectedMax, boxMax) < 1e-4f, $"{boxMax} against {expectedMax}");
    }

    [Fact]
    public void AnEmptyBoxStaysEmpty()
    {
        var (min, max) = BoxMath.Around(new List<Vector3>());
        var (movedMin, movedMax) = BoxMath.Transformed(min, max, Matrix4x4.CreateTranslation(1, 2, 3));
        Assert.True(movedMin.X > movedMax.X);
    }

    [Theory]
    [InlineData(33.8f, 33.8f, 0)]    // the first visual of an object
    [InlineData(35.0f, 33.8f, 0)]    // the bike's front wheel
    [InlineData(30.0f, 33.8f, 0)]    // a rider thrown back
    [InlineData(45.0f, 33.8f, 1)]    // the next gate down the course
    [InlineData(10.0f, 33.8f, -3)]   // one far back
    public void VisualsOfOneObjectShareAMeshOnlyWhileTheyStandClose(float x, float anchor, int stretch)
    {
        Assert.Equal(stretch, DynamicBatch.StretchOf(x, anchor));
    }
}

using System.Numerics;
using Stuntline.Desktop.Rendering;

namespace Stuntline.Desktop.Tests;

/// <summary>
/// The renderer sends the driver only what the camera may see, so a wrong plane makes the course vanish in places.
/// Cameras here are in OpenGL space: looking down −z from z = 10 at the origin.
/// </summary>
public sealed class ViewVolumeTests
{
    private static readonly ViewVolume Camera = ViewVolume.Perspective(new Vector3(0, 0, 10), Vector3.Zero, Vector3.UnitY, 60f, 16f / 9f, 0.1f, 100f);

    [Theory]
    [InlineData(-1, -1, -1, 1, 1, 1, true)]          // in the middle of the view
    [InlineData(-50, -1, -1, 50, 1, 1, true)]        // far wider than the view, crossing it
    [InlineData(20, -1, -1, 22, 1, 1, false)]        // right of the view at that depth (it spans about ±10 m there)
    [InlineData(-22, -1, -1, -20, 1, 1, false)]      // left of it
    [InlineData(-1, 12, -1, 1, 14, 1, false)]        // above it
    [InlineData(-1, -14, -1, 1, -12, 1, false)]      // below it
    [InlineData(-1, -1, 12, 1, 1, 14, false)]        // behind the eye
    [InlineData(-1, -1, -120, 1, 1, -100, false)]    // beyond the far plane
    [InlineData(9, -1, -1, 11, 1, 1, true)]          // straddling the right edge
    [InlineData(-1, -1, 9, 1, 1, 11, true)]          // around the eye itself
    public void KeepsWhatTheCameraMaySeeAndDropsWhatItCannot(float x0, float y0, float z0, float x1, float y1, float z1, bool kept)
    {
        Assert.Equal(kept, Camera.MayContain(new Vector3(x0, y0, z0), new Vector3(x1, y1, z1)));
    }

    [Fact]
    public void AWideViewSeesFurtherToTheSideThanANarrowOne()
    {
        var wide = ViewVolume.Perspective(new Vector3(0, 0, 10), Vector3.Zero, Vector3.UnitY, 60f, 3f, 0.1f, 100f);
        var box = (Min: new Vector3(12, -1, -1), Max: new Vector3(13, 1, 1));
        Assert.False(Camera.MayContain(box.Min, box.Max));
        Assert.True(wide.MayContain(box.Min, box.Max));
    }

    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(4.5f, 0, true)]
    [InlineData(6f, 0, false)]
    [InlineData(0, -6f, false)]
    public void AnOrthographicVolumeIsABoxAsWideAsItIsTold(float x, float y, bool kept)
    {
        // The sun straight above, looking down at a 10 m square.
        var sun = ViewVolume.Orthographic(new Vector3(0, 60, 0), Vector3.Zero, -Vector3.UnitZ, 10f, 10f, 1f, 120f);
        var at = new Vector3(x, 0, y);
        Assert.Equal(kept, sun.MayContain(at - new Vector3(0.4f), at + new Vector3(0.4f)));
    }

    [Fact]
    public void AShiftedShadowLookupFindsTheCasterWhereItHasMovedTo()
    {
        // Raylib keeps matrices for column vectors: the transpose of System.Numerics' row-vector form.
        var rowForm = Matrix4x4.CreateLookAt(new Vector3(-30, 50, 10), Vector3.Zero, Vector3.UnitY) * Matrix4x4.CreateOrthographic(10, 10, 1, 120);
        var raylibForm = Matrix4x4.Transpose(rowForm);
        var then = new Vector3(1, 0.5f, 0);
        var now = then + new Vector3(0.3f, -0.05f, 0);
        var shifted = ShadowMap.Shifted(raylibForm, then, now);

        var expected = Vector4.Transform(new Vector4(then, 1), rowForm);
        var actual = Vector4.Transform(new Vector4(now, 1), Matrix4x4.Transpose(shifted));
        Assert.Equal(expected.X, actual.X, 4);
        Assert.Equal(expected.Y, actual.Y, 4);
        Assert.Equal(expected.Z, actual.Z, 4);
    }
}

/// <summary>The sky's quad reaches down to the horizon; below it the haze the picture was cleared to shows.</summary>
public sealed class SkyHorizonTests
{
    [Theory]
    [InlineData(0f, 0f)]            // level: the horizon across the middle
    [InlineData(-10f, 0.305f)]      // looking down: the horizon higher up the view
    [InlineData(10f, -0.305f)]      // looking up: lower
    [InlineData(-60f, SkyQuad.HighestHorizon)]
    [InlineData(45f, SkyQuad.LowestHorizon)]
    [InlineData(90f, SkyQuad.LowestHorizon)]
    [InlineData(-90f, SkyQuad.HighestHorizon)]
    public void TheHorizonCrossesTheViewWhereThePitchPutsIt(float pitchDegrees, float expected)
    {
        float pitch = pitchDegrees * MathF.PI / 180f;
        var forward = new Vector3(0, MathF.Sin(pitch), -MathF.Cos(pitch));
        Assert.Equal(expected, SkyQuad.HorizonHeight(forward, 60f), 2);
    }
}

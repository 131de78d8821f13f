using System.Numerics;
using Stuntline.Desktop.Rendering;

namespace Stuntline.Desktop.Tests;

/// <summary>
/// Only the pixels the footprint names get the shadow test: one too small cuts a shadow off, so each part is checked
/// against the geometry it stands for (OpenGL space).
/// </summary>
public sealed class ShadowFootprintTests
{
    private static readonly Vector3 CasterMin = new(-1, 1, -0.5f), CasterMax = new(1, 2, 0.5f);

    [Theory]
    // The sun straight above: the shadow lies right under the caster, down to the floor.
    [InlineData(0f, -1f, 0f, 0f, 100f, -1f, 0f, -0.5f, 1f, 2f, 0.5f)]
    // From the upper left at 45°: the shadow on the floor 2 m below the top lies 2 m to the right of it.
    [InlineData(1f, -1f, 0f, 0f, 100f, -1f, 0f, -0.5f, 3f, 2f, 0.5f)]
    // The same sun, cast no further than 1 m along the light.
    [InlineData(1f, -1f, 0f, 0f, 1f, -1f, 0.2929f, -0.5f, 1.7071f, 2f, 0.5f)]
    // A floor above the caster's top: nothing to cast.
    [InlineData(1f, -1f, 0f, 3f, 100f, -1f, 1f, -0.5f, 1f, 2f, 0.5f)]
    public void CastsTheCasterAlongTheSunDownToTheFloor(float sx, float sy, float sz, float floor, float reach,
        float x0, float y0, float z0, float x1, float y1, float z1)
    {
        var (min, max) = ShadowFootprint.Cast(CasterMin, CasterMax, new Vector3(sx, sy, sz), floor, reach);
        AssertNear(new Vector3(x0, y0, z0), min);
        AssertNear(new Vector3(x1, y1, z1), max);
    }

    [Fact]
    public void ASunAtTheHorizonCastsAsFarAsTheReach()
    {
        var (min, max) = ShadowFootprint.Cast(CasterMin, CasterMax, Vector3.UnitX, 0f, 10f);
        AssertNear(CasterMin, min);
        AssertNear(CasterMax + new Vector3(10, 0, 0), max);
    }

    [Fact]
    public void AReceiverGetsOnlyThePartOfItTheShadowReaches()
    {
        // A flat stretch of track from x = 0 to 3 at height 0; the sun straight above a caster over x = −1 … 1.
        var part = ShadowFootprint.OnChunk(CasterMin, CasterMax, -Vector3.UnitY, new Vector3(0, -0.2f, -3), new Vector3(3, 0, 3), 100f);
        Assert.NotNull(part);
        AssertNear(new Vector3(0, -0.2f, -0.5f), part.Value.Min);
        AssertNear(new Vector3(1, 0, 0.5f), part.Value.Max);
    }

    [Fact]
    public void AReceiverTheShadowMissesGetsNothing()
    {
        Assert.Null(ShadowFootprint.OnChunk(CasterMin, CasterMax, -Vector3.UnitY, new Vector3(4, -0.2f, -3), new Vector3(7, 0, 3), 100f));
    }

    // Looking down −z from z = 10 at the origin, 90° high, on a 200 × 100 picture.
    private static readonly Matrix4x4 Camera = Matrix4x4.CreateLookAt(new Vector3(0, 0, 10), Vector3.Zero, Vector3.UnitY)
        * Matrix4x4.CreatePerspectiveFieldOfView(MathF.PI / 2, 2f, 0.1f, 100f);

    [Theory]
    // At the middle of the view, 1.1 m each way at 10 m away: 0.11 of the half-height, a pixel more all round.
    [InlineData(-1.1f, -1.1f, 0, 1.1f, 1.1f, 0, 93, 43, 14, 14)]
    // The right half of the view, cut at the picture's edge.
    [InlineData(0, -10, 0, 50, 10, 0, 99, 0, 101, 100)]
    // Wholly left of the view: no pixel.
    [InlineData(-60, -1, 0, -40, 1, 0, 0, 0, 0, 0)]
    // Reaching behind the eye: any pixel may show it.
    [InlineData(-1, -1, 0, 1, 1, 12, 0, 0, 200, 100)]
    public void NamesThePixelsThatShowTheBox(float x0, float y0, float z0, float x1, float y1, float z1, int px, int py, int pw, int ph)
    {
        var rect = ShadowFootprint.OnScreen(new Vector3(x0, y0, z0), new Vector3(x1, y1, z1), Camera, 200, 100);
        Assert.Equal(new PixelRect(px, py, pw, ph), rect);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, was {actual}");
    }
}

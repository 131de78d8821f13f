/*
 * Checks the segments, rings and slices that ShapeLibrary.RoundDetail picks from a part's shape,
 * detail level and world matrix. A table pins parts of known size, a sweep over growing sizes
 * holds the outline to its tolerance and limits, and a last test shows that the coarse level
 * ignores size.
 */
using System.Numerics;
using Stuntline.Desktop.Rendering;
using Stuntline.Engine.Rendering;

namespace Stuntline.Desktop.Tests;

/// <summary>Moving round parts get as many corners as their size needs: the big ones as many as ever, the small ones fewer.</summary>
public sealed class RoundDetailTests
{
    /// <summary>
    /// Turned and moved as well as scaled, so the size can't be read off the diagonal: for a part
    /// 0.7 m across, M11 is 0.7 × cos 0.7, about 0.54.
    /// </summary>
    private static Matrix4x4 Across(float x, float y, float z) => Matrix4x4.CreateScale(x, y, z) * Matrix4x4.CreateRotationZ(0.7f) * Matrix4x4.CreateTranslation(30f, 1f, 0f);

    [Theory]
    // A tyre 0.7 m across, the torso's capsule and the head keep the full detail of their level.
    [InlineData(MeshShape.Cylinder, "fine", 0.7f, 0.16f, ShapeLibrary.FineSegments, ShapeLibrary.FineSlices)]
    [InlineData(MeshShape.Capsule, "fine", 0.3f, 0.6f, ShapeLibrary.FineSegments, ShapeLibrary.FineSlices)]
    [InlineData(MeshShape.Sphere, "fine", 0.3f, 0.3f, ShapeLibrary.FineSegments, ShapeLibrary.FineSlices)]
    [InlineData(MeshShape.Cylinder, "shadow", 0.7f, 0.16f, ShapeLibrary.ShadowSegments, ShapeLibrary.ShadowSlices)]
    // A cable 3.5 cm across is a hexagon in either.
    [InlineData(MeshShape.Cylinder, "fine", 0.035f, 0.72f, ShapeLibrary.FewestAround, ShapeLibrary.FewestAround)]
    [InlineData(MeshShape.Cylinder, "shadow", 0.035f, 0.72f, ShapeLibrary.FewestAround, ShapeLibrary.FewestAround)]
    public void BigPartsKeepTheirCornersAndSmallOnesHaveFewer(MeshShape shape, string level, float across, float tall, int segments, int slices)
    {
        var detail = level == "fine" ? ShapeDetail.Fine : ShapeDetail.Shadow;
        var (s, _, sl) = ShapeLibrary.RoundDetail(shape, detail, Across(across, tall, across));
        // A cylinder is judged by its segments and the other shapes by their slices, so the
        // remaining expected number of a row goes unchecked.
        if (shape == MeshShape.Cylinder) Assert.Equal(segments, s);
        else Assert.Equal(slices, sl);
    }

    [Theory]
    [InlineData("fine")]
    [InlineData("shadow")]
    public void EveryOutlineStaysWithinTheToleranceUnlessItHasTheMostCornersAlready(string level)
    {
        var detail = level == "fine" ? ShapeDetail.Fine : ShapeDetail.Shadow;
        float tolerance = level == "fine" ? ShapeLibrary.FineTolerance : ShapeLibrary.ShadowTolerance;
        int most = level == "fine" ? ShapeLibrary.FineSegments : ShapeLibrary.ShadowSegments;
        int last = 0;
        // Grows by 15% a step, giving 36 sizes from 1 cm to about 1.33 m, with small parts sampled
        // as closely in proportion as big ones.
        for (float across = 0.01f; across < 1.5f; across *= 1.15f)
        {
            var (segments, _, _) = ShapeLibrary.RoundDetail(MeshShape.Cylinder, detail, Across(across, 0.2f, across));
            float radius = across / 2;
            // The gap between the true circle and the middle of a flat side. With 6 segments on a
            // part 0.7 m across it is 0.35 × (1 − cos 30°), about 0.047 m.
            float stray = radius * (1f - MathF.Cos(MathF.PI / segments));
            Assert.True(stray <= tolerance * 1.001f || segments == most, $"{across} m across with {segments} segments strays {stray} m");
            Assert.InRange(segments, ShapeLibrary.FewestAround, most);
            // Sizes only grow in this loop, so the count may stay level but not drop.
            Assert.True(segments >= last, "a larger part got fewer corners");
            last = segments;
            var (_, capsuleRings, capsuleSlices) = ShapeLibrary.RoundDetail(MeshShape.Capsule, detail, Across(across, across * 2, across));
            Assert.True(capsuleRings >= 4 && capsuleSlices >= ShapeLibrary.FewestAround);
            // Each quarter of a capsule's profile is cut in rings / 2 steps.
            float ringStray = radius * (1f - MathF.Cos(MathF.PI / (2 * capsuleRings)));
            // The shadow limit is raised to 4 where needed, to agree with the minimum of four
            // rings asserted above.
            int mostRings = level == "fine" ? ShapeLibrary.FineRings : Math.Max(4, ShapeLibrary.ShadowRings);
            Assert.True(ringStray <= tolerance * 1.001f || capsuleRings == mostRings, $"{across} m across with {capsuleRings} rings strays {ringStray} m");
        }
    }

    [Fact]
    public void StillPropsAreDrawnAsTheyAlwaysWere()
    {
        foreach (float across in new[] { 0.05f, 0.5f, 5f })
            Assert.Equal((ShapeLibrary.CoarseSegments, ShapeLibrary.CoarseRings, ShapeLibrary.CoarseSlices),
                ShapeLibrary.RoundDetail(MeshShape.Sphere, ShapeDetail.Coarse, Across(across, across, across)));
    }
}

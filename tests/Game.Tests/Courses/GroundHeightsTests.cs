/*
 * Holds the fast lookup, GroundHeights, to the answers of GroundProfile.HeightAt over the same
 * segments. Both theories end in AssertSameEverywhere, which gathers awkward and evenly spaced x
 * values and compares the two reads at each.
 */
using System.Numerics;

namespace Stuntline.Game.Tests.Courses;

/// <summary>The autopilot's quick read of the ground gives the plain read's heights, to the bit, everywhere on every course.</summary>
public class GroundHeightsTests
{
    [Theory]
    [MemberData(nameof(ShippedCourseTests.ShippedLevels), MemberType = typeof(ShippedCourseTests))]
    public void EveryShippedCourseReadsTheSameAtItsPointsBetweenThemAndBeyondItsEnds(int levelIndex)
    {
        var ground = ShippedCourseTests.Load(levelIndex).Ground;
        AssertSameEverywhere(ground);
    }

    /// <summary>Grounds a course file cannot make but the reader must still answer: one that turns back, a lone point.</summary>
    [Theory]
    [InlineData(new[] { 0f, 0f, 10f, 1f, 5f, 3f, 20f, 0f })]
    [InlineData(new[] { 0f, 2f })]
    [InlineData(new[] { 0f, 0f, 4f, 0f, 4f, 2f, 4f, 1f, 9f, 1f })]
    public void AnyOtherGroundReadsTheSame(float[] xy)
    {
        // The row is a flat list of x, y pairs, since attributes cannot hold vectors.
        var points = Enumerable.Range(0, xy.Length / 2).Select(i => new Vector2(xy[2 * i], xy[2 * i + 1])).ToArray();
        // The second segment at 30 to 32 puts a gap after the first, so reads between segments are
        // covered too.
        AssertSameEverywhere(new[] { new GroundSegment(points), new GroundSegment(new[] { new Vector2(30, 5), new Vector2(32, 6) }) });
    }

    private static void AssertSameEverywhere(IReadOnlyList<GroundSegment> ground)
    {
        var quick = new GroundHeights(ground);
        var xs = new List<float> { float.NaN, float.NegativeInfinity, float.PositiveInfinity };
        // Each point is read exactly, one float to either side, where a wrong comparison at a
        // border would show, and a little further off.
        foreach (var p in ground.SelectMany(s => s.Points))
            xs.AddRange(new[] { p.X, MathF.BitDecrement(p.X), MathF.BitIncrement(p.X), p.X + 0.37f, p.X - 2.5f });
        float end = ground[^1].EndX + 5f;
        for (float x = -5f; x < end; x += 0.01f) xs.Add(x);
        foreach (float x in xs)
        {
            float? plain = GroundProfile.HeightAt(ground, x);
            float? read = quick.HeightAt(x);
            Assert.True(Same(plain, read), $"at x {x:R}: {plain?.ToString("R") ?? "none"} read as {read?.ToString("R") ?? "none"}");
        }
    }


    /// <summary>
    /// Compares bits, so 0 and -0 differ while a NaN matches the same NaN; null, meaning no ground,
    /// matches null alone.
    /// </summary>
    private static bool Same(float? a, float? b) =>
        a is null ? b is null : b is not null && BitConverter.SingleToInt32Bits(a.Value) == BitConverter.SingleToInt32Bits(b.Value);
}

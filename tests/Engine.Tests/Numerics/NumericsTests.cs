/*
 * Checks the engine's maths helpers: Euler angles to and from quaternions, look rotations, clamped
 * and damped blends, and seeded random points. Rotations are judged by what they do to axis
 * vectors or by quaternion dot product, since equal rotations can have different numbers. The
 * blend tests compare against values worked out by hand. The random test compares two generators
 * with one seed, then looks at how the points are spread.
 */
using System.Numerics;
using Stuntline.Engine.Numerics;

namespace Stuntline.Engine.Tests.Numerics;

public class NumericsTests
{
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(0, 0, 215)]
    [InlineData(0, 90, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(350, 200, 10)]
    [InlineData(10, 0, 359.5)]
    public void EulerAnglesRoundTripIntoTheRangeZeroTo360(float x, float y, float z)
    {
        var back = Rotations.ToEuler(Rotations.FromEuler(x, y, z));
        // The assertion on this value drops the sign of the dot product, because q and −q are the
        // same rotation.
        var again = Rotations.FromEuler(back);
        // Compare rotations, not numbers: distinct triples can name the same rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(again, Rotations.FromEuler(x, y, z))) > 0.99999f);
        // The upper bound lies just below 360, so a full turn has to come back as 0 and not as
        // 360.
        Assert.All(new[] { back.X, back.Y, back.Z }, a => Assert.InRange(a, 0f, 359.9999f));
    }

    [Fact]
    public void EulerAxesFollowTheWorldConventions()
    {
        // Yaw turns forward toward +x; pitch tips forward down; roll lifts +x toward +y.
        AssertClose(new Vector3(1, 0, 0), Vector3.Transform(Vector3.UnitZ, Rotations.FromEuler(0, 90, 0)));
        AssertClose(new Vector3(0, -1, 0), Vector3.Transform(Vector3.UnitZ, Rotations.FromEuler(90, 0, 0)));
        AssertClose(new Vector3(0, 1, 0), Vector3.Transform(Vector3.UnitX, Rotations.FromEuler(0, 0, 90)));
        // A negative angle is returned in the 0 to 360 range: −145 + 360 = 215.
        Assert.Equal(215f, Rotations.ToEuler(Rotations.FromEuler(0, 0, -145)).Z, 3);
    }

    [Fact]
    public void LookRotationPointsForwardAtTheTargetWithWorldUp()
    {
        var q = Rotations.LookRotation(new Vector3(1, 0, 1), Vector3.UnitY);
        AssertClose(Vector3.Normalize(new Vector3(1, 0, 1)), Vector3.Transform(Vector3.UnitZ, q));
        Assert.Equal(45f, Rotations.ToEuler(q).Y, 3);
        // The target direction is level, so the body's own up axis can match world up exactly; a
        // sloping target would tilt it.
        AssertClose(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, q));
    }

    [Theory]
    [InlineData(0, 10, 0.5, 5)]
    [InlineData(0, 10, 2, 10)]
    [InlineData(0, 10, -1, 0)]
    public void LinearBlendClampsItsFactor(float a, float b, float t, float expected) =>
        Assert.Equal(expected, Blend.Linear(a, b, t), 5);

    /// <summary>
    /// The difference is wrapped to the shorter way before blending, and the result is not wrapped
    /// back. From 10 to 350 the 340 becomes −20, half of which gives 10 − 10 = 0; from 350 to 10 it
    /// is +20, giving 360. The factor is clamped, so 3 acts as 1 and ends at 90.
    /// </summary>
    [Theory]
    [InlineData(10, 350, 0.5, 0)]       // short way back through 0
    [InlineData(350, 10, 0.5, 360)]
    [InlineData(0, 90, 0.5, 45)]
    [InlineData(0, 350, 1, -10)]
    [InlineData(0, 90, 3, 90)]
    public void AngleBlendGoesTheShorterWayRound(float a, float b, float t, float expected) =>
        Assert.Equal(expected, Blend.Angle(a, b, t), 4);

    [Fact]
    public void SmoothDampMatchesTheCriticallyDampedStepAndNeverOvershoots()
    {
        // One step worked by hand: ω = 2, k = 0.04, e = 1/(1 + k + 0.48k² + 0.235k³).
        float v = 0f;
        // With these inputs change is −2.5, s is −0.1 and e is about 0.9608, so the value moves
        // from 4.5 to about 4.5019 and v becomes about 0.192.
        float d = Blend.SmoothDamp(4.5f, 7f, ref v, 1f, 0.02f);
        float k = 0.04f, e = 1f / (1f + k + 0.48f * k * k + 0.235f * k * k * k);
        float change = 4.5f - 7f, s = (0f + 2f * change) * 0.02f;
        Assert.Equal(7f + (change + s) * e, d, 6);
        Assert.Equal((0f - 2f * s) * e, v, 6);

        // The velocity passed by ref must carry over between calls. A thousand steps of 0.02 are
        // 20 smoothing times, ample to settle on 7 without passing it.
        for (int i = 0; i < 1000; i++)
        {
            d = Blend.SmoothDamp(d, 7f, ref v, 1f, 0.02f);
            Assert.True(d <= 7f);
        }
        Assert.Equal(7f, d, 3);
    }

    [Fact]
    public void RandomPointsFillTheUnitBallAndRepeatForASeed()
    {
        var a = new SeededRandom(7);
        var b = new SeededRandom(7);
        // ToArray draws the points once; a lazy query would draw fresh ones from the generator in
        // every assertion below.
        var points = Enumerable.Range(0, 2000).Select(_ => a.InsideUnitSphere()).ToArray();
        Assert.All(points, p => Assert.True(p.Length() <= 1f));
        Assert.Equal(points[..50], Enumerable.Range(0, 50).Select(_ => b.InsideUnitSphere()).ToArray());
        // Uniform in volume: about 1/8 of the points lie within radius 0.5.
        double inner = points.Count(p => p.Length() < 0.5f) / 2000.0;
        // The expected share is 0.5³ = 0.125, about 250 of 2000 points. Picking the radius evenly
        // would put about half of them inside and fail.
        Assert.InRange(inner, 0.09, 0.16);
        Assert.Contains(points, p => p.X < -0.5f);
        Assert.Contains(points, p => p.Z > 0.5f);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}

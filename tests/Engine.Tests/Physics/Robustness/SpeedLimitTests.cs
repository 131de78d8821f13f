/*
 * Drives wheels and a whole bike into hard cases and checks that positions stay finite and on the
 * right side of surfaces. The first class works at riding speeds, where a wheel covers much of a
 * piece's thickness in one step. The second starts bodies already overlapping solid pieces. The
 * fast wheel tests look after every step, because a wheel that dips into a piece and is pushed out
 * again would pass a check made only at the end.
 */
using System.Numerics;
using Stuntline.Engine.Physics;

namespace Stuntline.Engine.Tests.Physics.Robustness;

/// <summary>A 0.35 m wheel at the riding speeds must neither pass through half-metre pieces nor lose its numbers.</summary>
public class SpeedLimitTests
{
    [Theory]
    [InlineData(10f)]
    [InlineData(17.5f)]
    [InlineData(20f)]
    public void AWheelDroppedOntoAThinPieceStopsOnTop(float speed)
    {
        var scene = new PhysicsScene();
        scene.Slab("Piece", new Vector3(10, 0.5f, 6), new Vector3(0, -0.25f, 0));
        var wheel = scene.Wheel("Wheel", new Vector3(0, 3, 0));
        // At 20 m/s a step of 0.02 s moves the wheel 0.4 m, more than its radius and nearly the
        // full 0.5 m of the piece, whose top is at y = 0.
        wheel.Velocity = new Vector3(0, -speed, 0);
        float lowest = float.MaxValue;
        for (int i = 0; i < 100; i++)
        {
            scene.Steps(1);
            lowest = MathF.Min(lowest, wheel.Transform.Position.Y);
            Assert.True(float.IsFinite(wheel.Transform.Position.Y) && float.IsFinite(wheel.Velocity.Y), "the wheel's numbers broke");
        }
        Assert.True(lowest > 0f, $"the wheel's centre went down to {lowest}, into the piece");
        Assert.InRange(wheel.Transform.Position.Y, 0.3f, 0.4f);
    }

    [Theory]
    [InlineData(10f)]
    [InlineData(20f)]
    public void AWheelRollingIntoAThinWallStopsAtIt(float speed)
    {
        var scene = new PhysicsScene();
        scene.Ground();
        // The wall's near face is at x = 5. A wheel resting against it has its centre near 4.65,
        // so the limit below tolerates some overlap but not a centre inside the wall.
        scene.Slab("Wall", new Vector3(0.5f, 3, 6), new Vector3(5.25f, 1.5f, 0));
        var wheel = scene.Wheel("Wheel", new Vector3(0, 0.36f, 0));
        wheel.Velocity = new Vector3(speed, 0, 0);
        wheel.AngularVelocity = new Vector3(0, 0, -speed / BikeRig.WheelRadius);
        for (int i = 0; i < 100; i++)
        {
            scene.Steps(1);
            Assert.True(wheel.Transform.Position.X < 5f, $"step {i}: the wheel got into the wall, x = {wheel.Transform.Position.X}");
            Assert.True(float.IsFinite(wheel.Transform.Position.X));
        }
    }

    [Fact]
    public void ABikeRiddenAtFullThrottleForAMinuteStaysFinite()
    {
        var scene = new PhysicsScene();
        // Sixty seconds at 17.6 m/s, the upper bound below, cover 1056 m, so the bike is still on
        // the 1200 m track at the end.
        scene.Slab("Track", new Vector3(1200, 1, 6), new Vector3(600, -0.5f, 0), friction: 0);
        var bike = BikeRig.Spawn(scene.Runtime, new Vector3(2, 0, 0));
        bike.Add<BikeRig.Throttle>(t => t.RearWheel = BikeRig.Part(bike, "RearWheel"));
        scene.Seconds(60);
        foreach (var o in BikeRig.Descendants(bike))
        {
            Assert.True(float.IsFinite(o.Transform.Position.X) && float.IsFinite(o.Transform.Position.Y), $"{o.Name} broke");
        }
        var frame = BikeRig.Part(bike, "Frame");
        Assert.InRange(frame.Velocity.X, 12f, 17.6f);
        Assert.InRange(frame.Transform.Position.Y, 0.3f, 1.2f);
    }
}

public class OverlapAtBirthTests
{
    [Theory]
    [InlineData(0.0f)]
    [InlineData(0.2f)]
    [InlineData(-0.25f)]
    [InlineData(-0.5f)]
    public void AWheelMadeInsideACoursePieceKeepsFiniteNumbers(float height)
    {
        var scene = new PhysicsScene();
        scene.Slab("Piece", new Vector3(10, 1f, 6), new Vector3(0, -0.5f, 0));
        // The piece fills y from -1 to 0. At height 0.2 the wheel is sunk 0.15, and at -0.5 it is
        // wholly inside. Where it ends up is left open.
        var wheel = scene.Wheel("Wheel", new Vector3(0.3f, height, 0));
        scene.Seconds(2);
        Assert.True(JitterFinite(wheel.Transform.Position), $"the wheel's position broke: {wheel.Transform.Position}");
        Assert.True(JitterFinite(wheel.Velocity));
    }

    [Fact]
    public void ABikeMadeHalfInTheGroundComesOutWithFiniteNumbers()
    {
        var scene = new PhysicsScene();
        scene.Ground();
        var bike = BikeRig.Spawn(scene.Runtime, new Vector3(2, -0.3f, 0));
        scene.Seconds(3);
        foreach (var part in BikeRig.Descendants(bike))
            Assert.True(JitterFinite(part.Transform.Position), $"{part.Name} broke: {part.Transform.Position}");
        // Warnings are allowed here; an error is not.
        Assert.DoesNotContain(scene.Runtime.Log.Lines, l => l.Level == Stuntline.Engine.Diagnostics.LogLevel.Error);
    }

    private static bool JitterFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}

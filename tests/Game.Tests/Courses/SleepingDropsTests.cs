using System.Numerics;
using Stuntline.Engine.Physics;

namespace Stuntline.Game.Tests.Courses;

/// <summary>
/// A course's dropped boxes fall asleep once at rest. The autopilot rides a drop course just as it did with them kept
/// awake, pose for pose to the bit: they sleep only once the bike has left them behind.
/// </summary>
public class SleepingDropsTests
{
    [Theory]
    [InlineData(3)]
    [InlineData(12)]
    [InlineData(19)]
    [InlineData(28)]
    public void TheAutopilotRidesADropCourseAsWithItsBoxesKeptAwake(int level)
    {
        var (asleep, sleepers) = Ride(level, keepAwake: false);
        var (awake, none) = Ride(level, keepAwake: true);

        Assert.True(sleepers > 0, "no dropped box fell asleep");
        Assert.Equal(0, none);
        Assert.Equal(awake.Count, asleep.Count);
        for (int i = 0; i < awake.Count; i++)
            Assert.True(awake[i] == asleep[i], $"frame {i}: the bike at {asleep[i]} where it was at {awake[i]} with the boxes awake");
    }

    /// <summary>The bike's frame, frame by frame, to the win panel; and how many dropped boxes sleep at the end.</summary>
    private static (List<(Vector3, Quaternion)> Poses, int Sleeping) Ride(int level, bool keepAwake)
    {
        var run = GameSceneRun.Start(level: level);
        run.World.RunFrame();
        var drops = new List<PhysicsBody>();
        run.Runtime.FindAll(drops);
        drops.RemoveAll(b => !b.Object.Name.StartsWith("Drop_", StringComparison.Ordinal));
        Assert.NotEmpty(drops);
        if (keepAwake) foreach (var d in drops) d.AllowSleep = false;
        var poses = run.AutopilotToTheFinish();
        return (poses, drops.Count(d => d.IsAsleep));
    }
}

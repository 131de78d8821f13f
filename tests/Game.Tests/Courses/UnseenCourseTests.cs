using System.Numerics;
using Stuntline.Engine.Physics;

namespace Stuntline.Game.Tests.Courses;

/// <summary>
/// Where nothing draws the world (a headless run), a course is built without what only the eye sees: its land, its
/// scenery and its track's surfaces. The autopilot rides it just as it rides the course that is seen, pose for pose
/// to the bit and to the same finish, on each of the six looks.
/// </summary>
public class UnseenCourseTests
{
    [Theory]
    [InlineData(2)]
    [InlineData(9)]
    [InlineData(12)]
    [InlineData(18)]
    [InlineData(24)]
    [InlineData(30)]
    public void AnUnseenCourseRidesAsTheSeenOne(int level)
    {
        var seen = Ride(level, drawn: true);
        var unseen = Ride(level, drawn: false);

        Assert.True(seen.Backdrop, "the seen course has no scenery");
        Assert.False(unseen.Backdrop, "the unseen course was built with its scenery");
        Assert.True(unseen.Colliders == seen.Colliders, $"{unseen.Colliders} colliders unseen, {seen.Colliders} seen");
        Assert.Equal(seen.Poses.Count, unseen.Poses.Count);
        for (int i = 0; i < seen.Poses.Count; i++)
            Assert.True(seen.Poses[i] == unseen.Poses[i], $"frame {i}: the bike at {unseen.Poses[i]} unseen where it was at {seen.Poses[i]} seen");
        Assert.Equal(seen.RunTime, unseen.RunTime);
    }

    private sealed record Riding(List<(Vector3, Quaternion)> Poses, bool Backdrop, int Colliders, string RunTime);

    /// <summary>The bike's frame, frame by frame, from the intro skipped to the win panel.</summary>
    private static Riding Ride(int level, bool drawn)
    {
        var run = GameSceneRun.Start(level: level, drawn: drawn);
        run.World.RunFrame();
        var colliders = new List<Collider>();
        run.Runtime.FindAll(colliders);
        bool backdrop = run.Runtime.FindByName("Backdrop") is not null;
        var poses = run.AutopilotToTheFinish();
        var time = run.Runtime.FindByName("RunTime")?.Get<Stuntline.Engine.Ui.UiText>()?.Text ?? "";
        return new Riding(poses, backdrop, colliders.Count, time);
    }
}

using Stuntline.Engine.Ui;

namespace Stuntline.Game.Tests.Courses;

/// <summary>
/// The autopilot rides every shipped course in the real game scene, headless: from the start to the win panel
/// within the course's par, and on from every checkpoint after a continue, which must drop the bike onto the track.
/// </summary>
public class AutopilotRideTests
{
    /// <summary>The physics is deterministic, so the autopilot repeats its par; this leaves room for small changes to the rig.</summary>
    private static float Allowed(float par) => par * 1.05f + 1f;

    public static IEnumerable<object[]> Levels() => ShippedCourseTests.ShippedLevels();

    public static IEnumerable<object[]> Checkpoints() =>
        from level in ShippedCourseTests.ShippedLevels().Select(l => (int)l[0])
        from checkpoint in ShippedCourseTests.Load(level).Checkpoints
        select new object[] { level, checkpoint.CheckpointId };

    [Theory]
    [MemberData(nameof(Levels))]
    public void TheAutopilotFinishesEveryCourseWithinItsPar(int levelIndex)
    {
        var course = ShippedCourseTests.Load(levelIndex);
        Assert.True(course.ParSeconds > 0, $"{course.FileName} records no par");
        var run = GameSceneRun.Start(level: levelIndex + 1);
        run.Do("press Skip", "autopilot on");

        RideToTheEnd(run, Allowed(course.ParSeconds) + 2f);

        var clock = run.Runtime.FindFirst<RunClock>()!;
        Assert.True(clock.Seconds <= Allowed(course.ParSeconds), $"finished in {clock.Seconds:0.0} s against a par of {course.ParSeconds:0.0} s");
        Assert.Equal(RunClock.Describe(clock.Seconds!.Value, course.ParSeconds), run.Runtime.FindByName("RunTime")!.Get<UiText>()!.Text);
    }

    [Theory]
    [MemberData(nameof(Checkpoints))]
    public void AfterAContinueAtEveryCheckpointTheBikeLandsOnTheTrackAndTheAutopilotFinishes(int levelIndex, int checkpointId)
    {
        var course = ShippedCourseTests.Load(levelIndex);
        var run = GameSceneRun.Start(level: levelIndex + 1);
        run.World.RunFrame();
        var checkpoint = run.Runtime.FindByName($"CheckPoint_{checkpointId}")!;

        // What passing the checkpoints and a rewarded "Continue" leave behind: the count, the place, a reload.
        CheckPoint.checkpointcount = checkpointId + 1;
        CheckPoint.lastPointpos = checkpoint.Transform.Position;
        GameManager.Restartcount++;
        run.Runtime.Scenes.Load(run.Runtime.Scenes.ActiveSceneName);
        run.World.RunFrames(90);

        var bike = run.Runtime.FindFirst<Moto_Controller>()!;
        var frame = bike.body!;
        float x = frame.Position.X;
        float ground = course.GroundHeightAt(x)!.Value;
        Assert.False(CrashTrigger.Iscrashed, $"the bike crashed on its respawn at x {x:0.0}");
        Assert.True(bike.OnGround, "the respawned bike is not standing on the track");
        Assert.InRange(x, checkpoint.Transform.Position.X - 1.5f, checkpoint.Transform.Position.X + 3f);
        // The frame stands 0.6 m over the ground on its springs.
        Assert.InRange(frame.Position.Y - ground, 0.4f, 0.8f);

        run.Do("autopilot on");
        RideToTheEnd(run, Allowed(course.ParSeconds) + 2f);
    }

    private static void RideToTheEnd(GameSceneRun run, float seconds)
    {
        run.World.Host.RunUntil(() => run.Shown("WinPanel") || CrashTrigger.Iscrashed, seconds);
        var body = run.Runtime.FindFirst<Moto_Controller>()?.body;
        string where = body is null ? "" : $" (the bike at x {body.Position.X:0.0}, y {body.Position.Y:0.0})";
        Assert.False(CrashTrigger.Iscrashed, "the autopilot crashed" + where);
        Assert.True(run.Shown("WinPanel"), $"no win panel within {seconds:0.0} s" + where);
    }
}

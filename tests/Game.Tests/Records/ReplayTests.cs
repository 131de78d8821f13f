using System.Numerics;
using Stuntline.Engine.Ui;
using Stuntline.Game.Tests.Courses;

namespace Stuntline.Game.Tests.Records;

/// <summary>
/// The autopilot's run on every shipped course, recorded as a player's would be (the intro skipped by a press some
/// frames in), written to bytes and read back, then played in a fresh world: it must end at the same step with the
/// same time and the bike in the same place, to the bit.
/// </summary>
public class ReplayTests
{
    public static IEnumerable<object[]> Levels() => ShippedCourseTests.ShippedLevels();

    /// <summary>Rides level <paramref name="levelIndex"/> with the autopilot and returns the replay its finish kept.</summary>
    internal static (Replay Replay, GameSceneRun Run, Vector3 AtFinish) RecordAutopilot(int levelIndex, int framesBeforeSkip = 37)
    {
        var run = GameSceneRun.Start(level: levelIndex + 1);
        var atFinish = FinishPlace(run);
        run.World.RunFrames(framesBeforeSkip);
        run.Do("press Skip", "autopilot on", "waitfor WinPanel 200");
        var keeper = run.Runtime.FindFirst<RecordKeeper>()!;
        Assert.NotNull(keeper.Kept);
        return (keeper.Kept!, run, atFinish());
    }

    /// <summary>Plays <paramref name="replay"/> in a fresh world to its end panel.</summary>
    internal static (GameSceneRun Run, Vector3 AtFinish) Play(Replay replay)
    {
        var run = GameSceneRun.Start(level: replay.Level + 1, before: r => Assert.Null(ReplayWatch.Prepare(r.Runtime, replay, "test.replay")));
        var atFinish = FinishPlace(run);
        run.Do("waitfor ReplayEnd 200");
        return (run, atFinish());
    }

    /// <summary>Where the bike's frame is in the physics step that sees the finish.</summary>
    private static Func<Vector3> FinishPlace(GameSceneRun run)
    {
        var place = new Vector3(float.NaN);
        run.Runtime.FindFirst<RunClock>()!.Finished += _ => place = run.Runtime.FindFirst<Moto_Controller>()!.body!.Position;
        return () => place;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void TheAutopilotsRunPlaysBackToTheSameStepTimeAndPlace(int levelIndex)
    {
        var (recorded, ride, bikeAtFinish) = RecordAutopilot(levelIndex);
        var clock = ride.Runtime.FindFirst<RunClock>()!;
        Assert.Equal(clock.Steps, recorded.Steps);

        var read = Replay.Decode(recorded.Encode(), "test.replay");
        var (played, bike) = Play(read);

        var player = played.Runtime.FindFirst<ReplayPlayer>()!;
        var playedClock = played.Runtime.FindFirst<RunClock>()!;
        Assert.Equal(ReplayState.Reproduced, player.State);
        Assert.Equal(recorded.Steps, player.PlayedSteps);
        Assert.Equal(BitConverter.SingleToInt32Bits(clock.Seconds!.Value), BitConverter.SingleToInt32Bits(playedClock.Seconds!.Value));
        Assert.True(bike == bikeAtFinish, $"the replay ended with the bike at {bike}, the run at {bikeAtFinish}");
        // Nothing of a player's result: no win panel, no level unlocked by watching.
        Assert.False(played.Shown("WinPanel"));
        Assert.Equal(ReplayControls.EndedText, played.Runtime.FindByName("ReplayEndText")!.Get<UiText>()!.Text);
    }
}

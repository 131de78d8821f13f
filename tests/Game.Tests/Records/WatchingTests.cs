using Stuntline.Engine.Ui;

namespace Stuntline.Game.Tests.Records;

/// <summary>
/// Watching a best run in the real scenes: from the win panel's "REPLAY" and from a tile's small button, with the
/// replay's bar (pause, 1X/2X, restart, leave); the tiles show the best time and the medal. Watching takes nothing
/// into the records and unlocks nothing.
/// </summary>
public class WatchingTests
{
    /// <summary>Level 2 ridden by the autopilot to its win panel, in a world whose records and replays live in memory.</summary>
    private static GameSceneRun WonLevelTwo()
    {
        // Level 2 open, as after winning level 1; winning it opens level 3.
        var run = GameSceneRun.Start(level: 2, before: r => r.Runtime.Store.Write(SavedKeys.LevelsUnlocked, 1));
        run.Do("press Skip", "autopilot on", "waitfor WinPanel 120", "autopilot off");
        return run;
    }

    private static ReplayPlayer Player(GameSceneRun run) => run.Runtime.FindFirst<ReplayPlayer>()!;

    [Fact]
    public void TheWinPanelsReplayPlaysTheRunJustRiddenToItsEndWithoutTouchingTheRecords()
    {
        var run = WonLevelTwo();
        var records = RecordBook.For(run.Runtime).Store.Snapshot();
        int unlocked = run.Runtime.Store.Read(SavedKeys.LevelsUnlocked);

        run.Do("press Replay", "waitfor ReplayBar 5", "waitfor ReplayEnd 60");

        Assert.Equal(ReplayState.Reproduced, Player(run).State);
        Assert.Equal(1f, Player(run).Progress);
        Assert.Equal(records, RecordBook.For(run.Runtime).Store.Snapshot());
        Assert.Equal(unlocked, run.Runtime.Store.Read(SavedKeys.LevelsUnlocked));
        Assert.False(run.Shown("WinPanel"));
        Assert.False(run.Shown("Autopilot"));
    }

    [Fact]
    public void PauseHoldsTheRunTwoXRunsItTwiceAsFastRestartBeginsItAgainAndLeaveGoesToTheMenu()
    {
        var run = WonLevelTwo();
        run.Do("press Replay", "waitfor ReplayBar 5", "wait 1");
        var clock = run.Runtime.FindFirst<RunClock>()!;

        int before = clock.Steps;
        run.Do("press ReplayPause");
        run.World.RunFrames(30);
        Assert.Equal(before, clock.Steps);
        Assert.Equal("PLAY", run.Runtime.FindByName("ReplayPause_Text")!.Get<UiText>()!.Text);

        run.Do("press ReplayPause", "press ReplaySpeed");
        before = clock.Steps;
        run.World.RunFrames(60);
        Assert.Equal(100, clock.Steps - before);

        int loads = run.Runtime.Scenes.LoadCount;
        run.Do("press ReplayRestart");
        Assert.True(run.World.Host.RunUntil(() => run.Runtime.Scenes.LoadCount > loads, 1f));
        Assert.NotNull(run.Runtime.FindFirst<ReplayPlayer>());
        Assert.InRange(run.Runtime.FindFirst<RunClock>()!.Steps, 0, 5);
        Assert.Equal(1f, run.Runtime.Clock.TimeScale);

        run.Do("press ReplayLeave", "waitscene MainMenu");
    }

    [Fact]
    public void ARidersKeysCannotSteerAReplay()
    {
        var run = WonLevelTwo();
        run.Do("press Replay", "waitfor ReplayBar 5");
        run.Runtime.Input.ReportKeyDown(Stuntline.Engine.Input.Key.Left);
        run.Do("hold brake", "waitfor ReplayEnd 60");
        Assert.Equal(ReplayState.Reproduced, Player(run).State);
    }

    [Fact]
    public void AnOpenTileShowsItsBestTimeAndMedalAndItsReplayButtonPlaysTheBestRun()
    {
        var run = WonLevelTwo();
        var best = RecordBook.For(run.Runtime).Get("level-02.json");
        run.Do("press MainMenu", "waitscene MainMenu", "press Play", "waitfor 2_Replay 5");

        // Tiles side by side at their full size, so the small button under each sits clear of its tile.
        var (one, two) = (run.Runtime.FindByName("1")!.Get<UiRect>()!, run.Runtime.FindByName("2")!.Get<UiRect>()!);
        Assert.Equal(MenuScreens.TileSizeOf, two.Size);
        Assert.True(two.AnchoredPosition.X - one.AnchoredPosition.X >= MenuScreens.TileSizeOf.X, "the level tiles overlap");
        Assert.Equal(RunClock.Format(best.BestSeconds), run.Runtime.FindByName("2_Best")!.Get<UiText>()!.Text);
        Assert.Equal(LevelRecordBadge.ColourOf(best.Medal), run.Runtime.FindByName("2_Medal")!.Get<UiImage>()!.Color);
        // Level 1 was never finished in this world and level 4 is locked: no best, no replay.
        Assert.False(run.Shown("1_Best"));
        Assert.False(run.Shown("1_Replay"));
        Assert.False(run.Shown("4_Replay"));

        run.Do("press 2_Replay", "waitscene Game", "waitfor ReplayEnd 60");
        Assert.Equal(ReplayState.Reproduced, Player(run).State);
    }
}

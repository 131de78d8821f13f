/*
 * Rides the real game scene past a checkpoint, crashes, and follows what the Continue button does.
 * A continue needs a passed checkpoint and a rewarded video watched to its end, and only then does
 * the scene load again. The tests tell a real restart from a press without effect by two numbers,
 * the restart count and the number of scene loads. The first load already counts as 1.
 */
using Stuntline.Engine.Ads;
using Stuntline.Engine.Audio;
using Stuntline.Engine.Ui;

namespace Stuntline.Game.Tests.Level;

/// <summary>Continuing from a checkpoint on the real game scene: where the bike comes back, what it hears, what the button says.</summary>
public sealed class ContinueTests : IDisposable
{
    /// <summary>
    /// The tests never use this field: making it puts the course in place for the runs. The second
    /// checkpoint, at 50, is far enough away to stay out of reach of the short ride.
    /// </summary>
    private readonly TestCourses _courses = new(
        TestCourses.Flat("""{ "type": "checkpoint", "id": 0, "x": 12 }, { "type": "checkpoint", "id": 1, "x": 50 }, { "type": "finish", "x": 60 }"""));

    public void Dispose() => _courses.Dispose();

    private static GameSceneRun RideToTheFirstCheckpointAndCrash()
    {
        var run = GameSceneRun.Start(level: 1, before: r =>
        {
            // One network with videos, so what it answers is what the game has.
            r.Runtime.Ads.Harbor.SetFill(AdKind.Rewarded, FillMode.Fill);
        });
        // Two seconds of throttle carry the bike past the checkpoint at 12 only, which the count
        // confirms before the crash.
        run.Do("press Skip", "wait 0.2", "hold accelerate", "wait 2", "release accelerate");
        Assert.Equal(1, CheckPoint.checkpointcount);
        LoopOut(run);
        return run;
    }

    /// <summary>Leaning back on the ground loops the bike over onto the rider.</summary>
    private static void LoopOut(GameSceneRun run) => run.Do("hold back", "waitfor FailedPanel 8", "release back");

    /// <summary>
    /// Counts over the whole run, scene loads included, so a second chime after a continue would
    /// make it 2.
    /// </summary>
    private static int Chimes(GameSceneRun run) => run.Runtime.Audio.Plays.Count(p => p.Clip == SoundNames.CheckpointChime);

    private static float Marker(GameSceneRun run) => run.Manager.GamePlay!.FindChild("BikerUI")!.Get<UiRect>()!.AnchoredPosition.X;

    [Fact]
    public void TwoContinuesAtOneCheckpointNeitherChimeAgainNorMoveTheMarkerFromWhereTheCheckpointWasPassed()
    {
        var run = RideToTheFirstCheckpointAndCrash();
        // Kept from before the first continue, so a small shift on each visit would add up and
        // show.
        float stored = CheckPoint.xvalue;
        Assert.Equal(1, Chimes(run));

        for (int visit = 1; visit <= 2; visit++)
        {
            run.Do("press Continue", "waitfor GamePlay 10", "wait 1.5");
            Assert.Equal(visit + 1, run.Runtime.Scenes.LoadCount);
            // The bike is made just past the gate it came back to: it does not pass it again.
            Assert.Equal(1, Chimes(run));
            Assert.Equal(stored, CheckPoint.xvalue);
            Assert.InRange(Marker(run), stored - 5f, stored + 5f);
            // Crashes again to bring back the fail panel, which the next round's press needs.
            LoopOut(run);
        }
    }

    [Fact]
    public void AfterASkippedVideoContinueSaysContinueOnceTheNextVideoIsReadyAndOnlyARealRestartCounts()
    {
        var run = RideToTheFirstCheckpointAndCrash();
        var label = run.Manager.Continue_Btn_Text!;
        Assert.Equal("CONTINUE", label.Text);
        Assert.Equal(GameManager.ContinueHintWatch, run.Manager.Continue_Hint_Text!.Text);

        // The video is set to be skipped, so this press shows it but earns no restart.
        run.Do("ad skip", "press Continue", "wait 0.1");
        Assert.Equal("LOADING...", label.Text);
        Assert.Equal(0, GameManager.Restartcount);
        // Both conditions are needed: the skipped video must have closed, and another must be
        // ready, before the label can change back.
        run.Session.RunUntil(() => run.Runtime.Ads.Showing is null && AdManager.Instance!.IsReadyRewardedVideo(), 10, "the next video");
        run.Do("wait 0.1");
        Assert.Equal("CONTINUE", label.Text);
        Assert.Equal(0, GameManager.Restartcount);
        // Still the first load: the skipped video left the scene as it was.
        Assert.Equal(1, run.Runtime.Scenes.LoadCount);

        run.Do("ad watch", "press Continue", "waitfor GamePlay 10");
        Assert.Equal(1, GameManager.Restartcount);
        Assert.Equal(2, run.Runtime.Scenes.LoadCount);
        Assert.False(run.Shown("PreGamePlay"));
    }

    [Fact]
    public void BeforeAnyCheckpointTheFailPanelSaysWhyThereIsNoContinueInTheWordsTheLevelEndedWith()
    {
        // Videos are available here, so the missing checkpoint is the only thing that can keep the
        // button from being pressed.
        var run = GameSceneRun.Start(level: 1, before: r => r.Runtime.Ads.Harbor.SetFill(AdKind.Rewarded, FillMode.Fill));
        run.Do("press Skip", "wait 0.2");
        LoopOut(run);
        Assert.False(run.Manager.Continue_Btn!.Pressable);
        Assert.Equal(GameManager.ContinueHintNoCheckpoint, run.Manager.Continue_Hint_Text!.Text);
        Assert.Equal("LEVEL FAILED", run.Runtime.FindByName("FailTitle")!.Get<UiText>()!.Text);
    }

    [Fact]
    public void WhileNoVideoIsReadyTheButtonSaysLoadingAndAPressNeitherCountsNorLoads()
    {
        var run = RideToTheFirstCheckpointAndCrash();
        run.Runtime.Ads.Harbor.SetFill(AdKind.Rewarded, FillMode.NoFill);
        // One video was already loaded before the network stopped filling. Showing and skipping it
        // uses it up, and no other can follow.
        run.Do("ad skip", "press Continue");
        run.Session.RunUntil(() => run.Runtime.Ads.Showing is null, 10, "the video's close");
        // Leaves time for a new video to arrive, so that its absence means something.
        run.Do("wait 2");
        Assert.False(AdManager.Instance!.IsReadyRewardedVideo());
        Assert.Equal("LOADING...", run.Manager.Continue_Btn_Text!.Text);
        run.Do("press Continue", "press Continue", "wait 0.5");
        Assert.Equal(0, GameManager.Restartcount);
        Assert.Equal(1, run.Runtime.Scenes.LoadCount);
        Assert.True(run.Shown("FailedPanel"));
    }
}

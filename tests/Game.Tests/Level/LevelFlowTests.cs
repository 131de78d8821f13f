/*
 * Rides short flat courses from start to crash or finish and checks what the player would see,
 * hear and have saved. Ride brings a run to the moment the bike stands ready, the script strings
 * then steer it, and the asserts read the panels, the clock, the ad log and the bodies. Progress
 * such as the crash flag, the checkpoint count and the restart count lives in static members of
 * the game's classes. Delays are measured on the real-time clock, because the fail panel stops
 * game time.
 */
using Stuntline.Engine.Ads;
using Stuntline.Engine.Physics;
using Stuntline.Engine.Timing;

namespace Stuntline.Game.Tests.Level;

/// <summary>Whole level runs on the real game scene, bike and physics: crashes, continues, restarts, finishes, bombs and drops.</summary>
public sealed class LevelFlowTests : IDisposable
{
    /// <summary>
    /// The second checkpoint lies far enough off that two seconds of throttle pass only the one at
    /// 12, which keeps the checkpoint count at 1 in the continue test.
    /// </summary>
    private const string CheckpointThenFinish = """
        { "type": "checkpoint", "id": 0, "x": 12 }, { "type": "checkpoint", "id": 1, "x": 50 }, { "type": "finish", "x": 60 }
        """;

    /// <summary>
    /// The order sets the level numbers: Ride(1) gets the checkpoints, Ride(2) the near finish,
    /// Ride(3) the bomb and Ride(4) the drops. A course put in the middle would shift the tests
    /// after it.
    /// </summary>
    private readonly TestCourses _courses = new(
        TestCourses.Flat(CheckpointThenFinish),
        TestCourses.Flat("""{ "type": "finish", "x": 22 }"""),
        TestCourses.Flat("""{ "type": "bomb", "x": 16 }, { "type": "finish", "x": 60 }"""),
        TestCourses.Flat("""{ "type": "gravity", "x": 14, "width": 1.5, "drops": [ { "x": 40, "y": 3 }, { "x": 40, "y": 4.2 } ] }, { "type": "finish", "x": 60 }"""));

    public void Dispose() => _courses.Dispose();

    /// <summary>
    /// Skips the intro, since the motorcycle only exists once it is over. Saved values and ad fills
    /// must go in through the before callback, which is handed to the start of the run.
    /// </summary>
    private static GameSceneRun Ride(int level, Action<GameSceneRun>? before = null)
    {
        var run = GameSceneRun.Start(level: level, before: before);
        run.Do("press Skip", "wait 0.2");
        return run;
    }

    /// <summary>
    /// Fills every network, so the outcome does not depend on which one the game asks.
    /// </summary>
    private static void FillAll(GameSceneRun run, AdKind kind)
    {
        foreach (var network in run.Runtime.Ads.Networks) network.SetFill(kind, FillMode.Fill);
    }

    /// <summary>Leaning back on the ground loops the bike over onto the rider.</summary>
    private static void LoopOut(GameSceneRun run) => run.Do("hold back", "waitfor FailedPanel 6", "release back");

    [Fact]
    public void ALoopOutCrashesTheRiderAndOpensTheFailPanelWithoutContinue()
    {
        var run = Ride(1);
        run.Do("hold back");
        var crashTimes = new List<double>();
        // Steps of about one frame let the crash time be read close to the crash itself; 360 of
        // them give the bike roughly 6 seconds to go over.
        for (int i = 0; i < 360 && !CrashTrigger.Iscrashed; i++) run.Do("wait 0.0166");
        Assert.True(CrashTrigger.Iscrashed, "the bike never crashed");
        double crashedAt = run.Runtime.Clock.RealTime;

        Assert.Equal("LEVEL FAILED", run.Manager.LevelText!.Text);
        Assert.True(run.Manager.LevelText.Object.ActiveInHierarchy);
        Assert.NotNull(run.Runtime.FindByTag("CharacterRagdoll"));
        Assert.Null(run.Runtime.FindByTag("Character"));
        Assert.True(run.Runtime.FindFirst<CameraShake>()!.shakeDuration > 0.5f);
        Assert.Contains(run.Runtime.Audio.Plays, p => p.Clip == Stuntline.Engine.Audio.SoundNames.BoneCrack);

        run.Do("waitfor FailedPanel 3");
        // The panel is due one second after the crash. Game time stands still once it opens, so
        // only the real-time clock can measure this.
        Assert.InRange(run.Runtime.Clock.RealTime - crashedAt, 0.95, 1.1);
        Assert.Equal(0f, run.Runtime.Clock.TimeScale);
        // No checkpoint was passed and no rewarded ad was filled in this run, so there is nothing
        // to continue with.
        Assert.False(run.Manager.Continue_Btn!.Pressable);
        Assert.True(GameManager.isLevelFinish);
    }

    [Fact]
    public void ContinueAfterACheckpointWatchesTheVideoAndRespawnsAboveTheCheckpoint()
    {
        var run = Ride(1, r => FillAll(r, AdKind.Rewarded));
        run.Do("hold accelerate", "wait 2", "release accelerate");
        Assert.Equal(1, CheckPoint.checkpointcount);
        LoopOut(run);
        Assert.True(run.Manager.Continue_Btn!.Pressable);

        run.Do("press Continue", "wait 1");
        // One second in, the video is still running and the scene must not have been loaded again;
        // the second load may only come once the reward is earned.
        Assert.Equal(1, run.Runtime.Scenes.LoadCount);
        run.Do("wait 6");
        Assert.Equal(1, GameManager.Restartcount);
        Assert.Equal(2, run.Runtime.Scenes.LoadCount);
        Assert.True(run.Shown("GamePlay"));
        Assert.False(run.Shown("PreGamePlay"));
        var bike = CheckPoint.moto!;
        // Precision 0 compares whole numbers, so the bike may settle up to about half a unit from
        // the checkpoint's 12.
        Assert.Equal(12f, bike.Transform.Position.X, 0);
        // The physics body sits on a grandchild of the bike object, so the height is read there
        // and not from the root.
        var body = bike.ChildAt(1).ChildAt(0).Get<PhysicsBody>()!;
        Assert.InRange(body.Position.Y, -3f, -2f);
        Assert.False(CrashTrigger.Iscrashed);
    }

    [Fact]
    public void TheProgressMarkerResumesAtTheCheckpointAfterAContinueAndStartsOverAfterARestart()
    {
        var run = Ride(1, r => FillAll(r, AdKind.Rewarded));
        var marker = run.Manager.GamePlay!.FindChild("BikerUI")!.Get<Stuntline.Engine.Ui.UiRect>()!;
        run.Do("hold accelerate", "wait 2", "release accelerate");
        float stored = CheckPoint.xvalue;
        Assert.True(stored > 50f, $"stored {stored}");
        LoopOut(run);
        run.Do("press Continue", "wait 6");
        // The continue loaded the scene anew, so the marker has to be looked up again; the earlier
        // reference belongs to the scene that is gone.
        marker = run.Manager.GamePlay!.FindChild("BikerUI")!.Get<Stuntline.Engine.Ui.UiRect>()!;
        Assert.InRange(marker.AnchoredPosition.X, stored - 5f, stored + 5f);

        LoopOut(run);
        run.Do("press Restart", "wait 0.5");
        marker = run.Manager.GamePlay!.FindChild("BikerUI")!.Get<Stuntline.Engine.Ui.UiRect>()!;
        // The stored value was above 50, so a marker that had kept it could not fall in this
        // range.
        Assert.InRange(marker.AnchoredPosition.X, -1f, 5f);
    }

    [Fact]
    public void AVideoClosedBeforeItsRewardLeavesTheFailPanelAsItWas()
    {
        var run = Ride(1, r => FillAll(r, AdKind.Rewarded));
        run.Do("hold accelerate", "wait 2", "release accelerate");
        LoopOut(run);
        // The skip order comes before the press so that it applies to the video Continue opens.
        // Without the reward there is neither a reload nor a counted restart.
        run.Do("ad skip", "press Continue", "wait 7");
        Assert.Equal(1, run.Runtime.Scenes.LoadCount);
        Assert.True(run.Shown("FailedPanel"));
        Assert.Equal(0, GameManager.Restartcount);
    }

    [Fact]
    public void RestartFromTheFailPanelStartsOverAtTheCourseStart()
    {
        var run = Ride(1);
        run.Do("hold accelerate", "wait 2", "release accelerate");
        LoopOut(run);
        run.Do("press Restart", "wait 0.5");
        Assert.Equal(0, CheckPoint.checkpointcount);
        // The fail panel had set the time scale to 0, so the restart has to set time going again.
        Assert.Equal(1f, run.Runtime.Clock.TimeScale);
        Assert.True(run.Shown("GamePlay"));
        Assert.Equal(CourseRules.StartX, CheckPoint.moto!.Transform.Position.X, 1);
    }

    /// <summary>
    /// The first number is the zero-based index of the level ridden, 1 for level 2, and is checked
    /// against LevelSelected. Finishing it lifts a stored 1 to 2, while a stored 4 stays 4, so
    /// riding an old level again takes nothing away.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 2)]
    [InlineData(1, 4, 4)]
    public void TheFinishCelebratesOpensTheWinPanelAndUnlocksOnlyTheFurthestLevel(int unlockedBefore, int storedBefore, int unlockedAfter)
    {
        var run = Ride(2, r => r.Runtime.Store.Write(SavedKeys.LevelsUnlocked, storedBefore));
        Assert.Equal(unlockedBefore, MainMenu.LevelSelected);
        run.Do("hold accelerate", "waitfor WinPanel 8");
        Assert.True(GameManager.isLevelFinish);
        Assert.False(CrashTrigger.Iscrashed);
        Assert.All(run.Manager.Yellow_Prtcl.Concat(run.Manager.Spark_Prtcl), p => Assert.True(p.SelfActive));
        Assert.Equal(unlockedAfter, run.Runtime.Store.Read(SavedKeys.LevelsUnlocked));
        // Unlike the fail panel, the win panel leaves time running.
        Assert.Equal(1f, run.Runtime.Clock.TimeScale);
        Assert.False(run.Shown("GamePlay"));
    }

    [Fact]
    public void ABombTouchedByAWheelCrashesTheBikeAndIsGoneAFifthOfASecondLater()
    {
        var run = Ride(3);
        var bomb = run.Runtime.FindByName("Bomb")!;
        run.Do("hold accelerate");
        for (int i = 0; i < 300 && !CrashTrigger.Iscrashed; i++) run.Do("wait 0.0166");
        Assert.True(CrashTrigger.Iscrashed);
        // The bomb must outlive the crash for a moment; 0.25 seconds later, just past its fifth of
        // a second, it must be gone.
        Assert.False(bomb.IsDestroyed);
        Assert.True(run.Runtime.FindByName("Explosion")!.SelfActive);
        run.Do("wait 0.25");
        Assert.True(bomb.IsDestroyed);
        Assert.Contains(run.Runtime.Audio.Plays, p => p.Clip == Stuntline.Engine.Audio.SoundNames.Explosion);
    }

    [Fact]
    public void ABombTouchedAfterTheFinishExplodesWithoutFailingTheLevel()
    {
        var run = Ride(3);
        // The finish is set by hand and the wheel's touch is reported by a direct call, so the
        // case needs no ride that passes the finish first.
        GameManager.isLevelFinish = true;
        var bomb = run.Runtime.FindFirst<Bomb>()!;
        bomb.Entered(run.Runtime.FindByTag("FrontWheel")!);
        run.Do("wait 0.3");
        Assert.False(CrashTrigger.Iscrashed);
        Assert.True(bomb.IsDestroyed);
        Assert.True(run.Runtime.FindByName("Explosion")!.SelfActive);
    }

    [Fact]
    public void AGravityTriggerDropsItsObjects()
    {
        var run = Ride(4);
        // The gravity trigger is a Bomb component as well, with the objects it drops in
        // GravityObj. Their heights are noted first, to show that they hang still until the
        // trigger is touched.
        var drops = run.Runtime.FindFirst<Bomb>()!.GravityObj.Select(o => o.Get<PhysicsBody>()!).ToList();
        var heights = drops.Select(d => d.Position.Y).ToList();
        run.Do("wait 1");
        Assert.Equal(heights, drops.Select(d => d.Position.Y).ToList());
        // The throttle time takes the bike through the trigger at 14, and the further second lets
        // the drops at 40 fall more than one unit.
        run.Do("hold accelerate", "wait 2.2", "release accelerate", "wait 1");
        Assert.All(drops, d => Assert.Equal(BodyMotion.Dynamic, d.Motion));
        Assert.All(drops.Zip(heights), p => Assert.True(p.First.Position.Y < p.Second - 1f, $"{p.First.Position.Y} after {p.Second}"));
    }

    [Fact]
    public void WithAnInterstitialReadyThePreAdPanelShowsFromOneToTwoSecondsThenTheAdThenThePanel()
    {
        var run = Ride(1, r => FillAll(r, AdKind.Interstitial));
        run.Do("wait 1", "hold back");
        for (int i = 0; i < 360 && !CrashTrigger.Iscrashed; i++) run.Do("wait 0.0166");
        double crashedAt = run.Runtime.Clock.RealTime;
        run.Do("waitfor preAdPanel 2");
        Assert.InRange(run.Runtime.Clock.RealTime - crashedAt, 0.95, 1.1);
        Assert.False(run.Shown("FailedPanel"));
        run.Do("waitfor FailedPanel 3");
        Assert.InRange(run.Runtime.Clock.RealTime - crashedAt, 1.95, 2.2);
        // First picks the earliest interstitial shown in the whole run, so the range below also
        // rules out one shown before the crash.
        var show = run.Runtime.Ads.Log.Entries.First(e => e.Direction == AdCallDirection.Call && e.Kind == AdKind.Interstitial && e.Name == "show");
        Assert.InRange(show.RealTime - crashedAt, 1.95, 2.1);
        Assert.False(run.Shown("preAdPanel"));
    }
}

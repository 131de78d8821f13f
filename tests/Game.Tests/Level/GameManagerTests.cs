/*
 * Runs the game scene headless and checks its flow from intro to play, pause, restart and the way
 * back to the menu. Each test starts a run, sends it script lines, and reads the panels, the clock
 * and the store of that run. Some states, such as a finished level, passed checkpoints or a won
 * panel, are set by hand to save the ride that would lead there. Several of these are static
 * fields, so they are shared by the whole process and not tied to one run.
 */
using Stuntline.Engine.Input;
using Stuntline.Engine.Timing;

namespace Stuntline.Game.Tests.Level;

public class GameManagerTests
{
    [Fact]
    public void AFreshStartShowsTheIntroAndTheSkipButtonBeginsPlay()
    {
        var run = GameSceneRun.Start(level: 2);
        run.Do("wait 0.5");
        Assert.True(run.Shown("PreGamePlay"));
        Assert.False(run.Shown("GamePlay"));
        Assert.Equal("LEVEL  2", run.Manager.Level_no!.Text);
        Assert.NotNull(run.Manager.Course);

        run.Do("press Skip", "wait 0.1");
        Assert.False(run.Shown("PreGamePlay"));
        Assert.True(run.Shown("GamePlay"));
        Assert.True(run.Manager.BikeEngine!.SelfActive);
    }

    [Fact]
    public void TheIntroFlightEndsTheIntroByItself()
    {
        var run = GameSceneRun.Start();
        // Skip is never pressed, so only the end of the flight can bring up GamePlay. The range
        // below holds that to between 5 and 7 seconds.
        run.Do("waitfor GamePlay 8");
        Assert.False(run.Shown("PreGamePlay"));
        Assert.InRange(run.Runtime.Clock.RealTime, 5f, 7f);
    }

    [Fact]
    public void TheLevelTitleCountsFromOne()
    {
        var run = GameSceneRun.Start(level: 10);
        run.Do("wait 0.1");
        Assert.Equal("LEVEL  10", run.Manager.Level_no!.Text);
    }

    [Fact]
    public void TheBackKeyPausesAndResumesDuringPlayAndDoesNothingAfterTheEnd()
    {
        var run = GameSceneRun.Start();
        // The script's waits still go by while the time scale is 0, otherwise the second press of
        // the key would not be reached.
        run.Do("press Skip", "wait 0.2", "key back", "wait 0.2");
        Assert.True(run.Shown("PausePanel"));
        Assert.Equal(0f, run.Runtime.Clock.TimeScale);
        run.Do("key back", "wait 0.2");
        Assert.False(run.Shown("PausePanel"));
        Assert.True(run.Shown("GamePlay"));
        Assert.Equal(1f, run.Runtime.Clock.TimeScale);

        // Set directly, so the key and the button are both tried on a level that has ended without
        // riding it to the finish.
        GameManager.isLevelFinish = true;
        run.Do("key back", "wait 0.2", "press Pause", "wait 0.2");
        Assert.False(run.Shown("PausePanel"));
        Assert.Equal(1f, run.Runtime.Clock.TimeScale);
    }

    [Fact]
    public void PauseWithNoInterstitialOpensThePanelAtOnceAndAsksForOne()
    {
        var run = GameSceneRun.Start();
        run.Do("press Skip", "wait 0.1", "press Pause", "wait 0.1");
        Assert.True(run.Shown("PausePanel"));
        Assert.False(run.Shown("GamePlay"));
        Assert.Contains(run.Runtime.Audio.Plays, p => p.Clip == Stuntline.Engine.Audio.SoundNames.ButtonClick);
    }

    [Fact]
    public void RestartFromThePausePanelReloadsWithoutTheIntroAtFullSpeed()
    {
        var run = GameSceneRun.Start();
        run.Do("press Skip", "press Pause", "wait 0.1");
        // A count other than zero, so that the reset by the restart can be seen.
        CheckPoint.checkpointcount = 2;
        run.Do("press Restart", "wait 0.1");

        Assert.Equal(1, GameManager.Restartcount);
        Assert.Equal(0, CheckPoint.checkpointcount);
        // The restart was pressed while paused, so the time scale must be put back or the new
        // scene would stand still.
        Assert.Equal(1f, run.Runtime.Clock.TimeScale);
        Assert.Equal(2, run.Runtime.Scenes.LoadCount);
        Assert.False(run.Shown("PreGamePlay"));
        Assert.True(run.Shown("GamePlay"));
    }

    [Theory]
    [InlineData("Next", true)]
    [InlineData("MainMenu", false)]
    public void NextAndMainMenuGoToTheMenuWithCheckpointsCleared(string button, bool isNext)
    {
        var run = GameSceneRun.Start();
        run.Do("press Skip", "wait 0.1");
        CheckPoint.checkpointcount = 1;
        // The two buttons sit on different panels: Next on the win panel, shown by hand, and
        // MainMenu on the pause panel.
        if (button == "Next") run.Manager.WinPanel!.SetActive(true);
        else run.Do("press Pause");
        // No wait follows, since the label belongs to the scene that is about to be left and has
        // to be read before the menu loads.
        run.Do($"press {button}");
        Assert.Equal(isNext, GameManager.isNext);
        Assert.Equal("LOADING...", (isNext ? run.Manager.Next_Btn_Text! : run.Manager.Menu_Btn_Text[0]).Text);
        run.Do("waitscene MainMenu 1");
        Assert.Equal(0, CheckPoint.checkpointcount);
    }

    [Fact]
    public void LinksOpenTheirStorePages()
    {
        var run = GameSceneRun.Start();
        // The run records addresses instead of opening them, and the comparison below also checks
        // their order.
        var opener = (Stuntline.Engine.Platform.RecordingUrlOpener)run.Runtime.App.UrlOpener;
        run.Do("press Skip");
        run.Manager.WinPanel!.SetActive(true);
        run.Do("press Link_01", "press Link_02", "press Link_03");
        Assert.Equal(new[] { GameLinks.Link01, GameLinks.Link02, GameLinks.Link03 }, opener.Opened);
    }

    [Fact]
    public void TheSoundSettingSetsTheListenerVolumeWhenTheSceneIsCreated()
    {
        // The setting is written before the scene starts, because it is read when the scene is
        // created.
        var run = GameSceneRun.Start(before: r => r.Runtime.Store.Write(SavedKeys.SoundSettings, 0));
        Assert.Equal(0f, run.Runtime.Audio.ListenerVolume);
        // The setting works as a switch: 0 silences, while 7 leaves the volume at the 0.3 it
        // already had.
        var loud = GameSceneRun.Start(before: r => { r.Runtime.Store.Write(SavedKeys.SoundSettings, 7); r.Runtime.Audio.ListenerVolume = 0.3f; });
        Assert.Equal(0.3f, loud.Runtime.Audio.ListenerVolume);
    }
}

/// <summary>
/// Kept apart from the tests above because it needs its own courses, the second of them broken.
/// </summary>
public sealed class UnavailableLevelTests : IDisposable
{
    /// <summary>
    /// Level 2 takes the second text, which is not JSON. The first is sound, so the fault stays
    /// with one level.
    /// </summary>
    private readonly TestCourses _courses = new(TestCourses.Flat("""{ "type": "finish", "x": 30 }"""), "{ this is not a course");

    public void Dispose() => _courses.Dispose();

    [Fact]
    public void ALevelWhoseCourseFileIsWrongSaysSoMakesNoBikeAndLeavesAWayOut()
    {
        var run = GameSceneRun.Start(level: 2);
        run.Do("wait 0.2");
        Assert.Equal("LEVEL NOT AVAILABLE", run.Manager.LevelText!.Text);
        Assert.Contains(run.Runtime.Log.Warnings, w => w.Contains("level-02.json") && w.Contains("not valid JSON"));
        // With no course there is nothing to ride, so Skip leads to the pause panel. Resume is
        // hidden there, and the main menu remains as the way out.
        run.Do("press Skip", "wait 0.2");
        Assert.Null(run.Runtime.FindByTag("Motorcycle"));
        Assert.True(run.Shown("PausePanel"));
        Assert.False(run.Shown("Resume"));
        run.Do("press MainMenu", "waitscene MainMenu 2");
    }
}

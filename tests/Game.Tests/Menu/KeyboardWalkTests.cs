/*
 * Drives the real menu and game scenes with reported key and pad input, then checks which panels
 * are on and which object holds the focus. Tap feeds a key and lets time pass, and Focused reads
 * the result. Each expected name depends on the taps before it, so the steps within a test can't
 * be reordered. Runs that begin on the title menu come from MenuRun.StartMenu, and the win and
 * fail runs start straight in a level.
 */
using Stuntline.Engine.Input;

namespace Stuntline.Game.Tests.Menu;

/// <summary>The menus and the game's panels with the keyboard alone: the focus moves with the arrows and Tab, Enter and Space press, Escape goes back.</summary>
public class KeyboardWalkTests
{
    /// <summary>
    /// Time runs after each tap, not once at the end, so two taps of Down are two separate moves of
    /// the focus.
    /// </summary>
    private static void Tap(GameSceneRun run, Key key, int times = 1)
    {
        for (int i = 0; i < times; i++)
        {
            run.Runtime.Input.ReportKeyTap(key);
            run.Do("wait 0.1");
        }
    }

    /// <summary>
    /// Null means that nothing has the focus, as during play.
    /// </summary>
    private static string? Focused(GameSceneRun run) => run.Runtime.Focus.Focused?.Object.Name;

    [Fact]
    public void TitleLevelsTheFirstLevelPauseResumeAndTheQuitQuestionWithoutAMouse()
    {
        var (run, _) = MenuRun.StartMenu();
        Assert.Equal("Menu", run.Panels());
        Assert.Equal("Play", Focused(run));

        Tap(run, Key.Enter);
        Assert.Equal("LevelSelection", run.Panels());
        Assert.Equal("1", Focused(run));

        Tap(run, Key.Space);
        run.Do("waitscene Game 8", "wait 0.1");
        Assert.Equal("Skip", Focused(run));
        Tap(run, Key.Enter);
        run.Do("wait 0.5");
        Assert.True(run.Shown("GamePlay"));
        Assert.Null(Focused(run));

        // The pause sets the time scale to 0, yet the Enter that follows must still press Resume,
        // so focus and presses can't depend on scaled time.
        Tap(run, Key.Back);
        Assert.True(run.Shown("PausePanel"));
        Assert.Equal(0f, run.Runtime.Clock.TimeScale);
        Assert.Equal("Resume", Focused(run));
        Tap(run, Key.Enter);
        Assert.False(run.Shown("PausePanel"));
        Assert.Equal(1f, run.Runtime.Clock.TimeScale);

        Tap(run, Key.Back);
        Tap(run, Key.Down, 2);
        Assert.Equal("MainMenu", Focused(run));
        Tap(run, Key.Enter);
        run.Do("waitscene MainMenu 8", "wait 0.2");
        Assert.Equal("Menu", run.Panels());

        Tap(run, Key.Back);
        Assert.Equal("Menu+Quit", run.Panels());
        // The question opens on No, so an Enter straight after Back keeps the game open.
        Assert.Equal("No", Focused(run));
        Tap(run, Key.Left);
        Assert.Equal("Yes", Focused(run));
        Tap(run, Key.Tab);
        Assert.Equal("No", Focused(run));
        Tap(run, Key.Enter);
        Assert.Equal("Menu", run.Panels());
        Assert.False(run.Runtime.App.QuitRequested);
    }

    [Theory]
    [InlineData("win", "WinPanel", "Next", Key.Tab, "Restart", GameScenes.Game)]
    // After a crash with no checkpoint passed, "Continue" cannot be pressed: the focus starts beside it.
    [InlineData("crash", "FailedPanel", "Restart", Key.Right, "MainMenu", GameScenes.MainMenu)]
    public void TheWinAndFailPanelsWorkFromTheKeyboard(string end, string panel, string first, Key move, string second, string scene)
    {
        var run = GameSceneRun.Start(level: 1);
        run.Do("press Skip", "wait 0.2");
        if (end == "win") run.Manager.GameWin();
        else
        {
            // The flag is static and goes up before GameFailed, so that the failure counts as a
            // crash.
            CrashTrigger.Iscrashed = true;
            run.Manager.GameFailed();
        }
        run.Do("wait 0.1");
        Assert.True(run.Shown(panel));
        Assert.Equal(first, Focused(run));

        Tap(run, move);
        Assert.Equal(second, Focused(run));
        Tap(run, Key.Enter);
        run.Do($"waitscene {scene} 8", "wait 0.3");
        // For the win case the scene is Game before and after the restart, so its name alone
        // proves little; the vanished panel shows that the press took effect.
        Assert.False(run.Shown(panel));
    }

    [Fact]
    public void TheArrowsMoveToTheNearestButtonThatWayAndTabGoesRoundInReadingOrder()
    {
        var (run, _) = MenuRun.StartMenu();
        Assert.Equal("Play", Focused(run));
        // Below the wide Play button: the one straight under it, not the one under its left end.
        Tap(run, Key.Down);
        Assert.Equal("Rate_Us", Focused(run));
        Tap(run, Key.Left);
        Assert.Equal("Sound", Focused(run));
        Tap(run, Key.Up);
        Assert.Equal("Play", Focused(run));
        // Nothing further up: the focus stays.
        Tap(run, Key.Up);
        Assert.Equal("Play", Focused(run));

        var seen = new List<string?>();
        // The empty-list test comes first because seen[0] doesn't exist on the first pass. The
        // loop ends when Tab is back at its first button, and the limit of 12 stops a round that
        // never closes.
        for (int i = 0; i < 12 && (seen.Count == 0 || Focused(run) != seen[0]); i++)
        {
            seen.Add(Focused(run));
            Tap(run, Key.Tab);
        }
        Assert.Equal("Play", Focused(run));
        Assert.Contains("Quit", seen);
        Assert.Equal(seen.Count, seen.Distinct().Count());
    }

    [Fact]
    public void OnTheLevelStripLeftAndRightStepTheGroupsAndTheFocusFollowsOntoTheTilesShown()
    {
        // Index 7 means that levels 1 to 8 are open, and level 8 lies in the second group, levels
        // 6 to 10.
        var (run, _) = MenuRun.StartMenu(before: r => r.Runtime.Store.Write(SavedKeys.LevelsUnlocked, 7));
        Tap(run, Key.Enter);
        Assert.Equal(1, run.Strip().Group);
        // The strip opens on the second group: its middle tile has the focus.
        Assert.Equal("8", Focused(run));
        Tap(run, Key.Left);
        run.Do("wait 0.6");
        Assert.Equal(0, run.Strip().Group);
        // The focus never rests on a tile scrolled off the screen.
        int level = int.Parse(Focused(run)!);
        Assert.InRange(level, 1, 5);

        Tap(run, Key.Enter);
        run.Do("waitscene Game 8");
        // The tile's name counts from 1 and the stored level from 0, so tile 3 is stored as 2.
        Assert.Equal(level - 1, run.Runtime.Store.Read(SavedKeys.Levels));
    }

    [Fact]
    public void AGamepadsSouthButtonPressesAndNothingReachesTheFocusWhileTheInputIsBlocked()
    {
        var (run, _) = MenuRun.StartMenu();
        var cover = new object();
        run.Runtime.Input.Block(cover, "a test cover");
        // The tap's own wait runs while the block is still on, so the Enter is spent before
        // Unblock and can't press Play later.
        Tap(run, Key.Enter);
        Assert.Equal("Menu", run.Panels());
        run.Runtime.Input.Unblock(cover);

        // A pad button is reported as a state, not a tap: down, some frames, then up.
        run.Runtime.Input.ReportPad(GamepadButton.South, true);
        run.Do("wait 0.1");
        run.Runtime.Input.ReportPad(GamepadButton.South, false);
        run.Do("wait 0.1");
        Assert.Equal("LevelSelection", run.Panels());
    }
}

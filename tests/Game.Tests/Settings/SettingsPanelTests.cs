/*
 * Presses the buttons of the settings panel in real game scenes and checks the effect on sound,
 * camera shake, riding buttons, window and ghost. Most tests follow one path: open the panel over
 * a paused level, step a row up or down, read the row's text, and then look at the running game or
 * the saved store. Opening the SavedFolder again, often with a second GameSceneRun, shows what
 * survives a restart. The panel keeps the game paused, so tests that need it to move close the
 * panel and press Resume first.
 */
using System.Numerics;
using Stuntline.Engine.Input;
using Stuntline.Engine.Storage;
using Stuntline.Game.Tests.Menu;

namespace Stuntline.Game.Tests.Settings;

/// <summary>The settings panel on the real scenes: each choice changes what it should, at once and after a restart, and nothing else.</summary>
public sealed class SettingsPanelTests : IDisposable
{
    private readonly SavedFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void TheVolumesSetTheListenerAndEachVoiceAndAreThereAfterARestart()
    {
        var run = SettingsRun.PausedWithSettings(_folder.Open());
        Assert.Equal("100", run.Value(GameSettings.MasterVolume));
        // Each press moves a volume by ten, so these give 70, 50 and 80.
        run.Press("MasterVolumeDown", 3);
        run.Press("EffectsVolumeDown", 5);
        run.Press("EngineVolumeDown", 2);
        // Past the ends nothing moves.
        run.Press("MasterVolumeUp", 5);
        // Five steps up from 70 would reach 120 but stop at 100, so three steps down come back to
        // 70. Had the steps past the end been counted, the result would be 90.
        run.Press("MasterVolumeDown", 3);

        Assert.Equal("70", run.Value(GameSettings.MasterVolume));
        Assert.Equal("50", run.Value(GameSettings.EffectsVolume));
        Assert.Equal("80", run.Value(GameSettings.EngineVolume));
        Assert.Equal(0.7f, run.Runtime.Audio.ListenerVolume, 4);
        var click = run.Source("ClickSound");
        Assert.Equal(0.7f * 0.5f, click.EffectiveVolume, 4);
        // The panel's own clicks already play at the effects volume.
        Assert.Equal(0.7f * 0.5f, run.Runtime.Audio.Plays[^1].Volume, 4);

        run.Press(SettingsPanel.CloseButton);
        run.Press("Resume");
        run.Do("wait 0.3");
        // The voice comes to 0.4 while the listener stands at 0.7: the master volume acts on the
        // listener and is not multiplied into the voice as well.
        Assert.Equal(0.5f * 0.8f, run.Source(GameSounds.EngineObjectName).EffectiveVolume, 4);

        // The program started again on the same folder: the menu and the level hear the same.
        var again = GameSceneRun.Start(GameScenes.MainMenu, level: null, store: _folder.Open());
        again.Do("wait 0.1");
        Assert.Equal(0.7f, again.Runtime.Audio.ListenerVolume, 4);
        again.Do("press Play", "wait 0.1", "press 1", "waitscene Game 8", "press Skip", "wait 0.3");
        Assert.Equal(0.7f, again.Runtime.Audio.ListenerVolume, 4);
        Assert.Equal(0.5f * 0.8f, again.Source(GameSounds.EngineObjectName).EffectiveVolume, 4);
        Assert.Equal(0.7f * 0.5f, again.Source("ClickSound").EffectiveVolume, 4);
    }

    [Fact]
    public void SoundOffSilencesEverythingWhateverTheVolumesAndOnAgainPlaysAtTheMasterVolume()
    {
        var (run, _) = MenuRun.StartMenu();
        run.Press(SettingsPanel.OpenButton);
        run.Press("MasterVolumeDown", 4);
        Assert.Equal(0.6f, run.Runtime.Audio.ListenerVolume, 4);
        run.Press(SettingsPanel.CloseButton);

        run.Press("Sound");
        // The sound switch is saved under its own key, apart from the master volume, which is how
        // the volume can survive being silenced.
        Assert.Equal(0, run.Runtime.Store.Read(SavedKeys.SoundSettings));
        Assert.Equal(0f, run.Runtime.Audio.ListenerVolume);
        // A volume changed while the sound is off stays silent.
        run.Press(SettingsPanel.OpenButton);
        run.Press("MasterVolumeUp");
        Assert.Equal(0f, run.Runtime.Audio.ListenerVolume);
        run.Press(SettingsPanel.CloseButton);

        run.Press("Sound");
        // The volume was 60 when the sound went off and was raised to 70 during the silence.
        // Switching on uses the present value and not the one from before.
        Assert.Equal(0.7f, run.Runtime.Audio.ListenerVolume, 4);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheCrashShakeMovesTheEyeOnlyWhileTheShakeIsOn(bool on)
    {
        var run = SettingsRun.PausedWithSettings(_folder.Open());
        Assert.Equal("ON", run.Value(GameSettings.CameraShake));
        if (!on) run.Press(SettingsPanel.ShakeButton + SettingsPanel.Up);
        Assert.Equal(on ? "ON" : "OFF", run.Value(GameSettings.CameraShake));
        run.Press(SettingsPanel.CloseButton);
        run.Press("Resume");

        var shake = run.Runtime.FindFirst<CameraShake>()!;
        // The resting place is read before the shake starts, since the distances below are
        // measured from it.
        var rest = shake.Transform.LocalPosition;
        // Starts the shake by setting its duration directly, so no crash has to be ridden.
        shake.shakeDuration = 1f;
        float furthest = 0f;
        for (int i = 0; i < 30; i++)
        {
            run.Do("wait 0.02");
            // Keeps the largest distance, because a shaking eye can pass close to its rest in any
            // single frame. The 30 waits of 0.02 add up to 0.6, within the duration of 1 set
            // above.
            furthest = MathF.Max(furthest, Vector3.Distance(rest, shake.Transform.LocalPosition));
        }
        // With the shake on, some movement is enough, but with it off the eye must not move at
        // all, so that case compares with exactly zero.
        if (on) Assert.True(furthest > 0.05f, $"the eye moved at most {furthest}");
        else Assert.Equal(0f, furthest);

        var again = GameSceneRun.Start(level: 1, store: _folder.Open());
        Assert.Equal(on, GameSettings.IsOn(again.Runtime.Store, GameSettings.CameraShake));
    }

    [Fact]
    public void TheRidingButtonsFollowTheirModeAtOnceAndAfterARestart()
    {
        var run = SettingsRun.PausedWithSettings(_folder.Open());
        var display = run.Runtime.FindFirst<RidingButtonsDisplay>();
        Assert.Equal("AUTO", run.Value(GameSettings.TouchButtons));

        // Up goes through the modes in the order AUTO, ALWAYS, NEVER, and Down goes one back.
        run.Press(SettingsPanel.TouchButtonsButton + SettingsPanel.Up);
        Assert.Equal("ALWAYS", run.Value(GameSettings.TouchButtons));
        run.Press(SettingsPanel.CloseButton);
        run.Press("Resume");
        display = run.Runtime.FindFirst<RidingButtonsDisplay>()!;
        // Riding with the keyboard would hide them by device; always keeps them.
        run.Runtime.Input.ReportKeyDown(Key.Right);
        run.Do("wait 0.2");
        Assert.True(display.Drawn);
        run.Runtime.Input.ReportKeyUp(Key.Right);

        run.Press("Pause");
        run.Press(SettingsPanel.OpenButton);
        run.Press(SettingsPanel.TouchButtonsButton + SettingsPanel.Up);
        Assert.Equal("NEVER", run.Value(GameSettings.TouchButtons));
        run.Press(SettingsPanel.CloseButton);
        run.Press("Resume");
        Assert.False(display.Drawn);

        run.Press("Pause");
        run.Press(SettingsPanel.OpenButton);
        run.Press(SettingsPanel.TouchButtonsButton + SettingsPanel.Down);
        Assert.Equal("ALWAYS", run.Value(GameSettings.TouchButtons));
        // Returns to NEVER, so the restart below has to read a saved choice that differs from the
        // default AUTO.
        run.Press(SettingsPanel.TouchButtonsButton + SettingsPanel.Up);

        var again = GameSceneRun.Start(level: 1, store: _folder.Open());
        again.Do("press Skip", "wait 0.2");
        var shown = again.Runtime.FindFirst<RidingButtonsDisplay>()!;
        Assert.Equal(RidingButtonsMode.Never, shown.mode);
        Assert.False(shown.Drawn);
    }

    [Fact]
    public void EverySettingsActionLeavesTheFourKeysAsTheyWere()
    {
        var run = SettingsRun.PausedWithSettings(_folder.Open());
        // These values are written before the snapshot is taken, so a settings action that put
        // them back to their defaults would show up as a difference.
        run.Runtime.Store.Write(SavedKeys.ChangeCamera, 2);
        run.Runtime.Store.Write(SavedKeys.LevelsUnlocked, 4);
        var before = run.FourKeys();
        var buttons = new List<Stuntline.Engine.Ui.UiButton>();
        run.Runtime.FindAll(buttons);
        var steps = buttons.Select(b => b.Object.Name).Where(n => n.EndsWith(SettingsPanel.Down) || n.EndsWith(SettingsPanel.Up)).ToList();
        // The step buttons are found by the ending of their names. The count makes the test fail
        // if that filter matches too few, where the loop below would otherwise press less and
        // still pass. A new row with steps changes this number.
        Assert.Equal(16, steps.Count);
        foreach (var step in steps) run.Press(step, 2);
        run.Press(SettingsPanel.ResetButton);
        // Both answers to the question are used, since the reset is the action most likely to
        // touch keys that are not settings.
        run.Press(SettingsPanel.ResetNo);
        run.Press(SettingsPanel.ResetButton);
        run.Press(SettingsPanel.ResetYes);
        run.Press(SettingsPanel.CloseButton);
        Assert.Equal(before, run.FourKeys());
        Assert.Equal(before, GameSceneRun.Start(level: null, scene: GameScenes.MainMenu, store: _folder.Open()).FourKeys());
    }

    [Fact]
    public void ResetAsksFirstAndThenPutsEveryChoiceBack()
    {
        var run = SettingsRun.PausedWithSettings(_folder.Open());
        run.Press("MasterVolumeDown", 2);
        run.Press(SettingsPanel.ShakeButton + SettingsPanel.Up);
        run.Press(SettingsPanel.TouchButtonsButton + SettingsPanel.Up);

        run.Press(SettingsPanel.ResetButton);
        Assert.True(run.Shown("ResetQuestion"));
        // The focus starts on No, so an Enter pressed too quickly changes nothing.
        Assert.Equal(SettingsPanel.ResetNo, run.Focused());
        run.Press(SettingsPanel.ResetNo);
        Assert.False(run.Shown("ResetQuestion"));
        // Two steps down from 100 are still in place after No.
        Assert.Equal("80", run.Value(GameSettings.MasterVolume));

        run.Press(SettingsPanel.ResetButton);
        run.Press(SettingsPanel.ResetYes);
        Assert.Equal("100", run.Value(GameSettings.MasterVolume));
        Assert.Equal("ON", run.Value(GameSettings.CameraShake));
        Assert.Equal("AUTO", run.Value(GameSettings.TouchButtons));
        Assert.Equal(1f, run.Runtime.Audio.ListenerVolume);
        var reopened = _folder.Open();
        // Reads through a store opened anew, so the defaults are confirmed in what was saved and
        // not only on the panel. Going over GameSettings.All takes in settings this test never
        // changed.
        foreach (var setting in GameSettings.All) Assert.Equal(setting.Default, GameSettings.Read(reopened, setting));
    }

    [Fact]
    public void AStoredValueOutOfRangeReadsAsItsDefaultWithOneWarningAndStaysOnDiskUntilChanged()
    {
        var seed = _folder.Open();
        // 55 lies between 0 and 100 but is not one of the steps of ten, so it is refused like the
        // 7 and the -1. The 30 is valid and shows that one bad value does not affect its
        // neighbours.
        seed.Write(GameSettings.MasterVolume.Key, 55);
        seed.Write(GameSettings.TouchButtons.Key, 7);
        seed.Write(GameSettings.CameraShake.Key, -1);
        seed.Write(GameSettings.EngineVolume.Key, 30);

        var run = GameSceneRun.Start(GameScenes.MainMenu, level: null, store: _folder.Open());
        run.Do("wait 0.5");
        var warnings = run.Runtime.Log.Warnings;
        // The key is searched for with its quotation marks, so a longer name that contains it does
        // not match. Half a second of frames has run by now, so a warning repeated on each read
        // would be counted.
        foreach (var key in new[] { "MasterVolume", "TouchButtons", "CameraShake" })
            Assert.Single(warnings, w => w.Contains($"\"{key}\""));
        Assert.DoesNotContain(warnings, w => w.Contains("EngineVolume"));
        Assert.Equal(1f, run.Runtime.Audio.ListenerVolume);
        Assert.Equal(0.3f, run.Runtime.Audio.BusVolume(GameSettings.EngineBus), 4);

        run.Press(SettingsPanel.OpenButton);
        Assert.Equal("100", run.Value(GameSettings.MasterVolume));
        Assert.Equal("AUTO", run.Value(GameSettings.TouchButtons));
        Assert.Equal("ON", run.Value(GameSettings.CameraShake));
        // Reading a bad value does not write the default over it: the panel shows 100 while 55 is
        // still on disk.
        Assert.Equal(55, _folder.Open().Read(GameSettings.MasterVolume.Key));
        run.Press("MasterVolumeDown");
        // The step starts from the 100 shown and gives 90, not from the stored 55.
        Assert.Equal(90, _folder.Open().Read(GameSettings.MasterVolume.Key));
    }

    [Fact]
    public void TheBackKeyClosesTheQuestionThenThePanelAndNeverReachesTheScreenUnder()
    {
        var run = SettingsRun.PausedWithSettings(_folder.Open());
        run.Press(SettingsPanel.ResetButton);
        // One press closes one layer. If the key went through to the screen below, the first press
        // would close the panel too and the second would end the pause.
        run.Tap(Key.Back);
        Assert.False(run.Shown("ResetQuestion"));
        Assert.True(SettingsPanel.IsOpen(run.Runtime));
        run.Tap(Key.Back);
        Assert.False(SettingsPanel.IsOpen(run.Runtime));
        Assert.True(run.Shown("PausePanel"));
        // The game under the panel is still paused, and the focus is back on a button of the pause
        // panel.
        Assert.Equal(0f, run.Runtime.Clock.TimeScale);
        Assert.Equal("Resume", run.Focused());

        // The same rule over the title screen, where the back key must leave the menu showing.
        var (menu, _) = MenuRun.StartMenu();
        menu.Press(SettingsPanel.OpenButton);
        menu.Tap(Key.Back);
        Assert.False(SettingsPanel.IsOpen(menu.Runtime));
        Assert.Equal("Menu", menu.Panels());
    }
}

/// <summary>The display rows: what they ask of the window and keep for the next start.</summary>
public sealed class DisplaySettingsTests : IDisposable
{
    private readonly SavedFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void FullScreenAndTheWindowSizeAreAskedOfTheWindowAtOnceAndSaved()
    {
        var run = SettingsRun.PausedWithSettings(_folder.Open());
        var display = run.Runtime.Display;
        // The version goes up with a request to the window, so the test can tell that one press
        // made exactly one request.
        int asked = display.Version;
        Assert.Equal("WINDOW", run.Value(SettingsPanel.DisplayButton));

        run.Press(SettingsPanel.DisplayButton + SettingsPanel.Up);
        Assert.True(display.FullScreen);
        Assert.Equal(asked + 1, display.Version);
        Assert.Equal("FULL SCREEN", run.Value(SettingsPanel.DisplayButton));

        // Headless, the screen counts as 1920×1080: from 1280×720 up is 1366×768, down twice stops at 960×540.
        run.Press(SettingsPanel.WindowSizeRow + SettingsPanel.Up);
        Assert.Equal(new Stuntline.Engine.Platform.PixelSize(1366, 768), display.WindowSize);
        run.Press(SettingsPanel.WindowSizeRow + SettingsPanel.Down, 3);
        Assert.Equal(new Stuntline.Engine.Platform.PixelSize(960, 540), display.WindowSize);
        Assert.Equal("960 x 540", run.Value(SettingsPanel.WindowSizeRow));

        var saved = _folder.Open();
        Assert.Equal(1, saved.Read(GameSettings.FullScreen.Key));
        // Width and height are saved under separate keys and must be stored as a pair from the
        // same size.
        Assert.Equal((960, 540), (saved.Read(GameSettings.WindowWidth.Key), saved.Read(GameSettings.WindowHeight.Key)));

        run.Press(SettingsPanel.ResetButton);
        run.Press(SettingsPanel.ResetYes);
        // The reset reaches the window itself, not only the saved numbers: full screen ends and
        // the size returns to 1280 by 720.
        Assert.False(display.FullScreen);
        Assert.Equal(new Stuntline.Engine.Platform.PixelSize(1280, 720), display.WindowSize);
    }

    [Fact]
    public void OnASmallScreenOnlyTheSizesThatFitAreOffered()
    {
        var run = SettingsRun.PausedWithSettings(_folder.Open());
        var display = run.Runtime.Display;
        // The last argument is the screen size. It limits the choice, so four steps up end at 1366
        // by 768, a size that fills the screen exactly and still counts as fitting.
        display.Report(false, new Stuntline.Engine.Platform.PixelSize(1000, 700), new Stuntline.Engine.Platform.PixelSize(1366, 768));
        run.Press(SettingsPanel.WindowSizeRow + SettingsPanel.Up, 4);
        Assert.Equal(new Stuntline.Engine.Platform.PixelSize(1366, 768), display.WindowSize);
        run.Press(SettingsPanel.WindowSizeRow + SettingsPanel.Down);
        Assert.Equal(new Stuntline.Engine.Platform.PixelSize(1280, 720), display.WindowSize);
    }

    [Fact]
    public void TheScreenIsMeasuredWhenTheSizesAreOfferedAndNotWhileTheGameRuns()
    {
        var run = SettingsRun.PausedWithSettings(_folder.Open());
        var display = run.Runtime.Display;
        // Last measured on a large monitor; the window has since been dragged to a smaller one.
        display.Report(false, new Stuntline.Engine.Platform.PixelSize(1000, 700), new Stuntline.Engine.Platform.PixelSize(2560, 1440));
        int measured = 0;
        // Counts the calls, so the test can tell when the screen is measured as well as what comes
        // of it.
        display.MeasureScreenWith(() =>
        {
            measured++;
            return new Stuntline.Engine.Platform.PixelSize(1366, 768);
        });
        run.Do("wait 1");
        // A second of running frames asks for no measurement.
        Assert.Equal(0, measured);
        run.Press(SettingsPanel.WindowSizeRow + SettingsPanel.Up, 4);
        // Each of the four presses measures once, including those that can no longer enlarge the
        // window. The new 1366 by 768 then sets the limit in place of the 2560 by 1440 reported
        // earlier.
        Assert.Equal(4, measured);
        Assert.Equal(new Stuntline.Engine.Platform.PixelSize(1366, 768), display.WindowSize);
        Assert.Equal(new Stuntline.Engine.Platform.PixelSize(1366, 768), display.Screen);
    }

    [Fact]
    public void AScreenThatCannotBeMeasuredLeavesTheLastMeasurement()
    {
        var display = new Stuntline.Engine.Platform.DisplayState();
        display.Report(false, new Stuntline.Engine.Platform.PixelSize(1280, 720), new Stuntline.Engine.Platform.PixelSize(1366, 768));
        // A size of zero by zero means the measurement failed. It must not replace the known
        // screen, or no window size would fit and the list would have no last entry to read.
        display.MeasureScreenWith(() => new Stuntline.Engine.Platform.PixelSize(0, 0));
        Assert.Equal(new Stuntline.Engine.Platform.PixelSize(1366, 768), display.WindowSizes[^1]);
        Assert.Equal(new Stuntline.Engine.Platform.PixelSize(1366, 768), display.Screen);
    }
}

/// <summary>The ghost switch: the ghost riding now goes and comes back at once, and a level started with it off has none.</summary>
public sealed class GhostSettingTests : IDisposable
{
    private readonly SavedFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void TheGhostSwitchHidesTheGhostAtOnceAndKeepsItOffForTheNextStart()
    {
        var (best, _, _) = Stuntline.Game.Tests.Records.ReplayTests.RecordAutopilot(2);
        // The recorded ride is put on the shelf through the before callback, so that it is there
        // when the level looks for a ghost to show.
        var run = GameSceneRun.Start(level: 3, store: _folder.Open(), before: r => ReplayShelf.For(r.Runtime).Keep(best));
        run.Do("press Skip", "wait 0.5", "press Pause", "wait 0.1", "press Settings", "wait 0.1");
        Assert.Equal("ON", run.Value(GameSettings.Ghost));
        var rider = run.Runtime.FindFirst<GhostRider>()!;

        run.Press(SettingsPanel.GhostButton + SettingsPanel.Up);
        Assert.Equal("OFF", run.Value(GameSettings.Ghost));
        // The search no longer finds the rider, yet the same instance comes back below: the switch
        // hides the ghost and does not destroy it, so it can return in the middle of a ride.
        Assert.Null(run.Runtime.FindFirst<GhostRider>());
        Assert.Equal(0, _folder.Open().Read(SavedKeys.Ghost));
        run.Press(SettingsPanel.GhostButton + SettingsPanel.Down);
        Assert.Same(rider, run.Runtime.FindFirst<GhostRider>());
        // With two values, Down steps from ON round to OFF again, which leaves the ghost switched
        // off for the restart.
        run.Press(SettingsPanel.GhostButton + SettingsPanel.Down);

        // The same ride is kept again for this start, so a missing ghost can only come from the
        // setting and not from an empty shelf.
        var again = GameSceneRun.Start(level: 3, store: _folder.Open(), before: r => ReplayShelf.For(r.Runtime).Keep(best));
        again.Do("press Skip", "wait 0.5");
        Assert.Null(again.Runtime.FindFirst<GhostRider>());
    }
}

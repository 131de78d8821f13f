/*
 * Runs the controls page of the settings panel in real game scenes, first with keys and button
 * presses and then with the gamepad alone. A typical test opens the page, presses a slot button to
 * start the wait for a new input, sends that input, and then checks the slot's text, the live
 * bindings and the saved store. Both classes keep their saves in a SavedFolder, and opening it
 * again acts as a restart of the program. The gamepad class also explores the focus ring by
 * search, so it does not depend on how the buttons are laid out.
 */
using Stuntline.Engine.Input;

namespace Stuntline.Game.Tests.Settings;

/// <summary>The controls page on the real scenes: a control waits for its new key, moves it from another, cancels, and rides with it.</summary>
public sealed class ControlsPageTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so saves made by one test are not
    /// seen by the next, and Dispose releases the folder afterwards.
    /// </summary>
    private readonly SavedFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private static ControlRow Row(string name) => ControlMap.Rows.Single(r => r.Name == name);

    private static string Slot(string row, ControlSlot slot) => SettingsPanel.SlotButton(Row(row), slot);

    /// <summary>Tab round the panel until <paramref name="button"/> has the focus (the keyboard's own way there).</summary>
    private static void TabTo(GameSceneRun run, string button)
    {
        // The limit of 40 ends the walk when the button is not in the tab ring; the assertion then
        // reports where the focus stopped.
        for (int i = 0; i < 40 && run.Focused() != button; i++) run.Tap(Key.Tab);
        Assert.Equal(button, run.Focused());
    }

    [Fact]
    public void AKeyTakenFromAnotherControlIsMovedAndThatControlShowsAsChanged()
    {
        var run = SettingsRun.PausedWithSettings(_folder.Open());
        run.Press(SettingsPanel.ControlsButton);
        Assert.True(run.Shown("ControlsPage"));
        Assert.Equal("RIGHT", run.Value(Slot("Accelerate", ControlSlot.Key1)));
        Assert.Equal("A", run.Value(Slot("Brake", ControlSlot.Key2)));

        run.Press(Slot("Accelerate", ControlSlot.Key2));
        Assert.True(run.Shown("CapturePrompt"));
        Assert.Equal("PRESS A KEY FOR ACCELERATE", run.Runtime.FindByName("CaptureText")!.Get<Stuntline.Engine.Ui.UiText>()!.Text);
        // The focus is off the page while the control waits: the arrows and Enter go to it.
        Assert.Null(run.Focused());
        run.Tap(Key.A);
        Assert.False(run.Shown("CapturePrompt"));
        Assert.Equal("A", run.Value(Slot("Accelerate", ControlSlot.Key2)));
        Assert.Equal("-", run.Value(Slot("Brake", ControlSlot.Key2)));
        var panel = run.Runtime.FindFirst<SettingsPanel>()!;
        // The colour marks the control that lost its key, not the one the player has just changed
        // and already knows about.
        Assert.Equal(SettingsPanel.ChangedColour, panel.controlLabels["Brake"].Color);
        Assert.NotEqual(SettingsPanel.ChangedColour, panel.controlLabels["Accelerate"].Color);
        Assert.Equal("A MOVED FROM BRAKE TO ACCELERATE", run.Runtime.FindByName("ControlsNote")!.Get<Stuntline.Engine.Ui.UiText>()!.Text);

        run.Press(Slot("Jump", ControlSlot.Pad));
        // The pad button stays down for a tenth of a second, so that frames run while it is held.
        // Reported down and up with no frame between, the press could go unseen.
        run.Runtime.Input.ReportPad(GamepadButton.LeftTrigger, true);
        run.Do("wait 0.1");
        run.Runtime.Input.ReportPad(GamepadButton.LeftTrigger, false);
        Assert.Equal("LT", run.Value(Slot("Jump", ControlSlot.Pad)));
        Assert.Equal("-", run.Value(Slot("Brake", ControlSlot.Pad)));
        // The bindings are checked with the panel still open: a rebind takes effect at once and
        // does not wait for the page to close.
        Assert.Equal(new[] { Key.Right, Key.A }, run.Runtime.Input.Bindings.KeysOf(RidingActions.Accelerate));
        Assert.Equal(new[] { GamepadButton.LeftTrigger }, run.Runtime.Input.Bindings.PadButtonsOf(RidingActions.Jump));
    }

    [Fact]
    public void EscapeOrAPressOfTheOtherKindCancelsAndNothingChanges()
    {
        var run = SettingsRun.PausedWithSettings(_folder.Open());
        var before = run.FourKeys();
        run.Press(SettingsPanel.ControlsButton);
        // Taken before the first wait starts, so the comparison at the end shows that none of the
        // cancelled waits wrote to the store.
        var saved = run.Runtime.Store.Snapshot();

        run.Press(Slot("Jump", ControlSlot.Key1));
        run.Tap(Key.Back);
        Assert.False(run.Shown("CapturePrompt"));
        // Escape ended the wait and nothing else: the page and the pause under it stay.
        Assert.True(run.Shown("ControlsPage"));
        Assert.True(run.Shown("PausePanel"));
        run.Press(Slot("Jump", ControlSlot.Key1));
        // A pad button cannot fill a key's place, so it ends the wait. The J pressed below, while
        // a pad place is waiting, is the same case the other way round.
        run.Runtime.Input.ReportPad(GamepadButton.South, true);
        run.Do("wait 0.1");
        run.Runtime.Input.ReportPad(GamepadButton.South, false);
        Assert.False(run.Shown("CapturePrompt"));
        run.Press(Slot("Jump", ControlSlot.Pad));
        run.Tap(Key.J);
        run.Press(Slot("Jump", ControlSlot.Key2));
        // The third way out of a wait is its own cancel button.
        run.Press(SettingsPanel.CaptureCancel);
        // The full-screen key is the window's: the wait goes on past it.
        run.Press(Slot("Jump", ControlSlot.Key2));
        run.Tap(Key.F11);
        Assert.True(run.Shown("CapturePrompt"));
        run.Tap(Key.Back);

        Assert.Equal("UP", run.Value(Slot("Jump", ControlSlot.Key1)));
        Assert.Equal("W", run.Value(Slot("Jump", ControlSlot.Key2)));
        Assert.Equal("Y", run.Value(Slot("Jump", ControlSlot.Pad)));
        Assert.Equal(saved, run.Runtime.Store.Snapshot());
        // The back control's Escape cannot be pressed for a change.
        Assert.False(Stuntline.Engine.Ui.UiTraversal.FindButton(run.Runtime, Slot("Back", ControlSlot.Key1), mustBePressable: false)!.Pressable);

        // Each press of the back key now closes one layer: first the controls page, then the
        // panel.
        run.Tap(Key.Back);
        Assert.True(run.Shown("SettingsPage"));
        run.Tap(Key.Back);
        Assert.False(SettingsPanel.IsOpen(run.Runtime));
        Assert.Equal(before, run.FourKeys());
    }

    [Fact]
    public void FromTheKeyboardAlonePauseSettingsTheShakeAndANewAccelerateKeyThenRideWithIt()
    {
        var run = GameSceneRun.Start(level: 1, store: _folder.Open());
        run.Do("press Skip", "wait 0.3");
        // Compared again after the ride, to show that changing settings and controls leaves these
        // saved values alone.
        var before = run.FourKeys();
        run.Tap(Key.Back);
        Assert.True(run.Shown("PausePanel"));
        TabTo(run, SettingsPanel.OpenButton);
        run.Tap(Key.Enter);
        Assert.True(SettingsPanel.IsOpen(run.Runtime));

        TabTo(run, SettingsPanel.ShakeButton + SettingsPanel.Up);
        run.Tap(Key.Enter);
        Assert.Equal("OFF", run.Value(GameSettings.CameraShake));

        TabTo(run, SettingsPanel.ControlsButton);
        run.Tap(Key.Enter);
        TabTo(run, Slot("Accelerate", ControlSlot.Key1));
        run.Tap(Key.Enter);
        Assert.True(run.Shown("CapturePrompt"));
        run.Tap(Key.L);
        Assert.Equal("L", run.Value(Slot("Accelerate", ControlSlot.Key1)));
        // The focus is back on the control just changed.
        Assert.Equal(Slot("Accelerate", ControlSlot.Key1), run.Focused());

        // Back to the settings page, out of the panel, and on with the ride.
        run.Tap(Key.Back, 3);
        // Each of the three presses closed one layer: the controls page, the settings panel and
        // the pause. That is why the clock is back at full speed.
        Assert.False(SettingsPanel.IsOpen(run.Runtime));
        Assert.False(run.Shown("PausePanel"));
        Assert.Equal(1f, run.Runtime.Clock.TimeScale);

        var bike = run.Runtime.FindFirst<Moto_Controller>()!;
        // The controller's own field may still be null here, in which case the body is looked up.
        var body = (bike.body ?? bike.FindBodyReference())!;
        float startX = body.Position.X;
        // Right was accelerate's first key until L replaced it, so holding it must now do nothing.
        // Only then is L tried, so the distance gained belongs to the new key.
        run.Runtime.Input.ReportKeyDown(Key.Right);
        run.Do("wait 0.5");
        Assert.False(bike.Accelerating);
        run.Runtime.Input.ReportKeyUp(Key.Right);
        run.Runtime.Input.ReportKeyDown(Key.L);
        run.Do("wait 1.5");
        Assert.True(bike.Accelerating);
        Assert.True(body.Position.X > startX + 2f, $"the bike went from {startX} to {body.Position.X}");
        run.Runtime.Input.ReportKeyUp(Key.L);
        Assert.Equal(before, run.FourKeys());

        // The program started again: L still accelerates and the shake stays off.
        var again = GameSceneRun.Start(level: 1, store: _folder.Open());
        again.Do("press Skip", "wait 0.3");
        // L took the first place and D, the default second key, is untouched: a rebind replaces
        // one place and not the whole control.
        Assert.Equal(new[] { Key.L, Key.D }, again.Runtime.Input.Bindings.KeysOf(RidingActions.Accelerate));
        Assert.False(GameSettings.IsOn(again.Runtime.Store, GameSettings.CameraShake));
        again.Runtime.Input.ReportKeyDown(Key.L);
        again.Do("wait 0.3");
        Assert.True(again.Runtime.FindFirst<Moto_Controller>()!.Accelerating);
    }

    [Fact]
    public void ResetToDefaultsPutsTheControlsBackToo()
    {
        var run = SettingsRun.PausedWithSettings(_folder.Open());
        run.Press(SettingsPanel.ControlsButton);
        run.Press(Slot("Jump", ControlSlot.Key1));
        run.Tap(Key.J);
        run.Press(SettingsPanel.ControlsBack);
        run.Press(SettingsPanel.ResetButton);
        run.Press(SettingsPanel.ResetYes);
        // The reset is checked twice: here in the bindings in use, and below in a map loaded from
        // the reopened folder, which shows that the saved J is gone as well.
        Assert.Equal(new[] { Key.Up, Key.W }, run.Runtime.Input.Bindings.KeysOf(RidingActions.Jump));
        Assert.Equal(Key.Up, ControlMap.Load(_folder.Open(), new Stuntline.Engine.Diagnostics.DebugLog()).KeyAt(Row("Jump"), ControlSlot.Key1));
    }
}

/// <summary>The settings panel with the gamepad alone: the d-pad moves the ring, A presses, the back button goes back.</summary>
public sealed class SettingsGamepadTests : IDisposable
{
    private readonly SavedFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Time passes after the press and again after the release, so the game sees the button go up
    /// and a second call with the same button counts as a new press.
    /// </summary>
    private static void Pad(GameSceneRun run, GamepadButton button)
    {
        run.Runtime.Input.ReportPad(button, true);
        run.Do("wait 0.05");
        run.Runtime.Input.ReportPad(button, false);
        run.Do("wait 0.05");
    }

    /// <summary>
    /// The order decides which way is tried first from a button, not which buttons can be reached.
    /// </summary>
    private static readonly GamepadButton[] DPad = { GamepadButton.DPadUp, GamepadButton.DPadDown, GamepadButton.DPadLeft, GamepadButton.DPadRight };

    /// <summary>
    /// Every button the d-pad can bring the ring to from where it is, found by trying each way from each button reached
    /// (walking there along the moves already seen).
    /// </summary>
    private static HashSet<string> ReachableByDPad(GameSceneRun run)
    {
        // Remembers where each way led from each button. A round walks to the nearest button with
        // an untried way and tries it, so the search ends once all four ways are known for each
        // button reached.
        var moves = new Dictionary<(string From, GamepadButton Way), string>();
        var seen = new HashSet<string> { run.Focused()! };
        while (NextUntried(run.Focused()!, moves) is { } plan)
        {
            foreach (var way in plan.Path) Pad(run, way);
            // The starting button is read after the walk instead of taken from the plan, so a move
            // is recorded under the button that really had the focus.
            var from = run.Focused()!;
            Pad(run, plan.Way);
            moves[(from, plan.Way)] = run.Focused()!;
            seen.Add(run.Focused()!);
        }
        return seen;
    }

    /// <summary>The shortest known walk from <paramref name="start"/> to a button with a way not yet tried, and that way.</summary>
    private static (List<GamepadButton> Path, GamepadButton Way)? NextUntried(string start, Dictionary<(string From, GamepadButton Way), string> moves)
    {
        // Holds the walk to each button found and also serves as the list of those visited, which
        // keeps moves that lead in a circle from being followed again.
        var paths = new Dictionary<string, List<GamepadButton>> { [start] = new() };
        var queue = new Queue<string>(new[] { start });
        while (queue.Count > 0)
        {
            var at = queue.Dequeue();
            foreach (var way in DPad)
            {
                // The search goes outward by number of moves, so the first gap found is the
                // nearest. If all four ways from the start are known and Down leads to a button
                // not yet tried, the answer is the path Down with the way DPadUp.
                if (!moves.TryGetValue((at, way), out var to)) return (paths[at], way);
                if (paths.ContainsKey(to)) continue;
                paths[to] = new List<GamepadButton>(paths[at]) { way };
                queue.Enqueue(to);
            }
        }
        // Null means that each button reachable by known moves has had all its ways tried, so
        // nothing is left to explore.
        return null;
    }

    /// <summary>Walks the ring to <paramref name="target"/> along the moves the d-pad makes.</summary>
    private static void PadTo(GameSceneRun run, string target)
    {
        var moves = new Dictionary<(string From, GamepadButton Way), string>();
        // Explores as ReachableByDPad does but stops as soon as the target has the focus. The
        // limit of 200 keeps a ring that behaves differently from one walk to the next from
        // looping without end.
        for (int i = 0; i < 200 && run.Focused() != target; i++)
        {
            var plan = NextUntried(run.Focused()!, moves);
            Assert.True(plan is not null, $"the d-pad cannot reach {target}");
            foreach (var way in plan!.Value.Path) Pad(run, way);
            var from = run.Focused()!;
            Pad(run, plan.Value.Way);
            moves[(from, plan.Value.Way)] = run.Focused()!;
        }
        Assert.Equal(target, run.Focused());
    }

    /// <summary>
    /// Counts only buttons that sit directly under the page's object and can be pressed now. The
    /// order is that of the search, so callers sort before comparing.
    /// </summary>
    private static IEnumerable<string> PressableOn(GameSceneRun run, string page)
    {
        var buttons = new List<Stuntline.Engine.Ui.UiButton>();
        run.Runtime.FindAll(buttons);
        return buttons.Where(b => b.Pressable && b.Object.Parent?.Name == page).Select(b => b.Object.Name).ToList();
    }

    [Fact]
    public void TheTitlesSettingsAVolumeAndAControlsPadButtonFromThePadAlone()
    {
        var run = GameSceneRun.Start(GameScenes.MainMenu, level: null, store: _folder.Open());
        Stuntline.Game.Tests.Menu.MenuAds.Install(run.Runtime);
        run.Do("wait 0.1");
        Assert.Equal("Play", run.Focused());
        // Two steps down from Play lead to the settings button on the title screen.
        Pad(run, GamepadButton.DPadDown);
        Pad(run, GamepadButton.DPadDown);
        Assert.Equal(SettingsPanel.OpenButton, run.Focused());
        Pad(run, GamepadButton.South);
        Assert.True(SettingsPanel.IsOpen(run.Runtime));

        // Every button of the page by the d-pad alone.
        Assert.Equal(PressableOn(run, "SettingsPage").OrderBy(n => n), ReachableByDPad(run).OrderBy(n => n));
        PadTo(run, "MasterVolumeDown");
        // One press lowers the volume from its default of 100 to 90.
        Pad(run, GamepadButton.South);
        Assert.Equal("90", run.Value(GameSettings.MasterVolume));

        PadTo(run, SettingsPanel.ControlsButton);
        Pad(run, GamepadButton.South);
        // Equality works both ways: no button of the page is out of the d-pad's reach, and the
        // ring does not stray to a button outside the page.
        Assert.Equal(PressableOn(run, "ControlsPage").OrderBy(n => n), ReachableByDPad(run).OrderBy(n => n));
        var jumpPad = SettingsPanel.SlotButton(ControlMap.Rows.Single(r => r.Name == "Jump"), ControlSlot.Pad);
        PadTo(run, jumpPad);
        // South presses the slot and starts the wait; East, sent next, is taken as the new button
        // and does not act on the page.
        Pad(run, GamepadButton.South);
        Pad(run, GamepadButton.East);
        Assert.Equal("B", run.Value(jumpPad));

        // Select is the pad's back button: the first press leaves the controls page and the second
        // closes the panel.
        Pad(run, GamepadButton.Select);
        Assert.True(run.Shown("SettingsPage"));
        Pad(run, GamepadButton.Select);
        Assert.False(SettingsPanel.IsOpen(run.Runtime));
        Assert.Equal("Menu", Stuntline.Game.Tests.Menu.MenuRun.Panels(run));
        Assert.Equal(new[] { GamepadButton.East }, run.Runtime.Input.Bindings.PadButtonsOf(RidingActions.Jump));
    }
}

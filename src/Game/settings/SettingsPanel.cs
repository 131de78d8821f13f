using System.Globalization;
using Stuntline.Engine.Audio;
using Stuntline.Engine.Core;
using Stuntline.Engine.Input;
using Stuntline.Engine.Platform;
using Stuntline.Engine.Ui;

/// <summary>
/// The settings panel over the title menu or the pause panel: the volumes, the window, the crash shake, the on-screen riding buttons
/// and a reset to the defaults behind a question. Every change is saved at once and takes effect at once. Its buttons
/// land in <see cref="SettingsDesign"/> by name; the back key closes the question, then the panel.
/// </summary>
public sealed class SettingsPanel : Component
{
    public const string OpenButton = "Settings";
    public const string CloseButton = "SettingsBack";
    public const string ResetButton = "ResetDefaults";
    public const string ResetYes = "ResetYes";
    public const string ResetNo = "ResetNo";
    /// <summary>The rows of a choice: each has a button for the previous value (the row with <see cref="Down"/>) and the next (with <see cref="Up"/>).</summary>
    public const string ShakeButton = "CameraShake";
    public const string DisplayButton = "DisplayMode";
    /// <summary>The window size's row: its buttons are this with <see cref="Down"/> and <see cref="Up"/>.</summary>
    public const string WindowSizeRow = "WindowSize";
    public const string TouchButtonsButton = "TouchButtons";
    public const string GhostButton = "Ghost";
    public const string Down = "Down";
    public const string Up = "Up";
    public const string ControlsButton = "Controls";
    public const string ControlsBack = "ControlsBack";
    public const string CaptureCancel = "CaptureCancel";

    public static readonly IReadOnlyList<Setting> Volumes = new[] { GameSettings.MasterVolume, GameSettings.EffectsVolume, GameSettings.EngineVolume };

    public SceneObject? SettingsPage;
    public SceneObject? ResetQuestion;
    public SceneObject? ControlsPage;
    /// <summary>Over the controls page while a control waits for its new key or pad button.</summary>
    public SceneObject? CapturePrompt;
    public UiText? CaptureText;
    /// <summary>The line under the controls that says what the last change moved.</summary>
    public UiText? ControlsNote;
    /// <summary>The value shown beside each setting, by the setting's key, and on each control's buttons, by the button's name.</summary>
    public Dictionary<string, UiText> valueTexts = new(StringComparer.Ordinal);
    /// <summary>Each control's name on the controls page, by the control's name.</summary>
    public Dictionary<string, UiText> controlLabels = new(StringComparer.Ordinal);

    private ControlMap _controls = ControlMap.Defaults();
    private (ControlRow Row, ControlSlot Slot)? _capture;
    private long _captureFrame;
    private readonly HashSet<ControlRow> _moved = new();

    /// <summary>The name of the button of <paramref name="row"/>'s <paramref name="slot"/> on the controls page.</summary>
    public static string SlotButton(ControlRow row, ControlSlot slot) => $"Bind_{row.Name}_{slot}";

    /// <summary>Whether a control waits for its new key or pad button.</summary>
    public bool Capturing => _capture is not null;
    public AudioSource? clickSource;
    public AudioClip? click;

    /// <summary>Whether the panel is up in this world (the screens under it leave the back key to it then).</summary>
    public static bool IsOpen(Runtime runtime) => runtime.FindFirst<SettingsPanel>() is not null;

    public void Open()
    {
        Object.SetActive(true);
        // The warning about saved controls that were wrong was said when they were first read.
        _controls = ControlMap.Load(Runtime.Store, new Stuntline.Engine.Diagnostics.DebugLog());
        ShowPage(controls: false);
        ResetQuestion?.SetActive(false);
        Refresh();
    }

    public void Close()
    {
        EndCapture();
        Object.SetActive(false);
    }

    protected override void OnFrame()
    {
        if (_capture is { } capture)
        {
            // Escape is the capture's, never a way back through the screens.
            Runtime.Input.Take(UiActions.Back);
            Capture(capture.Row, capture.Slot);
            return;
        }
        if (!Runtime.Input.Take(UiActions.Back)) return;
        Click();
        if (ResetQuestion is { SelfActive: true }) ResetQuestion.SetActive(false);
        else if (ControlsPage is { SelfActive: true }) ShowPage(controls: false);
        else Close();
    }

    private void ShowPage(bool controls)
    {
        EndCapture();
        _moved.Clear();
        if (ControlsNote is not null) ControlsNote.Text = "";
        SettingsPage?.SetActive(!controls);
        ControlsPage?.SetActive(controls);
        Refresh();
    }

    /// <summary>
    /// Waits for the press that rebinds: a key for a key's place, a pad button for the pad's. Escape, or a press of the
    /// other kind, cancels; the full-screen key is not taken. Presses of the frame the wait began in count for nothing.
    /// </summary>
    private void Capture(ControlRow row, ControlSlot slot)
    {
        if (Runtime.Clock.FrameCount == _captureFrame) return;
        var keys = Runtime.Input.KeysWentDown().ToList();
        var pads = Runtime.Input.PadButtonsWentDown().ToList();
        if (keys.Count == 0 && pads.Count == 0) return;
        ControlRow? movedFrom;
        string? what;
        if (slot == ControlSlot.Pad)
        {
            if (keys.Count > 0 || !_controls.TryRebind(row, pads[0], out movedFrom))
            {
                CancelCapture();
                return;
            }
            what = ControlMap.PadName(pads[0]);
        }
        else
        {
            if (pads.Count > 0 || keys.Contains(Key.Back))
            {
                CancelCapture();
                return;
            }
            // The full-screen key goes on to the window; the wait goes on.
            if (keys.Where(ControlMap.CanTake).Select(k => (Key?)k).FirstOrDefault() is not { } key) return;
            _controls.TryRebind(row, slot, key, out movedFrom);
            what = ControlMap.KeyName(key);
        }
        Click();
        _controls.Apply(Runtime.Input.Bindings);
        _controls.Save(Runtime.Store);
        if (movedFrom is not null)
        {
            _moved.Add(movedFrom);
            if (ControlsNote is not null) ControlsNote.Text = $"{what} MOVED FROM {movedFrom.Label} TO {row.Label}";
        }
        else if (ControlsNote is not null) ControlsNote.Text = "";
        EndCapture();
        Refresh();
    }

    private void CancelCapture()
    {
        Click();
        EndCapture();
    }

    private void EndCapture()
    {
        _capture = null;
        CapturePrompt?.SetActive(false);
    }

    private void StartCapture(ControlRow row, ControlSlot slot)
    {
        _capture = (row, slot);
        _captureFrame = Runtime.Clock.FrameCount;
        if (CaptureText is not null)
            CaptureText.Text = slot == ControlSlot.Pad ? $"PRESS A PAD BUTTON FOR {row.Label}" : $"PRESS A KEY FOR {row.Label}";
        CapturePrompt?.SetActive(true);
    }

    /// <summary>Every button of the panel lands here with its own object.</summary>
    public void SettingsDesign(SceneObject button)
    {
        string name = button.Name;
        var store = Runtime.Store;
        foreach (var volume in Volumes)
        {
            if (name != volume.Key + Down && name != volume.Key + Up) continue;
            Click();
            int step = name.EndsWith(Up, StringComparison.Ordinal) ? volume.Step : -volume.Step;
            GameSettings.Write(store, volume, Math.Clamp(GameSettings.Read(store, volume) + step, volume.Min, volume.Max));
            GameSettings.ApplySound(Runtime);
            Refresh();
            return;
        }
        foreach (var row in ControlMap.Rows)
            foreach (var slot in Enum.GetValues<ControlSlot>())
            {
                if (name != SlotButton(row, slot) || !row.Rebindable(slot)) continue;
                Click();
                StartCapture(row, slot);
                return;
            }
        switch (name)
        {
            case ControlsButton:
                Click();
                ShowPage(controls: true);
                return;
            case ControlsBack:
                Click();
                ShowPage(controls: false);
                return;
            case CaptureCancel:
                CancelCapture();
                return;
            case DisplayButton + Down:
            case DisplayButton + Up:
                Click();
                SetDisplay(!Runtime.Display.FullScreen, Runtime.Display.WindowSize);
                break;
            case WindowSizeRow + Down:
            case WindowSizeRow + Up:
                Click();
                SetDisplay(Runtime.Display.FullScreen, NextSize(Runtime.Display.WindowSize, up: name.EndsWith(Up, StringComparison.Ordinal)));
                break;
            case ShakeButton + Down:
            case ShakeButton + Up:
                Click();
                GameSettings.Write(store, GameSettings.CameraShake, GameSettings.IsOn(store, GameSettings.CameraShake) ? 0 : 1);
                break;
            case TouchButtonsButton + Down:
            case TouchButtonsButton + Up:
                Click();
                int next = GameSettings.Read(store, GameSettings.TouchButtons) + (name.EndsWith(Up, StringComparison.Ordinal) ? 1 : 2);
                GameSettings.Write(store, GameSettings.TouchButtons, next % 3);
                ApplyRidingButtons();
                break;
            case GhostButton + Down:
            case GhostButton + Up:
                Click();
                GameSettings.Write(store, GameSettings.Ghost, GameSettings.IsOn(store, GameSettings.Ghost) ? 0 : 1);
                ApplyGhost();
                break;
            case ResetButton:
                Click();
                ResetQuestion?.SetActive(true);
                break;
            case ResetYes:
                Click();
                ResetToDefaults();
                ResetQuestion?.SetActive(false);
                break;
            case ResetNo:
                Click();
                ResetQuestion?.SetActive(false);
                break;
            case CloseButton:
                Click();
                Close();
                return;
            default:
                return;
        }
        Refresh();
    }

    /// <summary>Every choice of the panel back to its default; progress, the sound switch and the camera view stay.</summary>
    private void ResetToDefaults()
    {
        foreach (var setting in GameSettings.All)
            if (Runtime.Store.Contains(setting.Key)) Runtime.Store.Write(setting.Key, setting.Default);
        GameSettings.ApplySound(Runtime);
        ApplyRidingButtons();
        ApplyGhost();
        _controls = ControlMap.Defaults();
        _controls.Apply(Runtime.Input.Bindings);
        _controls.Save(Runtime.Store);
        Runtime.Display.Request(GameSettings.FullScreen.Default == 1, new PixelSize(GameSettings.WindowWidth.Default, GameSettings.WindowHeight.Default));
    }

    /// <summary>The ghost riding now goes or comes back at once; switched on, a level started without one shows it from its next start.</summary>
    private void ApplyGhost()
    {
        bool on = GameSettings.IsOn(Runtime.Store, GameSettings.Ghost);
        var riders = new List<GhostRider>();
        Runtime.FindAll(riders, includeInactive: true);
        foreach (var rider in riders)
        {
            rider.Object.SetActive(on);
            // Back on, the rider shows its gap again itself once there is one.
            if (!on) rider.gapText?.Object.SetActive(false);
        }
    }

    /// <summary>Saved for the next start and asked of the window at once.</summary>
    private void SetDisplay(bool fullScreen, PixelSize size)
    {
        var store = Runtime.Store;
        GameSettings.Write(store, GameSettings.FullScreen, fullScreen ? 1 : 0);
        GameSettings.Write(store, GameSettings.WindowWidth, Math.Clamp(size.Width, GameSettings.WindowWidth.Min, GameSettings.WindowWidth.Max));
        GameSettings.Write(store, GameSettings.WindowHeight, Math.Clamp(size.Height, GameSettings.WindowHeight.Min, GameSettings.WindowHeight.Max));
        Runtime.Display.Request(fullScreen, size);
    }

    /// <summary>The next offered size up or down from <paramref name="current"/> (which need not be one of them); none further keeps it.</summary>
    private PixelSize NextSize(PixelSize current, bool up)
    {
        var sizes = Runtime.Display.WindowSizes;
        if (up) return sizes.FirstOrDefault(s => s.Area > current.Area, current);
        return sizes.LastOrDefault(s => s.Area < current.Area, current);
    }

    private void ApplyRidingButtons()
    {
        var displays = new List<RidingButtonsDisplay>();
        Runtime.FindAll(displays, includeInactive: true);
        var mode = GameSettings.RidingButtons(Runtime.Store);
        foreach (var display in displays) display.mode = mode;
    }

    /// <summary>The values shown, as the store has them now.</summary>
    public void Refresh()
    {
        var store = Runtime.Store;
        foreach (var volume in Volumes) Show(volume.Key, GameSettings.Read(store, volume).ToString(CultureInfo.InvariantCulture));
        Show(DisplayButton, Runtime.Display.FullScreen ? "FULL SCREEN" : "WINDOW");
        var size = Runtime.Display.WindowSize;
        Show(WindowSizeRow, string.Create(CultureInfo.InvariantCulture, $"{size.Width} x {size.Height}"));
        Show(GameSettings.CameraShake.Key, GameSettings.IsOn(store, GameSettings.CameraShake) ? "ON" : "OFF");
        Show(GameSettings.TouchButtons.Key, GameSettings.RidingButtons(store) switch
        {
            RidingButtonsMode.Always => "ALWAYS",
            RidingButtonsMode.Never => "NEVER",
            _ => "AUTO",
        });
        Show(GhostButton, GameSettings.IsOn(store, GameSettings.Ghost) ? "ON" : "OFF");
        foreach (var row in ControlMap.Rows)
        {
            Show(SlotButton(row, ControlSlot.Key1), ControlMap.KeyName(_controls.KeyAt(row, ControlSlot.Key1)));
            Show(SlotButton(row, ControlSlot.Key2), ControlMap.KeyName(_controls.KeyAt(row, ControlSlot.Key2)));
            Show(SlotButton(row, ControlSlot.Pad), ControlMap.PadName(_controls.PadAt(row)));
            if (controlLabels.TryGetValue(row.Name, out var label)) label.Color = _moved.Contains(row) ? ChangedColour : Stuntline.Engine.Rendering.Rgba.White;
        }
    }

    /// <summary>A control that gave up its key to another shows in this colour until the page is left.</summary>
    public static readonly Stuntline.Engine.Rendering.Rgba ChangedColour = new(255, 206, 64);

    private void Show(string key, string text)
    {
        if (valueTexts.TryGetValue(key, out var label)) label.Text = text;
    }

    private void Click()
    {
        if (clickSource is not null && click is not null) clickSource.PlayOnce(click);
    }
}

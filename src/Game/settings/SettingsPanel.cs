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
    public const string ShakeButton = "CameraShake";
    public const string DisplayButton = "DisplayMode";
    /// <summary>The window size's row: its buttons are this with <see cref="Down"/> and <see cref="Up"/>.</summary>
    public const string WindowSizeRow = "WindowSize";
    public const string TouchButtonsButton = "TouchButtons";
    public const string Down = "Down";
    public const string Up = "Up";

    public static readonly IReadOnlyList<Setting> Volumes = new[] { GameSettings.MasterVolume, GameSettings.EffectsVolume, GameSettings.EngineVolume };

    public SceneObject? SettingsPage;
    public SceneObject? ResetQuestion;
    /// <summary>The value shown beside each setting, by the setting's key.</summary>
    public Dictionary<string, UiText> valueTexts = new(StringComparer.Ordinal);
    public AudioSource? clickSource;
    public AudioClip? click;

    /// <summary>Whether the panel is up in this world (the screens under it leave the back key to it then).</summary>
    public static bool IsOpen(Runtime runtime) => runtime.FindFirst<SettingsPanel>() is not null;

    public void Open()
    {
        Object.SetActive(true);
        SettingsPage?.SetActive(true);
        ResetQuestion?.SetActive(false);
        Refresh();
    }

    public void Close() => Object.SetActive(false);

    protected override void OnFrame()
    {
        if (!Runtime.Input.Take(UiActions.Back)) return;
        Click();
        if (ResetQuestion is { SelfActive: true }) ResetQuestion.SetActive(false);
        else Close();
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
        switch (name)
        {
            case DisplayButton:
                Click();
                SetDisplay(!Runtime.Display.FullScreen, Runtime.Display.WindowSize);
                break;
            case WindowSizeRow + Down:
            case WindowSizeRow + Up:
                Click();
                SetDisplay(Runtime.Display.FullScreen, NextSize(Runtime.Display.WindowSize, up: name.EndsWith(Up, StringComparison.Ordinal)));
                break;
            case ShakeButton:
                Click();
                GameSettings.Write(store, GameSettings.CameraShake, GameSettings.IsOn(store, GameSettings.CameraShake) ? 0 : 1);
                break;
            case TouchButtonsButton:
                Click();
                GameSettings.Write(store, GameSettings.TouchButtons, (GameSettings.Read(store, GameSettings.TouchButtons) + 1) % 3);
                ApplyRidingButtons();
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
        Runtime.Display.Request(GameSettings.FullScreen.Default == 1, new PixelSize(GameSettings.WindowWidth.Default, GameSettings.WindowHeight.Default));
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
    }

    private void Show(string key, string text)
    {
        if (valueTexts.TryGetValue(key, out var label)) label.Text = text;
    }

    private void Click()
    {
        if (clickSource is not null && click is not null) clickSource.PlayOnce(click);
    }
}

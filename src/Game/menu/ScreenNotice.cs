using Stuntline.Engine.Core;
using Stuntline.Engine.Ui;

/// <summary>
/// A short message over the bottom of the screen for a few seconds of real time: what could not be done, and how
/// to do it instead (a link with no browser to open it says where the page is).
/// </summary>
public sealed class ScreenNotice : Component
{
    public UiText? text;
    public float seconds = 5f;

    private float _left;

    /// <summary>Shows <paramref name="message"/> on the scene's notice, if it has one.</summary>
    public static void Show(Runtime runtime, string message) => runtime.FindFirst<ScreenNotice>()?.Display(message);

    /// <summary>Opens a web address; when that cannot be done, says so with the address, so the player can open it by hand.</summary>
    public static void OpenLink(Runtime runtime, string address)
    {
        if (!runtime.App.OpenUrl(address)) Show(runtime, $"No browser could be opened. The page is at {address}");
    }

    public string? Shown => text is { Object.SelfActive: true } t ? t.Text : null;

    public void Display(string message)
    {
        if (text is null) return;
        text.Text = message;
        text.Object.SetActive(true);
        _left = seconds;
    }

    protected override void OnFrame()
    {
        if (_left <= 0f) return;
        _left -= Runtime.Clock.UnscaledDelta;
        if (_left <= 0f) text?.Object.SetActive(false);
    }
}

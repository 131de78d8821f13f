using Stuntline.Engine.Audio;
using Stuntline.Engine.Core;
using Stuntline.Engine.Ui;

/// <summary>
/// The menu's "Privacy" button, on the slot that holds it: shows the button only while the ad consent has privacy
/// options for the player (consent is required, or was given and can be withdrawn), and a press clicks and opens them.
/// The ad content, which owns the consent step, sets the two hooks; until it does, the button stays hidden.
/// </summary>
public sealed class PrivacyButton : Component
{
    /// <summary>Opens the privacy options in the given world. Set once by the content that builds the ad object.</summary>
    public static Action<Runtime>? OpenOptions;
    /// <summary>Whether there are privacy options to open in the given world.</summary>
    public static Func<Runtime, bool>? HasOptions;

    public UiButton? button;
    public AudioSource? clickSource;
    public AudioClip? click;

    protected override void OnCreated()
    {
        if (button is not null) button.Clicked += _ => Press();
        ShowWhenAvailable();
    }

    // The answer changes while the menu is up (the consent form was answered), so it is asked every frame.
    protected override void OnFrame() => ShowWhenAvailable();

    public void Press()
    {
        if (clickSource is not null && click is not null) clickSource.PlayOnce(click);
        OpenOptions?.Invoke(Runtime);
    }

    private void ShowWhenAvailable()
    {
        bool available = HasOptions?.Invoke(Runtime) == true;
        if (button is not null && button.Object.SelfActive != available) button.Object.SetActive(available);
    }
}

using Stuntline.Engine.Audio;
using Stuntline.Engine.Core;
using Stuntline.Engine.Ui;

/// <summary>
/// The menu's "Privacy" button: clicks and opens the ad consent's privacy options through <see cref="OpenOptions"/>,
/// the one place that binds it. The ad content, which owns the consent step, sets that hook; until it does, the
/// button only clicks.
/// </summary>
public sealed class PrivacyButton : Component
{
    /// <summary>Opens the privacy options in the given world. Set once by the content that builds the ad object.</summary>
    public static Action<Runtime>? OpenOptions;

    public AudioSource? clickSource;
    public AudioClip? click;

    protected override void OnCreated()
    {
        if (Object.Get<UiButton>() is { } button) button.Clicked += _ => Press();
    }

    public void Press()
    {
        if (clickSource is not null && click is not null) clickSource.PlayOnce(click);
        OpenOptions?.Invoke(Runtime);
    }
}

using Stuntline.Engine.Ads;
using Stuntline.Engine.Core;

/// <summary>
/// The consent step before AdMob may start: refreshes the consent information with the game's request
/// parameters, lets the consent service show its form when one is required, and answers whether ads may
/// be requested. Errors come back as message texts and are shown nowhere.
/// </summary>
public sealed class AdmobConsentController : Component
{
    public ConsentDebugRegion debugGeography = ConsentDebugRegion.Off;

    private ConsentService Consent => Runtime.Ads.Consent;

    /// <summary>True when consent is obtained or not required.</summary>
    public bool CanRequestAds => Consent.Status is ConsentStatus.Obtained or ConsentStatus.NotRequired;

    /// <summary>Refreshes the consent information and shows the form if the service requires one; <paramref name="onComplete"/> gets an error message or none.</summary>
    public void GatherConsent(Action<string?>? onComplete)
    {
        var complete = Completion(onComplete);
        // The game never tells the service the user is under the age of consent.
        var request = new ConsentRequest(UnderAgeOfConsent: false, debugGeography, AdmobAdsController.TestDeviceIds.ToArray());
        Consent.Refresh(request, error =>
        {
            if (error is not null)
            {
                complete(error.Message);
                return;
            }
            if (CanRequestAds)
            {
                complete(null);
                return;
            }
            Consent.ShowFormIfRequired(formError => complete(formError?.Message));
        });
    }

    /// <summary>Whether the consent service has privacy options for this player (their answer can be given or changed).</summary>
    public bool PrivacyOptionsRequired => Consent.PrivacyOptionsAvailable;

    /// <summary>
    /// Asks the consent service for its privacy options: the consent form while consent is required, or the choice
    /// to keep or withdraw consent given. Asking for the consent form alone would show nothing once consent is given.
    /// </summary>
    public void ShowPrivacyOptionsForm(Action<string?>? onComplete)
    {
        var complete = Completion(onComplete);
        Consent.ShowPrivacyOptions(formError => complete(formError?.Message));
    }

    private Action<string?> Completion(Action<string?>? onComplete) => message =>
    {
        onComplete?.Invoke(message);
        UpdateErrorPopup(message);
    };

    /// <summary>Where a consent error would be shown to the player; this game shows none.</summary>
    private void UpdateErrorPopup(string? message) { }
}

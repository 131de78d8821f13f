using Stuntline.Engine.Ads;
using Stuntline.Engine.Core;
using Tavrin.Adapters;

/// <summary>
/// Starts AdMob only once the consent step allows ads: sets the child-protection signals of every request,
/// configures AdMob, runs the consent step, starts AdMob and then the AdMob adapter. Whether AdMob has
/// started is process-wide, so a reloaded scene's controller never starts it twice.
/// </summary>
public sealed class AdmobAdsController : Component
{
    /// <summary>The hashed id of the development phone that gets test ads (a build setting).</summary>
    private const string DevelopmentDeviceHash = "5A1C7E93B04D2F68C9E1A37B52D80F4C";

    public bool directedForChildren = false;
    public AdmobConsentController? admobConsentController;
    public AdapterAdMob? adapterAdMob;

    /// <summary>Devices that get test ads, also handed to the consent service as hashed test devices.</summary>
    internal static readonly List<string> TestDeviceIds = new() { "SIMULATOR", DevelopmentDeviceHash };

    /// <summary>No value: no start asked for (or the last ended without a status); false: waiting for AdMob; true: started.</summary>
    private static bool? _isInitialized;

    /// <summary>"true" or "false" once a controller has started; every AdMob request carries it.</summary>
    public static string? designedForFamilies;

    internal static bool? StartState => _isInitialized;

    /// <summary>Forgets the process-wide start, for tests that run many worlds in one process.</summary>
    internal static void ForgetProcessState()
    {
        _isInitialized = null;
        designedForFamilies = null;
    }

    private HarborAds Sdk => Runtime.Ads.Harbor;

    protected override void OnStarted()
    {
        bool? tag = directedForChildren ? true : null;
        designedForFamilies = directedForChildren ? "true" : "false";
        var rating = directedForChildren ? HarborRating.General : HarborRating.Unspecified;

        Sdk.SetPauseInBackground(true);
        Sdk.SetRaiseEventsOnMainThread(true);
        Sdk.ApplySettings(new HarborRequestSettings(rating, ChildDirected: tag, UnderAgeOfConsent: tag, TestDeviceIds.ToArray()));

        // Consent kept from an earlier run lets AdMob start before this run's refresh answers.
        if (admobConsentController is { CanRequestAds: true }) InitializeGoogleMobileAds();
        InitializeGoogleMobileAdsConsent();
    }

    private void InitializeGoogleMobileAdsConsent()
    {
        if (admobConsentController is null) return;
        admobConsentController.GatherConsent(_ =>
        {
            if (admobConsentController.CanRequestAds) InitializeGoogleMobileAds();
        });
    }

    private void InitializeGoogleMobileAds()
    {
        if (_isInitialized.HasValue) return;
        _isInitialized = false;
        Sdk.Start(status =>
        {
            if (status is null)
            {
                _isInitialized = null;
                return;
            }
            _isInitialized = true;
            adapterAdMob?.Initialize();
        });
    }

    /// <summary>For a debug button: opens AdMob's ad inspector; an error it reports is ignored.</summary>
    public void OpenAdInspector() => Sdk.OpenInspector(_ => { });

    /// <summary>For a privacy button: brings up the privacy options, where the player can give or withdraw consent.</summary>
    public void OpenPrivacyOptions() => admobConsentController?.ShowPrivacyOptionsForm(_ => { });

    /// <summary>Whether a privacy button has anything to open.</summary>
    public bool PrivacyOptionsAvailable => admobConsentController?.PrivacyOptionsRequired == true;
}

using Stuntline.Engine.Ads;

namespace Tavrin.Adapters;

/// <summary>
/// Unity Ads behind the adapter contract: banners, interstitials and rewarded videos (no app-open ads or
/// medium rectangles). The adapter is itself the listener Unity Ads reports its start, loads and shows to;
/// those reports come on a thread of Unity Ads' own and only change flags, notify and start loads.
/// </summary>
public class AdapterUnityAds : AdAdapter, IPrismStartListener, IPrismLoadListener, IPrismShowListener
{
    public const string Provider = "UnityAds";

    private bool interstitialLoaded;
    private bool rewardedVideoLoaded;
    /// <summary>A banner has been asked for, so one destroyed on hide is loaded again.</summary>
    private bool bannerWanted;
    public bool directedForChildren = false;

    public override string ProviderName => Provider;

    private PrismAds Sdk => Runtime.Ads.Prism;

    public override void Initialize()
    {
        if (Initialized) return;
        if (directedForChildren)
        {
            var user = new PrismMetadata("user");
            user.Set("nonbehavioral", "true");
            var privacy = new PrismMetadata("privacy");
            privacy.Set("mode", "app");
            Sdk.Apply(user);
            Sdk.Apply(privacy);
        }
        Sdk.Initialize(Key.Trim(), testMode: false, this);
    }

    // ---- formats it does not have ----

    public override void LoadAppOpenAd() { }
    public override bool IsReadyAppOpenAd() => false;
    public override void ShowAppOpenAd(Action? appOpenAction) => onAppOpenAdClosed = appOpenAction;
    public override void LoadMRecBanner() { }
    public override bool IsReadyMRecBanner() => false;
    public override void ShowMRecBanner() { }
    public override void HideMRecBanner() { }

    // ---- banner ----

    public override void LoadBanner()
    {
        if (string.IsNullOrEmpty(Placements.bannerId)) return;
        bannerWanted = true;
        CreateBannerView();
        // Banner load errors are ignored, like every other load failure.
        var options = new PrismBannerOptions { Loaded = () => { }, Failed = _ => { } };
        Sdk.Banner.Load(Placements.bannerId.Trim(), options);
    }

    public override bool IsReadyBanner() => Sdk.Banner.IsLoaded;

    public override void ShowBanner()
    {
        if (IsReadyBanner()) Sdk.Banner.Show(Placements.bannerId.Trim());
    }

    /// <summary>
    /// Hides and destroys the banner, loaded or not. A banner that was asked for is loaded anew at once (not shown),
    /// so it is ready the next time one is asked for; otherwise a menu that hid it would never get one back.
    /// </summary>
    public override void HideBanner()
    {
        Sdk.Banner.Hide(destroy: true);
        if (bannerWanted) LoadBanner();
    }

    private void CreateBannerView() => Sdk.Banner.SetPlace(GetBannerPosition(Placements.bannerAdPosition));

    /// <summary>By name: Unity Ads has one centre position for all three of the middle row.</summary>
    private static PrismBannerPlace GetBannerPosition(BannerAdPosition position) => position switch
    {
        BannerAdPosition.TopLeft => PrismBannerPlace.HighLeft,
        BannerAdPosition.TopCenter => PrismBannerPlace.HighCentre,
        BannerAdPosition.TopRight => PrismBannerPlace.HighRight,
        BannerAdPosition.CenterLeft or BannerAdPosition.Center or BannerAdPosition.CenterRight => PrismBannerPlace.Middle,
        BannerAdPosition.BottomLeft => PrismBannerPlace.LowLeft,
        BannerAdPosition.BottomCenter => PrismBannerPlace.LowCentre,
        BannerAdPosition.BottomRight => PrismBannerPlace.LowRight,
        _ => PrismBannerPlace.HighCentre,
    };

    // ---- interstitial and rewarded video ----

    public override void LoadInterstitial()
    {
        if (string.IsNullOrEmpty(Placements.interstitialId)) return;
        interstitialLoaded = false;
        Sdk.Load(Placements.interstitialId.Trim(), this);
    }

    public override bool IsReadyInterstitial() => interstitialLoaded;

    public override void ShowInterstitial(Action? interstitialClosed)
    {
        if (!IsReadyInterstitial()) return;
        onInterstitialClosed = interstitialClosed;
        Sdk.Show(Placements.interstitialId.Trim(), this);
    }

    public override void LoadRewardedVideo()
    {
        if (string.IsNullOrEmpty(Placements.rewardedVideoId)) return;
        rewardedVideoLoaded = false;
        Sdk.Load(Placements.rewardedVideoId.Trim(), this);
    }

    public override bool IsReadyRewardedVideo() => rewardedVideoLoaded;

    public override void ShowRewardedVideo(RewardCallback? rewardedVideoClosed)
    {
        if (!IsReadyRewardedVideo()) return;
        onRewardedVideoClosed = rewardedVideoClosed;
        Sdk.Show(Placements.rewardedVideoId.Trim(), this);
    }

    private bool IsInterstitial(string placementId) => placementId == Placements.interstitialId.Trim();
    private bool IsRewarded(string placementId) => placementId == Placements.rewardedVideoId.Trim();

    // ---- what Unity Ads reports ----

    public void PrismStarted()
    {
        Initialized = true;
        if (Placements.loadAppOpenAd) LoadAppOpenAd();
        if (Placements.loadBanner) LoadBanner();
        if (Placements.loadMRecBanner) LoadMRecBanner();
        if (Placements.loadInterstitial) LoadInterstitial();
        if (Placements.loadRewardedVideo) LoadRewardedVideo();
    }

    /// <summary>Left uninitialised; a later <see cref="Initialize"/> asks again.</summary>
    public void PrismStartFailed(PrismStartError error, string message) { }

    // One placement may serve both formats, so each test stands on its own.
    public void PrismLoaded(string placementId)
    {
        if (IsInterstitial(placementId)) interstitialLoaded = true;
        if (IsRewarded(placementId)) rewardedVideoLoaded = true;
    }

    public void PrismLoadFailed(string placementId, PrismLoadError error, string message) { }

    public void PrismShowFailed(string placementId, PrismShowError error, string message)
    {
        if (IsInterstitial(placementId))
        {
            interstitialLoaded = false;
            InterstitialClosed();
        }
        if (IsRewarded(placementId)) rewardedVideoLoaded = false;
    }

    public void PrismShowStarted(string placementId) { }

    public void PrismShowClicked(string placementId) { }

    public void PrismShowDone(string placementId, PrismShowResult result)
    {
        if (IsInterstitial(placementId))
        {
            InterstitialClosed();
            LoadInterstitial();
        }
        if (IsRewarded(placementId))
        {
            if (result == PrismShowResult.Completed) RewardedVideoWatched("", 1f);
            LoadRewardedVideo();
        }
    }
}

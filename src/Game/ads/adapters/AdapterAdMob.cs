/*
 * Holds at most one ad for each full-screen format and one view for each banner format, and turns
 * the network's events into the base class's end notifications. A full-screen load is
 * asynchronous: its completion stores the ad and attaches handlers, the ready query reads that
 * field, and a show stores the caller's callback before starting the ad. When the ad closes, its
 * handler starts the next load, so each of these formats refills itself after use. Banner views
 * work differently: one view is created on the first load, reused by later loads, and only shown
 * or hidden.
 */
using Stuntline.Engine.Ads;

namespace Tavrin.Adapters;

/// <summary>
/// AdMob behind the adapter contract: all five formats. The start-up controller calls <see cref="Initialize"/>
/// once AdMob has started after the consent step; the ad manager's loads reach the adapter before that too.
/// Every request carries the families extra and the sample keyword; held ads are destroyed before a new load.
/// </summary>
public class AdapterAdMob : AdAdapter
{
    public const string Provider = "AdMob";
    public const string FamiliesExtra = "is_designed_for_families";
    public const string Keyword = "unity-admob-sample";
    /// <summary>How long a loaded app-open ad counts as ready.</summary>
    public static readonly TimeSpan AppOpenLifetime = TimeSpan.FromHours(4);

    private HarborAd? appOpenAd;
    private HarborBannerView? bannerView;
    private HarborBannerView? mRecBannerView;
    private HarborAd? interstitialAd;
    private HarborAd? rewardedAd;
    /// <summary>
    /// Starts at the earliest date, so before the first successful load the clock is already past
    /// it and a show on an initialised adapter requests an ad.
    /// </summary>
    private DateTime appOpenExpireTime = DateTime.MinValue;
    /// <summary>
    /// Set by the view's Loaded event, not by the load call, so requesting a banner does not yet
    /// make it ready.
    /// </summary>
    private bool bannerLoaded;
    private bool mRecBannerLoaded;

    /// <summary>The local date and time the app-open expiry is measured by; tests give their own clock.</summary>
    public Func<DateTime> LocalNow { get; set; } = () => DateTime.Now;

    public override string ProviderName => Provider;

    private HarborAds Sdk => Runtime.Ads.Harbor;

    public override void Initialize()
    {
        // A repeated call must not issue the start-up loads again, since each would discard an ad
        // already held.
        if (Initialized) return;
        Initialized = true;
        // The flags gate only these start-up loads. A direct call to a load method ignores them
        // and checks just the ad unit id.
        if (Placements.loadAppOpenAd) LoadAppOpenAd();
        if (Placements.loadBanner) LoadBanner();
        if (Placements.loadMRecBanner) LoadMRecBanner();
        if (Placements.loadInterstitial) LoadInterstitial();
        if (Placements.loadRewardedVideo) LoadRewardedVideo();
    }

    // ---- app-open ad ----

    public override void LoadAppOpenAd()
    {
        // Leaving before the destroy means a call without an id keeps whatever ad is held.
        if (string.IsNullOrEmpty(Placements.appOpenAdId)) return;
        DestroyAppOpenAd();
        Sdk.LoadAppOpen(Placements.appOpenAdId.Trim(), KeywordedRequest(), (ad, error) =>
        {
            // On failure the field stays null and the format is not ready; another load has to be
            // requested.
            if (ad is null || error is not null) return;
            appOpenAd = ad;
            // Counted from the ad's arrival, not from the request: one that arrives at 09:00 is
            // ready until just before 13:00.
            appOpenExpireTime = LocalNow() + AppOpenLifetime;
            AppOpenAdEventHandlers(ad);
        });
    }

    public override bool IsReadyAppOpenAd() => appOpenAd is not null && appOpenAd.CanShow() && LocalNow() < appOpenExpireTime;

    public override void ShowAppOpenAd(Action? appOpenAction)
    {
        if (IsReadyAppOpenAd())
        {
            // Stored before the show so that the Closed handler finds it however soon it fires. A
            // show with no ready ad leaves the stored callback untouched.
            onAppOpenAdClosed = appOpenAction;
            appOpenAd!.Show();
        }
        else if (Initialized && LocalNow() > appOpenExpireTime)
        {
            // A stale ad (or none yet) is replaced; this show shows nothing.
            LoadAppOpenAd();
        }
    }

    public void DestroyAppOpenAd()
    {
        appOpenAd?.Destroy();
        // Clearing the field makes the ready query answer false while a new load is under way, and
        // keeps a second call from destroying the same ad again.
        appOpenAd = null;
    }

    private void AppOpenAdEventHandlers(HarborAd ad)
    {
        ad.RevenuePaid.Add(_ => { });
        ad.ImpressionRecorded.Add(() => { });
        ad.Clicked.Add(() => { });
        ad.Opened.Add(() => { });
        ad.Closed.Add(() =>
        {
            // Only queues the caller's callback for the main thread, so the reload below is
            // requested without waiting for game code to run.
            AppOpenAdClosed();
            LoadAppOpenAd();
        });
        // A failed show keeps its callback stored and calls nothing.
        ad.ShowFailed.Add(_ => { });
    }

    // ---- banner and medium rectangle ----

    public override void LoadBanner()
    {
        if (string.IsNullOrEmpty(Placements.bannerId)) return;
        // The id, size and position are read only when the view is created; later placement
        // changes need the view destroyed first.
        if (bannerView is null) CreateBannerView();
        bannerView!.Load(KeywordedRequest());
        // Keeps the loaded banner off screen until ShowBanner asks for it. Loading again while it
        // is on screen hides it too.
        bannerView.Hide();
    }

    public override bool IsReadyBanner() => bannerLoaded;
    public override void ShowBanner() => bannerView?.Show();
    public override void HideBanner() => bannerView?.Hide();

    public void DestroyBannerAd()
    {
        bannerView?.Destroy();
        bannerView = null;
    }

    private void CreateBannerView()
    {
        DestroyBannerAd();
        bannerView = Sdk.CreateBannerView(Placements.bannerId.Trim(), GetBannerSize(Placements.bannerSize), GetBannerPosition(Placements.bannerAdPosition));
        // Attached once per view and before its first load, so Loaded is not missed and repeated
        // loads do not stack handlers.
        BannerEventHandlers();
    }

    private void BannerEventHandlers()
    {
        var view = bannerView!;
        view.Loaded.Add(() => bannerLoaded = true);
        SubscribeQuietly(view);
    }

    public override void LoadMRecBanner()
    {
        if (string.IsNullOrEmpty(Placements.mRecBannerId)) return;
        // A view separate from the banner's, with its own id and position, so both formats can be
        // held at once.
        if (mRecBannerView is null) CreateMRecBannerView();
        mRecBannerView!.Load(KeywordedRequest());
        mRecBannerView.Hide();
    }

    public override bool IsReadyMRecBanner() => mRecBannerLoaded;
    public override void ShowMRecBanner() => mRecBannerView?.Show();
    public override void HideMRecBanner() => mRecBannerView?.Hide();

    public void DestroyMRecBannerAd()
    {
        mRecBannerView?.Destroy();
        mRecBannerView = null;
    }

    private void CreateMRecBannerView()
    {
        DestroyMRecBannerAd();
        // The medium rectangle has one size, whatever the placement's banner size says.
        mRecBannerView = Sdk.CreateBannerView(Placements.mRecBannerId.Trim(), GetMRecBannerSize(BannerSize.MediumRectangle), GetMRecBannerPosition(Placements.MRecAdPosition));
        MRecBannerEventHandlers();
    }

    private void MRecBannerEventHandlers()
    {
        var view = mRecBannerView!;
        view.Loaded.Add(() => mRecBannerLoaded = true);
        SubscribeQuietly(view);
    }

    /// <summary>The view's other events are listened to and change nothing.</summary>
    private static void SubscribeQuietly(HarborBannerView view)
    {
        view.LoadFailed.Add(_ => { });
        view.RevenuePaid.Add(_ => { });
        view.ImpressionRecorded.Add(() => { });
        view.Clicked.Add(() => { });
        view.Opened.Add(() => { });
        view.Closed.Add(() => { });
    }

    /// <summary>
    /// Needs the instance because the adaptive size is asked of the network at call time. Banner
    /// and unknown values fall through to the standard size.
    /// </summary>
    private HarborAdSize GetBannerSize(BannerSize bannerSize) => bannerSize switch
    {
        BannerSize.IABBanner => HarborAdSize.IabBanner,
        BannerSize.Leaderboard => HarborAdSize.Leaderboard,
        BannerSize.MediumRectangle => HarborAdSize.MediumRectangle,
        BannerSize.Adaptive => Sdk.AnchoredAdaptiveSize(HarborAdSize.FullWidth),
        _ => HarborAdSize.Standard,
    };

    private HarborAdSize GetMRecBannerSize(BannerSize bannerSize) => GetBannerSize(bannerSize);

    /// <summary>By name: the network has no left or right in the middle row, so all three give its middle.</summary>
    private static HarborSpot GetBannerPosition(BannerAdPosition position) => position switch
    {
        BannerAdPosition.TopLeft => HarborSpot.UpperLeft,
        BannerAdPosition.TopCenter => HarborSpot.UpperMiddle,
        BannerAdPosition.TopRight => HarborSpot.UpperRight,
        BannerAdPosition.CenterLeft or BannerAdPosition.Center or BannerAdPosition.CenterRight => HarborSpot.Middle,
        BannerAdPosition.BottomLeft => HarborSpot.LowerLeft,
        BannerAdPosition.BottomCenter => HarborSpot.LowerMiddle,
        BannerAdPosition.BottomRight => HarborSpot.LowerRight,
        _ => HarborSpot.UpperMiddle,
    };

    private static HarborSpot GetMRecBannerPosition(BannerAdPosition position) => GetBannerPosition(position);

    // ---- interstitial ----

    public override void LoadInterstitial()
    {
        if (string.IsNullOrEmpty(Placements.interstitialId)) return;
        DestroyInterstitialAd();
        Sdk.LoadInterstitial(Placements.interstitialId.Trim(), KeywordedRequest(), (ad, error) =>
        {
            if (ad is null || error is not null) return;
            interstitialAd = ad;
            InterstitialAdEventHandlers(ad);
        });
    }

    /// <summary>
    /// No expiry is kept for interstitials, unlike app-open ads; the network's own answer decides.
    /// </summary>
    public override bool IsReadyInterstitial() => interstitialAd is not null && interstitialAd.CanShow();

    public override void ShowInterstitial(Action? interstitialClosed)
    {
        // The callback is neither stored nor called here, so callers check readiness first, as the
        // ad manager does by picking a ready adapter.
        if (!IsReadyInterstitial()) return;
        onInterstitialClosed = interstitialClosed;
        interstitialAd!.Show();
    }

    public void DestroyInterstitialAd()
    {
        interstitialAd?.Destroy();
        interstitialAd = null;
    }

    private void InterstitialAdEventHandlers(HarborAd ad)
    {
        ad.RevenuePaid.Add(_ => { });
        ad.ImpressionRecorded.Add(() => { });
        ad.Clicked.Add(() => { });
        ad.Opened.Add(() => { });
        ad.Closed.Add(() =>
        {
            // Takes the stored callback out of its field, so a close and a failure reported for
            // the same show notify the caller once.
            InterstitialClosed();
            LoadInterstitial();
        });
        // The caller hears the end, but the failed ad stays held and nothing is reloaded.
        ad.ShowFailed.Add(_ => InterstitialClosed());
    }

    // ---- rewarded video ----

    public override void LoadRewardedVideo()
    {
        if (string.IsNullOrEmpty(Placements.rewardedVideoId)) return;
        DestroyRewardedAd();
        Sdk.LoadRewarded(Placements.rewardedVideoId.Trim(), KeywordedRequest(), (ad, error) =>
        {
            if (ad is null || error is not null) return;
            rewardedAd = ad;
            RewardedAdEventHandlers(ad);
        });
    }

    public override bool IsReadyRewardedVideo() => rewardedAd is not null && rewardedAd.CanShow();

    public override void ShowRewardedVideo(RewardCallback? rewardedVideoClosed)
    {
        if (!IsReadyRewardedVideo()) return;
        // Remains stored when the ad closes, so a reward reported after the close still reaches
        // the caller unless another show has replaced it.
        onRewardedVideoClosed = rewardedVideoClosed;
        // The reward arrives through the show call itself rather than an event; its amount is
        // narrowed to the float that RewardCallback takes.
        rewardedAd!.Show(reward => RewardedVideoWatched(reward.Type, (float)reward.Amount));
    }

    private void DestroyRewardedAd()
    {
        rewardedAd?.Destroy();
        rewardedAd = null;
    }

    private void RewardedAdEventHandlers(HarborAd ad)
    {
        ad.RevenuePaid.Add(_ => { });
        ad.ImpressionRecorded.Add(() => { });
        ad.Clicked.Add(() => { });
        ad.Opened.Add(() => { });
        // Only the reward tells the caller; a close just brings the next ad.
        ad.Closed.Add(LoadRewardedVideo);
        ad.ShowFailed.Add(_ => { });
    }

    // ---- requests ----

    private HarborRequest CreateRequest()
    {
        var request = new HarborRequest();
        // Read for every request, so a changed setting applies from the next load on.
        request.Extras[FamiliesExtra] = AdmobAdsController.designedForFamilies;
        return request;
    }

    private HarborRequest KeywordedRequest()
    {
        // Each load gets a fresh request; adding to a shared one would pile up the keyword.
        var request = CreateRequest();
        request.Keywords.Add(Keyword);
        return request;
    }
}

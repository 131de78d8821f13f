/*
 * Translates the game's generic ad calls into calls on the MAX object and MAX's events back into
 * the base class's closed and watched notifications. Control starts at Initialize, passes to
 * OnSdkInitialized when MAX reports ready, and from there StartFormat subscribes and loads the
 * formats one by one. After that each format runs its own cycle of load, readiness check and show.
 * App-open ads, interstitials and rewarded videos load again once hidden, while the two banner
 * formats are created once per load call and then only shown or hidden. Full-screen formats ask
 * MAX whether an ad is ready; banners rely on flags set by their loaded events.
 */
using Stuntline.Engine.Ads;
using Stuntline.Engine.Rendering;

namespace Tavrin.Adapters;

/// <summary>
/// AppLovin MAX behind the adapter contract: all five formats. It starts MAX with the key from content
/// and, once MAX is ready, subscribes the events of each format whose load flag is set and loads it.
/// MAX reports on threads of its own; the handlers only set flags, notify and start loads.
/// </summary>
public class AdapterApplovin : AdAdapter
{
    public const string Provider = "Applovin";
    public const string AdaptiveBannerExtra = "adaptive_banner";

    /// <summary>
    /// Set by OnBannerAdLoadedEvent and not cleared in this class, so once a banner has loaded,
    /// hiding it or a later failed load leaves it ready to show.
    /// </summary>
    private bool bannerLoaded;
    private bool mRecBannerLoaded;
    /// <summary>
    /// Read once, when MAX reports ready; a value set after that no longer reaches MAX.
    /// </summary>
    public bool directedForChildren = false;

    public override string ProviderName => Provider;

    private SummitAds Sdk => Runtime.Ads.Summit;

    /// <summary>
    /// This and the four ids below are trimmed on each read, so an id of blanks counts as no id: "
    /// " becomes "", its length is 0, and the load, ready and show methods of that format do
    /// nothing with MAX. The placement strings must not be null, because Trim is called on them
    /// directly.
    /// </summary>
    private string AppOpenId => Placements.appOpenAdId.Trim();
    private string BannerId => Placements.bannerId.Trim();
    private string MRecId => Placements.mRecBannerId.Trim();
    private string InterstitialId => Placements.interstitialId.Trim();
    private string RewardedId => Placements.rewardedVideoId.Trim();

    public override void Initialize()
    {
        if (Initialized) return;
        // Added before Start, so the ready report cannot come before there is a handler for it.
        Sdk.Ready.Add(OnSdkInitialized);
        Sdk.SetKey(Key.Trim());
        Sdk.Start();
    }

    private void OnSdkInitialized(SummitConfiguration configuration)
    {
        // Set before any format starts, because every readiness check here requires it; an ad that
        // loads quickly is then usable at once.
        Initialized = true;
        Sdk.SetAgeRestrictedUser(directedForChildren);

        // Needs only the hidden event: readiness is asked of MAX itself. The subscription is
        // passed as a delegate so that StartFormat can leave it out when the id is empty.
        StartFormat(Placements.loadAppOpenAd, AppOpenId, LoadAppOpenAd, () => Sdk.AppOpens.Hidden.Add(OnAppOpenDismissedEvent));
        StartFormat(Placements.loadBanner, BannerId, LoadBanner, () =>
        {
            var banners = Sdk.Banners;
            banners.Loaded.Add(OnBannerAdLoadedEvent);
            banners.LoadFailed.Add(OnBannerAdLoadFailedEvent);
            banners.Clicked.Add(OnBannerAdClickedEvent);
            banners.RevenuePaid.Add(OnBannerAdRevenuePaidEvent);
            banners.Expanded.Add(OnBannerAdExpandedEvent);
            banners.Collapsed.Add(OnBannerAdCollapsedEvent);
        });
        StartFormat(Placements.loadMRecBanner, MRecId, LoadMRecBanner, () =>
        {
            var mrecs = Sdk.MRecs;
            mrecs.Loaded.Add(OnMRecAdLoadedEvent);
            mrecs.LoadFailed.Add(OnMRecAdFailedEvent);
            mrecs.Clicked.Add(OnMRecAdClickedEvent);
            mrecs.RevenuePaid.Add(OnMRecAdRevenuePaidEvent);
        });
        StartFormat(Placements.loadInterstitial, InterstitialId, LoadInterstitial, () =>
        {
            var interstitials = Sdk.Interstitials;
            interstitials.Loaded.Add(OnInterstitialLoadedEvent);
            interstitials.LoadFailed.Add(OnInterstitialLoadFailedEvent);
            interstitials.Displayed.Add(OnInterstitialDisplayedEvent);
            interstitials.Clicked.Add(OnInterstitialClickedEvent);
            interstitials.Hidden.Add(OnInterstitialHiddenEvent);
            interstitials.DisplayFailed.Add(OnInterstitialAdFailedToDisplayEvent);
        });
        StartFormat(Placements.loadRewardedVideo, RewardedId, LoadRewardedVideo, () =>
        {
            var rewarded = Sdk.Rewardeds;
            rewarded.Loaded.Add(OnRewardedAdLoadedEvent);
            rewarded.LoadFailed.Add(OnRewardedAdLoadFailedEvent);
            rewarded.Displayed.Add(OnRewardedAdDisplayedEvent);
            rewarded.Clicked.Add(OnRewardedAdClickedEvent);
            rewarded.RevenuePaid.Add(OnRewardedAdRevenuePaidEvent);
            rewarded.Hidden.Add(OnRewardedAdHiddenEvent);
            rewarded.DisplayFailed.Add(OnRewardedAdFailedToDisplayEvent);
            rewarded.RewardReceived.Add(OnRewardedAdReceivedRewardEvent);
        });
    }

    /// <summary>A flagged format gets its events (only when it has an id) and its first load; an unflagged one neither.</summary>
    private static void StartFormat(bool flagged, string id, Action load, Action subscribe)
    {
        if (!flagged) return;
        // Subscribing comes before loading, or a fast load could report before its handler is
        // attached. With the flag set and an empty id, load still runs, but each load method
        // checks the id again and returns without calling MAX.
        if (id.Length > 0) subscribe();
        load();
    }

    // ---- app-open ad ----

    public override void LoadAppOpenAd()
    {
        if (AppOpenId.Length > 0) Sdk.AppOpens.Load(AppOpenId);
    }

    /// <summary>
    /// The order of the tests matters: MAX is not asked about an ad until it has reported ready and
    /// the id is known to be non-empty.
    /// </summary>
    public override bool IsReadyAppOpenAd() => Initialized && AppOpenId.Length > 0 && Sdk.AppOpens.IsReady(AppOpenId);

    public override void ShowAppOpenAd(Action? appOpenAction)
    {
        // With no ad ready, the call only starts a load for a later attempt; the callback is
        // neither kept nor called.
        if (!IsReadyAppOpenAd())
        {
            LoadAppOpenAd();
            return;
        }
        // Stored before Show, so that a close reported straight away finds this caller's callback
        // and not an earlier one.
        onAppOpenAdClosed = appOpenAction;
        Sdk.AppOpens.Show(AppOpenId);
    }

    private void OnAppOpenDismissedEvent(SummitAdInfo info)
    {
        // The closed ad is reported before the next load starts, so the caller does not wait on
        // loading.
        AppOpenAdClosed();
        LoadAppOpenAd();
    }

    // ---- banner ----

    public override void LoadBanner()
    {
        if (BannerId.Length > 0) CreateBannerView();
    }

    public override bool IsReadyBanner() => Initialized && BannerId.Length > 0 && bannerLoaded;

    public override void ShowBanner()
    {
        if (IsReadyBanner()) Sdk.Banners.Show(BannerId);
    }

    public override void HideBanner()
    {
        // Does not ask whether the banner has loaded, so one that is still loading can be hidden
        // too.
        if (Initialized && BannerId.Length > 0) Sdk.Banners.Hide(BannerId);
    }

    private void CreateBannerView()
    {
        // Returns nothing despite its name: it writes the adaptive extra for this banner id,
        // "false" for BannerSize.Banner and "true" for any other size.
        GetBannerSize(Placements.bannerSize);
        Sdk.Banners.Create(BannerId, GetBannerPosition(Placements.bannerAdPosition));
        Sdk.Banners.SetBackground(BannerId, new Rgba(0, 0, 0, 255));
    }

    /// <summary>MAX sizes its banners itself; the size only says whether the banner is adaptive.</summary>
    private void GetBannerSize(BannerSize bannerSize) =>
        Sdk.Banners.SetExtra(BannerId, AdaptiveBannerExtra, bannerSize == BannerSize.Banner ? "false" : "true");

    private void OnBannerAdLoadedEvent(SummitAdInfo info) => bannerLoaded = true;
    private void OnBannerAdLoadFailedEvent(SummitError error) { }
    private void OnBannerAdClickedEvent(SummitAdInfo info) { }
    private void OnBannerAdRevenuePaidEvent(SummitAdInfo info) { }
    private void OnBannerAdExpandedEvent(SummitAdInfo info) { }
    private void OnBannerAdCollapsedEvent(SummitAdInfo info) { }

    // ---- medium rectangle ----

    public override void LoadMRecBanner()
    {
        if (MRecId.Length > 0) CreateMRecBannerView();
    }

    public override bool IsReadyMRecBanner() => Initialized && MRecId.Length > 0 && mRecBannerLoaded;

    public override void ShowMRecBanner()
    {
        if (IsReadyMRecBanner()) Sdk.MRecs.Show(MRecId);
    }

    public override void HideMRecBanner()
    {
        if (Initialized && MRecId.Length > 0) Sdk.MRecs.Hide(MRecId);
    }

    private void CreateMRecBannerView() => Sdk.MRecs.Create(MRecId, GetMRecBannerPosition(Placements.MRecAdPosition));

    private void OnMRecAdLoadedEvent(SummitAdInfo info) => mRecBannerLoaded = true;
    private void OnMRecAdFailedEvent(SummitError error) { }
    private void OnMRecAdClickedEvent(SummitAdInfo info) { }
    private void OnMRecAdRevenuePaidEvent(SummitAdInfo info) { }

    /// <summary>By name: MAX numbers its middle position before centre left, so numbers would swap them.</summary>
    private static SummitAnchor GetBannerPosition(BannerAdPosition position) => position switch
    {
        BannerAdPosition.TopLeft => SummitAnchor.NorthWest,
        BannerAdPosition.TopCenter => SummitAnchor.North,
        BannerAdPosition.TopRight => SummitAnchor.NorthEast,
        BannerAdPosition.CenterLeft => SummitAnchor.West,
        BannerAdPosition.Center => SummitAnchor.Middle,
        BannerAdPosition.CenterRight => SummitAnchor.East,
        BannerAdPosition.BottomLeft => SummitAnchor.SouthWest,
        BannerAdPosition.BottomCenter => SummitAnchor.South,
        BannerAdPosition.BottomRight => SummitAnchor.SouthEast,
        _ => SummitAnchor.North,
    };

    /// <summary>
    /// Shares the banner mapping, including its fallback: a position outside the nine named ones
    /// ends up at the top centre.
    /// </summary>
    private static SummitAnchor GetMRecBannerPosition(BannerAdPosition position) => GetBannerPosition(position);

    // ---- interstitial ----

    public override void LoadInterstitial()
    {
        if (InterstitialId.Length > 0) Sdk.Interstitials.Load(InterstitialId);
    }

    public override bool IsReadyInterstitial() => Initialized && InterstitialId.Length > 0 && Sdk.Interstitials.IsReady(InterstitialId);

    public override void ShowInterstitial(Action? interstitialClosed)
    {
        // Unlike the app-open ad, a show that finds nothing ready starts no load; the callback is
        // dropped and the caller must ask for a load itself.
        if (!IsReadyInterstitial()) return;
        onInterstitialClosed = interstitialClosed;
        Sdk.Interstitials.Show(InterstitialId);
    }

    private void OnInterstitialLoadedEvent(SummitAdInfo info) { }
    private void OnInterstitialLoadFailedEvent(SummitError error) { }
    private void OnInterstitialDisplayedEvent(SummitAdInfo info) { }
    private void OnInterstitialClickedEvent(SummitAdInfo info) { }

    private void OnInterstitialHiddenEvent(SummitAdInfo info)
    {
        InterstitialClosed();
        LoadInterstitial();
    }

    // Ends like a close for the caller, but nothing is loaded until someone asks.
    private void OnInterstitialAdFailedToDisplayEvent((SummitError Error, SummitAdInfo Info) failure) => InterstitialClosed();

    // ---- rewarded video ----

    public override void LoadRewardedVideo()
    {
        if (RewardedId.Length > 0) Sdk.Rewardeds.Load(RewardedId);
    }

    public override bool IsReadyRewardedVideo() => Initialized && RewardedId.Length > 0 && Sdk.Rewardeds.IsReady(RewardedId);

    public override void ShowRewardedVideo(RewardCallback? rewardedVideoClosed)
    {
        if (!IsReadyRewardedVideo()) return;
        onRewardedVideoClosed = rewardedVideoClosed;
        Sdk.Rewardeds.Show(RewardedId);
    }

    private void OnRewardedAdLoadedEvent(SummitAdInfo info) { }
    private void OnRewardedAdLoadFailedEvent(SummitError error) { }
    private void OnRewardedAdDisplayedEvent(SummitAdInfo info) { }
    private void OnRewardedAdClickedEvent(SummitAdInfo info) { }
    private void OnRewardedAdRevenuePaidEvent(SummitAdInfo info) { }
    private void OnRewardedAdFailedToDisplayEvent((SummitError Error, SummitAdInfo Info) failure) { }

    // Whatever reward MAX reports, the game counts one, untyped.
    private void OnRewardedAdReceivedRewardEvent((SummitReward Reward, SummitAdInfo Info) earned) => RewardedVideoWatched("", 1);

    /// <summary>
    /// Only loads the next video. The reward is reported by its own event, so closing a video
    /// without earning it sends no watched notification from here.
    /// </summary>
    private void OnRewardedAdHiddenEvent(SummitAdInfo info) => LoadRewardedVideo();
}

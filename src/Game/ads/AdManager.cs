using Stuntline.Engine.Core;
using Tavrin.Adapters;

/// <summary>
/// The one way game code asks for ads. Loads go to every adapter, a ready query asks whether any
/// adapter has an ad, and a show goes to the first ready adapter in that format's waterfall of
/// provider names. Lives on an object kept across scene loads; a later manager removes itself.
/// </summary>
public sealed class AdManager : Component
{
    private const int NotInWaterfall = 999;
    private const string InterstitialNotReady = "Interstitial not ready.";
    private const string BannerNotReady = "Banner not ready.";
    private const string RewardedNotReady = "Rewarded not ready.";

    private static AdManager? _instance;

    public bool autoInitialize = true;
    public bool autoInitializeAdmob = false;
    // Content sets all three; an empty one is skipped.
    public AdapterAdMob? adapterAdMob;
    public AdapterUnityAds? adapterUnityAds;
    public AdapterApplovin? adapterApplovin;
    public List<AdAdapter> adAdapters = new();
    private AdAdapter? bannerAdapter;
    private AdAdapter? mRecBannerAdapter;
    public List<string> waterfallAppOpen = DefaultWaterfall();
    public List<string> waterfallBanner = DefaultWaterfall();
    public List<string> waterfallMRecBanner = DefaultWaterfall();
    public List<string> waterfallInterstitial = DefaultWaterfall();
    public List<string> waterfallRewarded = DefaultWaterfall();
    /// <summary>
    /// Frequency cap: no interstitial or app-open ad within this many seconds (real time) of the last full-screen ad
    /// ending; meanwhile they answer not ready. 0 shows every one asked for.
    /// </summary>
    public float fullScreenCapSeconds;

    /// <summary>Real time at which the last full-screen ad ended (or, until it reports, began); none before the first.</summary>
    private double? lastFullScreen;

    /// <summary>The registered manager of the running world (a manager left in an earlier world does not count).</summary>
    public static AdManager? Instance => _instance.Exists() ? _instance : null;

    /// <summary>The networks in the order tried first; the last three have no adapter and match nothing.</summary>
    public static List<string> DefaultWaterfall() =>
        new() { "AdMob", "UnityAds", "Applovin", "IronSource", "Vungle", "YandexAds" };

    protected override void OnCreated()
    {
        if (_instance is { } first && first != this && !first.IsDestroyed && first.Object.Runtime == Object.Runtime)
        {
            // The scene that holds the manager was loaded again: the first manager keeps serving.
            Object.Destroy();
            return;
        }
        _instance = this;
        Runtime.Scenes.KeepAcrossLoads(Object);
    }

    protected override void OnStarted()
    {
        if (autoInitialize) Initialize();
    }

    /// <summary>
    /// Appends the three network adapters (empty references are skipped) and initialises every adapter,
    /// leaving the first to the AdMob start-up unless <see cref="autoInitializeAdmob"/> is set.
    /// </summary>
    public void Initialize()
    {
        foreach (var adapter in new AdAdapter?[] { adapterAdMob, adapterUnityAds, adapterApplovin })
            if (adapter is not null) adAdapters.Add(adapter);
        for (int i = 0; i < adAdapters.Count; i++)
        {
            if (i == 0 && !autoInitializeAdmob) continue;
            adAdapters[i]?.Initialize();
        }
    }

    public void LoadAppOpenAd() => ForEachAdapter(a => a.LoadAppOpenAd());
    public void LoadBanner() => ForEachAdapter(a => a.LoadBanner());
    public void LoadMRecBanner() => ForEachAdapter(a => a.LoadMRecBanner());
    public void LoadInterstitial() => ForEachAdapter(a => a.LoadInterstitial());
    public void LoadRewardedVideo() => ForEachAdapter(a => a.LoadRewardedVideo());

    // Ready means any adapter has one; the waterfall only decides who shows it.
    public bool IsReadyAppOpenAd() => !Capped && AnyAdapter(a => a.IsReadyAppOpenAd());
    public bool IsReadyBanner() => AnyAdapter(a => a.IsReadyBanner());
    public bool IsReadyMRecBanner() => AnyAdapter(a => a.IsReadyMRecBanner());
    public bool IsReadyInterstitial() => !Capped && AnyAdapter(a => a.IsReadyInterstitial());
    public bool IsReadyRewardedVideo() => AnyAdapter(a => a.IsReadyRewardedVideo());

    /// <summary>Shows an app-open ad; <paramref name="callback"/> runs on the main thread when it closes, never if none was ready.</summary>
    public void ShowAppOpenAd(Action? callback)
    {
        if (Capped) Warn(InterstitialNotReady);
        else ShowFirstReady(waterfallAppOpen, a => a.IsReadyAppOpenAd(), InterstitialNotReady, a => a.ShowAppOpenAd(Ended(callback)));
    }

    /// <summary>Shows an interstitial; <paramref name="interstitialClosed"/> runs on the main thread when it closes, never if none was ready.</summary>
    public void ShowInterstitial(Action? interstitialClosed)
    {
        if (Capped) Warn(InterstitialNotReady);
        else ShowFirstReady(waterfallInterstitial, a => a.IsReadyInterstitial(), InterstitialNotReady, a => a.ShowInterstitial(Ended(interstitialClosed)));
    }

    /// <summary>Shows a rewarded video; <paramref name="rewardedVideoClosed"/> runs only once the reward is earned.</summary>
    public void ShowRewardedVideo(RewardCallback? rewardedVideoClosed) =>
        ShowFirstReady(waterfallRewarded, a => a.IsReadyRewardedVideo(), RewardedNotReady, a => a.ShowRewardedVideo(Rewarded(rewardedVideoClosed)));

    /// <summary>Shows a rewarded video; <paramref name="rewardedVideoClosed"/> runs only once the reward is earned, and learns nothing of it.</summary>
    public void ShowRewardedVideo(Action? rewardedVideoClosed) =>
        ShowFirstReady(waterfallRewarded, a => a.IsReadyRewardedVideo(), RewardedNotReady,
            a => a.ShowRewardedVideo(Rewarded((_, _, _) => rewardedVideoClosed?.Invoke())));

    // ---- the frequency cap ----

    private bool Capped => fullScreenCapSeconds > 0f && lastFullScreen is { } at && Runtime.Clock.RealTime - at < fullScreenCapSeconds;

    private void MarkFullScreen() => lastFullScreen = Runtime.Clock.RealTime;

    /// <summary>
    /// The callback the adapter gets for an ad that reports its end: the caller's own when there is no cap, else one that
    /// notes the end first. The show itself is noted too, for an ad that never reports.
    /// </summary>
    private Action? Ended(Action? callback)
    {
        if (fullScreenCapSeconds <= 0f) return callback;
        MarkFullScreen();
        return () =>
        {
            MarkFullScreen();
            callback?.Invoke();
        };
    }

    /// <summary>As <see cref="Ended"/> for a rewarded video, which reports only its reward (it closes right after).</summary>
    private RewardCallback? Rewarded(RewardCallback? callback)
    {
        if (fullScreenCapSeconds <= 0f) return callback;
        MarkFullScreen();
        return (provider, type, amount) =>
        {
            MarkFullScreen();
            callback?.Invoke(provider, type, amount);
        };
    }

    public void ShowBanner() =>
        bannerAdapter = SwitchBanner(bannerAdapter, waterfallBanner, a => a.IsReadyBanner(), a => a.ShowBanner(), a => a.HideBanner());

    /// <summary>Hides the banner of the last <see cref="ShowBanner"/>, which stays remembered.</summary>
    public void HideBanner() => bannerAdapter?.HideBanner();

    public void ShowMRecBanner() =>
        mRecBannerAdapter = SwitchBanner(mRecBannerAdapter, waterfallMRecBanner, a => a.IsReadyMRecBanner(), a => a.ShowMRecBanner(), a => a.HideMRecBanner());

    public void HideMRecBanner() => mRecBannerAdapter?.HideMRecBanner();

    /// <summary>Picks the banner to show, hides the previous one if it is another (or none is ready), and returns the pick to remember.</summary>
    private AdAdapter? SwitchBanner(AdAdapter? shown, List<string> waterfall, Func<AdAdapter, bool> isReady, Action<AdAdapter> show, Action<AdAdapter> hide)
    {
        var picked = FirstReady(waterfall, isReady);
        if (shown is not null && shown != picked) hide(shown);
        if (picked is null) Warn(BannerNotReady);
        else show(picked);
        return picked;
    }

    /// <summary>Shows through the first ready adapter in waterfall order, or logs the warning and drops the callback.</summary>
    private void ShowFirstReady(List<string> waterfall, Func<AdAdapter, bool> isReady, string notReadyWarning, Action<AdAdapter> show)
    {
        var adapter = FirstReady(waterfall, isReady);
        if (adapter is null) Warn(notReadyWarning);
        else show(adapter);
    }

    private AdAdapter? FirstReady(List<string> waterfall, Func<AdAdapter, bool> isReady)
    {
        foreach (var adapter in OrderAdapters(waterfall))
            if (isReady(adapter)) return adapter;
        return null;
    }

    /// <summary>
    /// The adapters in waterfall order, worked out afresh on every show: by the first position of the
    /// provider name (exact text), names not listed after all listed ones; ties keep their list order.
    /// </summary>
    private List<AdAdapter> OrderAdapters(List<string>? waterfall)
    {
        int KeyOf(AdAdapter adapter)
        {
            var name = adapter.ProviderName;
            int index = string.IsNullOrEmpty(name) || waterfall is null ? -1 : waterfall.IndexOf(name);
            return index < 0 ? NotInWaterfall : index;
        }
        // OrderBy is a stable sort.
        return adAdapters.Where(a => a is not null).OrderBy(KeyOf).ToList();
    }

    private void ForEachAdapter(Action<AdAdapter> call)
    {
        foreach (var adapter in adAdapters)
            if (adapter is not null) call(adapter);
    }

    private bool AnyAdapter(Func<AdAdapter, bool> isReady)
    {
        foreach (var adapter in adAdapters)
            if (adapter is not null && isReady(adapter)) return true;
        return false;
    }

    private void Warn(string text) => Runtime.Log.Warning(text);
}

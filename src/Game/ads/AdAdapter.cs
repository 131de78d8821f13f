using Stuntline.Engine.Core;

namespace Tavrin.Adapters;

/// <summary>
/// What the ad manager needs from one ad network. Each network's adapter overrides every operation;
/// the bodies here make an adapter that never has an ad. The end of a full-screen ad reaches the game
/// only through the three notifications below, which hand the caller's callback to the main thread.
/// </summary>
public abstract class AdAdapter : Component
{
    public string AndroidKey = "";
    public Placements AndroidPlacements = new();
    public string IOSKey = "";
    public Placements IOSPlacements = new();

    // Nothing sets it: an adapter that does not name itself matches no waterfall entry.
    private readonly string _providerName = "";

    protected Action? onAppOpenAdClosed;
    protected Action? onInterstitialClosed;
    protected RewardCallback? onRewardedVideoClosed;

    protected AdAdapter() { }

    public virtual string ProviderName => _providerName;

    /// <summary>True once the adapter's network is ready.</summary>
    public bool Initialized { get; protected set; }

    // The game is built for one platform, so the Android pair is the one in use.
    protected string Key => AndroidKey;
    protected Placements Placements => AndroidPlacements;

    public virtual void Initialize() { }

    public virtual void LoadAppOpenAd() { }
    public virtual bool IsReadyAppOpenAd() => false;
    public virtual void ShowAppOpenAd(Action? callback) => onAppOpenAdClosed = callback;

    public virtual void LoadBanner() { }
    public virtual bool IsReadyBanner() => false;
    public virtual void ShowBanner() { }
    public virtual void HideBanner() { }

    public virtual void LoadMRecBanner() { }
    public virtual bool IsReadyMRecBanner() => false;
    public virtual void ShowMRecBanner() { }
    public virtual void HideMRecBanner() { }

    public virtual void LoadInterstitial() { }
    public virtual bool IsReadyInterstitial() => false;
    public virtual void ShowInterstitial(Action? interstitialClosed) => onInterstitialClosed = interstitialClosed;

    public virtual void LoadRewardedVideo() { }
    public virtual bool IsReadyRewardedVideo() => false;
    public virtual void ShowRewardedVideo(RewardCallback? rewardedVideoClosed) => onRewardedVideoClosed = rewardedVideoClosed;

    // The notifications may run on a network's own thread. Taking the callback out of its field in one
    // step means two reports of the same ad, even on two threads at once, hand it over only once.

    /// <summary>The network reports that the app-open ad has ended.</summary>
    protected void AppOpenAdClosed()
    {
        var callback = Interlocked.Exchange(ref onAppOpenAdClosed, null);
        if (callback is not null) ThreadSaveExecutor.Execute(callback);
    }

    /// <summary>The network reports that the interstitial has closed or could not be shown.</summary>
    protected void InterstitialClosed()
    {
        var callback = Interlocked.Exchange(ref onInterstitialClosed, null);
        if (callback is not null) ThreadSaveExecutor.Execute(callback);
    }

    /// <summary>The network reports that the user earned the reward; <paramref name="reward"/> is its type and may be empty.</summary>
    protected void RewardedVideoWatched(string? reward, float amount)
    {
        var callback = Interlocked.Exchange(ref onRewardedVideoClosed, null);
        if (callback is null) return;
        var rewardType = reward ?? "";
        // The name is read when the task runs, on the main thread.
        ThreadSaveExecutor.Execute(() => callback(ProviderName, rewardType, amount));
    }
}

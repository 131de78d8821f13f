using Tavrin.Adapters;

/// <summary>
/// An ad network stand-in for the manager's tests: ready for every format or for none, as the test says,
/// and every call it gets written as "Name.Operation" to a log the test shares between adapters.
/// </summary>
public sealed class FakeAdapter : AdAdapter
{
    public const string Unnamed = "(unnamed)";

    /// <summary>The provider name; none leaves the base class's empty name.</summary>
    public string? Name;
    public bool Ready;
    public List<string> Calls = new();

    public override string ProviderName => Name ?? base.ProviderName;

    public string Label => string.IsNullOrEmpty(ProviderName) ? Unnamed : ProviderName;

    public override void Initialize()
    {
        Record(nameof(Initialize));
        Initialized = true;
    }

    public override void LoadAppOpenAd() => Record(nameof(LoadAppOpenAd));
    public override bool IsReadyAppOpenAd() => Answer(nameof(IsReadyAppOpenAd));
    public override void ShowAppOpenAd(Action? callback)
    {
        Record(nameof(ShowAppOpenAd));
        base.ShowAppOpenAd(callback);
    }

    public override void LoadBanner() => Record(nameof(LoadBanner));
    public override bool IsReadyBanner() => Answer(nameof(IsReadyBanner));
    public override void ShowBanner() => Record(nameof(ShowBanner));
    public override void HideBanner() => Record(nameof(HideBanner));

    public override void LoadMRecBanner() => Record(nameof(LoadMRecBanner));
    public override bool IsReadyMRecBanner() => Answer(nameof(IsReadyMRecBanner));
    public override void ShowMRecBanner() => Record(nameof(ShowMRecBanner));
    public override void HideMRecBanner() => Record(nameof(HideMRecBanner));

    public override void LoadInterstitial() => Record(nameof(LoadInterstitial));
    public override bool IsReadyInterstitial() => Answer(nameof(IsReadyInterstitial));
    public override void ShowInterstitial(Action? interstitialClosed)
    {
        Record(nameof(ShowInterstitial));
        base.ShowInterstitial(interstitialClosed);
    }

    public override void LoadRewardedVideo() => Record(nameof(LoadRewardedVideo));
    public override bool IsReadyRewardedVideo() => Answer(nameof(IsReadyRewardedVideo));
    public override void ShowRewardedVideo(RewardCallback? rewardedVideoClosed)
    {
        Record(nameof(ShowRewardedVideo));
        base.ShowRewardedVideo(rewardedVideoClosed);
    }

    // What the network would report, on whatever thread the test calls these from.
    public void ReportAppOpenAdClosed() => AppOpenAdClosed();
    public void ReportInterstitialClosed() => InterstitialClosed();
    public void ReportReward(string? rewardType, float amount) => RewardedVideoWatched(rewardType, amount);

    private bool Answer(string operation)
    {
        Record(operation);
        return Ready;
    }

    private void Record(string operation)
    {
        lock (Calls) Calls.Add($"{Label}.{operation}");
    }
}

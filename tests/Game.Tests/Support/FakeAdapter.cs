using Tavrin.Adapters;

/// <summary>What the manager's tests ask of a fake adapter, whichever adapter class it stands in for.</summary>
public interface IFakeAdapter
{
    FakeCore Fake { get; }
    string ProviderName { get; }
    void ReportAppOpenAdClosed();
    void ReportInterstitialClosed();
    void ReportReward(string? rewardType, float amount);
}

/// <summary>
/// The fake's state: ready for every format or for none, as the test says, and every call written as
/// "Label.Operation" to a log the test shares between adapters.
/// </summary>
public sealed class FakeCore(Func<string> label)
{
    public bool Ready;
    public List<string> Calls = new();
    public string Label => label();

    public bool Answer(string operation)
    {
        Record(operation);
        return Ready;
    }

    public void Record(string operation)
    {
        lock (Calls) Calls.Add($"{Label}.{operation}");
    }
}

/// <summary>An adapter of no network, for the manager's tests: its provider name is whatever the test sets, none by default.</summary>
public sealed class FakeAdapter : AdAdapter, IFakeAdapter
{
    public const string Unnamed = "(unnamed)";

    /// <summary>The provider name; none leaves the base class's empty name.</summary>
    public string? Name;

    public FakeAdapter() => Fake = new FakeCore(() => string.IsNullOrEmpty(ProviderName) ? Unnamed : ProviderName);

    public override string ProviderName => Name ?? base.ProviderName;

    public FakeCore Fake { get; }
    public override void Initialize() { Fake.Record(nameof(Initialize)); Initialized = true; }
    public override void LoadAppOpenAd() => Fake.Record(nameof(LoadAppOpenAd));
    public override bool IsReadyAppOpenAd() => Fake.Answer(nameof(IsReadyAppOpenAd));
    public override void ShowAppOpenAd(Action? callback) { Fake.Record(nameof(ShowAppOpenAd)); onAppOpenAdClosed = callback; }
    public override void LoadBanner() => Fake.Record(nameof(LoadBanner));
    public override bool IsReadyBanner() => Fake.Answer(nameof(IsReadyBanner));
    public override void ShowBanner() => Fake.Record(nameof(ShowBanner));
    public override void HideBanner() => Fake.Record(nameof(HideBanner));
    public override void LoadMRecBanner() => Fake.Record(nameof(LoadMRecBanner));
    public override bool IsReadyMRecBanner() => Fake.Answer(nameof(IsReadyMRecBanner));
    public override void ShowMRecBanner() => Fake.Record(nameof(ShowMRecBanner));
    public override void HideMRecBanner() => Fake.Record(nameof(HideMRecBanner));
    public override void LoadInterstitial() => Fake.Record(nameof(LoadInterstitial));
    public override bool IsReadyInterstitial() => Fake.Answer(nameof(IsReadyInterstitial));
    public override void ShowInterstitial(Action? closed) { Fake.Record(nameof(ShowInterstitial)); onInterstitialClosed = closed; }
    public override void LoadRewardedVideo() => Fake.Record(nameof(LoadRewardedVideo));
    public override bool IsReadyRewardedVideo() => Fake.Answer(nameof(IsReadyRewardedVideo));
    public override void ShowRewardedVideo(RewardCallback? closed) { Fake.Record(nameof(ShowRewardedVideo)); onRewardedVideoClosed = closed; }
    public void ReportAppOpenAdClosed() => AppOpenAdClosed();
    public void ReportInterstitialClosed() => InterstitialClosed();
    public void ReportReward(string? rewardType, float amount) => RewardedVideoWatched(rewardType, amount);
}

/// <summary>A fake in the place of the AdMob adapter (the manager's reference is typed by that class); it talks to no network.</summary>
public sealed class FakeAdMobAdapter : AdapterAdMob, IFakeAdapter
{
    public FakeAdMobAdapter() => Fake = new FakeCore(() => ProviderName);

    public FakeCore Fake { get; }
    public override void Initialize() { Fake.Record(nameof(Initialize)); Initialized = true; }
    public override void LoadAppOpenAd() => Fake.Record(nameof(LoadAppOpenAd));
    public override bool IsReadyAppOpenAd() => Fake.Answer(nameof(IsReadyAppOpenAd));
    public override void ShowAppOpenAd(Action? callback) { Fake.Record(nameof(ShowAppOpenAd)); onAppOpenAdClosed = callback; }
    public override void LoadBanner() => Fake.Record(nameof(LoadBanner));
    public override bool IsReadyBanner() => Fake.Answer(nameof(IsReadyBanner));
    public override void ShowBanner() => Fake.Record(nameof(ShowBanner));
    public override void HideBanner() => Fake.Record(nameof(HideBanner));
    public override void LoadMRecBanner() => Fake.Record(nameof(LoadMRecBanner));
    public override bool IsReadyMRecBanner() => Fake.Answer(nameof(IsReadyMRecBanner));
    public override void ShowMRecBanner() => Fake.Record(nameof(ShowMRecBanner));
    public override void HideMRecBanner() => Fake.Record(nameof(HideMRecBanner));
    public override void LoadInterstitial() => Fake.Record(nameof(LoadInterstitial));
    public override bool IsReadyInterstitial() => Fake.Answer(nameof(IsReadyInterstitial));
    public override void ShowInterstitial(Action? closed) { Fake.Record(nameof(ShowInterstitial)); onInterstitialClosed = closed; }
    public override void LoadRewardedVideo() => Fake.Record(nameof(LoadRewardedVideo));
    public override bool IsReadyRewardedVideo() => Fake.Answer(nameof(IsReadyRewardedVideo));
    public override void ShowRewardedVideo(RewardCallback? closed) { Fake.Record(nameof(ShowRewardedVideo)); onRewardedVideoClosed = closed; }
    public void ReportAppOpenAdClosed() => AppOpenAdClosed();
    public void ReportInterstitialClosed() => InterstitialClosed();
    public void ReportReward(string? rewardType, float amount) => RewardedVideoWatched(rewardType, amount);
}

/// <summary>A fake in the place of the UnityAds adapter (the manager's reference is typed by that class); it talks to no network.</summary>
public sealed class FakeUnityAdsAdapter : AdapterUnityAds, IFakeAdapter
{
    public FakeUnityAdsAdapter() => Fake = new FakeCore(() => ProviderName);

    public FakeCore Fake { get; }
    public override void Initialize() { Fake.Record(nameof(Initialize)); Initialized = true; }
    public override void LoadAppOpenAd() => Fake.Record(nameof(LoadAppOpenAd));
    public override bool IsReadyAppOpenAd() => Fake.Answer(nameof(IsReadyAppOpenAd));
    public override void ShowAppOpenAd(Action? callback) { Fake.Record(nameof(ShowAppOpenAd)); onAppOpenAdClosed = callback; }
    public override void LoadBanner() => Fake.Record(nameof(LoadBanner));
    public override bool IsReadyBanner() => Fake.Answer(nameof(IsReadyBanner));
    public override void ShowBanner() => Fake.Record(nameof(ShowBanner));
    public override void HideBanner() => Fake.Record(nameof(HideBanner));
    public override void LoadMRecBanner() => Fake.Record(nameof(LoadMRecBanner));
    public override bool IsReadyMRecBanner() => Fake.Answer(nameof(IsReadyMRecBanner));
    public override void ShowMRecBanner() => Fake.Record(nameof(ShowMRecBanner));
    public override void HideMRecBanner() => Fake.Record(nameof(HideMRecBanner));
    public override void LoadInterstitial() => Fake.Record(nameof(LoadInterstitial));
    public override bool IsReadyInterstitial() => Fake.Answer(nameof(IsReadyInterstitial));
    public override void ShowInterstitial(Action? closed) { Fake.Record(nameof(ShowInterstitial)); onInterstitialClosed = closed; }
    public override void LoadRewardedVideo() => Fake.Record(nameof(LoadRewardedVideo));
    public override bool IsReadyRewardedVideo() => Fake.Answer(nameof(IsReadyRewardedVideo));
    public override void ShowRewardedVideo(RewardCallback? closed) { Fake.Record(nameof(ShowRewardedVideo)); onRewardedVideoClosed = closed; }
    public void ReportAppOpenAdClosed() => AppOpenAdClosed();
    public void ReportInterstitialClosed() => InterstitialClosed();
    public void ReportReward(string? rewardType, float amount) => RewardedVideoWatched(rewardType, amount);
}

/// <summary>A fake in the place of the Applovin adapter (the manager's reference is typed by that class); it talks to no network.</summary>
public sealed class FakeApplovinAdapter : AdapterApplovin, IFakeAdapter
{
    public FakeApplovinAdapter() => Fake = new FakeCore(() => ProviderName);

    public FakeCore Fake { get; }
    public override void Initialize() { Fake.Record(nameof(Initialize)); Initialized = true; }
    public override void LoadAppOpenAd() => Fake.Record(nameof(LoadAppOpenAd));
    public override bool IsReadyAppOpenAd() => Fake.Answer(nameof(IsReadyAppOpenAd));
    public override void ShowAppOpenAd(Action? callback) { Fake.Record(nameof(ShowAppOpenAd)); onAppOpenAdClosed = callback; }
    public override void LoadBanner() => Fake.Record(nameof(LoadBanner));
    public override bool IsReadyBanner() => Fake.Answer(nameof(IsReadyBanner));
    public override void ShowBanner() => Fake.Record(nameof(ShowBanner));
    public override void HideBanner() => Fake.Record(nameof(HideBanner));
    public override void LoadMRecBanner() => Fake.Record(nameof(LoadMRecBanner));
    public override bool IsReadyMRecBanner() => Fake.Answer(nameof(IsReadyMRecBanner));
    public override void ShowMRecBanner() => Fake.Record(nameof(ShowMRecBanner));
    public override void HideMRecBanner() => Fake.Record(nameof(HideMRecBanner));
    public override void LoadInterstitial() => Fake.Record(nameof(LoadInterstitial));
    public override bool IsReadyInterstitial() => Fake.Answer(nameof(IsReadyInterstitial));
    public override void ShowInterstitial(Action? closed) { Fake.Record(nameof(ShowInterstitial)); onInterstitialClosed = closed; }
    public override void LoadRewardedVideo() => Fake.Record(nameof(LoadRewardedVideo));
    public override bool IsReadyRewardedVideo() => Fake.Answer(nameof(IsReadyRewardedVideo));
    public override void ShowRewardedVideo(RewardCallback? closed) { Fake.Record(nameof(ShowRewardedVideo)); onRewardedVideoClosed = closed; }
    public void ReportAppOpenAdClosed() => AppOpenAdClosed();
    public void ReportInterstitialClosed() => InterstitialClosed();
    public void ReportReward(string? rewardType, float amount) => RewardedVideoWatched(rewardType, amount);
}

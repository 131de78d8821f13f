/*
 * Checks the ad adapter base class without any network behind it. BareAdapter overrides nothing
 * and only exposes the protected key, placements and end reports. The tests look at the defaults
 * of a placement record, at what copying a template does to those records, and at how stored
 * callbacks are handed over. The last one puts such an adapter in a manager's list to show that it
 * is passed over when an ad is asked for.
 */
using Stuntline.Engine.Core;
using Tavrin.Adapters;

namespace Stuntline.Game.Tests.Ads;

/// <summary>What an adapter is before a network fills it in: the base class's bodies and the placement record.</summary>
public class AdAdapterContractTests
{
    /// <summary>An adapter that overrides nothing, with the protected parts opened up for the test.</summary>
    private sealed class BareAdapter : AdAdapter
    {
        public string KeyInUse => Key;
        public Placements PlacementsInUse => Placements;
        /// <summary>
        /// Reports the end of each full-screen format in a fixed order, which is also the order in
        /// which the callbacks are expected to run.
        /// </summary>
        public void ReportAll()
        {
            AppOpenAdClosed();
            InterstitialClosed();
            RewardedVideoWatched("coins", 1);
        }
    }

    [Fact]
    public void ANewPlacementRecordHasOnlyTheBannerPositionSet()
    {
        var p = new Placements();
        Assert.Equal(BannerAdPosition.TopCenter, p.bannerAdPosition);
        Assert.Equal(BannerAdPosition.TopLeft, p.MRecAdPosition);
        Assert.Equal(BannerSize.Banner, p.bannerSize);
        Assert.False(p.loadAppOpenAd || p.loadBanner || p.loadMRecBanner || p.loadInterstitial || p.loadRewardedVideo);
        // The ids start as empty strings, not null; a null would fail this comparison.
        Assert.All(new[] { p.appOpenAdId, p.bannerId, p.mRecBannerId, p.interstitialId, p.rewardedVideoId }, id => Assert.Equal("", id));
    }

    [Fact]
    public void ACopyOfATemplateGetsPlacementRecordsOfItsOwn()
    {
        var world = TestWorld.Create();
        // The template is made directly and not through the runtime; only the copy from
        // Instantiate belongs to the test world.
        var template = new SceneObject("Ads");
        var original = template.Add<BareAdapter>(a =>
        {
            a.AndroidKey = "app-key";
            a.AndroidPlacements.interstitialId = "inter-1";
            a.AndroidPlacements.loadInterstitial = true;
        });

        var copy = world.Runtime.Instantiate(template).Get<BareAdapter>()!;
        // Written after copying, so the original keeping "inter-1" shows that the two records are
        // separate. The load flag below, set only on the template, shows that the values
        // themselves were carried over.
        copy.AndroidPlacements.interstitialId = "inter-2";

        Assert.NotSame(original.AndroidPlacements, copy.AndroidPlacements);
        Assert.NotSame(original.IOSPlacements, copy.IOSPlacements);
        Assert.Equal("inter-1", original.AndroidPlacements.interstitialId);
        Assert.True(copy.AndroidPlacements.loadInterstitial);
        // In the test world the adapter resolves its key and placements to the Android ones, which
        // is why only those are filled in.
        Assert.Equal("app-key", copy.KeyInUse);
        Assert.Same(copy.AndroidPlacements, copy.PlacementsInUse);
    }

    [Fact]
    public void AnAdapterThatOverridesNothingHasNoNameNoAdAndNeverCallsBack()
    {
        var world = TestWorld.Create();
        var bare = world.Runtime.CreateObject("Ads").Add<BareAdapter>();
        bare.Initialize();
        Assert.Equal("", bare.ProviderName);
        // Stays false even after Initialize, because the base body does not mark the adapter as
        // started.
        Assert.False(bare.Initialized);
        Assert.False(bare.IsReadyAppOpenAd() || bare.IsReadyBanner() || bare.IsReadyMRecBanner()
                     || bare.IsReadyInterstitial() || bare.IsReadyRewardedVideo());

        // Its shows store the callbacks, and a report hands each over once.
        var ran = new List<string>();
        bare.ShowAppOpenAd(() => ran.Add("app open"));
        bare.ShowInterstitial(() => ran.Add("interstitial"));
        bare.ShowRewardedVideo((name, type, amount) => ran.Add($"reward '{name}' {type} {amount}"));
        // Two frames pass without a report, so the shows alone must not have run or queued
        // anything.
        world.RunFrames(2);
        Assert.Empty(ran);
        bare.ReportAll();
        // The first report took the callbacks away, so this second one finds none and the list
        // below has three entries, not six. The empty name in the reward entry is the adapter's
        // own ProviderName.
        bare.ReportAll();
        world.RunFrame();
        Assert.Equal(new[] { "app open", "interstitial", "reward '' coins 1" }, ran);
    }

    [Fact]
    public void TheManagerNeverPicksAnAdapterThatOverridesNothing()
    {
        var world = TestWorld.Create();
        var obj = world.Runtime.CreateObject("AdManager");
        var bare = obj.Add<BareAdapter>();
        // The adapter goes into the list while the manager is being created, before the frame that
        // starts it. The network references stay empty, so this is the only adapter it has.
        var manager = obj.Add<AdManager>(m => m.adAdapters.Add(bare));
        world.RunFrame();

        Assert.False(manager.IsReadyInterstitial());
        manager.ShowInterstitial(() => Assert.Fail("the callback ran"));
        // The manager never passed the callback to the adapter, so these reports have nothing to
        // run, and the readiness warning stays the only one logged.
        bare.ReportAll();
        world.RunFrame();
        Assert.Equal(new[] { "Interstitial not ready." }, world.Runtime.Log.Warnings);
    }
}

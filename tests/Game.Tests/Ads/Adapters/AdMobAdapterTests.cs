using Stuntline.Engine.Ads;
using Tavrin.Adapters;

namespace Stuntline.Game.Tests.Ads.Adapters;

/// <summary>The AdMob adapter against the exchange stand-in: ready rules, expiry, mappings, reloads, requests.</summary>
public class AdMobAdapterTests
{
    /// <summary>
    /// Load time for the expiry tests. The adapter's clock is replaced by one that starts here, so
    /// the four hours pass without waiting and without the machine's own clock.
    /// </summary>
    private static readonly DateTime TenOClock = new(2024, 5, 1, 10, 0, 0, DateTimeKind.Local);

    /// <summary>An AdMob adapter whose network raises its events on the main thread, as the start-up sets it.</summary>
    private static AdapterWorld<AdapterAdMob> AdMob(Action<Placements>? placements = null, bool mainThread = true)
    {
        var world = AdapterWorld<AdapterAdMob>.Create(placements ?? AdapterWorld<AdapterAdMob>.AllFormats);
        // Without this switch the network raises its events on a thread of its own; one test
        // leaves it off to prove that callbacks still reach the main thread.
        if (mainThread) world.Ads.Harbor.SetRaiseEventsOnMainThread(true);
        return world;
    }

    /// <summary>
    /// Readiness checks reach the network as "can show" calls and are dropped here, so the expected
    /// lists don't depend on how often readiness was asked.
    /// </summary>
    private static string[] HarborCalls(AdapterWorld<AdapterAdMob> w, int from, AdKind kind) =>
        w.CallsSince(w.Ads.Harbor, from, kind).Where(c => c != "can show").ToArray();

    // ---- the app-open ad's four hours ----

    [Theory]
    [InlineData(0, true)]
    [InlineData(3 * 60 + 59, true)]
    [InlineData(4 * 60, false)]
    [InlineData(4 * 60 + 5, false)]
    public void AnAppOpenAdCountsAsReadyUntilFourHoursAfterItLoaded(int minutesLater, bool ready)
    {
        var w = AdMob();
        var now = TenOClock;
        // The lambda captures the variable now, not its value, so the later assignment moves the
        // adapter's clock. It is set before the load because the load time is taken from it.
        w.Adapter.LocalNow = () => now;
        w.Adapter.LoadAppOpenAd();
        w.Settle();

        // The limit itself is outside: 239 minutes (3 * 60 + 59) is still ready, 240 is not.
        now = TenOClock.AddMinutes(minutesLater);

        Assert.Equal(ready, w.Adapter.IsReadyAppOpenAd());
    }

    // initialised, an ad loaded at 10:00, minutes after 10:00 of the show, the app-open calls the show makes
    [Theory]
    [InlineData(true, true, 3 * 60 + 59, new[] { "show" })]
    [InlineData(true, true, 4 * 60 + 5, new[] { "destroy", "load" })]
    [InlineData(true, true, 4 * 60, new string[0])]
    [InlineData(false, true, 4 * 60 + 5, new string[0])]
    [InlineData(true, false, 0, new[] { "load" })]
    [InlineData(false, false, 0, new string[0])]
    public void AShowOfAStaleOrMissingAppOpenAdReloadsOnAnInitialisedAdapterAndNeverCallsBack(bool initialised, bool loaded, int showMinutes, string[] calls)
    {
        // Sets the id but no load flag, so Initialize marks the adapter initialised without
        // loading; whether an ad is held depends on loaded alone.
        var w = AdMob(p => p.appOpenAdId = "app-open");
        var now = TenOClock;
        w.Adapter.LocalNow = () => now;
        if (initialised) w.Adapter.Initialize();
        if (loaded) w.Adapter.LoadAppOpenAd();
        w.Settle();
        w.Ads.Viewer = ViewerAction.Close;
        // Taken after the load has settled, so that load is not counted among the calls the show
        // makes.
        int from = w.Ads.Harbor.Calls.Count;
        int closed = 0;

        now = TenOClock.AddMinutes(showMinutes);
        // At 239 minutes the ad is shown. At 245 it is destroyed and a new one asked for, but an
        // adapter that was not initialised makes no call. At exactly 240 neither happens: the ad
        // is no longer ready, yet it is not replaced.
        w.Adapter.ShowAppOpenAd(() => closed++);
        w.Settle();

        // Take compares just the start of the log, because a shown ad adds "destroy" and "load"
        // after its "show"; the last assertion compares the whole list.
        Assert.Equal(calls, HarborCalls(w, from, AdKind.AppOpen).Take(calls.Length));
        bool shown = calls.SequenceEqual(new[] { "show" });
        Assert.Equal(shown ? 1 : 0, closed);
        // A shown ad brings the next one when it closes; nothing else loads again.
        Assert.Equal(shown ? new[] { "show", "destroy", "load" } : calls, HarborCalls(w, from, AdKind.AppOpen));
    }

    // ---- sizes and positions, by name ----

    [Theory]
    [InlineData(BannerAdPosition.TopLeft, HarborSpot.UpperLeft)]
    [InlineData(BannerAdPosition.TopCenter, HarborSpot.UpperMiddle)]
    [InlineData(BannerAdPosition.TopRight, HarborSpot.UpperRight)]
    [InlineData(BannerAdPosition.CenterLeft, HarborSpot.Middle)]
    [InlineData(BannerAdPosition.Center, HarborSpot.Middle)]
    [InlineData(BannerAdPosition.CenterRight, HarborSpot.Middle)]
    [InlineData(BannerAdPosition.BottomLeft, HarborSpot.LowerLeft)]
    [InlineData(BannerAdPosition.BottomCenter, HarborSpot.LowerMiddle)]
    [InlineData(BannerAdPosition.BottomRight, HarborSpot.LowerRight)]
    [InlineData((BannerAdPosition)9, HarborSpot.UpperMiddle)]
    [InlineData((BannerAdPosition)(-1), HarborSpot.UpperMiddle)]
    public void BannerAndMediumRectanglePositionsMapByName(BannerAdPosition position, HarborSpot spot)
    {
        // Both formats get the same position, so one row checks both mappings. The three centre
        // positions all become Middle, and values outside the enum, 9 and -1, end at the upper
        // middle.
        var w = AdMob(p =>
        {
            p.bannerId = "banner";
            p.mRecBannerId = "mrec";
            p.bannerAdPosition = position;
            p.MRecAdPosition = position;
        });
        w.Adapter.LoadBanner();
        w.Adapter.LoadMRecBanner();

        // No frames are run first: the view is created, and logged, inside the load call itself.
        var created = w.Ads.Harbor.Calls.Where(c => c.Name == "create banner view").ToArray();
        Assert.Equal(new[] { (AdKind.Banner, spot.ToString()), (AdKind.MRec, spot.ToString()) }, created.Select(c => (c.Kind!.Value, (string)c.Arg("spot")!)));
    }

    [Theory]
    [InlineData(BannerSize.Banner, "standard 320 x 50")]
    [InlineData(BannerSize.IABBanner, "iab-banner 468 x 60")]
    [InlineData(BannerSize.Leaderboard, "leaderboard 728 x 90")]
    [InlineData(BannerSize.MediumRectangle, "medium-rectangle 300 x 250")]
    [InlineData(BannerSize.Adaptive, "adaptive-landscape full x 50")]
    [InlineData((BannerSize)5, "standard 320 x 50")]
    public void BannerSizesMapByNameAndTheMediumRectangleIgnoresThem(BannerSize size, string harborSize)
    {
        // The undefined size 5 falls back to the standard 320 x 50. The second view stays 300 x
        // 250 in each row.
        var w = AdMob(p =>
        {
            p.bannerId = "banner";
            p.mRecBannerId = "mrec";
            p.bannerSize = size;
        });
        w.Adapter.LoadBanner();
        w.Adapter.LoadMRecBanner();

        var created = w.Ads.Harbor.Calls.Where(c => c.Name == "create banner view").Select(c => (string)c.Arg("size")!);
        Assert.Equal(new[] { harborSize, "medium-rectangle 300 x 250" }, created);
    }

    // ---- what ends an ad, and what is loaded next ----

    // kind, how the ad ends, end reports doubled, callbacks run, loads of that kind after the show
    [Theory]
    [InlineData(AdKind.AppOpen, "close", false, 1, 1)]
    [InlineData(AdKind.AppOpen, "failshow", false, 0, 0)]
    [InlineData(AdKind.Interstitial, "close", false, 1, 1)]
    [InlineData(AdKind.Interstitial, "close", true, 1, 2)]
    [InlineData(AdKind.Interstitial, "failshow", false, 1, 0)]
    [InlineData(AdKind.Interstitial, "failshow", true, 1, 0)]
    [InlineData(AdKind.Rewarded, "watch", false, 1, 1)]
    [InlineData(AdKind.Rewarded, "skip", false, 0, 1)]
    [InlineData(AdKind.Rewarded, "failshow", false, 0, 0)]
    public void EachEndNotifiesOnceAtMostAndReloadsOnlyAfterAClose(AdKind kind, string ending, bool twice, int callbacks, int reloads)
    {
        var w = AdMob();
        // AllFormats sets the flags and ids, so this asks for all five formats and the show below
        // finds an ad of its kind already loaded.
        w.Adapter.Initialize();
        w.EndNextAd(w.Ads.Harbor, kind, ending, twice);
        w.Settle();
        int from = w.Ads.Harbor.Calls.Count;
        int ran = 0;

        w.Show(kind, () => ran++);
        // Runs 360 frames instead of Settle's three, leaving time for a rewarded video to be
        // watched through, its callback to run and a reload to go out.
        w.World.RunFrames(6 * 60);

        Assert.Equal("show", HarborCalls(w, from, kind).First());
        // With doubled reports an interstitial's close runs the callback once but asks for two
        // loads. A failed show runs the callback for an interstitial, while app-open and rewarded
        // ads stay silent.
        Assert.Equal(callbacks, ran);
        Assert.Equal(reloads, HarborCalls(w, from, kind).Count(c => c == "load"));
    }

    /// <summary>
    /// A failed show neither drops the ad nor loads another; readiness turns false because the
    /// network now refuses the ad that is still held.
    /// </summary>
    [Fact]
    public void AFailedInterstitialStaysHeldAndIsNotShownAgain()
    {
        var w = AdMob(p => p.interstitialId = "interstitial");
        w.Ads.Harbor.SetFill(AdKind.Interstitial, FillMode.FailShow);
        w.Adapter.LoadInterstitial();
        w.Settle();
        Assert.True(w.Adapter.IsReadyInterstitial());

        w.Adapter.ShowInterstitial(() => { });
        w.Settle();

        Assert.False(w.Adapter.IsReadyInterstitial());
        // In order: the load, the readiness check above, the check ShowInterstitial makes, the
        // show, and the last readiness check. That final "can show" proves the ad is still held,
        // since the network is asked about it again.
        Assert.Equal(new[] { "load", "can show", "can show", "show", "can show" }, w.CallsSince(w.Ads.Harbor, 0, AdKind.Interstitial));
    }

    [Theory]
    [InlineData("gems", 2.5)]
    [InlineData("", 1.0)]
    public void TheRewardCallbackGetsAdMobAndTheNetworksRewardNarrowedToAFloat(string type, double amount)
    {
        var w = AdMob(p => p.rewardedVideoId = "rewarded");
        w.Ads.Harbor.Reward = new HarborReward(type, amount);
        w.Ads.Viewer = ViewerAction.Watch;
        w.Adapter.LoadRewardedVideo();
        w.Settle();
        var got = new List<(string, string, float)>();

        w.Adapter.ShowRewardedVideo((p, t, a) => got.Add((p, t, a)));
        w.World.RunFrames(6 * 60);

        // An empty type is passed on as it is. The expected amount is cast to float as well, so
        // the comparison needs no tolerance.
        Assert.Equal(new[] { ("AdMob", type, (float)amount) }, got);
    }

    [Fact]
    public void ReportsFromTheNetworksOwnThreadStillCallBackOnTheMainThread()
    {
        var w = AdMob(p => p.interstitialId = "interstitial", mainThread: false);
        w.Ads.Viewer = ViewerAction.Close;
        w.Adapter.LoadInterstitial();
        w.Settle();
        // The test's own thread runs the frames, so it is the main thread here.
        int main = Environment.CurrentManagedThreadId;
        var ranOn = new List<int>();

        w.Adapter.ShowInterstitial(() => ranOn.Add(Environment.CurrentManagedThreadId));
        w.Settle();

        // A single entry with this id proves two things: the callback ran once, and on the main
        // thread. The ad is ready again afterwards because the close also loaded the next one.
        Assert.Equal(new[] { main }, ranOn);
        Assert.True(w.Adapter.IsReadyInterstitial());
    }

    // ---- banners ----

    [Fact]
    public void ABannerStaysHiddenUntilShownAndStaysReadyAfterAFailedReloadAndAfterItsViewIsDestroyed()
    {
        var w = AdMob(p => p.bannerId = "banner");
        w.Adapter.LoadBanner();
        w.Settle();
        var slot = Assert.Single(w.Ads.Banners);
        Assert.True(w.Adapter.IsReadyBanner());
        Assert.False(slot.IsDrawn);

        w.Adapter.ShowBanner();
        Assert.True(slot.IsDrawn);
        // From here on banner loads fail. The earlier success still counts, so readiness stays
        // true, and the failed reload adds no second banner.
        w.Ads.Harbor.SetFill(AdKind.Banner, FillMode.NoFill);
        w.Adapter.LoadBanner();
        w.Settle();
        Assert.True(w.Adapter.IsReadyBanner());
        Assert.Single(w.Ads.Banners);

        w.Adapter.DestroyBannerAd();
        // With the view destroyed, show and hide make no network call, while readiness still
        // reports the earlier load.
        int from = w.Ads.Harbor.Calls.Count;
        w.Adapter.ShowBanner();
        w.Adapter.HideBanner();
        Assert.True(w.Adapter.IsReadyBanner());
        Assert.Empty(w.Ads.Banners);
        Assert.Empty(w.CallsSince(w.Ads.Harbor, from));
    }

    // ---- start-up and requests ----

    [Fact]
    public void InitializeLoadsTheFlaggedFormatsInOrderOnceAndBlankIdsStillGoOutEmpty()
    {
        var w = AdMob(p =>
        {
            // Has to run before the next line, since it would overwrite the blank id.
            AdapterWorld<AdapterAdMob>.AllFormats(p);
            p.interstitialId = "   ";
        });
        w.Adapter.Initialize();
        w.Adapter.Initialize();

        var loads = w.Ads.Harbor.Calls.Where(c => c.Name == "load").ToArray();
        // Five loads after two Initialize calls: the second call adds none.
        Assert.Equal(new AdKind?[] { AdKind.AppOpen, AdKind.Banner, AdKind.MRec, AdKind.Interstitial, AdKind.Rewarded }, loads.Select(c => c.Kind));
        // Index 3 is the interstitial in the order above; its three spaces are trimmed to an empty
        // unit and the request still goes out.
        Assert.Equal("", loads[3].Arg("unit"));
    }

    [Fact]
    public void WithEveryLoadFlagOffInitializeOnlyMarksTheAdapterInitialised()
    {
        var w = AdMob(p => AdapterWorld<AdapterAdMob>.AllFormats(p));
        // Replaces the placements as a whole: the new object has an id, but its load flags are at
        // their default, off. Initialize reads the placements when it is called, so it sees this
        // object.
        w.Adapter.AndroidPlacements = new Placements { bannerId = "banner" };
        w.Adapter.Initialize();
        Assert.True(w.Adapter.Initialized);
        Assert.DoesNotContain(w.Ads.Harbor.Calls, c => c.Name == "load");
    }

    [Theory]
    [InlineData(null)]
    [InlineData("true")]
    [InlineData("false")]
    public void EveryRequestCarriesTheFamiliesExtraAsItStandsAndTheSampleKeyword(string? designedForFamilies)
    {
        var w = AdMob();
        // A static field outside the adapter, set after the world exists and before Initialize
        // builds the requests. Null goes out as an extra with a null value instead of being left
        // out.
        AdmobAdsController.designedForFamilies = designedForFamilies;
        w.Adapter.Initialize();

        var loads = w.Ads.Harbor.Calls.Where(c => c.Name == "load").ToArray();
        // Needed because the check on each load would also hold for an empty list.
        Assert.Equal(5, loads.Length);
        Assert.All(loads, c =>
        {
            Assert.Equal(new[] { "unity-admob-sample" }, (string[])c.Arg("keywords")!);
            Assert.Equal(new[] { new KeyValuePair<string, string?>("is_designed_for_families", designedForFamilies) },
                (KeyValuePair<string, string?>[])c.Arg("extras")!);
        });
    }
}

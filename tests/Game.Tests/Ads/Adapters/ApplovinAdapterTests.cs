using Stuntline.Engine.Ads;
using Tavrin.Adapters;

namespace Stuntline.Game.Tests.Ads.Adapters;

/// <summary>The AppLovin MAX adapter against the mediation stand-in: start, subscriptions, banners, ends and the reward.</summary>
public class ApplovinAdapterTests
{
    /// <summary>
    /// The key is set while the component is being added, so it is in place before Initialize reads
    /// it.
    /// </summary>
    private static AdapterWorld<AdapterApplovin> Applovin(Action<Placements>? placements = null, string key = "max-key")
    {
        var w = AdapterWorld<AdapterApplovin>.Create(placements ?? AdapterWorld<AdapterApplovin>.AllFormats, a => a.AndroidKey = key);
        return w;
    }

    /// <summary>
    /// Summit answers without delay in this world, so three frames cover the ready report and the
    /// first loads. The assertion stops a test here if the SDK never became ready, instead of
    /// letting a later check fail for an unclear reason.
    /// </summary>
    private static AdapterWorld<AdapterApplovin> Started(Action<Placements>? placements = null)
    {
        var w = Applovin(placements);
        w.Adapter.Initialize();
        w.Settle();
        Assert.True(w.Adapter.Initialized);
        return w;
    }

    /// <summary>
    /// Sums the handlers over a format's events; zero proves that the adapter left the format's
    /// events alone.
    /// </summary>
    private static int Subscribers(SummitAds sdk, AdKind kind) => kind switch
    {
        AdKind.AppOpen => Count(sdk.AppOpens),
        AdKind.Interstitial => Count(sdk.Interstitials),
        AdKind.Rewarded => Count(sdk.Rewardeds),
        AdKind.Banner => Count(sdk.Banners),
        _ => Count(sdk.MRecs),
    };

    /// <summary>
    /// Adds up eight events. The expected 8 for rewarded, 6 for interstitial and 1 for app-open
    /// come from this sum, so a handler added to or removed from the adapter changes a row of the
    /// subscription test.
    /// </summary>
    private static int Count(SummitFullScreenChannel c) =>
        c.Loaded.Count + c.LoadFailed.Count + c.Displayed.Count + c.Clicked.Count + c.Hidden.Count + c.DisplayFailed.Count + c.RevenuePaid.Count + c.RewardReceived.Count;

    /// <summary>
    /// Adds up six events; the expected sums are 6 for a banner and 4 for a medium rectangle.
    /// </summary>
    private static int Count(SummitViewChannel c) =>
        c.Loaded.Count + c.LoadFailed.Count + c.Clicked.Count + c.RevenuePaid.Count + c.Expanded.Count + c.Collapsed.Count;

    /// <summary>
    /// The default branch stands for the rewarded video, here and in SetId; a new AdKind would land
    /// there silently and needs a case of its own.
    /// </summary>
    private static void SetFlag(Placements p, AdKind kind, bool on)
    {
        switch (kind)
        {
            case AdKind.AppOpen: p.loadAppOpenAd = on; break;
            case AdKind.Banner: p.loadBanner = on; break;
            case AdKind.MRec: p.loadMRecBanner = on; break;
            case AdKind.Interstitial: p.loadInterstitial = on; break;
            default: p.loadRewardedVideo = on; break;
        }
    }

    private static void SetId(Placements p, AdKind kind, string id)
    {
        switch (kind)
        {
            case AdKind.AppOpen: p.appOpenAdId = id; break;
            case AdKind.Banner: p.bannerId = id; break;
            case AdKind.MRec: p.mRecBannerId = id; break;
            case AdKind.Interstitial: p.interstitialId = id; break;
            default: p.rewardedVideoId = id; break;
        }
    }

    // kind, load flag, id, handlers subscribed once the SDK is ready, calls of that kind made then
    [Theory]
    [InlineData(AdKind.AppOpen, true, "unit", 1, new[] { "load" })]
    [InlineData(AdKind.Banner, true, "unit", 6, new[] { "set extra", "create", "set background" })]
    [InlineData(AdKind.MRec, true, "unit", 4, new[] { "create" })]
    [InlineData(AdKind.Interstitial, true, "unit", 6, new[] { "load" })]
    [InlineData(AdKind.Rewarded, true, "unit", 8, new[] { "load" })]
    [InlineData(AdKind.Interstitial, false, "unit", 0, new string[0])]
    [InlineData(AdKind.Banner, false, "unit", 0, new string[0])]
    [InlineData(AdKind.Rewarded, true, "", 0, new string[0])]
    [InlineData(AdKind.Interstitial, true, "", 0, new string[0])]
    [InlineData(AdKind.AppOpen, true, " ", 0, new string[0])]
    [InlineData(AdKind.Banner, true, "", 0, new string[0])]
    [InlineData(AdKind.MRec, true, "  ", 0, new string[0])]
    public void EventsAreSubscribedOnlyForFormatsWhoseFlagIsSetAndWhoseIdIsNotEmpty(AdKind kind, bool flag, string id, int subscribed, string[] calls)
    {
        // Just the kind under test gets a flag and an id, so the other formats must end with no
        // handlers. An id made of spaces counts as empty and has the same effect as a flag that is
        // off.
        var w = Started(p =>
        {
            SetFlag(p, kind, flag);
            SetId(p, kind, id);
        });

        Assert.Equal(subscribed, Subscribers(w.Ads.Summit, kind));
        // Order matters for the banner: the extra is set before the view is created, the
        // background after it.
        Assert.Equal(calls, w.CallsSince(w.Ads.Summit, 0, kind));
        Assert.All(AdKinds.All.Where(k => k != kind), k => Assert.Equal(0, Subscribers(w.Ads.Summit, k)));
    }

    /// <summary>
    /// The flag decides about subscribing, not about loading: an explicit load works with the id
    /// alone. With no handler on the hidden event the adapter never learns that the ad closed, so
    /// the callback does not run.
    /// </summary>
    [Fact]
    public void WithItsFlagOffAnInterstitialStillLoadsAndShowsButItsCloseIsNeverHeard()
    {
        var w = Started(p => p.interstitialId = "inter");
        w.Ads.Viewer = ViewerAction.Close;
        w.Adapter.LoadInterstitial();
        w.Settle();
        Assert.True(w.Adapter.IsReadyInterstitial());
        int ran = 0;

        w.Adapter.ShowInterstitial(() => ran++);
        w.Settle(10);

        // Without this check the zero below could also mean that the ad was never shown.
        Assert.Contains("show", w.CallsSince(w.Ads.Summit, 0, AdKind.Interstitial));
        Assert.Equal(0, ran);
    }

    [Fact]
    public void InitializeSetsTheTrimmedKeyAndStartsAndUntilTheSdkIsReadyNothingIsReady()
    {
        var w = Applovin(key: "  max-key \t");
        // Overrides the world's zero delay, so there is a stretch between the start call and the
        // ready report to look at.
        w.Ads.Summit.MinDelay = w.Ads.Summit.MaxDelay = 0.5f;
        w.Adapter.Initialize();

        // No frame has run since Initialize, so both calls come from Initialize itself, with the
        // key ahead of the start.
        Assert.Equal(new[] { "set key", "start" }, w.CallsSince(w.Ads.Summit, 0));
        Assert.Equal("max-key", w.Ads.Summit.Key);
        Assert.Equal(1, w.Ads.Summit.Ready.Count);
        Assert.False(w.Adapter.Initialized);
        // All five formats are flagged, yet their loads wait for the ready report, so none can be
        // ready here.
        Assert.False(w.Adapter.IsReadyAppOpenAd() || w.Adapter.IsReadyBanner() || w.Adapter.IsReadyMRecBanner()
            || w.Adapter.IsReadyInterstitial() || w.Adapter.IsReadyRewardedVideo());

        w.World.RunFrames(60);
        Assert.True(w.Adapter.Initialized);
        Assert.False(w.Ads.Summit.AgeRestrictedUser);
        Assert.True(w.Adapter.IsReadyInterstitial() && w.Adapter.IsReadyRewardedVideo() && w.Adapter.IsReadyBanner());
    }

    [Theory]
    [InlineData(BannerSize.Banner, "false")]
    [InlineData(BannerSize.IABBanner, "true")]
    [InlineData(BannerSize.Leaderboard, "true")]
    [InlineData(BannerSize.MediumRectangle, "true")]
    [InlineData(BannerSize.Adaptive, "true")]
    public void TheBannerSizeOnlySaysWhetherTheBannerIsAdaptive(BannerSize size, string adaptive)
    {
        var w = Started(p =>
        {
            p.loadBanner = true;
            p.bannerId = " strip ";
            p.bannerSize = size;
        });
        // The id was given with spaces around it; finding the extra and the view under "strip"
        // shows that it is trimmed.
        Assert.Equal(adaptive, w.Ads.Summit.Banners.ExtraFor("strip", "adaptive_banner"));
        Assert.Equal(new Stuntline.Engine.Rendering.Rgba(0, 0, 0, 255), w.Ads.Summit.Banners.ViewFor("strip")!.Background);
    }

    [Theory]
    [InlineData(BannerAdPosition.TopLeft, SummitAnchor.NorthWest)]
    [InlineData(BannerAdPosition.TopCenter, SummitAnchor.North)]
    [InlineData(BannerAdPosition.TopRight, SummitAnchor.NorthEast)]
    [InlineData(BannerAdPosition.CenterLeft, SummitAnchor.West)]
    [InlineData(BannerAdPosition.Center, SummitAnchor.Middle)]
    [InlineData(BannerAdPosition.CenterRight, SummitAnchor.East)]
    [InlineData(BannerAdPosition.BottomLeft, SummitAnchor.SouthWest)]
    [InlineData(BannerAdPosition.BottomCenter, SummitAnchor.South)]
    [InlineData(BannerAdPosition.BottomRight, SummitAnchor.SouthEast)]
    [InlineData((BannerAdPosition)12, SummitAnchor.North)]
    public void PositionsMapByNameForTheBannerAndTheMediumRectangle(BannerAdPosition position, SummitAnchor anchor)
    {
        // Unlike in AdMob's mapping, the left and right centre positions keep anchors of their
        // own. The undefined value 12 becomes North.
        var w = Started(p =>
        {
            p.loadBanner = p.loadMRecBanner = true;
            p.bannerId = "strip";
            p.mRecBannerId = "box";
            p.bannerAdPosition = position;
            p.MRecAdPosition = position;
        });
        var created = w.Ads.Summit.Calls.Where(c => c.Name == "create").Select(c => (c.Kind, (string?)c.Arg("anchor")));
        Assert.Equal(new[] { ((AdKind?)AdKind.Banner, (string?)anchor.ToString()), (AdKind.MRec, anchor.ToString()) }, created);
    }

    [Fact]
    public void TheRewardIsAlwaysApplovinUntypedAndOneWhateverTheSdkReports()
    {
        var w = Started();
        w.Ads.Viewer = ViewerAction.Watch;
        var got = new List<(string, string, float)>();

        w.Adapter.ShowRewardedVideo((p, t, a) => got.Add((p, t, a)));
        w.World.RunFrames(6 * 60);

        Assert.Equal(new[] { ("Applovin", "", 1f) }, got);
        // The SDK did report a reward, so the empty type and the amount of 1 are the adapter's own
        // values and not the result of a missing report.
        Assert.Contains(w.Ads.Summit.Reports, r => r.Name == "rewarded");
        // One load from the start-up and one after the video ended.
        Assert.Equal(2, w.CallsSince(w.Ads.Summit, 0, AdKind.Rewarded).Count(c => c == "load"));
    }

    // kind, how the ad ends, end reports doubled, callbacks run, loads of that kind after the show
    [Theory]
    [InlineData(AdKind.Interstitial, "close", false, 1, 1)]
    [InlineData(AdKind.Interstitial, "failshow", true, 1, 0)]
    [InlineData(AdKind.AppOpen, "close", false, 1, 1)]
    [InlineData(AdKind.AppOpen, "failshow", false, 0, 0)]
    [InlineData(AdKind.Rewarded, "skip", false, 0, 1)]
    [InlineData(AdKind.Rewarded, "failshow", false, 0, 0)]
    public void EndsNotifyAtMostOnceAndReloadOnlyAfterTheAdIsHidden(AdKind kind, string ending, bool twice, int callbacks, int reloads)
    {
        var w = Started();
        // Started has already loaded the ads, so FailShow acts on a loaded ad: the show is called
        // and then fails.
        w.EndNextAd(w.Ads.Summit, kind, ending, twice);
        int from = w.Ads.Summit.Calls.Count;
        int ran = 0;

        w.Show(kind, () => ran++);
        // Ten frames are enough here, as no row watches a video to its end.
        w.Settle(10);

        Assert.Contains("show", w.CallsSince(w.Ads.Summit, from, kind));
        // After a failed show the interstitial still runs its callback, once even with doubled
        // reports; app-open and rewarded ads do not. A skipped video gives no reward but does load
        // the next one.
        Assert.Equal(callbacks, ran);
        Assert.Equal(reloads, w.CallsSince(w.Ads.Summit, from, kind).Count(c => c == "load"));
    }

    /// <summary>
    /// With the flag off nothing was loaded at start-up, so the show finds no ad, asks for one and
    /// drops the callback. The ad that arrives is held and not shown.
    /// </summary>
    [Fact]
    public void AnAppOpenShowWithNothingReadyStartsALoadAndForgetsTheCallback()
    {
        var w = Started(p => p.appOpenAdId = "open");
        w.Ads.Viewer = ViewerAction.Close;
        int ran = 0;
        w.Adapter.ShowAppOpenAd(() => ran++);
        w.Settle();
        // Compared before IsReadyAppOpenAd is called, since that would add another "is ready" to
        // the log.
        Assert.Equal(new[] { "is ready", "load" }, w.CallsSince(w.Ads.Summit, 0, AdKind.AppOpen));
        Assert.True(w.Adapter.IsReadyAppOpenAd());
        Assert.Equal(0, ran);
    }

    [Fact]
    public void ABannerThatLoadedOnceStaysReadyAfterALaterFailureAndHidesAndShows()
    {
        var w = Started(p =>
        {
            p.loadBanner = true;
            p.bannerId = "strip";
        });
        Assert.True(w.Adapter.IsReadyBanner());
        w.Adapter.ShowBanner();
        Assert.True(w.Ads.Summit.Banners.ViewFor("strip")!.IsDrawn);
        w.Adapter.HideBanner();
        Assert.False(w.Ads.Summit.Banners.ViewFor("strip")!.IsDrawn);

        // Later banner loads now fail, while the view made at start-up and its first successful
        // load remain.
        w.Ads.Summit.SetFill(AdKind.Banner, FillMode.NoFill);
        w.Adapter.LoadBanner();
        w.Settle();

        // Makes sure the failure has arrived before readiness is checked; otherwise the test could
        // pass without having tested it.
        Assert.Contains(w.Ads.Summit.Reports, r => r.Name == "load failed");
        Assert.True(w.Adapter.IsReadyBanner());
    }

    [Fact]
    public void TheAgeRestrictedFlagFollowsTheContentSwitch()
    {
        // Built directly because the Applovin helper sets the key alone, and directedForChildren
        // must be in place before Initialize. With the switch at its default the start-up test
        // finds the SDK's flag off.
        var w = AdapterWorld<AdapterApplovin>.Create(AdapterWorld<AdapterApplovin>.AllFormats, a =>
        {
            a.AndroidKey = "key";
            a.directedForChildren = true;
        });
        w.Adapter.Initialize();
        w.Settle();
        Assert.True(w.Ads.Summit.AgeRestrictedUser);
    }
}

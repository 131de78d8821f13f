/*
 * Drives AdapterUnityAds inside an AdapterWorld whose Prism side records the calls it receives and
 * answers with load, start and show reports, so that a test can set the calls made against the
 * readiness and callbacks they lead to. Started builds a world with Unity, initializes it and
 * settles it; tests about the start, the metadata and the banner take Unity directly and choose
 * their own moment to initialize or load. A request and its report are separate steps, so the
 * tests settle the world or run frames before checking what a report changed. PrismCalls turns the
 * recorded calls into short strings that can be compared in order.
 */
using Stuntline.Engine.Ads;
using Tavrin.Adapters;

namespace Stuntline.Game.Tests.Ads.Adapters;

/// <summary>The Unity Ads adapter against the listener stand-in: metadata, start, placements, show ends, the banner.</summary>
public class UnityAdsAdapterTests
{
    /// <summary>
    /// The default game id has a blank on each side, so a start only gets "game-1" if the adapter
    /// trims it.
    /// </summary>
    private static AdapterWorld<AdapterUnityAds> Unity(Action<Placements>? placements = null, bool directedForChildren = false, string gameId = " game-1 ")
    {
        var w = AdapterWorld<AdapterUnityAds>.Create(placements ?? AdapterWorld<AdapterUnityAds>.AllFormats, a =>
        {
            a.AndroidKey = gameId;
            a.directedForChildren = directedForChildren;
        });
        // Ties the placement id to the rewarded kind. Calls on it are then recorded as rewarded
        // whichever format asked, which is why an interstitial sharing the id shows up as "show
        // rewarded".
        w.Ads.Prism.ConfigurePlacement("rewarded", AdKind.Rewarded);
        return w;
    }

    /// <summary>
    /// Checks Initialized before handing the world over, so a start that goes wrong fails here and
    /// not later as an ad that is missing.
    /// </summary>
    private static AdapterWorld<AdapterUnityAds> Started(Action<Placements>? placements = null)
    {
        var w = Unity(placements);
        w.Adapter.Initialize();
        w.Settle();
        Assert.True(w.Adapter.Initialized);
        return w;
    }

    /// <summary>
    /// A call with a kind becomes name and kind, such as "load interstitial"; one without becomes
    /// the name alone, such as "initialize". Pass an earlier call count as from to leave out what
    /// the setup did.
    /// </summary>
    private static string[] PrismCalls(AdapterWorld<AdapterUnityAds> w, int from = 0) =>
        w.Ads.Prism.Calls.Skip(from).Select(c => c.Kind is { } k ? $"{c.Name} {k.Word()}" : c.Name).ToArray();

    [Theory]
    [InlineData(true, new[] { "apply metadata", "apply metadata", "initialize" })]
    [InlineData(false, new[] { "initialize" })]
    public void ChildProtectionMetadataGoesFirstUserThenPrivacyAndTheStartIsNeverInTestMode(bool directed, string[] calls)
    {
        var w = Unity(directedForChildren: directed);
        w.Adapter.Initialize();

        Assert.Equal(calls, PrismCalls(w));
        // Flattened to category and "key=value" text, so the comparison covers the order of the
        // two categories as well as their contents.
        var metadata = w.Ads.Prism.Metadata.Select(m => (m.Category, string.Join(",", m.Values.Select(v => $"{v.Key}={v.Value}"))));
        Assert.Equal(directed ? new[] { ("user", "nonbehavioral=true"), ("privacy", "mode=app") } : new (string, string)[0], metadata);
        // Taking the last call as the start relies on the list checked above, where "initialize"
        // ends both cases.
        var start = w.Ads.Prism.Calls.Last();
        Assert.Equal(("game-1", false), ((string?)start.Arg("gameId"), (bool?)start.Arg("testMode")));
    }

    [Fact]
    public void InitializeAsksAgainUntilTheStartIsReportedAndThenNoMore()
    {
        var w = Unity();
        w.Adapter.Initialize();
        // No report has come in yet, so this second call asks again. The third follows the report
        // and is dropped: three calls, two "initialize" entries.
        w.Adapter.Initialize();
        w.Settle();
        w.Adapter.Initialize();

        Assert.Equal(2, PrismCalls(w).Count(c => c == "initialize"));
        Assert.True(w.Adapter.Initialized);
        // Each report of the start loaded the flagged formats; app-open and medium rectangle load nothing.
        Assert.Equal(2, PrismCalls(w).Count(c => c == "load interstitial"));
        Assert.DoesNotContain(w.Ads.Prism.Calls, c => c.Kind is AdKind.AppOpen or AdKind.MRec);
    }

    [Fact]
    public void AFailedStartLeavesTheAdapterUninitialisedAndALaterInitializeTriesAgain()
    {
        // An id of blanks only makes the start fail. The adapter takes AndroidKey afresh at the
        // next Initialize, so replacing the key is enough for the second try.
        var w = Unity(gameId: "  ");
        w.Adapter.Initialize();
        w.Settle();
        Assert.False(w.Adapter.Initialized);

        w.Adapter.AndroidKey = "game-1";
        w.Adapter.Initialize();
        w.Settle();
        Assert.True(w.Adapter.Initialized);
    }

    [Fact]
    public void OneSharedPlacementIsMarkedLoadedForBothFormatsAndOneCompletedShowEndsBoth()
    {
        // After trimming, both formats name the same placement, so one report about "rewarded"
        // concerns both of them.
        var w = Started(p =>
        {
            p.loadInterstitial = p.loadRewardedVideo = true;
            p.interstitialId = " rewarded ";
            p.rewardedVideoId = "rewarded";
        });
        Assert.True(w.Adapter.IsReadyInterstitial());
        Assert.True(w.Adapter.IsReadyRewardedVideo());

        // A rewarded show that fails keeps its reward callback stored.
        var rewards = new List<(string, string, float)>();
        w.Ads.Prism.SetFill(AdKind.Rewarded, FillMode.FailShow);
        w.Adapter.ShowRewardedVideo((p, t, a) => rewards.Add((p, t, a)));
        w.Settle();
        // The interstitial was not shown itself; it loses its readiness because the failed show
        // was on the placement it shares.
        Assert.False(w.Adapter.IsReadyInterstitial());

        // One load report marks both formats again, and the interstitial's show, watched to its end, ends both.
        w.Ads.Prism.SetFill(AdKind.Rewarded, FillMode.Fill);
        w.Adapter.LoadRewardedVideo();
        w.Settle();
        Assert.True(w.Adapter.IsReadyInterstitial());
        w.Ads.Viewer = ViewerAction.Watch;
        int closed = 0;
        // Taken after the reload, so the list at the end holds only the interstitial's show and
        // what follows from it.
        int from = w.Ads.Prism.Calls.Count;
        w.Adapter.ShowInterstitial(() => closed++);
        // 360 frames, six seconds at 60 a second, leave the ad time to be watched to its end and
        // reported.
        w.World.RunFrames(6 * 60);

        Assert.Equal(1, closed);
        // This reward belongs to the callback stored by the failed show: nothing was added then,
        // and the completed interstitial show pays it out once.
        Assert.Equal(new[] { ("UnityAds", "", 1f) }, rewards);
        // One show, then one reload for each format; both are recorded as rewarded because the
        // placement is the same.
        Assert.Equal(new[] { "show rewarded", "load rewarded", "load rewarded" }, PrismCalls(w, from));
    }

    // the placement reported on, the report, interstitial callback runs, reward runs, loads of it after, still ready
    [Theory]
    [InlineData("interstitial", "done Completed", 1, 0, 1)]
    [InlineData("interstitial", "done Skipped", 1, 0, 1)]
    [InlineData("interstitial", "done Unknown", 1, 0, 1)]
    [InlineData("rewarded", "done Completed", 0, 1, 1)]
    [InlineData("rewarded", "done Skipped", 0, 0, 1)]
    [InlineData("rewarded", "done Unknown", 0, 0, 1)]
    [InlineData("interstitial", "failed", 1, 0, 0)]
    [InlineData("rewarded", "failed", 0, 0, 0)]
    public void HowAShowEndsDecidesTheNotificationTheRewardAndTheReload(string placement, string report, int closes, int rewards, int reloads)
    {
        var w = Started();
        // Nobody closes the ads on the screen: only the reports below end them.
        w.Ads.Viewer = ViewerAction.None;
        int closed = 0, rewarded = 0;
        // Both shows are pending together, so a report on one placement also proves that the other
        // format's callback is left alone.
        w.Adapter.ShowInterstitial(() => closed++);
        w.Adapter.ShowRewardedVideo((_, _, _) => rewarded++);
        // Counted after the shows, so the loads found below can only come from the report.
        int from = w.Ads.Prism.Calls.Count;

        // Rows starting with "done " give the result's enum name after the prefix: "done Skipped"
        // is parsed as PrismShowResult.Skipped.
        if (report == "failed") w.Adapter.PrismShowFailed(placement, PrismShowError.VideoPlayer, "broken");
        else w.Adapter.PrismShowDone(placement, Enum.Parse<PrismShowResult>(report["done ".Length..]));
        w.Settle();

        Assert.Equal((closes, rewards), (closed, rewarded));
        // Matching on the placement works because the two ids are spelled like the kind words, as
        // in "load rewarded".
        Assert.Equal(reloads, PrismCalls(w, from).Count(c => c.StartsWith("load") && c.EndsWith(placement)));
        bool ready = placement == "interstitial" ? w.Adapter.IsReadyInterstitial() : w.Adapter.IsReadyRewardedVideo();
        // A finished show is ready again because its reload has filled by now; a failed one starts
        // no load, so its flag stays down.
        Assert.Equal(report != "failed", ready);
    }

    [Fact]
    public void ALoadClearsTheFlagUntilItsPlacementIsReportedWithBlanksTrimmedOnBothSides()
    {
        var w = Started(p =>
        {
            p.interstitialId = "  interstitial ";
            p.loadInterstitial = true;
        });
        Assert.True(w.Adapter.IsReadyInterstitial());
        // With no fill the next load can't be reported as loaded, so the flag would stay true if
        // the load itself did not clear it.
        w.Ads.Prism.SetFill(AdKind.Interstitial, FillMode.NoFill);

        w.Adapter.LoadInterstitial();
        // Checked before settling: the flag falls in the call, without waiting for a report.
        Assert.False(w.Adapter.IsReadyInterstitial());
        w.Settle();
        Assert.False(w.Adapter.IsReadyInterstitial());
        Assert.Equal("interstitial", w.Ads.Prism.Calls.Last(c => c.Name == "load").Arg("placement"));
    }

    /// <summary>
    /// The whole centre row shares Middle, whatever its side, and a value outside the enum, here
    /// 40, falls back to HighCentre.
    /// </summary>
    [Theory]
    [InlineData(BannerAdPosition.TopLeft, PrismBannerPlace.HighLeft)]
    [InlineData(BannerAdPosition.TopCenter, PrismBannerPlace.HighCentre)]
    [InlineData(BannerAdPosition.TopRight, PrismBannerPlace.HighRight)]
    [InlineData(BannerAdPosition.CenterLeft, PrismBannerPlace.Middle)]
    [InlineData(BannerAdPosition.Center, PrismBannerPlace.Middle)]
    [InlineData(BannerAdPosition.CenterRight, PrismBannerPlace.Middle)]
    [InlineData(BannerAdPosition.BottomLeft, PrismBannerPlace.LowLeft)]
    [InlineData(BannerAdPosition.BottomCenter, PrismBannerPlace.LowCentre)]
    [InlineData(BannerAdPosition.BottomRight, PrismBannerPlace.LowRight)]
    [InlineData((BannerAdPosition)40, PrismBannerPlace.HighCentre)]
    public void TheBannerPositionMapsByName(BannerAdPosition position, PrismBannerPlace place)
    {
        var w = Unity(p =>
        {
            p.bannerId = "strip";
            p.bannerAdPosition = position;
            p.bannerSize = BannerSize.Leaderboard;
        });
        w.Adapter.LoadBanner();
        Assert.Equal(place, w.Ads.Prism.Banner.Place);
        // The adapter was not initialized, yet the banner is placed and then loaded, with no other
        // call between or before.
        Assert.Equal(new[] { "set place banner", "load banner" }, PrismCalls(w));
    }

    [Fact]
    public void HidingTheBannerAlwaysDestroysItAndABannerAskedForIsLoadedAnewButNotShown()
    {
        var w = Unity(p => p.bannerId = "strip");
        // With no banner asked for, hiding still sends its one destroying call, and Single proves
        // that no reload follows it.
        w.Adapter.HideBanner();
        var hide = w.Ads.Prism.Calls.Single();
        Assert.Equal(("hide", (object?)true), (hide.Name, hide.Arg("destroy")));

        w.Adapter.LoadBanner();
        w.Settle();
        Assert.True(w.Adapter.IsReadyBanner());
        w.Adapter.ShowBanner();
        Assert.True(w.Ads.Prism.Banner.Slot!.IsDrawn);

        int before = w.Ads.Prism.Calls.Count;
        w.Adapter.HideBanner();
        // The hide destroys the banner, so the place has to be set again before the new load.
        Assert.Equal(new[] { "hide", "set place", "load" }, w.Ads.Prism.Calls.Skip(before).Select(c => c.Name));
        Assert.False(w.Adapter.IsReadyBanner());
        Assert.DoesNotContain(w.Ads.Banners, b => b.IsDrawn);

        w.Settle();
        Assert.True(w.Adapter.IsReadyBanner());
        // The replacement is ready but stays off the screen until ShowBanner is called.
        Assert.DoesNotContain(w.Ads.Banners, b => b.IsDrawn);
        w.Adapter.ShowBanner();
        Assert.True(w.Ads.Prism.Banner.Slot!.IsDrawn);
    }

    [Fact]
    public void AppOpenAdsAndMediumRectanglesAreNeverReadyAndAStoredAppOpenCallbackNeverRuns()
    {
        var w = Started();
        int ran = 0;
        // None of these five calls may throw or reach Prism, even though the adapter has started.
        w.Adapter.LoadAppOpenAd();
        w.Adapter.LoadMRecBanner();
        w.Adapter.ShowAppOpenAd(() => ran++);
        w.Adapter.ShowMRecBanner();
        w.Adapter.HideMRecBanner();
        w.Settle();

        Assert.False(w.Adapter.IsReadyAppOpenAd());
        Assert.False(w.Adapter.IsReadyMRecBanner());
        Assert.Equal(0, ran);
        Assert.DoesNotContain(w.Ads.Prism.Calls, c => c.Kind is AdKind.AppOpen or AdKind.MRec);
    }
}

/*
 * Follows one callback from the manager's show call, through the fake adapter that stores it, to
 * the frame that runs it. A test creates an AdWorld, marks adapters ready, shows an ad and then
 * calls a Report method on the fake in place of the network. The report moves the callback into
 * ThreadSaveExecutor.Tasks, and running a frame empties that queue. Assertions between report and
 * frame therefore see a queued callback that has not run yet.
 */
namespace Stuntline.Game.Tests.Ads;

/// <summary>
/// How a callback given to a show comes back: only through the adapter's notification, once, on the main
/// thread in the queue's next pass, and for rewarded videos with or without the reward's details.
/// </summary>
public class AdCallbackTests
{
    /// <summary>Shows the format through the manager (Applovin the only one ready) and returns the adapter that got it.</summary>
    private static FakeAdapter ShowThroughApplovin(AdWorld ads, AdFormat format, Action? callback)
    {
        // Marks the other adapters as not ready too, so the manager has to pass over them and pick
        // Applovin.
        ads.SetReady("Applovin");
        ads.Manager.Show(format, callback);
        Assert.Equal(new[] { "Applovin" }, ads.Calls.Callers("Show" + format));
        return ads.Applovin;
    }

    /// <summary>
    /// Plays the network's part. For a rewarded video the event that releases the callback is the
    /// reward, and banners are refused because they have no end.
    /// </summary>
    private static void ReportEnd(FakeAdapter adapter, AdFormat format)
    {
        switch (format)
        {
            case AdFormat.AppOpenAd: adapter.ReportAppOpenAdClosed(); break;
            case AdFormat.Interstitial: adapter.ReportInterstitialClosed(); break;
            case AdFormat.RewardedVideo: adapter.ReportReward("coins", 5); break;
            default: throw new ArgumentException($"{format} has no end to report.", nameof(format));
        }
    }

    [Theory]
    [MemberData(nameof(AdFormats.FullScreen), MemberType = typeof(AdFormats))]
    public void TheCallbackRunsOnceInTheQueuesNextPassEvenWhenTheEndIsReportedTwice(AdFormat format)
    {
        var ads = AdWorld.Create();
        int runs = 0;
        var adapter = ShowThroughApplovin(ads, format, () => runs++);

        ReportEnd(adapter, format);
        Assert.Equal(0, runs);
        // Comes before the queue has run. One task in the queue shows that the callback is taken
        // from the adapter at the report and not when it runs.
        ReportEnd(adapter, format);
        Assert.Single(ThreadSaveExecutor.Tasks);
        ads.World.RunFrame();
        Assert.Equal(1, runs);

        // A late report, after the callback has run, must not bring it back; three frames leave
        // room for a stray run to show.
        ReportEnd(adapter, format);
        ads.World.RunFrames(3);
        Assert.Equal(1, runs);
    }

    [Theory]
    [MemberData(nameof(AdFormats.FullScreen), MemberType = typeof(AdFormats))]
    public void ASecondShowBeforeTheEndReplacesTheCallback(AdFormat format)
    {
        var ads = AdWorld.Create();
        var ran = new List<string>();
        var adapter = ShowThroughApplovin(ads, format, () => ran.Add("first"));
        // The adapter keeps one callback per format, so this one overwrites "first", which then
        // never runs.
        ads.Manager.Show(format, () => ran.Add("second"));

        ReportEnd(adapter, format);
        // The second report would expose "first" if it had been kept in line behind "second".
        ReportEnd(adapter, format);
        ads.World.RunFrames(2);

        Assert.Equal(new[] { "second" }, ran);
    }

    [Theory]
    [MemberData(nameof(AdFormats.FullScreen), MemberType = typeof(AdFormats))]
    public void AnEndReportedOnANetworkThreadRunsTheCallbackOnTheMainThread(AdFormat format)
    {
        var ads = AdWorld.Create();
        int mainThread = Environment.CurrentManagedThreadId;
        var ranOn = new List<int>();
        var adapter = ShowThroughApplovin(ads, format, () => ranOn.Add(Environment.CurrentManagedThreadId));

        var network = new Thread(() => ReportEnd(adapter, format));
        network.Start();
        // Waiting for the thread to finish makes sure the report is complete, so the empty list
        // shows that the callback did not run on the network thread.
        network.Join();
        Assert.Empty(ranOn);

        Assert.True(ads.World.Host.RunUntil(() => ranOn.Count > 0, 1f));
        // Further frames after the first run, so a second run would add another thread id and fail
        // the comparison.
        ads.World.RunFrames(2);
        Assert.Equal(new[] { mainThread }, ranOn);
    }

    [Theory]
    [MemberData(nameof(AdFormats.FullScreen), MemberType = typeof(AdFormats))]
    public void AShowWithoutCallbackQueuesNothingAtItsEnd(AdFormat format)
    {
        var ads = AdWorld.Create();
        ads.SetReady("Applovin");
        // The plain rewarded overload always hands the adapter a callback of its own; the reward one passes none on.
        if (format == AdFormat.RewardedVideo) ads.Manager.ShowRewardedVideo((RewardCallback?)null);
        else ads.Manager.Show(format, null);
        ReportEnd(ads.Applovin, format);
        // A null callback is dropped at the report, so the queue does not get a task that would
        // call null.
        Assert.Empty(ThreadSaveExecutor.Tasks);
        ads.World.RunFrame();
        Assert.Empty(ads.Runtime.Log.Lines);
    }

    [Fact]
    public void AnEndThatNoShowAskedForRunsNothing()
    {
        var ads = AdWorld.Create();
        ads.SetReady("AdMob", "UnityAds", "Applovin");
        int runs = 0;
        ads.Manager.ShowInterstitial(() => runs++);
        // AdMob got the show; the others report an end of their own.
        ads.UnityAds.ReportInterstitialClosed();
        ads.Applovin.ReportInterstitialClosed();
        // The adapter that did get the show now reports ends of other formats. Its interstitial
        // callback must stay untouched, because each format has a slot of its own.
        ads.AdMob.ReportAppOpenAdClosed();
        ads.AdMob.ReportReward("coins", 1);
        ads.World.RunFrames(2);
        Assert.Equal(0, runs);
        Assert.Empty(ThreadSaveExecutor.Tasks);
    }

    [Fact]
    public void ThePlainRewardedCallbackRunsOnlyOnceTheRewardIsEarned()
    {
        var ads = AdWorld.Create();
        int runs = 0;
        ads.SetReady("UnityAds");
        // A lambda without parameters selects the plain overload; one with three parameters, as in
        // the last test, selects the reward overload.
        ads.Manager.ShowRewardedVideo(() => runs++);

        // Closing the interstitial or app-open slot of the same adapter is not the reward.
        ads.UnityAds.ReportInterstitialClosed();
        ads.UnityAds.ReportAppOpenAdClosed();
        ads.World.RunFrames(2);
        Assert.Equal(0, runs);

        ads.UnityAds.ReportReward("coins", 5);
        ads.World.RunFrame();
        Assert.Equal(1, runs);
    }

    [Fact]
    public void ThePlainRewardedOverloadWithoutCallbackStillShowsAndTheRewardRunsNothing()
    {
        var ads = AdWorld.Create();
        ads.SetReady("AdMob");
        // The cast is needed, since a bare null would fit both overloads and not compile. The
        // manager's own callback still runs on the reward and has to cope with the missing one.
        ads.Manager.ShowRewardedVideo((Action?)null);
        ads.AdMob.ReportReward("coins", 5);
        ads.World.RunFrame();
        Assert.Equal(new[] { "AdMob" }, ads.Calls.Callers("ShowRewardedVideo"));
        Assert.Empty(ads.Runtime.Log.Lines);
    }

    /// <summary>
    /// The columns are the provider, the reward type as reported, the amount and the type expected
    /// back. A null type has to arrive as an empty string, while the amount passes through
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData("Applovin", "coins", 5f, "coins")]
    [InlineData("UnityAds", "", 0.5f, "")]
    [InlineData("AdMob", null, 12f, "")]
    public void TheRewardOverloadGetsTheAdaptersProviderNameTheTypeAndTheAmount(string provider, string? reported, float amount, string type)
    {
        var ads = AdWorld.Create();
        var got = new List<(string, string, float)>();
        ads.SetReady(provider);
        ads.Manager.ShowRewardedVideo((name, rewardType, value) => got.Add((name, rewardType, value)));

        var adapter = ads.Adapters.Single(a => a.Label == provider);
        adapter.ReportReward(reported, amount);
        ads.World.RunFrame();

        Assert.Equal(new[] { (provider, type, amount) }, got);
    }
}

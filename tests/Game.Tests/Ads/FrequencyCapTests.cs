using Stuntline.Engine.Ads;

namespace Stuntline.Game.Tests.Ads;

/// <summary>The ad manager's frequency cap on full-screen ads: none, and the shipped minute, on fakes and on the real scenes.</summary>
public class FrequencyCapTests
{
    private static void Seconds(AdWorld ads, float seconds) => ads.World.RunFrames((int)MathF.Round(seconds * 60f));

    /// <summary>After one full-screen ad of <paramref name="first"/> ends, whether an interstitial is ready and shows at the times given.</summary>
    [Theory]
    [InlineData(AdFormat.Interstitial, 0f, 10f, true)]
    [InlineData(AdFormat.Interstitial, 60f, 10f, false)]
    [InlineData(AdFormat.Interstitial, 60f, 59f, false)]
    [InlineData(AdFormat.Interstitial, 60f, 61f, true)]
    [InlineData(AdFormat.RewardedVideo, 60f, 30f, false)]
    [InlineData(AdFormat.AppOpenAd, 60f, 30f, false)]
    [InlineData(AdFormat.RewardedVideo, 0f, 1f, true)]
    public void AnInterstitialWithinTheCapOfTheLastFullScreenAdIsNotReadyAndItsShowIsDropped(AdFormat first, float cap, float after, bool shows)
    {
        var ads = AdWorld.Create(m => m.fullScreenCapSeconds = cap);
        ads.SetReady("AdMob");
        ads.Manager.Show(first, () => { });
        Seconds(ads, 5f);
        switch (first)
        {
            case AdFormat.Interstitial: ads.AdMob.ReportInterstitialClosed(); break;
            case AdFormat.AppOpenAd: ads.AdMob.ReportAppOpenAdClosed(); break;
            default: ads.AdMob.ReportReward("", 1f); break;
        }
        Seconds(ads, after);
        ads.Calls.Clear();

        int closed = 0;
        Assert.Equal(shows, ads.Manager.IsReadyInterstitial());
        Assert.Equal(shows, ads.Manager.IsReadyAppOpenAd());
        ads.Manager.ShowInterstitial(() => closed++);
        Assert.Equal(shows ? new[] { "AdMob" } : Array.Empty<string>(), ads.Calls.Callers("ShowInterstitial"));
        Assert.Equal(shows ? 0 : 1, ads.Runtime.Log.Warnings.Count(w => w == "Interstitial not ready."));
        // Rewarded videos are the player's own choice: never capped.
        Assert.True(ads.Manager.IsReadyRewardedVideo());
    }

    [Fact]
    public void WithACapAnAdThatNeverReportsItsEndCountsFromItsShow()
    {
        var ads = AdWorld.Create(m => m.fullScreenCapSeconds = 60f);
        ads.SetReady("AdMob");
        Assert.True(ads.Manager.IsReadyInterstitial());
        ads.Manager.ShowInterstitial(null);
        Seconds(ads, 30f);
        Assert.False(ads.Manager.IsReadyInterstitial());
        Seconds(ads, 31f);
        Assert.True(ads.Manager.IsReadyInterstitial());
    }

    /// <summary>
    /// A level picked in the menu, the intro skipped, two pauses and a crash, with every network filling and the viewer
    /// closing each ad: every one of the four asks shows an ad without a cap; with the shipped cap only the level start's,
    /// and the pause and fail panels open at once as they do when no ad is ready.
    /// </summary>
    [Theory]
    [InlineData(0f, 4)]
    [InlineData(AdContent.ShippedFullScreenCapSeconds, 1)]
    public void APlaySessionShowsAnInterstitialAtEveryAskWithoutACapAndOneAMinuteWithTheShippedOne(float cap, int shows)
    {
        Assert.Equal(60f, AdContent.ShippedFullScreenCapSeconds);
        var run = GameSceneRun.Start(scene: GameScenes.MainMenu, level: null, before: r =>
        {
            foreach (var network in r.Runtime.Ads.Networks) network.SetFill(AdKind.Interstitial, FillMode.Fill);
        });
        Assert.Equal(AdContent.ShippedFullScreenCapSeconds, AdManager.Instance!.fullScreenCapSeconds);
        AdManager.Instance.fullScreenCapSeconds = cap;

        run.Do("ad close", "wait 1", "press Play", "press 1", "waitscene Game 10", "wait 0.5", "press Skip", "wait 2");
        Assert.Equal(1, Shows(run));
        for (int pause = 0; pause < 2; pause++)
        {
            // Not ready: the panel opens in the press itself; ready: once the ad has closed, a frame or more later.
            run.Do("press Pause");
            Assert.Equal(cap != 0f, run.Shown("PausePanel"));
            run.Do("waitfor PausePanel 3", "press Resume", "wait 2");
        }
        run.Do("hold back", "waitfor FailedPanel 10", "release back");
        Assert.Equal(shows, Shows(run));
    }

    private static int Shows(GameSceneRun run) =>
        run.Runtime.Ads.Log.Entries.Count(e => e.Direction == AdCallDirection.Call && e.Kind == AdKind.Interstitial && e.Name == "show");
}

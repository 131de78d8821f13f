/*
 * Runs the real game scenes with simulated ad networks, steered by short text commands such as
 * "press Play" or "wait 2". Each test sets what the networks will deliver before or at the start,
 * plays a flow and then reads the result from the runtime, the saved values or the game manager.
 * The level flows run on a small flat course that replaces the normal ones until Dispose.
 */
using Stuntline.Engine.Ads;

namespace Stuntline.Game.Tests.Ads;

/// <summary>The ad networks seen through the game's own flows: the menu's banner, a continue, a run with no ads at all.</summary>
public sealed class AdFlowTests : IDisposable
{
    /// <summary>
    /// The finish at x 60 is near enough to reach within the 12 second wait for the win panel.
    /// xUnit creates the class anew for each test case, so each gets its own courses and disposes
    /// of them.
    /// </summary>
    private readonly TestCourses _courses = new(TestCourses.Flat("""
        { "type": "checkpoint", "id": 0, "x": 12 }, { "type": "checkpoint", "id": 1, "x": 50 }, { "type": "finish", "x": 60 }
        """));

    public void Dispose() => _courses.Dispose();

    /// <summary>
    /// Without network names the kind is filled on all networks; with names, only on those listed.
    /// </summary>
    private static void Fill(GameSceneRun run, AdKind kind, params string[] networks)
    {
        foreach (var network in run.Runtime.Ads.Networks)
            if (networks.Length == 0 || networks.Contains(network.Name)) network.SetFill(kind, FillMode.Fill);
    }

    [Theory]
    [InlineData(new[] { "AdMob", "UnityAds", "Applovin" }, "AdMob")]
    [InlineData(new[] { "UnityAds", "Applovin" }, "UnityAds")]
    [InlineData(new[] { "Applovin" }, "Applovin")]
    public void TheMenusBannerComesFromTheFirstReadyNetworkInTheWaterfall(string[] filling, string shown)
    {
        var run = GameSceneRun.Start(scene: GameScenes.MainMenu, level: null, before: r => Fill(r, AdKind.Banner, filling));
        // Banners load at start; the menu asked before any answered, so ask again once they have.
        run.Do("wait 1.5");
        // The manager picks its adapter at the moment of the call, so a banner that loads later
        // does not appear until it is asked for again.
        AdManager.Instance!.ShowBanner();
        run.Do("wait 0.1");
        var banners = new List<BannerSlot>();
        run.Runtime.Ads.CopyBanners(banners);
        // Other networks may have banner slots as well; exactly one may be drawn, and it must
        // belong to the first filling network.
        var drawn = Assert.Single(banners, b => b.IsDrawn);
        Assert.Equal(shown, drawn.Network);
    }

    [Theory]
    [InlineData(false, RewardOrder.RewardThenClose)]
    [InlineData(true, RewardOrder.RewardThenClose)]
    [InlineData(false, RewardOrder.CloseThenReward)]
    [InlineData(true, RewardOrder.CloseThenReward)]
    public void AContinueRewardsOnceHoweverTheNetworkReportsIt(bool twice, RewardOrder order)
    {
        var run = GameSceneRun.Start(level: 1, before: r =>
        {
            Fill(r, AdKind.Rewarded);
            // Covers a network that reports each event twice and one that closes the ad before
            // giving the reward. Together with the normal cases this makes four combinations.
            foreach (var network in r.Runtime.Ads.Networks) { network.ReportTwice = twice; network.RewardOrder = order; }
        });
        // Rides forward for two seconds, then leans back until the rider fails, which opens the
        // panel that offers the continue.
        run.Do("press Skip", "hold accelerate", "wait 2", "release accelerate", "hold back", "waitfor FailedPanel 6", "release back");
        run.Do("press Continue", "wait 7");
        // Two loads are the start and a single reload for the continue. A reward acted on twice
        // would show up here or in the restart count.
        Assert.Equal(2, run.Runtime.Scenes.LoadCount);
        Assert.Equal(1, GameManager.Restartcount);
        Assert.True(run.Shown("GamePlay"));
    }

    [Fact]
    public void WithNoAdsAnywhereTheGamePlaysThroughMenuAndLevelWithOnlyTheWarnings()
    {
        var run = GameSceneRun.Start(scene: null, level: null);
        // Turns off filling for every network and ad kind first, then goes from the menu through
        // level 1, including a pause, and back to the menu.
        run.Do("ads all all nofill", "waitscene MainMenu 5", "press Play", "press 1", "waitscene Game 8", "press Skip",
            "hold accelerate", "wait 1", "press Pause", "press Resume", "waitfor WinPanel 12", "press Next", "waitscene MainMenu 2", "wait 0.5");
        Assert.True(run.Shown("LevelSelection"));
        Assert.Equal(1, run.Runtime.Store.Read(SavedKeys.LevelsUnlocked));
        var allowed = new[] { "Interstitial not ready.", "Banner not ready.", "Rewarded not ready." };
        Assert.All(run.Runtime.Log.Warnings, w => Assert.Contains(w, allowed));
        // Needed beside the check above, which would also pass on an empty list; this proves that
        // the ads really were asked for and refused.
        Assert.Contains("Banner not ready.", run.Runtime.Log.Warnings);
        Assert.Empty(run.Runtime.Log.Errors);
    }
}

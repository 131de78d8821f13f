/*
 * Drives ad networks in a test world frame by frame and checks what the ad state then holds: the
 * full-screen ad showing, the banner slots, the blocked input and the log of calls. A full-screen
 * ad is loaded, given 60 frames for the load to be reported, and only then shown. The Viewer
 * setting decides how it ends: with None it stays until Close is called, and left unset it runs
 * through by itself. NetworkDriver records the events it hears, so comparing Heard checks their
 * order and that nothing else came.
 */
using Stuntline.Engine.Ads;
using Stuntline.Engine.Input;
using Stuntline.Engine.Timing;

namespace Stuntline.Engine.Tests.Ads;

/// <summary>What the window draws of the ads — the full-screen ad, banners — and how a full-screen ad takes the input.</summary>
public class AdScreenTests
{
    /// <summary>
    /// Returns straight after the show, before another frame runs, so the countdown still stands at
    /// its full five seconds. The viewer is set before the show, and by default nobody closes the
    /// ad.
    /// </summary>
    private static (TestWorld World, NetworkDriver Driver) ShowingRewarded(ViewerAction viewer = ViewerAction.None)
    {
        var world = new TestWorld();
        world.Runtime.Ads.Viewer = viewer;
        var driver = NetworkDriver.For("Harbor", world.Runtime);
        driver.Load(AdKind.Rewarded);
        world.Frames(60);
        driver.Show(AdKind.Rewarded);
        return (world, driver);
    }

    [Fact]
    public void ARewardedVideoCountsDownFiveRealSecondsWhileTheGameIsStoppedThenAllowsTheClose()
    {
        var (world, driver) = ShowingRewarded();
        world.Runtime.Clock.TimeScale = 0;
        var view = world.Runtime.Ads.Showing!;
        Assert.Equal(("Harbor", AdKind.Rewarded, 5f, false), (view.Network, view.Kind, view.SecondsLeft, view.CloseAllowed));

        // 150 frames take about 2.5 seconds off the five, so a frame is 1/60 second; with
        // TimeScale at 0, the countdown cannot be following the game's scaled time.
        world.Frames(150);
        Assert.InRange(view.SecondsLeft, 2.4f, 2.6f);
        Assert.False(view.RewardEarned);

        // That makes 301 frames in all, one past the 300 in five seconds, which leaves room for
        // rounding in the countdown.
        world.Frames(151);
        Assert.True(view.RewardEarned);
        Assert.True(view.CloseAllowed);
        Assert.Equal(0f, view.SecondsLeft);
        // Nobody has closed it: it stays until the viewer does.
        world.Frames(120);
        Assert.Same(view, world.Runtime.Ads.Showing);

        view.Close();
        world.Frames(1);
        Assert.Null(world.Runtime.Ads.Showing);
        Assert.Equal(new[] { "loaded", "opened", "rewarded coins 5", "closed" }, driver.Heard);
    }

    [Fact]
    public void AnUnsteeredViewerWatchesEveryAdToItsEndSoARunNeverSticksBehindOne()
    {
        var world = new TestWorld();
        var driver = NetworkDriver.For("Summit", world.Runtime);
        driver.Load(AdKind.Interstitial);
        driver.Load(AdKind.Rewarded);
        world.Frames(60);

        driver.Show(AdKind.Interstitial);
        world.Frames(1);
        Assert.Null(world.Runtime.Ads.Showing);
        driver.Show(AdKind.Rewarded);
        // 290 frames are about 4.83 seconds, so the ad is still up; the 12 that follow make 302,
        // just over five seconds, and by then it has closed by itself.
        world.Frames(290);
        Assert.NotNull(world.Runtime.Ads.Showing);
        world.Frames(12);

        Assert.Null(world.Runtime.Ads.Showing);
        Assert.Equal(new[] { "loaded", "loaded", "opened", "closed", "opened", "rewarded points 3", "closed" }, driver.Heard);
    }

    [Fact]
    public void ClosingARewardedVideoBeforeItsCountdownEndsEarnsNothing()
    {
        var (world, driver) = ShowingRewarded();
        world.Frames(60);
        world.Runtime.Ads.Showing!.Close();
        // Six more seconds run well past where the countdown would have ended, so a reward given
        // late would turn up in Heard.
        world.Frames(6 * 60);
        Assert.Equal(new[] { "loaded", "opened", "closed" }, driver.Heard);
    }

    [Fact]
    public void WhileAFullScreenAdShowsTheGameSeesNoActionsAndAfterItClosesItDoesAgain()
    {
        var (world, _) = ShowingRewarded();
        var input = world.Runtime.Input;
        var scripted = new InputAction("scripted");
        input.ReportKeyDown(Key.Space);
        input.ReportKeyTap(Key.Back);
        input.Hold(scripted, "script", true);
        input.Tap(UiActions.Next);
        world.Frames(1);

        Assert.True(input.IsBlocked);
        Assert.Contains("full-screen Harbor rewarded ad is showing", input.BlockedBy);
        // Keys, taps and a producer's hold alike: the way in is one, and it is shut.
        Assert.False(input.IsHeld(UiActions.Press));
        Assert.False(input.WentDown(UiActions.Back));
        Assert.False(input.WentDown(UiActions.Next));
        Assert.False(input.IsHeld(scripted));

        // The block hides the key from the actions but keeps the report that it is down, so the
        // hold can count again once the ad is gone.
        Assert.True(input.IsReportedHeld(Key.Space));

        // No frame runs between this and the checks below: choosing Skip lifts the block at once,
        // and the key and the script's hold, neither of them released, count again.
        world.Runtime.Ads.Viewer = ViewerAction.Skip;
        Assert.False(input.IsBlocked);
        Assert.True(input.IsHeld(UiActions.Press));
        Assert.True(input.IsHeld(scripted));
    }

    [Fact]
    public void ASecondFullScreenAdWhileOneShowsFailsToShow()
    {
        var world = new TestWorld();
        world.Runtime.Ads.Viewer = ViewerAction.None;
        var harbor = NetworkDriver.For("Harbor", world.Runtime);
        var summit = NetworkDriver.For("Summit", world.Runtime);
        harbor.Load(AdKind.Interstitial);
        summit.Load(AdKind.Interstitial);
        world.Frames(60);

        harbor.Show(AdKind.Interstitial);
        summit.Show(AdKind.Interstitial);
        world.Frames(2);

        Assert.Equal(new[] { "loaded", "show failed" }, summit.Heard);
        Assert.Equal("Harbor", world.Runtime.Ads.Showing!.Network);
    }

    [Fact]
    public void BannersAreDrawnOnlyWhileLoadedAndNotHiddenAndGoWhenDestroyed()
    {
        var world = new TestWorld();
        var ads = world.Runtime.Ads;

        var view = ads.Harbor.CreateBannerView("banner", HarborAdSize.Leaderboard, HarborSpot.LowerRight);
        var slot = Assert.Single(ads.Banners);
        Assert.Equal((ScreenAnchors.BottomRight, new System.Numerics.Vector2(728, 90), false), (slot.Anchor, slot.Size, slot.IsDrawn));
        view.Load(new HarborRequest());
        world.Frames(60);
        Assert.True(slot.IsDrawn);
        view.Hide();
        Assert.False(slot.IsDrawn);
        view.Show();
        view.Destroy();
        Assert.Empty(ads.Banners);

        // Summit's views start hidden and load by themselves; an adaptive banner spans the screen.
        ads.Summit.Banners.SetExtra("top", "adaptive_banner", "true");
        ads.Summit.Banners.Create("top", SummitAnchor.North);
        ads.Summit.MRecs.Create("box", SummitAnchor.West);
        world.Frames(60);
        // Both are loaded but not visible, in order of creation; only "top" was given the adaptive
        // extra, so only it spans the width.
        Assert.Equal(new[] { (true, false, true), (true, false, false) },
            ads.Banners.Select(b => (b.Loaded, b.Visible, b.FullWidth)));
        Assert.Equal(ScreenAnchors.Left, ads.Summit.MRecs.ViewFor("box")!.Anchor);

        // Prism's one banner: hiding with destroy removes it.
        ads.Prism.Banner.SetPlace(PrismBannerPlace.HighLeft);
        ads.Prism.Banner.Load("strip", new PrismBannerOptions());
        world.Frames(60);
        ads.Prism.Banner.Show("strip");
        Assert.True(ads.Prism.Banner.Slot!.IsDrawn);
        Assert.Equal(ScreenAnchors.TopLeft, ads.Prism.Banner.Slot.Anchor);
        ads.Prism.Banner.Hide(destroy: true);
        Assert.Null(ads.Prism.Banner.Slot);
        // The list starts with the destroyed Harbor slot, so CopyBanners has to replace what is
        // there: appending would leave three entries instead of Summit's two.
        var kept = new List<BannerSlot> { slot };
        ads.CopyBanners(kept);
        Assert.Equal(ads.Banners, kept);
        Assert.Equal(2, kept.Count);
    }

    [Fact]
    public void EveryCallIsLoggedInOrderWithItsArguments()
    {
        var world = new TestWorld();
        var harbor = world.Runtime.Ads.Harbor;
        var request = new HarborRequest();
        request.Keywords.Add("bikes");
        request.Extras["family"] = null;
        harbor.SetRaiseEventsOnMainThread(true);
        harbor.LoadInterstitial("inter", request, (_, _) => { });
        // Added after the load call, so the log has to hold the keywords as they were at the call,
        // not the live list.
        request.Keywords.Add("changed later");
        world.Frames(60);

        var calls = harbor.Calls;
        Assert.Equal(new[] { "set raise events on main thread", "load" }, calls.Select(c => c.Name));
        Assert.Equal(AdKind.Interstitial, calls[1].Kind);
        Assert.Equal("inter", calls[1].Arg("unit"));
        Assert.Equal(new[] { "bikes" }, (string[])calls[1].Arg("keywords")!);
        Assert.Equal(new[] { new KeyValuePair<string, string?>("family", null) }, (KeyValuePair<string, string?>[])calls[1].Arg("extras")!);
        Assert.Equal("loaded", Assert.Single(harbor.Reports).Name);
        // Calls and reports share one numbering from 0: two calls and one report give 0, 1, 2.
        Assert.True(world.Runtime.Ads.Log.Entries.Select(e => e.Sequence).SequenceEqual(Enumerable.Range(0, 3).Select(i => (long)i)));
    }
}

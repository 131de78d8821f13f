using Stuntline.Engine.Ads;
using Stuntline.Engine.Timing;

namespace Stuntline.Engine.Tests.Ads;

/// <summary>How tests and scripts steer the stand-in networks, seen from a caller of each network.</summary>
public class StandInSteeringTests
{
    private static (TestWorld World, NetworkDriver Driver) Network(string name, ViewerAction viewer = ViewerAction.Watch)
    {
        var world = new TestWorld();
        world.Runtime.Ads.Viewer = viewer;
        return (world, NetworkDriver.For(name, world.Runtime));
    }

    /// <summary>Loads, waits for the answer, shows if ready, then lets the viewer finish (a rewarded video takes 5 s).</summary>
    private static void LoadAndShow(TestWorld world, NetworkDriver driver, AdKind kind)
    {
        driver.Load(kind);
        // Sixty frames make one second, longer than the slowest answer of about 0.6 s.
        world.Frames(60);
        // After a nofill the ad is never ready and the show is skipped, so "load failed" stays the
        // last word. With failshow the ad does load, and the failure comes from this call.
        if (driver.Ready(kind)) driver.Show(kind);
        // Six seconds, one more than a rewarded video needs, so that a watched ad has closed
        // before the caller looks.
        world.Frames(6 * 60);
    }

    // network, kind, mode, viewer, what the caller hears in order
    public static readonly TheoryData<string, AdKind, FillMode, ViewerAction, string[]> FillCases = new()
    {
        { "Harbor", AdKind.Interstitial, FillMode.Fill, ViewerAction.Close, new[] { "loaded", "opened", "closed" } },
        { "Harbor", AdKind.AppOpen, FillMode.Fill, ViewerAction.Close, new[] { "loaded", "opened", "closed" } },
        { "Harbor", AdKind.Rewarded, FillMode.Fill, ViewerAction.Watch, new[] { "loaded", "opened", "rewarded coins 5", "closed" } },
        { "Harbor", AdKind.Rewarded, FillMode.Fill, ViewerAction.Skip, new[] { "loaded", "opened", "closed" } },
        { "Harbor", AdKind.Interstitial, FillMode.NoFill, ViewerAction.Close, new[] { "load failed" } },
        { "Harbor", AdKind.Rewarded, FillMode.FailShow, ViewerAction.Watch, new[] { "loaded", "show failed" } },
        { "Summit", AdKind.Interstitial, FillMode.Fill, ViewerAction.Close, new[] { "loaded", "opened", "closed" } },
        { "Summit", AdKind.Rewarded, FillMode.Fill, ViewerAction.Watch, new[] { "loaded", "opened", "rewarded points 3", "closed" } },
        { "Summit", AdKind.Rewarded, FillMode.Fill, ViewerAction.Close, new[] { "loaded", "opened", "closed" } },
        { "Summit", AdKind.AppOpen, FillMode.NoFill, ViewerAction.Close, new[] { "load failed" } },
        { "Summit", AdKind.Interstitial, FillMode.FailShow, ViewerAction.Close, new[] { "loaded", "show failed" } },
        { "Prism", AdKind.Interstitial, FillMode.Fill, ViewerAction.Close, new[] { "loaded", "opened", "closed Completed" } },
        { "Prism", AdKind.Rewarded, FillMode.Fill, ViewerAction.Watch, new[] { "loaded", "opened", "closed Completed" } },
        { "Prism", AdKind.Rewarded, FillMode.Fill, ViewerAction.Skip, new[] { "loaded", "opened", "closed Skipped" } },
        { "Prism", AdKind.Rewarded, FillMode.NoFill, ViewerAction.Watch, new[] { "load failed" } },
        { "Prism", AdKind.Interstitial, FillMode.FailShow, ViewerAction.Close, new[] { "loaded", "show failed" } },
    };

    [Theory]
    [MemberData(nameof(FillCases))]
    public void EachNetworkFillsDoesNotFillOrFailsToShowAsSteered(string network, AdKind kind, FillMode mode, ViewerAction viewer, string[] heard)
    {
        var (world, driver) = Network(network, viewer);
        driver.Network.SetFill(kind, mode);

        LoadAndShow(world, driver, kind);

        Assert.Equal(heard, driver.Heard);
        // Holds for every case, including failed loads and failed shows: none of them may leave an
        // ad on record or the input blocked.
        Assert.Null(world.Runtime.Ads.Showing);
        Assert.False(world.Runtime.Input.IsBlocked);
    }

    /// <summary>
    /// Loaded and opened still come once; the reward, the close and the failed show are doubled,
    /// with each repeat directly after its first. A game that pays out on every Harbor report would
    /// give 10 coins here instead of 5, which is the kind of mistake this option brings to light.
    /// </summary>
    [Theory]
    [InlineData("Harbor", AdKind.Interstitial, FillMode.Fill, new[] { "loaded", "opened", "closed", "closed" })]
    [InlineData("Harbor", AdKind.Rewarded, FillMode.Fill, new[] { "loaded", "opened", "rewarded coins 5", "rewarded coins 5", "closed", "closed" })]
    [InlineData("Summit", AdKind.Interstitial, FillMode.FailShow, new[] { "loaded", "show failed", "show failed" })]
    [InlineData("Prism", AdKind.Rewarded, FillMode.Fill, new[] { "loaded", "opened", "closed Completed", "closed Completed" })]
    public void ReportTwiceDeliversEveryEndOfAdReportTwice(string network, AdKind kind, FillMode mode, string[] heard)
    {
        var (world, driver) = Network(network);
        driver.Network.SetFill(kind, mode);
        driver.Network.ReportTwice = true;

        LoadAndShow(world, driver, kind);

        Assert.Equal(heard, driver.Heard);
    }

    /// <summary>
    /// Prism is not among the cases because its reward and its close are one report, so there is no
    /// order to steer.
    /// </summary>
    [Theory]
    [InlineData("Harbor", RewardOrder.RewardThenClose, new[] { "loaded", "opened", "rewarded coins 5", "closed" })]
    [InlineData("Harbor", RewardOrder.CloseThenReward, new[] { "loaded", "opened", "closed", "rewarded coins 5" })]
    [InlineData("Summit", RewardOrder.RewardThenClose, new[] { "loaded", "opened", "rewarded points 3", "closed" })]
    [InlineData("Summit", RewardOrder.CloseThenReward, new[] { "loaded", "opened", "closed", "rewarded points 3" })]
    public void TheRewardAndTheCloseComeInTheSteeredOrder(string network, RewardOrder order, string[] heard)
    {
        var (world, driver) = Network(network);
        driver.Network.RewardOrder = order;
        LoadAndShow(world, driver, AdKind.Rewarded);
        Assert.Equal(heard, driver.Heard);
    }

    // network, steering, Harbor's raise-on-main-thread option, reports on the main thread
    [Theory]
    [InlineData("Harbor", null, false, false)]
    [InlineData("Harbor", null, true, true)]
    [InlineData("Harbor", ReportThread.Background, true, false)]
    [InlineData("Summit", null, false, false)]
    [InlineData("Summit", ReportThread.Main, false, true)]
    [InlineData("Prism", null, false, false)]
    [InlineData("Prism", ReportThread.Main, false, true)]
    public void ReportsComeOnTheNetworksThreadOrTheSteeredOne(string network, ReportThread? steer, bool raiseOnMain, bool onMain)
    {
        var (world, driver) = Network(network, ViewerAction.Close);
        // This option exists on Harbor alone and sets the network's own habit. The steering on the
        // next line wins over it: with Background steered, reports stay off the main thread
        // although the option is on. A null steering leaves the network's habit in force.
        if (raiseOnMain) world.Runtime.Ads.Harbor.SetRaiseEventsOnMainThread(true);
        driver.Network.ReportOn = steer;
        // The test's thread also runs the frames, so it plays the part of the game's main thread.
        int main = Environment.CurrentManagedThreadId;

        LoadAndShow(world, driver, AdKind.Interstitial);

        // Loaded, opened and closed make three. The count matters because the check on the next
        // line would also pass for an empty list.
        Assert.Equal(3, driver.Threads.Count);
        Assert.All(driver.Threads, t => Assert.Equal(onMain, t == main));
    }

    [Fact]
    public void LoadsAreAnsweredAfterASeededDelayInRealTimeEvenWithTheGameStopped()
    {
        long[] AnswerFrames(int seed)
        {
            var world = new TestWorld(seed);
            // Game time stands still, so answers can come only if the delay is counted in unscaled
            // time.
            world.Runtime.Clock.TimeScale = 0;
            var driver = NetworkDriver.For("Summit", world.Runtime);
            // Four loads of the same kind each get their own answer, which gives four delays to
            // compare rather than one.
            for (int i = 0; i < 4; i++) driver.Load(AdKind.Interstitial);
            world.Frames(60);
            Assert.Equal(4, driver.Heard.Count);
            return world.Runtime.Ads.Summit.Reports.Select(r => r.Frame).ToArray();
        }

        var first = AnswerFrames(7);
        // The same seed must give the same frames exactly, so a failing run can be repeated.
        Assert.Equal(first, AnswerFrames(7));
        // 0.2 to 0.6 s at 60 frames a second
        Assert.All(first, f => Assert.InRange(f, 12, 37));
        // A different seed must change at least one of the four frames, which shows that the
        // delays really come from the seed.
        Assert.NotEqual(first, AnswerFrames(8));
    }

    [Fact]
    public void SteeringAKindTheNetworkDoesNotServeIsRefused()
    {
        var world = new TestWorld();
        // Called directly, the refusal is an exception thrown at once, so a test cannot steer a
        // missing kind without noticing. Its wording matches what the script verb reports for the
        // same mistake.
        var error = Assert.Throws<ArgumentException>(() => world.Runtime.Ads.Prism.SetFill(AdKind.AppOpen, FillMode.NoFill));
        Assert.Contains("Prism has no appopen ads", error.Message);
    }
}

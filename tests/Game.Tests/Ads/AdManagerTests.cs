/*
 * Tests the ad manager against fake adapters that write each call into one shared list. A test
 * sets up an AdWorld, changes which adapters are ready, calls the manager and compares the
 * recorded calls and the log. Loads go to the whole adapter list, while a show goes to one ready
 * adapter. For the two banner formats the manager also remembers which adapter is showing, and the
 * later shows and hides depend on that memory. The last tests cover the single static instance
 * that survives scene changes.
 */
using Tavrin.Adapters;
using Stuntline.Engine.Diagnostics;

namespace Stuntline.Game.Tests.Ads;

/// <summary>The manager's life, its adapter list, loads, banner memories and warnings.</summary>
public class AdManagerTests
{
    /// <summary>
    /// The adapter list is the same in both cases; only the Initialize calls differ, with AdMob's
    /// present just when the flag is set.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { "UnityAds", "Applovin" })]
    [InlineData(true, new[] { "AdMob", "UnityAds", "Applovin" })]
    public void StartAppendsTheThreeAdaptersAndLeavesAdMobToItsStartUpUnlessAsked(bool autoInitializeAdmob, string[] initialised)
    {
        var ads = AdWorld.Create(m => m.autoInitializeAdmob = autoInitializeAdmob);
        Assert.Equal(new[] { ads.AdMob.Adapter, ads.UnityAds.Adapter, ads.Applovin.Adapter }, ads.Manager.adAdapters);
        Assert.Equal(initialised, ads.Calls.Callers("Initialize"));
    }

    [Fact]
    public void WithoutAutoInitializeTheManagerHasNoAdaptersAndAnswersNothingReady()
    {
        var ads = AdWorld.Create(m => m.autoInitialize = false);
        // The fakes are ready, so a false answer can only come from the manager having no adapters
        // to ask.
        ads.SetReady("AdMob", "UnityAds", "Applovin");
        foreach (var format in Enum.GetValues<AdFormat>())
        {
            ads.Manager.Load(format);
            Assert.False(ads.Manager.IsReady(format));
        }
        Assert.Empty(ads.Manager.adAdapters);
        Assert.Empty(ads.Calls);
    }

    [Fact]
    public void ASecondInitializeAppendsTheAdaptersAgainSoLoadsReachEachTwice()
    {
        var ads = AdWorld.Create();
        // The first start already happened in the frame that AdWorld.Create runs. Initialize does
        // not clear the list, so 3 adapters become 6.
        ads.Manager.Initialize();
        ads.Calls.Clear();

        ads.Manager.LoadInterstitial();

        Assert.Equal(6, ads.Manager.adAdapters.Count);
        Assert.Equal(new[] { "AdMob", "UnityAds", "Applovin", "AdMob", "UnityAds", "Applovin" }, ads.Calls.Callers("LoadInterstitial"));
    }

    [Theory]
    [MemberData(nameof(AdFormats.All), MemberType = typeof(AdFormats))]
    public void ALoadGoesToEveryAdapterInListOrder(AdFormat format)
    {
        var ads = AdWorld.Create(unnamedListedFirst: true);
        // Removes the Initialize calls from start-up, so the count of 4 below covers the loads
        // alone.
        ads.Calls.Clear();
        // No adapter was marked ready and one has no provider name, yet all four get the call:
        // loading follows the list, not readiness or the waterfall.
        ads.Manager.Load(format);
        Assert.Equal(new[] { FakeAdapter.Unnamed, "AdMob", "UnityAds", "Applovin" }, ads.Calls.Callers("Load" + format));
        Assert.Equal(4, ads.Calls.Count);
    }

    [Theory]
    [MemberData(nameof(AdFormats.All), MemberType = typeof(AdFormats))]
    public void AShowWithNothingReadyLogsItsWarningAndItsCallbackNeverRuns(AdFormat format)
    {
        var ads = AdWorld.Create();
        int runs = 0;
        // No adapter is ready, so the callback is not handed to any of them, and the reports below
        // cannot release it.
        ads.Manager.Show(format, () => runs++);
        // Even reports from every network of every kind of ad end find nothing to run.
        foreach (var adapter in ads.Adapters)
        {
            adapter.ReportAppOpenAdClosed();
            adapter.ReportInterstitialClosed();
            adapter.ReportReward("coins", 1);
        }
        ads.World.RunFrames(3);

        Assert.Equal(0, runs);
        Assert.Empty(ads.Calls.Callers("Show" + format));
        // Compares all log lines and not only the warnings, so any extra message would fail the
        // test too.
        Assert.Equal(new[] { new LogLine(LogLevel.Warning, AdFormats.NotReadyWarning(format)) }, ads.Runtime.Log.Lines);
    }

    [Fact]
    public void WithTheAdapterReferencesEmptyEveryShowWarnsAndNothingFails()
    {
        var ads = AdWorld.Create(m => m.autoInitializeAdmob = true, networkAdapters: false);
        // The fakes exist and are ready, but the manager holds no reference to them and must not
        // find them by itself.
        ads.SetReady("AdMob", "UnityAds", "Applovin");
        foreach (var format in Enum.GetValues<AdFormat>())
        {
            ads.Manager.Load(format);
            Assert.False(ads.Manager.IsReady(format));
            ads.Manager.Show(format, () => Assert.Fail("a callback ran"));
            // The Hide helper throws for formats other than the two banners, so the others are
            // left out.
            if (format is AdFormat.Banner or AdFormat.MRecBanner) ads.Manager.Hide(format);
        }
        ads.World.RunFrames(2);

        Assert.Empty(ads.Manager.adAdapters);
        Assert.Empty(ads.Calls);
        // One warning for each format in the order of the enum: the app-open ad shares the
        // interstitial's text and the medium rectangle shares the banner's.
        Assert.Equal(
            new[] { "Interstitial not ready.", "Banner not ready.", "Banner not ready.", "Interstitial not ready.", "Rewarded not ready." },
            ads.Runtime.Log.Warnings);
        Assert.Empty(ads.Runtime.Log.Errors);
    }

    [Fact]
    public void EmptyReferencesAreSkippedAndTheOthersStillServe()
    {
        // The configure step runs after the references have been wired, so this null is what the
        // manager starts with.
        var ads = AdWorld.Create(m => m.adapterUnityAds = null);
        Assert.Equal(new[] { ads.AdMob.Adapter, ads.Applovin.Adapter }, ads.Manager.adAdapters);
        // UnityAds is ready but not referenced, and AdMob is referenced but not ready, which
        // leaves Applovin.
        ads.SetReady("UnityAds", "Applovin");
        ads.Manager.ShowInterstitial(null);
        Assert.Equal(new[] { "Applovin" }, ads.Calls.Callers("ShowInterstitial"));
    }

    // ---- banner memories ----

    private static string[] BannerCalls(AdWorld ads, AdFormat format) =>
        ads.Calls.Where(c => c.EndsWith(".Show" + format) || c.EndsWith(".Hide" + format)).ToArray();

    [Theory]
    [MemberData(nameof(AdFormats.Banners), MemberType = typeof(AdFormats))]
    public void ShowingTheSameBannerTwiceDoesNotHideItInBetween(AdFormat format)
    {
        var ads = AdWorld.Create();
        ads.SetReady("AdMob");
        ads.Manager.Show(format);
        // The remembered adapter is picked again, so the manager calls its show a second time
        // without a hide, which would otherwise make the banner flicker.
        ads.Manager.Show(format);
        Assert.Equal(new[] { $"AdMob.Show{format}", $"AdMob.Show{format}" }, BannerCalls(ads, format));
    }

    [Theory]
    [MemberData(nameof(AdFormats.Banners), MemberType = typeof(AdFormats))]
    public void ABannerFromAnotherAdapterHidesTheOldOneFirst(AdFormat format)
    {
        var ads = AdWorld.Create();
        ads.SetReady("AdMob", "Applovin");
        ads.Manager.Show(format);
        // Takes AdMob's readiness away as well, which forces the next show to change adapters.
        ads.SetReady("Applovin");
        ads.Manager.Show(format);
        // Goes to Applovin only, which shows that the memory moved on to the new adapter.
        ads.Manager.Hide(format);

        Assert.Equal(new[] { $"AdMob.Show{format}", $"AdMob.Hide{format}", $"Applovin.Show{format}", $"Applovin.Hide{format}" },
            BannerCalls(ads, format));
    }

    [Theory]
    [MemberData(nameof(AdFormats.Banners), MemberType = typeof(AdFormats))]
    public void ABannerShowWithNothingReadyHidesTheOldBannerAndForgetsIt(AdFormat format)
    {
        var ads = AdWorld.Create();
        ads.SetReady("UnityAds");
        ads.Manager.Show(format);
        // Without labels this makes every adapter not ready.
        ads.SetReady();
        ads.Manager.Show(format);
        // Reaches no adapter, because the failed show already hid the banner and cleared the
        // memory; the recorded calls contain just one hide.
        ads.Manager.Hide(format);

        Assert.Equal(new[] { $"UnityAds.Show{format}", $"UnityAds.Hide{format}" }, BannerCalls(ads, format));
        Assert.Equal(new[] { "Banner not ready." }, ads.Runtime.Log.Warnings);
    }

    [Theory]
    [MemberData(nameof(AdFormats.Banners), MemberType = typeof(AdFormats))]
    public void HideKeepsTheBannerRememberedAndDoesNothingBeforeAnyShow(AdFormat format)
    {
        var ads = AdWorld.Create();
        ads.SetReady("AdMob");
        // Nothing has been shown yet, so there is no adapter to pass this to and no call is
        // recorded.
        ads.Manager.Hide(format);
        ads.Manager.Show(format);
        ads.Manager.Hide(format);
        // The first hide did not clear the memory, so the adapter gets this call as well.
        ads.Manager.Hide(format);
        ads.Manager.Show(format);

        Assert.Equal(new[] { $"AdMob.Show{format}", $"AdMob.Hide{format}", $"AdMob.Hide{format}", $"AdMob.Show{format}" },
            BannerCalls(ads, format));
    }

    [Fact]
    public void TheBannerAndTheMediumRectangleRememberTheirAdaptersApart()
    {
        // Gives the medium rectangle a waterfall with only Applovin, so that the two formats pick
        // different adapters while both are ready. A shared memory would send both hides to the
        // same one.
        var ads = AdWorld.Create(m => m.waterfallMRecBanner = new List<string> { "Applovin" });
        ads.SetReady("AdMob", "Applovin");
        ads.Manager.ShowBanner();
        ads.Manager.ShowMRecBanner();
        ads.Manager.HideBanner();
        ads.Manager.HideMRecBanner();
        Assert.Equal(new[] { "AdMob" }, ads.Calls.Callers("HideBanner"));
        Assert.Equal(new[] { "Applovin" }, ads.Calls.Callers("HideMRecBanner"));
    }

    // ---- one manager per application ----

    [Fact]
    public void AReloadedSceneKeepsTheFirstManagerAndTheSecondRemovesItsObject()
    {
        var ads = AdWorld.Create();
        var first = ads.Manager;
        Assert.Same(first, AdManager.Instance);

        ads.Runtime.Scenes.Load(AdWorld.OtherSceneName);
        ads.World.RunFrame();
        // Building the scene again makes a second manager while the first is still alive, having
        // survived the visit to the other scene.
        ads.Runtime.Scenes.Load(AdWorld.SceneName);
        // Gives the newcomer time to be built, find the existing instance and have its whole
        // object removed.
        ads.World.RunFrames(2);

        Assert.Equal(2, ads.Built.Count);
        Assert.True(ads.Built[1].IsDestroyed);
        Assert.True(ads.Built[1].Object.IsDestroyed);
        Assert.False(first.IsDestroyed);
        Assert.Same(first, AdManager.Instance);
        Assert.Same(first, ads.Runtime.FindFirst<AdManager>());
        // The first manager's adapters came along and were initialised once; the second never started.
        Assert.Equal(new[] { "UnityAds", "Applovin" }, ads.Calls.Callers("Initialize"));
        // Sets the fakes of the first build, the ones wired to the surviving manager, so the
        // answer below shows that they still work.
        ads.SetReady("AdMob");
        Assert.True(AdManager.Instance!.IsReadyInterstitial());
    }

    [Fact]
    public void AManagerOfAWorldNoLongerRunningDoesNotHoldBackTheNextOne()
    {
        var old = AdWorld.Create();
        // AdManager.Instance is static and still refers to the first world's manager at this
        // point. The new manager must take its place and not remove itself as a duplicate.
        var fresh = AdWorld.Create();
        Assert.False(fresh.Manager.IsDestroyed);
        Assert.Same(fresh.Manager, AdManager.Instance);
        Assert.NotSame(old.Manager, AdManager.Instance);
    }
}

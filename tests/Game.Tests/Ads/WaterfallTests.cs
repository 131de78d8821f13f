/*
 * Shows interstitials and the other ad formats through fake adapters and checks which adapters
 * were asked, in what order, and which one showed. Each test builds an AdWorld, marks adapters
 * ready, empties the recorded calls where set-up could have left some, then drives the manager and
 * reads the callers back from Calls by method name. Two orders are kept apart: a show follows the
 * format's waterfall and falls back to unlisted adapters, while a ready query follows the adapter
 * list and ignores the waterfall. Both stop at the first adapter that is ready.
 */
namespace Stuntline.Game.Tests.Ads;

/// <summary>Which adapter a show asks, in which order, and which one gets the show.</summary>
public class WaterfallTests
{
    /// <summary>
    /// UnnamedListedFirst is passed into AdWorld.Create, while InitializedTwice is acted on
    /// afterwards by calling Initialize once more.
    /// </summary>
    public enum Setup { Plain, UnnamedListedFirst, InitializedTwice }

    /// <summary>
    /// Adapters the waterfall does not match, this one included, keep list order behind the matched
    /// ones. With a waterfall of UnityAds alone and this adapter listed first, the order is
    /// UnityAds, then this one, AdMob and Applovin.
    /// </summary>
    private const string U = FakeAdapter.Unnamed;

    // waterfall (null: the default one), adapters ready, setup, adapters asked in order, adapter shown (null: none).
    // With nothing ready a show asks every adapter, so the asked order is the whole waterfall order.
    public static readonly TheoryData<string[]?, string[], Setup, string[], string?> Cases = new()
    {
        { null, new[] { "AdMob", "UnityAds", "Applovin" }, Setup.Plain, new[] { "AdMob" }, "AdMob" },
        { null, new[] { "UnityAds", "Applovin" }, Setup.Plain, new[] { "AdMob", "UnityAds" }, "UnityAds" },
        { null, new[] { "Applovin" }, Setup.Plain, new[] { "AdMob", "UnityAds", "Applovin" }, "Applovin" },
        { null, new string[0], Setup.Plain, new[] { "AdMob", "UnityAds", "Applovin" }, null },
        { new[] { "Applovin", "UnityAds" }, new string[0], Setup.Plain, new[] { "Applovin", "UnityAds", "AdMob" }, null },
        { new[] { "Applovin", "UnityAds" }, new[] { "AdMob", "UnityAds" }, Setup.Plain, new[] { "Applovin", "UnityAds" }, "UnityAds" },
        { new[] { "Applovin", "UnityAds" }, new[] { "AdMob" }, Setup.Plain, new[] { "Applovin", "UnityAds", "AdMob" }, "AdMob" },
        // empty: list order
        { new string[0], new string[0], Setup.Plain, new[] { "AdMob", "UnityAds", "Applovin" }, null },
        // letter case: "unityads" matches nothing, so Unity Ads falls behind AdMob in list order
        { new[] { "unityads", "Applovin" }, new string[0], Setup.Plain, new[] { "Applovin", "AdMob", "UnityAds" }, null },
        { new[] { "ADMOB", "UnityAds" }, new[] { "AdMob", "UnityAds" }, Setup.Plain, new[] { "UnityAds" }, "UnityAds" },
        // a name missing: ranked after every named one, not dropped
        { new[] { "Applovin", "AdMob" }, new[] { "UnityAds" }, Setup.Plain, new[] { "Applovin", "AdMob", "UnityAds" }, "UnityAds" },
        // names of networks without an adapter and repeats: the first occurrence counts
        { new[] { "Vungle", "UnityAds", "AdMob", "IronSource", "UnityAds" }, new string[0], Setup.Plain, new[] { "UnityAds", "AdMob", "Applovin" }, null },
        // an adapter without a name, listed by content ahead of the three
        { null, new string[0], Setup.UnnamedListedFirst, new[] { "AdMob", "UnityAds", "Applovin", U }, null },
        { null, new[] { U }, Setup.UnnamedListedFirst, new[] { "AdMob", "UnityAds", "Applovin", U }, U },
        { new[] { "UnityAds" }, new string[0], Setup.UnnamedListedFirst, new[] { "UnityAds", U, "AdMob", "Applovin" }, null },
        { new[] { "", "AdMob" }, new string[0], Setup.UnnamedListedFirst, new[] { "AdMob", U, "UnityAds", "Applovin" }, null },
        // a second Initialize: each adapter stands twice and is asked twice, equal keys keeping list order
        { null, new string[0], Setup.InitializedTwice, new[] { "AdMob", "AdMob", "UnityAds", "UnityAds", "Applovin", "Applovin" }, null },
        { new[] { "Applovin", "UnityAds" }, new string[0], Setup.InitializedTwice, new[] { "Applovin", "Applovin", "UnityAds", "UnityAds", "AdMob", "AdMob" }, null },
    };

    /// <summary>
    /// For the waterfall Applovin, UnityAds with AdMob and UnityAds ready, Applovin is asked and is
    /// not ready, UnityAds is asked and shows, and AdMob is not asked although it is ready.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void AShowAsksTheAdaptersInWaterfallOrderAndShowsThroughTheFirstReady(
        string[]? waterfall, string[] ready, Setup setup, string[] asked, string? shown)
    {
        var ads = AdWorld.Create(m =>
        {
            // Null leaves the manager's default list in place, which differs from an empty
            // waterfall. ToList gives the manager a list of its own, so nothing it does can change
            // the shared static row.
            if (waterfall is not null) m.waterfallInterstitial = waterfall.ToList();
        }, unnamedListedFirst: setup == Setup.UnnamedListedFirst);
        if (setup == Setup.InitializedTwice) ads.Manager.Initialize();
        ads.SetReady(ready);
        // Set-up may have recorded calls too; dropping them lets the exact comparisons below see
        // the show alone.
        ads.Calls.Clear();

        ads.Manager.ShowInterstitial(() => { });

        // The comparison is exact, so an adapter asked after the first ready one fails the test as
        // surely as a wrong order.
        Assert.Equal(asked, ads.Calls.Callers("IsReadyInterstitial"));
        Assert.Equal(shown is null ? new string[0] : new[] { shown }, ads.Calls.Callers("ShowInterstitial"));
        // The warning belongs only to a show that found nobody; a fallback to an unlisted adapter
        // must leave the log empty.
        Assert.Equal(shown is null ? new[] { "Interstitial not ready." } : new string[0], ads.Runtime.Log.Warnings);
    }

    [Theory]
    [MemberData(nameof(AdFormats.All), MemberType = typeof(AdFormats))]
    public void EachFormatFollowsOnlyItsOwnWaterfall(AdFormat changed)
    {
        // All three adapters are ready, so the first name in a format's waterfall decides:
        // Applovin for the changed format and AdMob for those still on the default.
        var ads = AdWorld.Create(m => m.SetWaterfall(changed, new List<string> { "Applovin", "UnityAds" }));
        ads.SetReady("AdMob", "UnityAds", "Applovin");
        ads.Calls.Clear();

        foreach (var format in Enum.GetValues<AdFormat>())
        {
            ads.Manager.Show(format, () => { });
            string expected = format == changed ? "Applovin" : "AdMob";
            // The recorded call name is built from the enum member, so each format has its own
            // entry. That is why the calls need no clearing between the passes of the loop.
            Assert.Equal(new[] { expected }, ads.Calls.Callers("Show" + format));
        }
    }

    [Fact]
    public void TheFiveDefaultWaterfallsAreSeparateListsInTheDefaultOrder()
    {
        var ads = AdWorld.Create();
        var lists = Enum.GetValues<AdFormat>().Select(f => ads.Manager.Waterfall(f)).ToList();
        foreach (var list in lists)
            Assert.Equal(new[] { "AdMob", "UnityAds", "Applovin", "IronSource", "Vungle", "YandexAds" }, list);
        // If two formats shared one list object, this insert would show up as Applovin at index 0
        // of the other and fail the check below.
        lists[0].Insert(0, "Applovin");
        Assert.All(lists.Skip(1), l => Assert.Equal("AdMob", l[0]));
    }

    [Fact]
    public void AChangedWaterfallTakesEffectAtTheNextShow()
    {
        var ads = AdWorld.Create();
        ads.SetReady("AdMob", "Applovin");
        ads.Manager.ShowInterstitial(null);
        // The list is edited in place with no new Initialize. The second show must move from AdMob
        // to Applovin, which only happens if the order is read at show time.
        ads.Manager.waterfallInterstitial.Insert(0, "Applovin");
        ads.Manager.ShowInterstitial(null);
        Assert.Equal(new[] { "AdMob", "Applovin" }, ads.Calls.Callers("ShowInterstitial"));
    }

    [Theory]
    [MemberData(nameof(AdFormats.All), MemberType = typeof(AdFormats))]
    public void ReadyThroughAnAdapterMissingFromTheWaterfallStillFindsItAtTheShow(AdFormat format)
    {
        // Applovin, the one adapter made ready, is left out of the waterfall. A show that tried
        // only the named adapters would fail right after IsReady had answered true.
        var ads = AdWorld.Create(m => m.SetWaterfall(format, new List<string> { "AdMob", "UnityAds" }));
        ads.SetReady("Applovin");
        ads.Calls.Clear();

        Assert.True(ads.Manager.IsReady(format));
        // The ready query asks in list order and ignores the waterfall.
        Assert.Equal(new[] { "AdMob", "UnityAds", "Applovin" }, ads.Calls.Callers("IsReady" + format));

        ads.Manager.Show(format, () => { });
        Assert.Equal(new[] { "Applovin" }, ads.Calls.Callers("Show" + format));
        Assert.Empty(ads.Runtime.Log.Warnings);
    }

    [Theory]
    [MemberData(nameof(AdFormats.All), MemberType = typeof(AdFormats))]
    public void ReadyStopsAtTheFirstReadyAdapterInListOrder(AdFormat format)
    {
        // The waterfall puts Applovin first and it is ready, yet the query asks AdMob, then
        // UnityAds, and stops there. Were the waterfall used, Applovin would be the only caller.
        var ads = AdWorld.Create(m => m.SetWaterfall(format, new List<string> { "Applovin" }));
        ads.SetReady("UnityAds", "Applovin");
        ads.Calls.Clear();

        Assert.True(ads.Manager.IsReady(format));
        Assert.Equal(new[] { "AdMob", "UnityAds" }, ads.Calls.Callers("IsReady" + format));
    }
}

/*
 * Runs the real game headless through a script session and reads the ad calls and reports stored
 * in its snapshots. Run builds a new runtime each time but keeps the test's data folder, so
 * consent saved by one run is found by the next run of the same test. Ads takes the ad entries out
 * of a snapshot, and Lines reduces one network's entries to strings such as "call load banner",
 * which the tests compare in order or search.
 */
using System.Text.Json.Nodes;
using Stuntline.Engine.Core;
using Stuntline.Engine.Hosting;
using Stuntline.Engine.Scripting;

namespace Stuntline.Game.Tests.Ads;

/// <summary>Scripted headless runs of the real game from its boot scene, read through the report's ad entries.</summary>
public sealed class BootAdScriptTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the GUID gives each test its own folder and no
    /// saved consent leaks between tests.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "stuntline-boot-ads-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Directory.Delete throws on a missing folder, and a run that stored nothing may not have
        // made one.
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }

    /// <summary>Starts the game as the command line would, runs the script, and returns the session.</summary>
    private ScriptSession Run(string? scene, params string[] lines)
    {
        TestWorld.Create();
        var runtime = new Runtime(new RuntimeOptions { RethrowHookFailures = true, DataFolder = _data });
        var session = new ScriptSession(new HeadlessHost(runtime));
        GameScripting.Install(session);
        var script = ScriptLine.Parse(lines);
        // The script is checked before the game starts, so a mistyped line fails here and not
        // halfway through a run.
        Assert.Empty(session.Check(script));
        Assert.Null(GameStartup.Start(runtime, scene, null));
        Assert.Null(session.Run(script));
        return session;
    }

    private static JsonObject[] Ads(JsonNode snapshot) => snapshot["ads"]!.AsArray().Select(a => a!.AsObject()).ToArray();

    /// <summary>
    /// Entries without a format would end in a blank; trimming it gives "call start" and not "call
    /// start ".
    /// </summary>
    private static string[] Lines(IEnumerable<JsonObject> ads, string network) =>
        ads.Where(a => (string?)a["network"] == network).Select(a => $"{a["kind"]} {a["call"]} {a["format"]}".TrimEnd()).ToArray();

    [Fact]
    public void WhenConsentIsRequiredTheBootShowsTheFormAndStartsAdMobOnlyOnceItIsAnswered()
    {
        // Two reports give two snapshots: the first with the form still open, the second a second
        // after the answer.
        var session = Run(null, "consent required", "wait 1", "report asked", "consent obtained", "wait 1", "report answered");
        var (asked, answered) = (session.Report.Snapshots[0], session.Report.Snapshots[1]);

        Assert.Equal("Boot", (string?)asked["scene"]);
        Assert.True((bool)asked["adScreen"]!["consentForm"]!);
        Assert.DoesNotContain("call start", Lines(Ads(asked), "AdMob"));
        // While the form is open the static is expected as null, not false; after the answer it
        // must be true.
        Assert.Null(asked["statics"]!["AdmobAdsController._isInitialized"]);

        var ads = Ads(answered);
        // Reports of loaded ads are filtered out, so the list fixes the order of the calls and of
        // the start report alone.
        Assert.Equal(
            new[] { "call set pause in background", "call set raise events on main thread", "call apply request settings", "call start", "report started",
                "call create banner view banner", "call load banner", "call hide banner", "call load interstitial", "call load rewarded" },
            Lines(ads, "AdMob").Where(l => !l.StartsWith("report loaded")));
        var interstitialLoad = ads.First(a => (string?)a["network"] == "AdMob" && (string?)a["call"] == "load" && (string?)a["format"] == "interstitial");
        Assert.Equal("stuntline-admob-interstitial", (string?)interstitialLoad["args"]!["unit"]);
        Assert.Equal("unity-admob-sample", (string?)interstitialLoad["args"]!["keywords"]![0]);
        Assert.Equal("false", (string?)interstitialLoad["args"]!["extras"]!["is_designed_for_families"]);
        Assert.Equal(new[] { "call refresh", "report refreshed", "call show form if required", "report form loaded", "report form dismissed" }, Lines(ads, "Consent"));
        Assert.True((bool)answered["statics"]!["AdmobAdsController._isInitialized"]!);
        Assert.Equal(new[] { "SIMULATOR" }, answered["statics"]!["AdmobAdsController.TestDeviceIds"]!.AsArray().Take(1).Select(n => (string?)n));
        // The file is compared as whole text, so its spacing and final line break count too.
        Assert.Equal("{\"status\": \"obtained\"}\n", File.ReadAllText(Path.Combine(_data, "consent.json")));
    }

    [Fact]
    public void AReturningUsersRunFillsEveryNetworkAndTheManagerShowsThroughTheWaterfall()
    {
        // Run only for the consent it saves; the session below starts with the answer already in
        // the data folder.
        Run(null, "consent obtained", "wait 0.1");
        var session = Run(null, "ads UnityAds all nofill", "ad close", "wait 1.5", "report loaded");

        var ads = Ads(session.Report.Snapshots[0]);
        Assert.Contains("call start", Lines(ads, "AdMob"));
        Assert.Equal(new[] { "call set key", "call start", "report ready" }, Lines(ads, "Applovin").Take(3));
        // One failure for each of the three formats loaded, matched by three loads on Applovin,
        // which leaves the manager something to show.
        Assert.Equal(3, Lines(ads, "UnityAds").Count(l => l.StartsWith("report load failed")));
        Assert.Equal(3, Lines(ads, "Applovin").Count(l => l.StartsWith("report loaded")));

        var manager = AdManager.Instance!;
        Assert.True(manager.IsReadyInterstitial());
        Assert.True(manager.IsReadyRewardedVideo());
        int closed = 0;
        manager.ShowInterstitial(() => closed++);
        // The script told the viewer to close ads, so a tenth of a second is enough for the
        // closing callback.
        session.RunSeconds(0.1f);
        Assert.Equal(1, closed);
        // UnityAds has nothing to show, so the interstitial is passed on and appears as a show on
        // Harbor.
        Assert.Contains(session.Runtime.Ads.Harbor.Calls, c => c.Name == "show");
    }

    [Fact]
    public void StartingInAnotherSceneMakesTheKeptAdObjectFirst()
    {
        var session = Run("MainMenu", "consent notrequired", "wait 1", "report menu");

        Assert.Equal("MainMenu", session.Runtime.Scenes.ActiveSceneName);
        var manager = AdManager.Instance!;
        // AdManager.Instance is static, so this makes sure the manager belongs to this run and is
        // not left from an earlier one.
        Assert.Same(session.Runtime, manager.Object.Runtime);
        Assert.True(session.Runtime.Scenes.IsKeptAcrossLoads(manager.Object));
        Assert.Contains("call initialize", Lines(Ads(session.Report.Snapshots[0]), "UnityAds"));
    }
}

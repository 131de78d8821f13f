/*
 * Checks the start-up chain from the consent step to AdMob and on to the adapter. Startup builds a
 * world with the adapter, the consent controller and the ads controller; AdMob's start is then
 * asked for at once, when a kept answer allows ads, or after the refresh or the form. An answer
 * that carries a status initialises the adapter, which loads its banner. The static StartState
 * follows this: null with no start or after one without a status, false while waiting, true when
 * done. Tests read the order and number of calls from the services' logs.
 */
using System.Text.RegularExpressions;
using Stuntline.Engine.Ads;
using Stuntline.Engine.Core;
using Tavrin.Adapters;

namespace Stuntline.Game.Tests.Ads.Adapters;

/// <summary>AdMob's start-up through the consent step: which branch starts AdMob and the adapter, and when.</summary>
public class AdmobStartupTests
{
    /// <summary>A world whose services are steered by <paramref name="before"/>, then an object with the AdMob adapter and both controllers, started.</summary>
    private sealed class Startup
    {
        /// <summary>
        /// The delays are set first, so before can still override them, and the services are
        /// steered before any component exists that could call them. Adapter and Consent must be
        /// assigned ahead of AddController, which wires both into the new controller. The frame at
        /// the end lets the objects start.
        /// </summary>
        public Startup(Action<AdNetworks>? before = null, bool directedForChildren = false, float answerSeconds = 0)
        {
            World = TestWorld.Create();
            foreach (StandIn s in new StandIn[] { Ads.Harbor, Ads.Consent })
            {
                // Equal minimum and maximum make the delay exact; with 0 the answer comes in the
                // frame of the request.
                s.MinDelay = answerSeconds;
                s.MaxDelay = answerSeconds;
            }
            before?.Invoke(Ads);
            var obj = Runtime.CreateObject("Ads");
            // AdapterStarts relies on this flag and id: without them an adapter start would create
            // no banner view and the count would stay 0.
            Adapter = obj.Add<AdapterAdMob>(a => a.AndroidPlacements = new Placements { loadBanner = true, bannerId = "banner" });
            Consent = obj.Add<AdmobConsentController>();
            Controller = AddController(directedForChildren);
            World.RunFrame();
        }

        public TestWorld World { get; }
        public Runtime Runtime => World.Runtime;
        public AdNetworks Ads => Runtime.Ads;
        public AdapterAdMob Adapter { get; }
        public AdmobConsentController Consent { get; }
        public AdmobAdsController Controller { get; }

        /// <summary>Another controller on another object, wired to the same consent step and adapter (as a reloaded scene's would be).</summary>
        public AdmobAdsController AddController(bool directedForChildren = false) =>
            Runtime.CreateObject("AdMob start-up").Add<AdmobAdsController>(c =>
            {
                c.directedForChildren = directedForChildren;
                c.admobConsentController = Consent;
                c.adapterAdMob = Adapter;
            });

        public int Count(StandIn s, string call) => s.Calls.Count(c => c.Name == call);

        /// <summary>How often the adapter's start-up ran: it creates its banner view each time.</summary>
        public int AdapterStarts => Count(Ads.Harbor, "create banner view");
    }

    // status kept from an earlier run, what a refresh decides, a refresh error, how the form is answered,
    // AdMob's start asked before the refresh answered, AdMob and the adapter started
    public static readonly TheoryData<ConsentStatus, ConsentStatus, string?, string, bool, bool> Branches = new()
    {
        { ConsentStatus.Obtained, ConsentStatus.Required, null, "no form", true, true },
        { ConsentStatus.NotRequired, ConsentStatus.Required, null, "no form", true, true },
        { ConsentStatus.Obtained, ConsentStatus.Required, "offline", "no form", true, true },
        { ConsentStatus.Undetermined, ConsentStatus.NotRequired, null, "no form", false, true },
        { ConsentStatus.Undetermined, ConsentStatus.Required, null, "agree", false, true },
        { ConsentStatus.Undetermined, ConsentStatus.Required, null, "dismiss", false, false },
        { ConsentStatus.Required, ConsentStatus.NotRequired, null, "agree", false, true },
        { ConsentStatus.Required, ConsentStatus.NotRequired, null, "dismiss", false, false },
        { ConsentStatus.Undetermined, ConsentStatus.Required, "offline", "no form", false, false },
    };

    /// <summary>
    /// A kept Obtained or NotRequired starts AdMob before the refresh answers, even if that refresh
    /// then fails. Undetermined waits: a refresh that says NotRequired starts AdMob, Required
    /// leaves it to the form, and an error means no start. A kept Required opens the form although
    /// FirstAnswer is NotRequired.
    /// </summary>
    [Theory]
    [MemberData(nameof(Branches))]
    public void AdMobAndItsAdapterStartOnlyWhenTheConsentStepAllowsAdsAndThenOnce(
        ConsentStatus kept, ConsentStatus decided, string? refreshError, string form, bool startsBeforeRefresh, bool starts)
    {
        var s = new Startup(ads =>
        {
            ads.Consent.SetStatus(kept);
            ads.Consent.FirstAnswer = decided;
            ads.Consent.RefreshError = refreshError;
        });
        // With the frame run in Startup this makes three, enough for the refresh to be answered
        // and a form to open.
        s.World.RunFrames(2);

        Assert.Equal(form != "no form", s.Ads.Consent.Form is not null);
        if (form == "agree") s.Ads.Consent.Form!.Agree();
        if (form == "dismiss") s.Ads.Consent.Form!.Dismiss();
        s.World.RunFrames(5);

        var log = s.Ads.Log.Entries;
        var start = log.FirstOrDefault(e => e.Network == s.Ads.Harbor.Name && e.Name == "start");
        // First throws if no refresh was reported, so each row also proves that the refresh was
        // made and answered, the offline ones included.
        var refreshed = log.First(e => e.Name == "refreshed");
        // The two services write to one log, so their sequence numbers can be compared. When AdMob
        // never started, start is null and the expression yields false, as those rows expect.
        Assert.Equal(startsBeforeRefresh, start is not null && start.Sequence < refreshed.Sequence);
        Assert.Equal(starts ? 1 : 0, s.Count(s.Ads.Harbor, "start"));
        Assert.Equal(starts, s.Adapter.Initialized);
        Assert.Equal(starts ? 1 : 0, s.AdapterStarts);
        // Null means that no start was asked for, as opposed to false, which is a start still
        // waiting for its answer.
        Assert.Equal(starts ? true : null, AdmobAdsController.StartState);
        // Holds for the offline rows too: a refresh error writes nothing to the runtime's log.
        Assert.Empty(s.Runtime.Log.Lines);
        Assert.Null(s.Ads.Consent.Form);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ASecondStartUpSetsTheSignalsAndRefreshesAgainButNeverStartsAdMobAgain(bool whilePending)
    {
        // Answers take half a second, which opens a window where the first start is asked for but
        // unanswered: after 10 more frames StartState is still false, after 60 it is true. The
        // kept Obtained lets the start go out without a form.
        var s = new Startup(ads => ads.Consent.SetStatus(ConsentStatus.Obtained), answerSeconds: 0.5f);
        if (whilePending)
        {
            s.World.RunFrames(10);
            Assert.False(AdmobAdsController.StartState);
        }
        else
        {
            s.World.RunFrames(60);
            Assert.True(AdmobAdsController.StartState);
        }

        s.AddController();
        // Long enough for the second refresh, and for the first start if it was pending, to be
        // answered, so a repeated start would show in the counts.
        s.World.RunFrames(90);

        Assert.Equal(2, s.Count(s.Ads.Harbor, "apply request settings"));
        Assert.Equal(2, s.Count(s.Ads.Consent, "refresh"));
        Assert.Equal(1, s.Count(s.Ads.Harbor, "start"));
        Assert.Equal(1, s.AdapterStarts);
    }

    /// <summary>
    /// An answer without a status puts StartState back to null, the same as before any start, so
    /// the next controller asks again.
    /// </summary>
    [Fact]
    public void AStartWithoutAStatusLeavesTheAdapterAloneAndTheNextStartUpAsksAgain()
    {
        // A first run: the refresh decides consent is not required, and its completion asks for the start.
        var s = new Startup(ads =>
        {
            ads.Consent.FirstAnswer = ConsentStatus.NotRequired;
            ads.Harbor.StartGivesStatus = false;
        });
        s.World.RunFrames(5);
        Assert.Equal(1, s.Count(s.Ads.Harbor, "start"));
        Assert.Null(AdmobAdsController.StartState);
        Assert.False(s.Adapter.Initialized);

        s.Ads.Harbor.StartGivesStatus = true;
        s.AddController();
        s.World.RunFrames(5);

        Assert.Equal(2, s.Count(s.Ads.Harbor, "start"));
        Assert.True(AdmobAdsController.StartState);
        // Two starts were asked for, but the adapter ran its own start-up once, after the answer
        // that carried a status.
        Assert.Equal(1, s.AdapterStarts);
    }

    [Theory]
    [InlineData(true, "General", true, "true")]
    [InlineData(false, "Unspecified", null, "false")]
    public void TheChildProtectionSignalsFollowTheSwitchButTheConsentRequestNeverSaysUnderAge(bool directed, string rating, bool? tag, string families)
    {
        var s = new Startup(ads => ads.Consent.SetStatus(ConsentStatus.Obtained), directedForChildren: directed);
        s.World.RunFrames(5);

        var settings = s.Ads.Harbor.Settings!;
        // With the switch on, both tags are true; with it off they are null, so they are left
        // unset and do not say false. The families extra is a string and does say "false" then.
        Assert.Equal((rating, tag, tag), (settings.MaxRating.ToString(), settings.ChildDirected, settings.UnderAgeOfConsent));
        Assert.Equal(families, AdmobAdsController.designedForFamilies);
        // Stays false even in the row where the ad settings carry true.
        Assert.False(s.Ads.Consent.LastRequest!.UnderAgeOfConsent);
        // Looks at the banner request itself, which proves that designedForFamilies is set before
        // the adapter starts to load.
        var bannerLoad = s.Ads.Harbor.Calls.First(c => c.Name == "load");
        Assert.Equal(families, ((KeyValuePair<string, string?>[])bannerLoad.Arg("extras")!).Single().Value);
        Assert.True(s.Ads.Harbor.RaiseEventsOnMainThread);
        Assert.True(s.Ads.Harbor.PauseInBackground);
    }

    [Fact]
    public void TheTestDevicesAreTheSimulatorThenOneHashedPhoneAndGoToBothServices()
    {
        var s = new Startup();
        var ids = AdmobAdsController.TestDeviceIds;
        Assert.Equal(2, ids.Count);
        Assert.Equal("SIMULATOR", ids[0]);
        // Checks the shape of the id, 32 upper-case hexadecimal digits, and not its value, so the
        // phone can be replaced without touching the test.
        Assert.Matches(new Regex("^[0-9A-F]{32}$"), ids[1]);
        Assert.Equal(ids, s.Ads.Harbor.Settings!.TestDeviceIds);
        Assert.Equal(ids, s.Ads.Consent.LastRequest!.TestDeviceHashes);
        Assert.Equal(ConsentDebugRegion.Off, s.Ads.Consent.LastRequest.DebugRegion);
    }

    [Theory]
    [InlineData(ConsentStatus.Obtained, ConsentFormKind.PrivacyOptions)]
    [InlineData(ConsentStatus.Required, ConsentFormKind.Consent)]
    [InlineData(ConsentStatus.NotRequired, null)]
    public void ThePrivacyOptionsOpenWhereverThePlayerHasAnAnswerToGiveOrChange(ConsentStatus status, ConsentFormKind? form)
    {
        // Starting with a kept answer leaves no form open, so the form found later is the one
        // OpenPrivacyOptions opened. Changing the status afterwards shows that availability
        // follows the current status and not the one at start-up.
        var s = new Startup(ads => ads.Consent.SetStatus(ConsentStatus.Obtained));
        s.World.RunFrames(5);
        s.Ads.Consent.SetStatus(status);
        Assert.Equal(form is not null, s.Controller.PrivacyOptionsAvailable);

        s.Controller.OpenPrivacyOptions();
        s.World.RunFrames(40);

        // The form is left unanswered, so it is still open and blocks the input. With NotRequired
        // the call opens nothing and the input stays free.
        Assert.Equal(form, s.Ads.Consent.Form?.Kind);
        Assert.Equal(form is not null, s.Runtime.Input.IsBlocked);
    }

    [Fact]
    public void TheAdInspectorOpensAndItsErrorIsIgnored()
    {
        var s = new Startup();
        s.Controller.OpenAdInspector();
        s.World.RunFrames(2);
        Assert.Equal(1, s.Count(s.Ads.Harbor, "open inspector"));
        // Gives the empty log below its meaning: the inspector has reported back by now, and
        // nothing was written about it.
        Assert.Equal("inspector", s.Ads.Harbor.Reports.Last().Name);
        Assert.Empty(s.Runtime.Log.Lines);
    }
}

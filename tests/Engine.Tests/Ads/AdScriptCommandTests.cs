/*
 * Runs ad and consent script lines against a small world and compares what the networks, the
 * viewer and the consent service do next. A shared helper loads a menu with one button and opens a
 * script session; a press that reaches the button lands in a list, which shows whether something
 * covered the input. Bad lines go through the check, which lists problems without running
 * anything, and the rest through the run, which gives null or a failure text. The ads are loaded
 * and shown by a network driver, while the script steers the outcome. Waits between steps matter,
 * because answers and closings arrive frames later.
 */
using System.Text.Json.Nodes;
using Stuntline.Engine.Ads;
using Stuntline.Engine.Scripting;
using Stuntline.Engine.Ui;

namespace Stuntline.Engine.Tests.Ads;

/// <summary>The script verbs that steer the stand-in networks, play the viewer and answer the consent service.</summary>
public class AdScriptCommandTests
{
    /// <summary>
    /// Each call builds a new world, so ad settings from one test cannot reach another. The list
    /// grows through the button's own handler, so a refused press leaves it unchanged.
    /// </summary>
    private static (TestWorld World, ScriptSession Session, List<string> Pressed) World()
    {
        var world = new TestWorld();
        var pressed = new List<string>();
        world.AddScene("Menu", r =>
        {
            var canvas = r.CreateObject("Canvas");
            canvas.Add<UiCanvas>();
            var play = canvas.CreateChild("Play");
            play.Add<UiRect>();
            play.Add<UiButton>().Clicked += o => pressed.Add(o.Name);
        });
        // The scene must be loaded before a script runs, or 'press Play' would find no button.
        world.Runtime.Scenes.LoadNow("Menu");
        return (world, new ScriptSession(world.Host), pressed);
    }

    /// <summary>
    /// Null means that the lines ran through; otherwise the text names the failing line. Numbering
    /// restarts with every call, because each call parses its own lines.
    /// </summary>
    private static string? Run(ScriptSession s, params string[] lines) => s.Run(ScriptLine.Parse(lines));

    private static List<string> Check(ScriptSession s, params string[] lines) => s.Check(ScriptLine.Parse(lines));

    /// <summary>
    /// The comparison is exact and expects one problem per line, so rewording a message, or
    /// reporting a second problem for the same line, fails here.
    /// </summary>
    [Theory]
    [InlineData("ads Harbor interstitial", "line 1: usage: ads NETWORK FORMAT fill|nofill|failshow")]
    [InlineData("ads Nowhere banner fill", "line 1: unknown ad network 'Nowhere'; the networks are Harbor, Summit, Prism or all.")]
    [InlineData("ads all video fill", "line 1: unknown ad format 'video'; the formats are appopen, banner, mrec, interstitial, rewarded or all.")]
    [InlineData("ads all all full", "line 1: unknown word 'full'; expected fill, nofill or failshow.")]
    [InlineData("ad leave", "line 1: unknown word 'leave'; expected close, watch, skip or none.")]
    [InlineData("ad", "line 1: usage: ad close|watch|skip|none")]
    [InlineData("consent yes", "line 1: unknown word 'yes'; expected obtained, required, notrequired or undetermined.")]
    public void BadAdLinesAreRefusedBeforeTheRunWithWhatWasWrong(string line, string problem)
    {
        var (_, session, _) = World();
        Assert.Equal(new[] { problem }, Check(session, line));
    }

    [Fact]
    public void ANetworkNamedByTheGameIsKnownByThatName()
    {
        var (world, session, _) = World();
        // The script looks a network up by its current name. After the change 'Applovin' steers
        // Summit, and the old name 'Summit' is refused as unknown.
        world.Runtime.Ads.Summit.Name = "Applovin";
        Assert.Empty(Check(session, "ads Applovin mrec nofill"));
        Assert.Null(Run(session, "ads Applovin mrec nofill"));
        Assert.Equal(FillMode.NoFill, world.Runtime.Ads.Summit.FillFor(AdKind.MRec));
        Assert.Single(Check(session, "ads Summit mrec nofill"));
    }

    [Fact]
    public void AdsSetsEachNamedKindOfEachNamedNetworkAndAllSkipsKindsANetworkLacks()
    {
        var (world, session, _) = World();
        var ads = world.Runtime.Ads;

        // Lines apply in order and a later one overrides an earlier one: Harbor rewarded goes from
        // nofill to failshow, and Prism banner from nofill to fill, while Prism interstitial keeps
        // nofill. The first line succeeds although Prism has no appopen or mrec, because 'all'
        // passes over kinds a network lacks.
        Assert.Null(Run(session, "ads all all nofill", "ads Harbor rewarded failshow", "ads all banner fill"));

        Assert.Equal(FillMode.FailShow, ads.Harbor.FillFor(AdKind.Rewarded));
        Assert.Equal(FillMode.Fill, ads.Prism.FillFor(AdKind.Banner));
        Assert.Equal(FillMode.NoFill, ads.Prism.FillFor(AdKind.Interstitial));
        Assert.All(new[] { AdKind.AppOpen, AdKind.MRec, AdKind.Interstitial }, k => Assert.Equal(FillMode.NoFill, ads.Summit.FillFor(k)));
        // Naming a missing kind outright is an error, unlike reaching it through 'all'. A failure
        // during the run also quotes the line in brackets, which the messages from the check do
        // not.
        Assert.Equal("line 1 (ads Prism appopen fill): Prism has no appopen ads; it serves banner, interstitial, rewarded.", Run(session, "ads Prism appopen fill"));
    }

    [Fact]
    public void WhileAFullScreenAdShowsPressFailsSayingWhyAndAdWatchPlaysItToItsRewardThenClosesIt()
    {
        var (world, session, pressed) = World();
        var driver = NetworkDriver.For("Summit", world.Runtime);
        driver.Load(AdKind.Rewarded);
        // One second of frames is enough for the load to be answered, since answers take at most
        // about 0.6 s.
        world.Frames(60);
        driver.Show(AdKind.Rewarded);

        var failure = Run(session, "press Play");
        Assert.Equal("line 1 (press Play): the button \"Play\" cannot be pressed: a full-screen Summit rewarded ad is showing " +
            "(a script closes it with 'ad close', 'ad watch' or 'ad skip').", failure);

        // A rewarded ad plays for 5 s: after 4.5 s it must still be showing, and the next 0.6 s
        // bring it to 5.1 s, past its end, so the press that follows gets through.
        Assert.Null(Run(session, "ad watch", "wait 4.5"));
        Assert.NotNull(world.Runtime.Ads.Showing);
        Assert.Null(Run(session, "wait 0.6", "press Play"));
        Assert.Null(world.Runtime.Ads.Showing);
        Assert.Equal(new[] { "loaded", "opened", "rewarded points 3", "closed" }, driver.Heard);
        // One entry for two attempts: the press refused earlier never reached the button.
        Assert.Equal(new[] { "Play" }, pressed);
    }

    [Theory]
    [InlineData("close", new[] { "loaded", "opened", "closed" })]
    [InlineData("skip", new[] { "loaded", "opened", "closed" })]
    [InlineData("watch", new[] { "loaded", "opened", "rewarded coins 5", "closed" })]
    public void AnAdLineGivenBeforeTheShowDecidesWhatTheViewerDoesWithTheNextAds(string viewer, string[] heard)
    {
        var (world, session, _) = World();
        var driver = NetworkDriver.For("Harbor", world.Runtime);
        Assert.Null(Run(session, $"ad {viewer}"));

        // Two rounds show that the viewer's choice stays in force after the first ad and is not
        // used up by it, so the expected reports are simply doubled.
        for (int round = 0; round < 2; round++)
        {
            driver.Load(AdKind.Rewarded);
            Assert.Null(Run(session, "wait 1"));
            driver.Show(AdKind.Rewarded);
            // 5.5 s outlasts the 5 s video, so the ad is gone even for 'watch'. The press doubles
            // as a check that input is free again before the next round.
            Assert.Null(Run(session, "wait 5.5", "press Play"));
        }

        Assert.Equal(heard.Concat(heard), driver.Heard);
    }

    [Fact]
    public void AdNoneLeavesTheAdOpenForTheWindowUntilALaterAdLineClosesIt()
    {
        var (world, session, pressed) = World();
        var driver = NetworkDriver.For("Harbor", world.Runtime);
        Assert.Null(Run(session, "ad none"));
        driver.Load(AdKind.Rewarded);
        Assert.Null(Run(session, "wait 1"));
        driver.Show(AdKind.Rewarded);

        // Long past the countdown: a reward is earned, but nobody closes the ad.
        Assert.Null(Run(session, "wait 8"));
        Assert.NotNull(world.Runtime.Ads.Showing);
        Assert.Contains("cannot be pressed", Run(session, "press Play"));

        // Closing after the countdown adds no second reward: 'rewarded coins 5' was reported while
        // the ad stayed open, and 'closed' follows it now. The short wait gives the closing a few
        // more frames before the reports are read.
        Assert.Null(Run(session, "ad close", "press Play", "wait 0.1"));
        Assert.Null(world.Runtime.Ads.Showing);
        Assert.Equal(new[] { "loaded", "opened", "rewarded coins 5", "closed" }, driver.Heard);
        Assert.Equal(new[] { "Play" }, pressed);
    }

    [Fact]
    public void ConsentSetsWhatTheServiceKnowsAndAnswersAnOpenForm()
    {
        var (world, session, _) = World();
        var consent = world.Runtime.Ads.Consent;
        // The status must be required first, because the form does not open for a user who is not
        // required to answer.
        Assert.Null(Run(session, "consent required"));
        consent.ShowFormIfRequired(_ => { });
        Assert.Null(Run(session, "wait 1"));
        Assert.Contains("consent form", Run(session, "press Play"));

        // Setting the status also answers the open form, which frees the input; otherwise the
        // press on the next line would fail as it did above.
        Assert.Null(Run(session, "consent obtained", "press Play"));
        Assert.Equal(ConsentStatus.Obtained, consent.Status);
        Assert.Null(consent.Form);
    }

    [Fact]
    public void TheReportListsEveryAdCallAndReportAndWhatCoversTheScreen()
    {
        var (world, session, _) = World();
        // With no viewer action the ad stays open, so the snapshot can show it covering the screen
        // and no 'closed' entry appears in the list.
        world.Runtime.Ads.Viewer = ViewerAction.None;
        var driver = NetworkDriver.For("Prism", world.Runtime);
        driver.Load(AdKind.Interstitial);
        Assert.Null(Run(session, "wait 1"));
        driver.Show(AdKind.Interstitial);
        Assert.Null(Run(session, "wait 0.1", "report showing"));

        var snap = Assert.Single(session.Report.Snapshots);
        var ads = snap["ads"]!.AsArray().Select(a => a!.AsObject()).ToArray();
        // Calls made by the game and reports sent by the network share one list in the order they
        // happened, told apart by their kind.
        Assert.Equal(
            new[] { "Prism call load interstitial", "Prism report loaded interstitial", "Prism call show interstitial", "Prism report opened interstitial" },
            ads.Select(a => $"{a["network"]} {a["kind"]} {a["call"]} {a["format"]}"));
        // The placement comes from the driver, which loads Prism interstitials under that name.
        Assert.Equal("interstitial", (string?)ads[0]["args"]!["placement"]);
        var screen = snap["adScreen"]!;
        Assert.Equal("Prism", (string?)screen["showing"]!["network"]);
        Assert.True((bool)screen["inputBlocked"]!);
        Assert.Equal("Undetermined", (string?)screen["consent"]);
        // No banner was loaded, yet the entry must still be an array, so readers of the report
        // need no special case for its absence.
        Assert.IsType<JsonArray>(screen["banners"]);
    }
}

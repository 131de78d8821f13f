/*
 * Runs the real program on a virtual display, steers it with a script file and xdotool input, and
 * judges the result by pixels while it runs and by its JSON report once it has ended. A scripted
 * test launches through `Start`, uses `WaitForPicture` both to see the screen and to learn how far
 * the game has got, then sends its real click or key. `Finish` has to come before `Snapshot`,
 * which reads the report that the script's last step asks for. The script, pictures, report and
 * saved data lie under the folder of `_app`, and click points come from the program's own
 * `AdScreenLayout` where it has one.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Stuntline.Desktop.Ui;
using Stuntline.Desktop.Window;
using Stuntline.Engine.Ui;

namespace Stuntline.Desktop.Tests;

/// <summary>
/// The ad screen in the real program's window on a virtual X server: what is drawn, checked on screenshots, and
/// real clicks and keys from xdotool. Skipped, saying why, where Xvfb or xdotool is missing.
/// </summary>
[Collection(WindowTests.Name)]
public sealed class AdOverlaySmokeTests : IDisposable
{
    /// <summary>
    /// Layout rectangles are worked out for this size and used unscaled as screenshot pixels and
    /// click points, so it must equal the window's real size.
    /// </summary>
    private static readonly Vector2 Screen = new(1280, 720);
    private readonly StuntlineProcess _app = new();

    /// <summary>
    /// xUnit builds a new instance for each test and disposes it even when an assertion threw
    /// before `Finish`.
    /// </summary>
    public void Dispose() => _app.Dispose();

    [SkippableFact]
    public void AnInterstitialInTheGameCoversEverythingUntilARealClickOnItsCloseButtonWhichNeverReachesThePauseButtonUnderIt()
    {
        // The server goes into a `using` local, so it is disposed when the method ends, before
        // xUnit disposes `_app`.
        var (x, xdo) = WindowTests.StartWithTools();
        using var _ = x;
        var shot = ShotPath("interstitial");
        // The script and the test run side by side: the picture is the test's signal to click, and
        // the report is taken only after the wait for Resume.
        var game = Start(x, $"""
            ads all interstitial fill
            ad none
            wait 1
            press Skip
            wait 1
            press Pause
            wait 0.5
            screenshot {shot}
            waitfor Resume 20
            wait 0.2
            report after
            """, "--scene", "Game", "--level", "1");

        var image = WaitForPicture(shot, game);
        var close = AdScreenLayout.CloseButton(closeAllowed: true, Screen);
        AssertBackdrop(image, new Vector2(6, 360));
        // The close button's right end: it also lies over the game's pause button.
        var onClose = new Vector2(close.Max.X - 20, close.Center.Y);
        AssertColour(image, onClose, (235, 235, 235), "the close button");
        var card = AdScreenLayout.AdCard(Screen);
        var colour = AdCopy.AdvertFor(Tavrin.Adapters.AdapterAdMob.Provider, AdContent.AdMobInterstitialId).Colour;
        AssertColour(image, card.Min + new Vector2(24, card.Size.Y - 24), (colour.R, colour.G, colour.B), "the advert's card");

        // The pixel has just passed as 235 within 6, so its red was at least 229; a red below 218
        // can only mean the button is now drawn differently, which is how the click knows it was
        // felt.
        xdo.Click(xdo.Window(WindowHost.Title), onClose, p => p.R < 218, "the close button");
        Finish(game);

        var after = Snapshot("after");
        Assert.Null(after["adScreen"]!["showing"]);
        var calls = AdEntries(after);
        // The count is exact because a click leaking through to the pause button could have set
        // off a second show.
        Assert.Equal(1, calls.Count(c => c == "AdMob call show interstitial"));
        Assert.Contains("AdMob report closed interstitial", calls);
        Assert.Contains("Resume", after["ui"]!.AsArray().Select(n => (string?)n));
    }

    [SkippableFact]
    public void TheShowcaseDrawsBannersAndARewardedCountdownAndEscapeAndTheSkipButtonGoToTheAdsNotTheScene()
    {
        var (x, xdo) = WindowTests.StartWithTools();
        using var _ = x;
        string banners = ShotPath("banners"), interstitial = ShotPath("interstitial"), rewarded = ShotPath("rewarded");
        // The waits after the second and third pictures leave time for the Escape and the skip
        // click sent below.
        var game = Start(x, $"""
            wait 0.3
            ad none
            press {AdShowcase.BannersButton}
            wait 1.5
            screenshot {banners}
            press {AdShowcase.InterstitialButton}
            wait 1.5
            screenshot {interstitial}
            waitfor {AdShowcase.RewardedButton} 20
            press {AdShowcase.RewardedButton}
            wait 1.2
            screenshot {rewarded}
            waitfor {AdShowcase.RewardedButton} 20
            report after
            """, "--scene", AdShowcase.Name);

        var image = WaitForPicture(banners, game);
        // 1280 x 720: two pixels per banner unit. The standard banner at the top centre, the medium rectangle on the right, a strip along the bottom.
        AssertColour(image, new Vector2(940, 50), (248, 248, 245), "the top banner");
        // A standard banner is 320 units wide, so 640 pixels, and centred it spans x 320 to 960:
        // 940 lies just inside it and 200 well outside. The tolerance of 40 accepts a red of 48 to
        // 128 for the sky.
        AssertColour(image, new Vector2(200, 50), (88, 136, 200), "the sky beside the top banner", tolerance: 40);
        var mrec = AdCopy.AdvertFor("Applovin", "showcase-mrec").Colour;
        // The rectangle is 600 pixels wide against the right edge, so it starts at 680 and this
        // point, 685, is five pixels inside.
        AssertColour(image, new Vector2(1280 - 600 + 5, 360), (mrec.R, mrec.G, mrec.B), "the medium rectangle's border");
        AssertColour(image, new Vector2(10, 712), (248, 248, 245), "the bottom strip");

        var window = xdo.Window(WindowHost.Title);
        image = WaitForPicture(interstitial, game);
        AssertBackdrop(image, new Vector2(6, 360));
        xdo.Key(window, "Escape");

        image = WaitForPicture(rewarded, game);
        var bar = AdScreenLayout.CountdownBar(Screen);
        // Shown 0.6-1.0 s after the press (the stand-in answers a load within 0.2-0.6 s): 12-20 % of the countdown done.
        AssertColour(image, new Vector2(bar.Min.X + bar.Size.X * 0.05f, bar.Center.Y), (250, 204, 48), "the countdown's done part");
        // Red tells the two parts apart: it is 250 in the done part and must stay below 120 here,
        // at 90 % of the bar.
        var left = image.Pixel((int)(bar.Min.X + bar.Size.X * 0.9f), (int)bar.Center.Y);
        Assert.True(left.B > 40 && left.R < 120, $"the countdown's part still to go looks done: {left}");
        // The skip must land before the countdown's five seconds are up: the picture is taken early, which leaves the
        // clicks (each waiting for pictures of the window) some four seconds on a busy machine.
        var skip = AdScreenLayout.CloseButton(closeAllowed: false, Screen);
        // Clear of its words: held, the see-through button is drawn lighter than under the pointer.
        xdo.Click(window, new Vector2(skip.Min.X + skip.Size.Y * 0.6f, skip.Center.Y), p => p.R > 85, "the skip button");
        Finish(game);

        var after = Snapshot("after");
        var texts = after["texts"]!;
        Assert.Equal("AdMob rewarded video closed before its reward", (string?)texts[AdShowcase.OutcomeName]);
        Assert.Equal("Back 0", (string?)texts[AdShowcase.BackCounterName]);
        var calls = AdEntries(after);
        Assert.Contains("Applovin report closed interstitial", calls);
        Assert.Contains("AdMob report closed rewarded", calls);
        // The doubled word is the call `rewarded` followed by the format `rewarded`; skipping
        // early must not earn the reward.
        Assert.DoesNotContain("AdMob report rewarded rewarded", calls);
    }

    [SkippableFact]
    public void TheConsentFormAtStartUpIsAnsweredByARealClickOnAgreeAndOnlyThenDoesAdMobStart()
    {
        var (x, xdo) = WindowTests.StartWithTools();
        using var _ = x;
        var shot = ShotPath("consent");
        var game = Start(x, $"""
            consent required
            wait 1.5
            screenshot {shot}
            waitclear 90
            report after
            """);

        var image = WaitForPicture(shot, game);
        var panel = AdScreenLayout.ConsentPanel(Screen);
        AssertColour(image, new Vector2(panel.Max.X - 12, panel.Center.Y), (248, 248, 245), "the form's panel");
        var agree = AdScreenLayout.ConsentButton(AdScreenButton.Agree, Screen);
        AssertColour(image, new Vector2(agree.Min.X + agree.Size.X * 0.12f, agree.Center.Y), (38, 108, 228), "the Agree button");
        var beside = image.Pixel(20, 20);
        Assert.True(beside.R < 90 && beside.G < 90 && beside.B < 100, $"the game beside the form is not dimmed: {beside}");

        // The blue checked above was at least 222, so a value below 205 shows that the button has
        // changed under the press.
        xdo.Click(xdo.Window(WindowHost.Title), new Vector2(agree.Min.X + agree.Size.X * 0.12f, agree.Center.Y), p => p.B < 205, "the Agree button");
        Finish(game);

        var after = Snapshot("after");
        Assert.Equal("Obtained", (string?)after["adScreen"]!["consent"]);
        Assert.False((bool)after["adScreen"]!["consentForm"]!);
        Assert.Contains("obtained", File.ReadAllText(Path.Combine(_app.Folder, "data", "consent.json")));
        var calls = AdEntries(after);
        int dismissed = calls.IndexOf("Consent report form dismissed");
        // `IndexOf` gives -1 for a missing entry, and the next check would then expect the start
        // at 0 and could pass by accident.
        Assert.True(dismissed >= 0, "the form was never dismissed");
        // `IndexOf` finds the first start, so this also rules out an earlier one: with the
        // dismissal at 4 the first start must be at 5.
        Assert.Equal(dismissed + 1, calls.IndexOf("AdMob call start"));
    }

    [SkippableFact]
    public void WithoutAScriptAnAdStaysOnTheScreenUntilThePlayerClosesIt()
    {
        var (x, xdo) = WindowTests.StartWithTools();
        using var _ = x;
        var shot = ShotPath("unscripted");
        // With no script there is no report either, so the only evidence is the one screenshot,
        // read after the program has ended.
        var game = _app.Start(new[] { "--scene", AdShowcase.Name, "--frames", "300", "--screenshot", shot, "--data-dir", _app.DataDir, "--mute" }, Environment(x));

        // The click point below comes to about (67, 230) in window pixels.
        var window = xdo.Window(WindowHost.Title);
        // The interstitial button (the showcase's first, on a 1920 x 1080 canvas drawn at 2/3), left of its label; the
        // press lands once the window draws the button pressed, whenever the game has got that far.
        xdo.Click(window, new Vector2((60 + 40) * 2 / 3f, (290 + 55) * 2 / 3f), p => p.R < 215, "the interstitial button");
        Finish(game);

        var image = PngImage.Read(shot);
        AssertBackdrop(image, new Vector2(6, 360));
        AssertColour(image, new Vector2(AdScreenLayout.CloseButton(closeAllowed: true, Screen).Max.X - 20, 54), (235, 235, 235), "the close button");
    }

    private string ShotPath(string name) => Path.Combine(_app.Folder, "shots", name + ".png");
    private string ReportPath => Path.Combine(_app.Folder, "report.json");

    /// <summary>
    /// `where` goes ahead of the common arguments; left empty, as in the consent test, the program
    /// opens at its usual start. Script and report have fixed names, so a second call in one test
    /// would overwrite the first script.
    /// </summary>
    private RunningGame Start(XvfbServer x, string script, params string[] where)
    {
        var path = Path.Combine(_app.Folder, "run.script");
        File.WriteAllText(path, script);
        var args = where.Concat(new[] { "--script", path, "--report", ReportPath, "--data-dir", Path.Combine(_app.Folder, "data"), "--mute" });
        return _app.Start(args, Environment(x));
    }

    private Dictionary<string, string?> Environment(XvfbServer x) => new()
    {
        ["DISPLAY"] = x.Display,
    };

    /// <summary>Waits for the running game to write a screenshot, and reads it once it is whole.</summary>
    private PngImage WaitForPicture(string path, RunningGame game)
    {
        var deadline = DateTime.UtcNow.AddSeconds(90);
        while (DateTime.UtcNow < deadline)
        {
            // The file is tried before the exit check, so a picture left by a game that has
            // already ended still counts. An unreadable file is tried again until the deadline;
            // other kinds of exception fail the test at once.
            if (File.Exists(path))
            {
                try
                {
                    return PngImage.Read(path);
                }
                catch (Exception ex) when (ex is IOException or InvalidDataException or EndOfStreamException)
                {
                    // Still being written.
                }
            }
            // The message is built on every pass, even while the game runs, and `Process.ExitCode`
            // throws for a running process, hence the inner test of `HasExited`.
            Assert.False(game.HasExited, $"the game ended before it saved {Path.GetFileName(path)}: exit {(game.HasExited ? game.Process.ExitCode : 0)}, {game.Error}");
            Thread.Sleep(50);
        }
        throw new TimeoutException($"the game never saved {path}. Its errors: {game.Error}");
    }

    private static void Finish(RunningGame game)
    {
        // `Assert.True` is used for its message, which carries the program's error output into the
        // test result.
        var result = game.Finish(90_000);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");
    }

    /// <summary>
    /// `First` throws when no snapshot has the label, so a script that never reached its report
    /// step fails here.
    /// </summary>
    private JsonNode Snapshot(string label) =>
        JsonNode.Parse(File.ReadAllText(ReportPath))!["snapshots"]!.AsArray().First(s => (string?)s!["label"] == label)!;

    /// <summary>
    /// Joins each entry into one line in the report's order, which the consent test relies on. An
    /// entry without a format would end in a space, so `TrimEnd` makes it "AdMob call start".
    /// </summary>
    private static List<string> AdEntries(JsonNode snapshot) =>
        snapshot["ads"]!.AsArray().Select(a => $"{a!["network"]} {a["kind"]} {a["call"]} {a["format"]}".TrimEnd()).ToList();

    /// <summary>The full-screen ad's dark backdrop, which covers the 3D view and the game's UI alike.</summary>
    private static void AssertBackdrop(PngImage image, Vector2 at)
    {
        // Blue must lie in 26 to 59 and exceed red: (20, 22, 35) passes, while black and an even
        // dark grey such as (30, 30, 30) fail.
        var (r, g, b) = image.Pixel((int)at.X, (int)at.Y);
        Assert.True(r < 40 && g < 40 && b is > 25 and < 60 && b > r, $"expected the ad's dark backdrop at {at}, found ({r}, {g}, {b})");
    }

    private static void AssertColour(PngImage image, Vector2 at, (int R, int G, int B) expected, string what, int tolerance = 6)
    {
        var (r, g, b) = image.Pixel((int)at.X, (int)at.Y);
        // Each channel is judged alone, so with the default 6 an expected 235 accepts 229 to 241.
        bool near = Math.Abs(r - expected.R) <= tolerance && Math.Abs(g - expected.G) <= tolerance && Math.Abs(b - expected.B) <= tolerance;
        Assert.True(near, $"expected {what} at {at}, colour {expected}, found ({r}, {g}, {b})");
    }
}

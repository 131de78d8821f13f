/*
 * Drives mouse and key input through a test window and checks which presses an ad, the consent
 * form or a banner takes and which reach the game. The world tests raise a cover, press, run
 * frames so the input is handled, then read what still shows and the game's own click and back
 * counters. Several repeat the press uncovered, so a count of zero is known to mean held-back
 * input and not a deaf counter. CoverGateTests checks the held-button rule on the gate alone, with
 * no world.
 */
using Stuntline.Engine.Platform;
using System.Numerics;
using Stuntline.Desktop.Input;
using Stuntline.Desktop.Ui;
using Stuntline.Engine.Ads;
using Stuntline.Engine.Input;

namespace Stuntline.Desktop.Tests;

/// <summary>
/// The player's hands on the ad screen, through the window's own input routing on a real world: what closes an ad,
/// what answers the consent form, and that none of it reaches the game underneath.
/// </summary>
[Collection(InProcessWorlds.Name)]
public sealed class AdScreenControlsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, theory rows included, so each starts with its
    /// own world and its counters at zero.
    /// </summary>
    private readonly AdScreenWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Worked out again at each read from the ad now showing, so read it only while an ad is up. A
    /// test that clicks the same spot after the close must keep the point in a local first.
    /// </summary>
    private Vector2 CloseButton => AdScreenLayout.CloseButton(_world.Ads.Showing!, AdScreenWorld.Screen).Center;

    [Fact]
    public void AClickOnTheCloseButtonClosesTheAdAndNeverPressesTheGameButtonUnderIt()
    {
        _world.Show(AdKind.Interstitial);
        var at = CloseButton;
        _world.Click(at);
        _world.Frames(5);

        Assert.Null(_world.Ads.Showing);
        Assert.False(_world.Runtime.Input.IsBlocked);
        // One entry means one close. It is false here as for a skipped video, and true where a
        // reward was earned.
        Assert.Equal(new[] { false }, _world.ClosedReports());
        Assert.Equal(0, _world.GameClicks);

        // The same click with the ad gone is the game's: the fixture does see a leak when there is one.
        _world.Click(at);
        Assert.Equal(1, _world.GameClicks);
    }

    public enum Gesture { DownAndUpOnClose, SlideOffBeforeLifting, SlideOntoCloseFromTheAd, HeldSinceBeforeTheAd }

    [Theory]
    [InlineData(Gesture.DownAndUpOnClose, true)]
    [InlineData(Gesture.SlideOffBeforeLifting, false)]
    [InlineData(Gesture.SlideOntoCloseFromTheAd, false)]
    [InlineData(Gesture.HeldSinceBeforeTheAd, false)]
    public void OnlyAPressThatStartsAndEndsOnTheCloseButtonClosesTheAd(Gesture gesture, bool closes)
    {
        var elsewhere = AdScreenWorld.Screen / 2;
        // No ad is up yet, so the point comes straight from the layout. The check after the ad is
        // shown confirms that it is the real button's centre.
        var close = AdScreenLayout.CloseButton(closeAllowed: true, AdScreenWorld.Screen).Center;
        // This press has to be down, and seen for two frames, before the ad exists. Moved below
        // the Show call it would become an ordinary press on the button.
        if (gesture == Gesture.HeldSinceBeforeTheAd)
        {
            _world.MouseAt(close, down: true);
            _world.Frames(2);
        }
        _world.Show(AdKind.Interstitial);
        Assert.Equal(close, CloseButton);

        // For the held case this repeats a state that is already down, so no new press begins
        // under the ad.
        _world.MouseAt(gesture == Gesture.SlideOntoCloseFromTheAd ? elsewhere : close, down: true);
        _world.Frames(3);
        var liftAt = gesture == Gesture.SlideOffBeforeLifting ? elsewhere : close;
        // The pointer moves with the button still down and gets frames of its own, so the slide is
        // seen before the lift. SlideOffBeforeLifting goes down on the button, moves to the middle
        // of the window and lifts there, and the ad stays.
        _world.MouseAt(liftAt, down: true);
        _world.Frames(2);
        _world.MouseAt(liftAt, down: false);
        _world.Frames(3);

        Assert.Equal(closes, _world.Ads.Showing is null);
        Assert.Equal(0, _world.GameClicks);
    }

    [Theory]
    [InlineData(AdKind.Interstitial, Key.Back)]
    [InlineData(AdKind.AppOpen, Key.Back)]
    [InlineData(AdKind.Interstitial, Key.Enter)]
    public void AKeyClosesAnAdThatMayCloseAndTheGameNeverSeesItNotEvenAsTheAdGoes(AdKind kind, Key key)
    {
        _world.Show(kind);
        _world.Tap(key);
        _world.Frames(1);
        Assert.Null(_world.Ads.Showing);
        // The ad is gone after one frame. The five extra frames give a late leak of the same tap
        // time to reach the game's counter.
        _world.Frames(5);
        Assert.Equal(0, _world.GameBacks);

        // Uncovered, the same tap is the game's.
        _world.Tap(Key.Back);
        _world.Frames(1);
        Assert.Equal(1, _world.GameBacks);
    }

    [Fact]
    public void ARewardedVideoOffersASkipWithoutRewardIgnoresKeysWhileCountingThenOffersCloseWithItsReward()
    {
        var rewards = new List<string>();
        _world.Show(AdKind.Rewarded, r => rewards.Add($"{r.Type} {r.Amount}"));
        var view = _world.Ads.Showing!;
        Assert.Equal(AdCopy.Skip, AdCopy.CloseLabel(view));
        Assert.Equal("Reward in 5 s", AdCopy.Countdown(view));

        _world.Tap(Key.Back);
        _world.Tap(Key.Enter);
        _world.Host.RunSeconds(2f);
        // The same instance, so the ad was not closed and replaced by another while the keys were
        // ignored.
        Assert.Same(view, _world.Ads.Showing);
        Assert.Equal("Reward in 3 s", AdCopy.Countdown(view));

        // With the 2 s already run this makes 5.1 s, just past the 5 s countdown.
        _world.Host.RunSeconds(3.1f);
        Assert.True(view.RewardEarned);
        Assert.Equal(AdCopy.Close, AdCopy.CloseLabel(view));
        Assert.Equal(AdCopy.RewardEarned, AdCopy.Countdown(view));
        Assert.Equal(new[] { "coins 5" }, rewards);

        _world.Tap(Key.Back);
        _world.Frames(3);
        Assert.Null(_world.Ads.Showing);
        Assert.Equal(new[] { true }, _world.ClosedReports());
        Assert.Equal(0, _world.GameBacks);
    }

    [Fact]
    public void SkippingARewardedVideoByItsButtonClosesItAndNoRewardComesLater()
    {
        var rewards = new List<string>();
        _world.Show(AdKind.Rewarded, r => rewards.Add(r.Type));
        _world.Host.RunSeconds(1.5f);
        _world.Click(CloseButton);
        // The skip came at 1.5 s, so this runs to 7.5 s, well past the moment the reward would
        // have been due.
        _world.Host.RunSeconds(6f);

        Assert.Null(_world.Ads.Showing);
        Assert.Empty(rewards);
        Assert.Equal(new[] { false }, _world.ClosedReports());
        Assert.Equal(0, _world.GameClicks);
    }

    public enum Answer { EnterKey, SpaceKey, RightThenEnter, TabTwiceThenSpace, BackKey, AgreeButton, NotNowButton }

    [Theory]
    [InlineData(Answer.EnterKey, ConsentStatus.Obtained)]
    [InlineData(Answer.SpaceKey, ConsentStatus.Obtained)]
    [InlineData(Answer.RightThenEnter, ConsentStatus.Required)]
    [InlineData(Answer.TabTwiceThenSpace, ConsentStatus.Obtained)]
    [InlineData(Answer.AgreeButton, ConsentStatus.Obtained)]
    [InlineData(Answer.BackKey, ConsentStatus.Required)]
    [InlineData(Answer.NotNowButton, ConsentStatus.Required)]
    public void TheConsentFormIsAnsweredByItsButtonsAndKeysAndTheAnswerIsKept(Answer answer, ConsentStatus status)
    {
        // The result is a check to call later, not a value: it is asked after the answer, to see
        // that the form reported back to its opener.
        var done = _world.OpenConsentForm();
        switch (answer)
        {
            case Answer.EnterKey: _world.Tap(Key.Enter); _world.Frames(1); break;
            case Answer.SpaceKey: _world.Tap(Key.Space); _world.Frames(1); break;
            // Enter alone agrees, so the form opens with Agree focused. Right moves the focus to
            // NotNow, and Enter then presses that instead.
            case Answer.RightThenEnter:
                _world.Tap(Key.Right);
                _world.Frames(1);
                Assert.Equal(AdScreenButton.NotNow, _world.Routing.AdScreen.Focused);
                _world.Tap(Key.Enter);
                _world.Frames(1);
                break;
            case Answer.TabTwiceThenSpace:
                // One frame for each key, so the focus has moved before the next is read. Two tabs
                // go to NotNow and back to Agree, which is why Space ends in Obtained.
                foreach (var key in new[] { Key.Tab, Key.Tab, Key.Space })
                {
                    _world.Tap(key);
                    _world.Frames(1);
                }
                break;
            case Answer.BackKey: _world.Tap(Key.Back); _world.Frames(1); break;
            case Answer.AgreeButton: _world.Click(AdScreenLayout.ConsentButton(AdScreenButton.Agree, AdScreenWorld.Screen).Center); break;
            case Answer.NotNowButton: _world.Click(AdScreenLayout.ConsentButton(AdScreenButton.NotNow, AdScreenWorld.Screen).Center); break;
        }
        _world.Frames(3);

        Assert.Null(_world.Ads.Consent.Form);
        Assert.True(done());
        Assert.False(_world.Runtime.Input.IsBlocked);
        Assert.Equal(status, _world.Ads.Consent.Status);
        // Read back from disk, since the status in memory would look right even if nothing had
        // been written. Declining leaves the word "required" in the file.
        Assert.Contains(status == ConsentStatus.Obtained ? "obtained" : "required", File.ReadAllText(Path.Combine(_world.DataFolder, ConsentService.FileName)));
        Assert.Equal((0, 0), (_world.GameClicks, _world.GameBacks));
    }

    [Fact]
    public void APressAroundTheFormsButtonsAnswersNothingAndAFormOverAnAdTakesThePressFirst()
    {
        // The ad goes up first because the form has to lie over it, and because CloseButton needs
        // a showing ad.
        _world.Show(AdKind.Interstitial);
        _world.OpenConsentForm();
        // The ad's close button lies under the dimmed backdrop of the form: only the form answers now.
        _world.Click(CloseButton);
        // The middle of the panel is on the form but on neither button.
        _world.Click(AdScreenLayout.ConsentPanel(AdScreenWorld.Screen).Center);
        Assert.NotNull(_world.Ads.Consent.Form);
        Assert.NotNull(_world.Ads.Showing);

        // One Back answers the form alone. The ad beneath stays until its own button is clicked,
        // so a single tap does not fall through both layers.
        _world.Tap(Key.Back);
        _world.Frames(1);
        Assert.Null(_world.Ads.Consent.Form);
        Assert.NotNull(_world.Ads.Showing);
        _world.Click(CloseButton);
        Assert.Null(_world.Ads.Showing);
        Assert.Equal((0, 0), (_world.GameClicks, _world.GameBacks));
    }

    [Fact]
    public void APressOnADrawnBannerIsTheBannersAndAHiddenBannerLetsThePressThrough()
    {
        var view = _world.Ads.Harbor.CreateBannerView("strip", HarborAdSize.Standard, HarborSpot.LowerMiddle);
        view.Load(new HarborRequest());
        // Loading does not draw the banner at once, and a press takes effect on it only while it
        // is drawn, so wait up to 2 s of game time.
        Assert.True(_world.Host.RunUntil(() => view.Slot.IsDrawn, 2f));
        var onBanner = AdScreenLayout.Banner(view.Slot, AdScreenWorld.Screen).Center;

        _world.Click(onBanner);
        Assert.Equal(0, _world.GameClicks);
        // Same column but near the top of the window: the banner takes presses inside its own box,
        // not across the whole screen.
        _world.Click(new Vector2(onBanner.X, 100));
        Assert.Equal(1, _world.GameClicks);

        view.Hide();
        _world.Click(onBanner);
        Assert.Equal(2, _world.GameClicks);
    }

    /// <summary>
    /// Stands for a machine where opening a page fails. The exception must end as a note on the ad
    /// screen and not escape from the click.
    /// </summary>
    private sealed class NoBrowser : IUrlOpener
    {
        public void Open(Uri address) => throw new InvalidOperationException("no browser here");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ABannerPressedAndLetGoOnOpensItsAdvertsPageOrSaysWhereItIsWhenNoBrowserCan(bool browser)
    {
        var opener = new RecordingUrlOpener();
        // The opener is given at construction, so this test builds its own world and leaves the
        // field's world alone.
        using var world = new AdScreenWorld(browser ? opener : new NoBrowser());
        var view = world.Ads.Harbor.CreateBannerView("strip", HarborAdSize.Standard, HarborSpot.LowerMiddle);
        view.Load(new HarborRequest());
        Assert.True(world.Host.RunUntil(() => view.Slot.IsDrawn, 2f));
        // The advert follows from the network and unit id, so the expected address is looked up
        // from the slot's own values.
        var advert = AdCopy.AdvertFor(view.Slot.Network, view.Slot.UnitId);

        world.Click(AdScreenLayout.Banner(view.Slot, AdScreenWorld.Screen).Center);
        Assert.Equal(0, world.GameClicks);
        Assert.Contains(world.Ads.Log.Entries, e => e.Name == "clicked" && e.Kind == AdKind.Banner);
        if (browser)
        {
            Assert.Equal(new[] { advert.Address }, opener.Opened);
            Assert.Null(world.Routing.AdScreen.Note);
            return;
        }
        Assert.Contains(advert.Address, world.Routing.AdScreen.Note);
        // One frame more than the note's lifetime, so it must have cleared itself.
        world.Frames(AdScreenControls.NoteFrames + 1);
        Assert.Null(world.Routing.AdScreen.Note);
    }
}

/// <summary>Pad buttons are read by their state: one pressed under the ad screen must not turn into a game press when the ad goes.</summary>
public sealed class CoverGateTests
{
    /// <summary>
    /// Pass returns whether the game may have the button's state, and its out value marks a fresh
    /// press made under the cover. The gate remembers each button between calls, so the order of
    /// these calls is the test.
    /// </summary>
    [Fact]
    public void AButtonPressedUnderTheCoverIsHeldBackUntilLetGoWhileOneHeldFromBeforePasses()
    {
        var gate = new CoverGate<string>();
        Assert.True(gate.Pass("held", down: true, covered: false, out var press));
        Assert.False(press);

        // Passes only because the call before saw this button down while uncovered. "south" has no
        // such past, so its press belongs to the cover.
        Assert.True(gate.Pass("held", down: true, covered: true, out press));
        Assert.False(press);
        Assert.False(gate.Pass("south", down: true, covered: true, out press));
        Assert.True(press);

        // The cover is gone, the button still down: still the cover's.
        Assert.False(gate.Pass("south", down: true, covered: false, out press));
        Assert.False(press);
        // The release is still held back, but it ends the cover's claim, so the next press of
        // "south" passes.
        Assert.False(gate.Pass("south", down: false, covered: false, out _));
        Assert.True(gate.Pass("south", down: true, covered: false, out press));
        Assert.False(press);
    }
}

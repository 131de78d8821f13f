/*
 * Runs the main menu scene under a chosen consent status and checks when the Privacy button shows,
 * which form it opens and what each answer does to the status. StartMenu sets the status in the
 * callback it hands to the scene start, and OpenForm presses the button and waits for the form.
 * The tests then answer the form and let a moment pass before they read the status, so the game
 * has frames in which to react.
 */
using Stuntline.Engine.Ads;

namespace Stuntline.Game.Tests.Menu;

/// <summary>The title menu's "Privacy" button on the real scenes, through every answer the player can give.</summary>
public class PrivacyButtonTests
{
    private static GameSceneRun StartMenu(ConsentStatus? stored = null)
    {
        var run = GameSceneRun.Start(scene: GameScenes.MainMenu, level: null, before: r =>
        {
            // Null leaves the status the runtime starts with, which the first test expects to be
            // NotRequired.
            if (stored is { } status) r.Runtime.Ads.Consent.SetStatus(status);
        });
        run.Do("wait 1");
        return run;
    }

    private static ConsentForm OpenForm(GameSceneRun run)
    {
        run.Do("press Privacy");
        run.Session.RunUntil(() => run.Runtime.Ads.Consent.Form is not null, 3, "the privacy form");
        return run.Runtime.Ads.Consent.Form!;
    }

    [Fact]
    public void WhereConsentIsNotRequiredThereIsNoPrivacyButton()
    {
        var run = StartMenu();
        Assert.Equal(ConsentStatus.NotRequired, run.Runtime.Ads.Consent.Status);
        Assert.False(run.Shown("Privacy"));
        Assert.True(run.Shown("Play"));
    }

    [Fact]
    public void ConsentPutOffCanBeGivenThenReviewedAndWithdrawnFromTheMenu()
    {
        var run = StartMenu(ConsentStatus.Required);
        // The start asks first; "Not now" leaves consent required.
        run.Session.RunUntil(() => run.Runtime.Ads.Consent.Form is not null, 3, "the consent form at the start");
        run.Runtime.Ads.Consent.Form!.Dismiss();
        run.Do("wait 0.1");
        Assert.True(run.Shown("Privacy"));

        var form = OpenForm(run);
        // The status picks the form behind the one button: Required opens Consent, Obtained opens
        // PrivacyOptions.
        Assert.Equal(ConsentFormKind.Consent, form.Kind);
        form.Agree();
        run.Do("wait 0.1");
        Assert.Equal(ConsentStatus.Obtained, run.Runtime.Ads.Consent.Status);
        Assert.True(run.Shown("Privacy"));

        var options = OpenForm(run);
        Assert.Equal(ConsentFormKind.PrivacyOptions, options.Kind);
        // An open form must hold back game input, and answering it must release it again.
        Assert.True(run.Runtime.Input.IsBlocked);
        options.Withdraw();
        run.Do("wait 0.1");
        Assert.Equal(ConsentStatus.Required, run.Runtime.Ads.Consent.Status);
        Assert.False(run.Runtime.Input.IsBlocked);
        Assert.Equal(ConsentFormKind.Consent, OpenForm(run).Kind);
    }

    [Fact]
    public void ThePrivacyOptionsClosedWithoutAnAnswerKeepConsent()
    {
        var run = StartMenu(ConsentStatus.Obtained);
        OpenForm(run).Dismiss();
        run.Do("wait 0.1");
        Assert.Equal(ConsentStatus.Obtained, run.Runtime.Ads.Consent.Status);
        Assert.Null(run.Runtime.Ads.Consent.Form);
        Assert.True(run.Shown("Privacy"));
    }
}

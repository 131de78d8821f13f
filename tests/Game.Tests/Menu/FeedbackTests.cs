/*
 * Presses menu buttons by script and checks the answer in position, sound, panel and notice text,
 * both when it appears and when it has gone again.
 */
using Stuntline.Engine.Audio;
using Stuntline.Engine.Ui;

namespace Stuntline.Game.Tests.Menu;

/// <summary>What the menu answers where it used to stay silent: a locked tile pressed, a link that cannot be opened.</summary>
public class FeedbackTests
{
    [Fact]
    public void ALockedTileShowsItsNumberAndAPressShakesItWithAKnockButNoClick()
    {
        // The saved value is the highest open level counted from zero, so 1 opens tile 2 and
        // leaves tile 3 locked.
        var (run, _) = MenuRun.StartMenu(r => r.Runtime.Store.Write(SavedKeys.LevelsUnlocked, 1));
        run.Do("press Play", "wait 0.1");
        Assert.False(run.Shown("2_LockedNumber"));
        Assert.True(run.Shown("3_LockedNumber"));
        var tile = run.Runtime.FindByName("3")!;
        var rest = tile.Get<UiRect>()!.AnchoredPosition;
        // Opening the level selection may have clicked already, so the count is compared with this
        // one rather than with zero.
        int clicks = run.Clicks();

        run.Do("press 3", "wait 0.1");
        Assert.True(tile.Get<LockedTile>()!.IsShaking);
        Assert.NotEqual(rest, tile.Get<UiRect>()!.AnchoredPosition);
        Assert.Single(run.Runtime.Audio.Plays, p => p.Clip == SoundNames.Locked);
        Assert.Equal(clicks, run.Clicks());
        Assert.Equal("LevelSelection", run.Panels());

        run.Do("wait 0.5");
        Assert.False(tile.Get<LockedTile>()!.IsShaking);
        Assert.Equal(rest, tile.Get<UiRect>()!.AnchoredPosition);

        // An open tile adds no second knock and leads on to the loading panel.
        run.Do("press 2", "wait 0.1");
        Assert.Single(run.Runtime.Audio.Plays, p => p.Clip == SoundNames.Locked);
        Assert.Equal("Loading", run.Panels());
    }

    [Fact]
    public void ALinkThatCannotBeOpenedSaysWhereThePageIsForAFewSeconds()
    {
        var (run, _) = MenuRun.StartMenu();
        // A mail address instead of a web page makes the opening fail, and the notice must then
        // spell it out.
        run.Menu().rate_us = "mailto:rides@example.org";
        var notice = run.Runtime.FindFirst<ScreenNotice>()!;
        Assert.Null(notice.Shown);

        run.Do("press Rate_Us", "wait 0.1");
        Assert.Contains("mailto:rides@example.org", notice.Shown);
        Assert.True(run.Shown("Notice"));
        run.Do("wait 6");
        Assert.Null(notice.Shown);

        // This button's link was left as it is, so no notice may appear.
        run.Do("press More_Us", "wait 0.1");
        Assert.Null(notice.Shown);
    }
}

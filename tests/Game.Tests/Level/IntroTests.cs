/*
 * Scripted input drives the menu and game scenes, and the panels, the camera's clip time and the
 * presence of the motorcycle together tell whether the intro is waiting, playing or over.
 */
using Stuntline.Engine.Ads;
using Stuntline.Engine.Animation;

namespace Stuntline.Game.Tests.Level;

/// <summary>The intro flight on the real scenes: seen whole even when the level-start ad is still up, and skipped by the back key.</summary>
public class IntroTests
{
    private static AnimationController Flight(GameSceneRun run) => run.Runtime.FindByName("Main_Camera")!.Get<AnimationController>()!;

    [Fact]
    public void TheIntroFlightWaitsForTheLevelStartAdToCloseThenPlaysToItsEnd()
    {
        var run = GameSceneRun.Start(scene: GameScenes.MainMenu, level: null, before: r =>
        {
            foreach (var network in r.Runtime.Ads.Networks) network.SetFill(AdKind.Interstitial, FillMode.Fill);
        });
        run.Do("ad none", "wait 1", "press Play", "press 1", "waitscene Game 10");
        Assert.NotNull(run.Runtime.Ads.Showing);

        // The flight ends within 3 + 4 = 7 seconds of the ad closing, so a clip that ran behind
        // the ad would have moved well on by now.
        run.Do("wait 7");
        Assert.True(run.Shown("PreGamePlay"));
        Assert.Null(run.Runtime.FindByTag("Motorcycle"));
        Assert.Equal(0f, Flight(run).ClipTime);

        run.Do("ad close", "wait 3");
        Assert.True(Flight(run).IsClipPlaying);
        Assert.True(run.Shown("PreGamePlay"));
        run.Do("waitfor GamePlay 4");
        Assert.NotNull(run.Runtime.FindByTag("Motorcycle"));
    }

    [Fact]
    public void TheBackKeySkipsTheIntroAsTheSkipButtonDoes()
    {
        var run = GameSceneRun.Start();
        run.Do("wait 0.5", "key back", "wait 0.1");
        Assert.True(run.Shown("GamePlay"));
        Assert.False(run.Shown("PreGamePlay"));
        // The one key press must be used up by the skip and not also pause the ride it has just
        // started.
        Assert.False(run.Shown("PausePanel"));
        Assert.NotNull(run.Runtime.FindByTag("Motorcycle"));
    }
}

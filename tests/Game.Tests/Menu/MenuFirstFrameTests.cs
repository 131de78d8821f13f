using Stuntline.Engine.Ads;

namespace Stuntline.Game.Tests.Menu;

/// <summary>The main menu in the frame it is loaded, before anything in it has had a frame of its own: what is drawn, and what a press reaches.</summary>
public class MenuFirstFrameTests
{
    [Fact]
    public void AfterNextTheTilesAreDrawnLockedOrOpenFromTheFirstFrame()
    {
        var run = GameSceneRun.Start(before: r => r.Runtime.Store.Write(SavedKeys.LevelsUnlocked, 1));
        run.Do("press Skip", "wait 0.1");
        run.Manager.WinPanel!.SetActive(true);
        // The scene that a draw would show right after the load, before the menu's first frame.
        run.Do("press Next", "waitscene MainMenu 2");
        Assert.Equal("LevelSelection", run.Panels());
        var open = Enumerable.Range(1, 5).Where(n => run.Runtime.FindByName($"{n}_Number") is not null).ToArray();
        Assert.Equal(new[] { 1, 2 }, open);
        Assert.NotNull(run.Runtime.FindByName("3_Lock"));
    }

    [Fact]
    public void ALevelPickedBeforeTheMenusFirstFrameLeavesNoBannerOverTheLoadingScreenOrTheLevel()
    {
        var run = GameSceneRun.Start(scene: null, level: null, before: r =>
        {
            foreach (var network in r.Runtime.Ads.Networks) network.SetFill(AdKind.Banner, FillMode.Fill);
        });
        // Banners are ready long before the menu comes: the boot scene waits for the consent step.
        run.Do("waitscene MainMenu 20", "press Play", "press 1", "wait 0.5");
        Assert.Equal("Loading", run.Panels());
        Assert.DoesNotContain(run.Runtime.Ads.Banners, b => b.IsDrawn);
        run.Do("waitscene Game 10", "wait 1");
        Assert.DoesNotContain(run.Runtime.Ads.Banners, b => b.IsDrawn);
    }

    [Fact]
    public void TheMenusBannerShowsWhenTheTitleMenuIsLeftAlone()
    {
        var run = GameSceneRun.Start(scene: null, level: null, before: r =>
        {
            foreach (var network in r.Runtime.Ads.Networks) network.SetFill(AdKind.Banner, FillMode.Fill);
        });
        run.Do("waitscene MainMenu 20", "wait 0.5");
        Assert.Contains(run.Runtime.Ads.Banners, b => b.IsDrawn);
    }
}

/*
 * Runs the Loading panel in a small world of two scenes and follows its bar frame by frame until
 * the scene changes. Panel builds the world with the panel switched off; each test switches it on,
 * which starts the loading, and then runs the frames itself.
 */
using Stuntline.Engine.Ui;

namespace Stuntline.Game.Tests.Menu;

public class LoadingTests
{
    private static (TestWorld World, UiImage Bar, Loading Loading) Panel(string sceneName)
    {
        var world = TestWorld.Create();
        world.Runtime.Scenes.Register(0, "Menu", r =>
        {
            var panel = r.CreateObject("Loading");
            panel.SetActive(false);
            // The odd starting fill of 0.37 makes it visible that the panel empties the bar
            // itself.
            var bar = panel.CreateChild("Bar").Add<UiImage>(i => i.FillAmount = 0.37f);
            panel.Add<Loading>(l => { l.sceneName = sceneName; l.fillImage = bar; });
        });
        world.Runtime.Scenes.Register(1, "Game", r => r.CreateObject("Course"));
        world.Runtime.Scenes.LoadNow("Menu");
        var all = new List<Loading>();
        // The panel is still off, so the search has to include inactive objects.
        world.Runtime.FindAll(all, includeInactive: true);
        var loading = Assert.Single(all);
        return (world, loading.fillImage!, loading);
    }

    [Fact]
    public void TheBarIsEmptyForASecondThenFillsOnePercentAStepAndTheSceneFollowsAStepLater()
    {
        var (world, bar, loading) = Panel("Game");
        loading.Object.SetActive(true);
        var fills = new List<float>();
        int switchedAt = -1;
        for (int frame = 1; frame <= 400 && switchedAt < 0; frame++)
        {
            world.RunFrame();
            if (world.Runtime.Scenes.ActiveSceneName == "Game") switchedAt = frame;
            else fills.Add(bar.FillAmount);
        }

        Assert.All(fills.Take(60), f => Assert.Equal(0f, f));
        Assert.Equal(0.01f, fills.First(f => f > 0), 5);
        // Entry 0 belongs to frame 1, so adding 1 gives the frame number, and a bar that never
        // reached exactly 1 gives 0. About 60 frames of waiting and 100 steps of two frames make
        // 260.
        int firstFull = fills.IndexOf(1f) + 1;
        Assert.True(firstFull > 0, "the bar never filled");
        // Every step takes two frames at 60 fps (a 0.025 s wait lasts until the second frame after it).
        Assert.InRange(firstFull, 60 + 198, 60 + 202);
        // The bar shows what the previous frame's step set, so the switch comes one wait (two frames) after 100 % is reached.
        Assert.InRange(switchedAt - firstFull, 1, 3);
        Assert.True(switchedAt / 60f >= 3.5f, $"switched after {switchedAt / 60f:0.00} s");
    }

    [Fact]
    public void ASceneNameNotInTheBuildLeavesTheBarEmptyAndTheSceneWhereItIs()
    {
        var (world, bar, loading) = Panel("Nowhere");
        loading.Object.SetActive(true);
        // 300 frames are 5 s at 60 fps, longer than a whole normal load, so a late switch would
        // show.
        world.RunFrames(300);
        Assert.Equal(0f, bar.FillAmount);
        Assert.Equal("Menu", world.Runtime.Scenes.ActiveSceneName);
    }
}

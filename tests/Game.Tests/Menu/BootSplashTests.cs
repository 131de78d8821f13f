/*
 * Starts the game with no scene chosen, samples the splash's bar and title until the menu takes
 * over, and then checks the recorded curves.
 */
using Stuntline.Engine.Ui;
using Stuntline.Engine.Timing;

namespace Stuntline.Game.Tests.Menu;

public class BootSplashTests
{
    [Fact]
    public void TheSplashFadesInFillsItsBarAndHandsOverToTheMenuAfterTwoSeconds()
    {
        var run = GameSceneRun.Start(scene: null, level: null);
        var title = run.Runtime.FindByName("SplashTitle")!.Get<UiText>()!;
        var bar = run.Runtime.FindByName("SplashBar_Fill")!.Get<UiImage>()!;
        Assert.Equal(0, title.Color.A);
        Assert.Equal(0f, bar.FillAmount);

        var fills = new List<float>();
        var alphas = new List<byte>();
        // The 3 second limit ends the loop if the menu never comes, and the scene check below then
        // fails.
        while (run.Runtime.Scenes.ActiveSceneName == GameScenes.Boot && run.Runtime.Clock.RealTime < 3)
        {
            fills.Add(bar.FillAmount);
            alphas.Add(title.Color.A);
            run.Do("wait 0.02");
        }

        Assert.Equal(GameScenes.MainMenu, run.Runtime.Scenes.ActiveSceneName);
        Assert.InRange(run.Runtime.Clock.RealTime, 1.95, 2.1);
        // Equality with its own sorted copy means the bar never moves backwards.
        Assert.Equal(fills.OrderBy(f => f), fills);
        Assert.InRange(fills[60], 0.45f, 0.55f);
        Assert.Equal(1f, fills[^1], 2);
        // Sample 15 must catch the title partway through its fade; from sample 31 on it has its
        // full colour.
        Assert.InRange(alphas[15], (byte)60, (byte)220);
        Assert.All(alphas.Skip(31), a => Assert.Equal(Palette.Gold.A, a));
    }
}

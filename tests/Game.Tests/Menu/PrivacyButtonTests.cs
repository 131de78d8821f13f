namespace Stuntline.Game.Tests.Menu;

public class PrivacyButtonTests
{
    [Fact]
    public void ThePrivacyButtonAsksTheConsentServiceForItsForm()
    {
        var run = GameSceneRun.Start(scene: GameScenes.MainMenu);
        run.Do("wait 0.5");
        int before = run.Runtime.Ads.Log.Entries.Count(e => e.Name == "show form if required");
        run.Do("press Privacy", "wait 0.1");
        Assert.Equal(before + 1, run.Runtime.Ads.Log.Entries.Count(e => e.Name == "show form if required"));
    }
}

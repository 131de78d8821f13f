/*
 * Walks the real scenes from boot to the menu, into a level and back, checking that the UnityAds
 * banner is drawn in the menu, gone once a level is picked and drawn again on return.
 */
using Stuntline.Engine.Ads;
using Tavrin.Adapters;

namespace Stuntline.Game.Tests.Ads;

/// <summary>The menu's banner on the real scenes, when the only network with banners destroys its banner on hide.</summary>
public class MenuBannerTests
{
    [Fact]
    public void AUnityAdsBannerComesBackWhenTheMenuIsVisitedAgain()
    {
        var run = GameSceneRun.Start(scene: null, level: null, before: r => r.Runtime.Ads.Prism.SetFill(AdKind.Banner, FillMode.Fill));
        run.Do("waitscene MainMenu 20", "wait 0.1");
        Assert.Contains(run.Runtime.Ads.Banners, b => b.IsDrawn && b.Network == AdapterUnityAds.Provider);

        run.Do("press Play", "press 1", "wait 0.1");
        Assert.DoesNotContain(run.Runtime.Ads.Banners, b => b.IsDrawn);
        run.Do("waitscene Game 10", "press Skip", "wait 0.5", "press Pause", "press MainMenu", "waitscene MainMenu 5", "wait 0.1");

        Assert.Contains(run.Runtime.Ads.Banners, b => b.IsDrawn && b.Network == AdapterUnityAds.Provider);
        // This warning would mean that a visit asked for the banner before it had loaded.
        Assert.DoesNotContain("Banner not ready.", run.Runtime.Log.Warnings);
    }
}

using Stuntline.Engine.Audio;
using Stuntline.Engine.Core;
using Tavrin.Adapters;

namespace Stuntline.Game.Tests.Menu;

/// <summary>
/// A kept ad object as the boot scene makes one, whose only network says yes to banners and tells the test
/// what the menu asked of it.
/// </summary>
public sealed class MenuAds : AdAdapter
{
    public bool InterstitialReady;
    public List<string> Calls = new();

    public override string ProviderName => "AdMob";
    public override bool IsReadyBanner() => true;
    public override void ShowBanner() => Calls.Add(nameof(ShowBanner));
    public override void HideBanner() => Calls.Add(nameof(HideBanner));
    public override bool IsReadyInterstitial() => InterstitialReady;
    public override void LoadInterstitial() => Calls.Add(nameof(LoadInterstitial));
    public override void ShowInterstitial(Action? interstitialClosed)
    {
        Calls.Add(nameof(ShowInterstitial));
        base.ShowInterstitial(interstitialClosed);
    }

    /// <summary>Puts this in place of the ad object the start made, if any; call it before the first frame, when the menu asks for its banner.</summary>
    public static MenuAds Install(Runtime runtime, bool interstitialReady = false)
    {
        AdManager.Instance?.Object.Destroy();
        var obj = runtime.CreateObject("Ads");
        var network = obj.Add<MenuAds>(a => a.InterstitialReady = interstitialReady);
        obj.Add<AdManager>(m => m.adAdapters.Add(network));
        return network;
    }
}

/// <summary>What the menu tests read off a run of the real scenes.</summary>
public static class MenuRun
{
    public static MainMenu Menu(this GameSceneRun run) =>
        run.Runtime.FindFirst<MainMenu>() ?? throw new InvalidOperationException($"no main menu in the scene \"{run.Runtime.Scenes.ActiveSceneName}\".");

    /// <summary>The menu's panels that are switched on, in the order of its fields, joined by "+".</summary>
    public static string Panels(this GameSceneRun run)
    {
        var menu = run.Menu();
        var panels = new[] { ("Menu", menu.Menu), ("Quit", menu.Quit), ("LevelSelection", menu.LevelSelection), ("Loading", menu.Loading) };
        return string.Join("+", panels.Where(p => p.Item2?.SelfActive == true).Select(p => p.Item1));
    }

    /// <summary>Clicks played on the menu's own audio source so far.</summary>
    public static int Clicks(this GameSceneRun run) =>
        run.Runtime.Audio.Plays.Count(p => p.Source == "MainMenu" && p.Clip == SoundNames.ButtonClick);

    public static string SoundPicture(this GameSceneRun run) => run.Menu().Sound_Btn!.Graphic!.Sprite!.Name;

    public static LevelStripScroller Strip(this GameSceneRun run) =>
        run.Runtime.FindFirst<LevelStripScroller>() ?? throw new InvalidOperationException("the level strip is not showing.");

    public static float StripX(this GameSceneRun run) => run.Strip().Object.Get<Stuntline.Engine.Ui.UiRect>()!.AnchoredPosition.X;

    /// <summary>Starts the real main menu scene with an ad object, and runs its first frame.</summary>
    public static (GameSceneRun Run, MenuAds Ads) StartMenu(Action<GameSceneRun>? before = null, bool interstitialReady = false)
    {
        var run = GameSceneRun.Start(GameScenes.MainMenu, level: null, before: before);
        var ads = MenuAds.Install(run.Runtime, interstitialReady);
        run.Do("wait 0.02");
        return (run, ads);
    }
}

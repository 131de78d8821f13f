using Stuntline.Engine.Ads;
using Stuntline.Engine.Core;
using Tavrin.Adapters;

namespace Stuntline.Game.Tests.Ads.Adapters;

/// <summary>
/// A world with one network adapter on an object of its own, its placements and fields as the test sets
/// them. The stand-in networks answer at the end of the frame a request is made in, so a few frames settle
/// any exchange; a callback handed to the main-thread queue runs in the frame after its report.
/// </summary>
public sealed class AdapterWorld<T> where T : AdAdapter, new()
{
    private AdapterWorld(Action<Placements>? placements, Action<T>? configure)
    {
        World = TestWorld.Create();
        foreach (var network in Ads.Networks)
        {
            network.MinDelay = 0;
            network.MaxDelay = 0;
        }
        Ads.Consent.MinDelay = Ads.Consent.MaxDelay = 0;
        Adapter = Runtime.CreateObject("Ads").Add<T>(a =>
        {
            placements?.Invoke(a.AndroidPlacements);
            configure?.Invoke(a);
        });
        World.RunFrame();
    }

    public TestWorld World { get; }
    public Runtime Runtime => World.Runtime;
    public AdNetworks Ads => Runtime.Ads;
    public T Adapter { get; }

    public static AdapterWorld<T> Create(Action<Placements>? placements = null, Action<T>? configure = null) => new(placements, configure);

    /// <summary>Runs frames until every answer is in and every queued callback has run.</summary>
    public void Settle(int frames = 3) => World.RunFrames(frames);

    /// <summary>Calls the network got after <paramref name="from"/> (an index into its log), of the given kind, by name.</summary>
    public string[] CallsSince(StandIn network, int from, AdKind? kind = null) =>
        network.Calls.Skip(from).Where(c => kind is null || c.Kind == kind).Select(c => c.Name).ToArray();

    /// <summary>
    /// Makes the next <paramref name="kind"/> ad of <paramref name="network"/> end as <paramref name="ending"/> says:
    /// "failshow" (it cannot be shown), "watch", "skip" or "close" (what the viewer does); <paramref name="twice"/> doubles every end report.
    /// </summary>
    public void EndNextAd(StandInAdNetwork network, AdKind kind, string ending, bool twice)
    {
        if (ending == "failshow") network.SetFill(kind, FillMode.FailShow);
        network.ReportTwice = twice;
        Ads.Viewer = ending switch { "watch" => ViewerAction.Watch, "skip" => ViewerAction.Skip, _ => ViewerAction.Close };
    }

    /// <summary>Shows a full-screen ad through the adapter; <paramref name="ended"/> is its callback (for a rewarded video, the reward's).</summary>
    public void Show(AdKind kind, Action ended)
    {
        switch (kind)
        {
            case AdKind.AppOpen: Adapter.ShowAppOpenAd(ended); break;
            case AdKind.Interstitial: Adapter.ShowInterstitial(ended); break;
            default: Adapter.ShowRewardedVideo((_, _, _) => ended()); break;
        }
    }

    /// <summary>Every placement id set and every load flag on, as content that uses all five formats would.</summary>
    public static void AllFormats(Placements p)
    {
        p.loadAppOpenAd = p.loadBanner = p.loadMRecBanner = p.loadInterstitial = p.loadRewardedVideo = true;
        p.appOpenAdId = "app-open";
        p.bannerId = "banner";
        p.mRecBannerId = "mrec";
        p.interstitialId = "interstitial";
        p.rewardedVideoId = "rewarded";
    }
}

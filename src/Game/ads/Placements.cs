using Stuntline.Engine.Core;

namespace Tavrin.Adapters;

/// <summary>
/// One network's ad unit ids and load flags for one platform, filled by content and only read at run time.
/// An empty id switches that format off in the adapter. Copied, not shared, when a template is copied.
/// </summary>
public sealed record Placements : ICopiedWithTemplate
{
    public bool loadAppOpenAd;
    public string appOpenAdId = "";
    public bool loadBanner;
    public BannerSize bannerSize;
    public BannerAdPosition bannerAdPosition;
    public string bannerId = "";
    public bool loadMRecBanner;
    public BannerAdPosition MRecAdPosition;
    public string mRecBannerId = "";
    public bool loadInterstitial;
    public string interstitialId = "";
    public bool loadRewardedVideo;
    public string rewardedVideoId = "";

    public Placements() => bannerAdPosition = BannerAdPosition.TopCenter;
}

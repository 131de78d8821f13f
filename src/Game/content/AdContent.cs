using Stuntline.Engine.Ads;
using Stuntline.Engine.Core;
using Tavrin.Adapters;

/// <summary>
/// The ad object that every scene load keeps: the ad manager with the three network adapters, and the
/// AdMob start-up wired to its consent step and adapter. Keys and ids are the networks' test values;
/// the game loads banners, interstitials and rewarded videos.
/// </summary>
public static class AdContent
{
    public const string ObjectName = "Ads";

    public const string AdMobBannerId = "stuntline-admob-banner";
    public const string AdMobInterstitialId = "stuntline-admob-interstitial";
    public const string AdMobRewardedId = "stuntline-admob-rewarded";
    public const string AdMobAppOpenId = "stuntline-admob-appopen";
    public const string ApplovinKey = "stuntline-applovin-test-key";
    public const string ApplovinBannerId = "stuntline-applovin-banner";
    public const string ApplovinInterstitialId = "stuntline-applovin-interstitial";
    public const string ApplovinRewardedId = "stuntline-applovin-rewarded";
    public const string UnityGameId = "stuntline-unityads-test";
    public const string UnityBannerId = "stuntline-unityads-banner";
    public const string UnityInterstitialId = "stuntline-unityads-interstitial";
    public const string UnityRewardedId = "stuntline-unityads-rewarded";
    public const float ShippedFullScreenCapSeconds = 60f;

    /// <summary>Makes the kept ad object, unless this world already has a live ad manager (then its object is returned).</summary>
    public static SceneObject Build(Runtime runtime)
    {
        if (AdManager.Instance is { } existing) return existing.Object;
        // Wired in one batch: the components are created only once every reference between them is set.
        runtime.Lifecycle.BeginBatch();
        try
        {
            return BuildObject(runtime);
        }
        finally
        {
            runtime.Lifecycle.EndBatch();
        }
    }

    private static SceneObject BuildObject(Runtime runtime)
    {
        NameNetworks(runtime);
        // The Unity Ads account's set-up: which placement plays rewarded videos.
        runtime.Ads.Prism.ConfigurePlacement(UnityRewardedId, AdKind.Rewarded);

        var ads = runtime.CreateObject(ObjectName);
        runtime.Scenes.KeepAcrossLoads(ads);

        var admob = ads.Add<AdapterAdMob>(a => a.AndroidPlacements = new Placements
        {
            // The app-open id is there for a scene that wants one; nothing loads it at start.
            appOpenAdId = AdMobAppOpenId,
            loadBanner = true,
            bannerSize = BannerSize.Banner,
            bannerAdPosition = BannerAdPosition.BottomCenter,
            bannerId = AdMobBannerId,
            loadInterstitial = true,
            interstitialId = AdMobInterstitialId,
            loadRewardedVideo = true,
            rewardedVideoId = AdMobRewardedId,
        });
        var unity = ads.Add<AdapterUnityAds>(a =>
        {
            a.AndroidKey = UnityGameId;
            a.AndroidPlacements = new Placements
            {
                loadBanner = true,
                bannerAdPosition = BannerAdPosition.BottomCenter,
                bannerId = UnityBannerId,
                loadInterstitial = true,
                interstitialId = UnityInterstitialId,
                loadRewardedVideo = true,
                rewardedVideoId = UnityRewardedId,
            };
        });
        var applovin = ads.Add<AdapterApplovin>(a =>
        {
            a.AndroidKey = ApplovinKey;
            a.AndroidPlacements = new Placements
            {
                loadBanner = true,
                bannerSize = BannerSize.Banner,
                bannerAdPosition = BannerAdPosition.BottomCenter,
                bannerId = ApplovinBannerId,
                loadInterstitial = true,
                interstitialId = ApplovinInterstitialId,
                loadRewardedVideo = true,
                rewardedVideoId = ApplovinRewardedId,
            };
        });
        ads.Add<AdManager>(m =>
        {
            m.autoInitialize = true;
            m.autoInitializeAdmob = false;
            m.adapterAdMob = admob;
            m.adapterUnityAds = unity;
            m.adapterApplovin = applovin;
            // At most one interstitial a minute: the game asks for one at every level start, end and pause.
            m.fullScreenCapSeconds = ShippedFullScreenCapSeconds;
        });
        var consent = ads.Add<AdmobConsentController>();
        ads.Add<AdmobAdsController>(c =>
        {
            c.admobConsentController = consent;
            c.adapterAdMob = admob;
        });
        PrivacyButton.OpenOptions = r => r.FindFirst<AdmobAdsController>()?.OpenPrivacyOptions();
        PrivacyButton.HasOptions = r => r.FindFirst<AdmobAdsController>()?.PrivacyOptionsAvailable == true;
        return ads;
    }

    /// <summary>Gives the stand-in networks the provider names the game knows them by, for logs, reports and scripts.</summary>
    public static void NameNetworks(Runtime runtime)
    {
        runtime.Ads.Harbor.Name = AdapterAdMob.Provider;
        runtime.Ads.Summit.Name = AdapterApplovin.Provider;
        runtime.Ads.Prism.Name = AdapterUnityAds.Provider;
    }
}

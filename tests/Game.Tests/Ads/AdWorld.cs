/*
 * Sets up the small ad scene that the ad tests share, along with helpers that address the manager
 * by ad format. Creating an AdWorld registers two scenes, builds the ad scene at once and runs a
 * frame, so the manager has already started when a test receives it. The fakes write to one Calls
 * list and answer readiness from what SetReady last set. AdFormats turns a format into the
 * matching manager method, and its Callers helper picks the adapter labels out of the recorded
 * calls.
 */
using Tavrin.Adapters;
using Stuntline.Engine.Core;

namespace Stuntline.Game.Tests.Ads;

/// <summary>
/// A world whose scene "Ads" holds an object with an ad manager and three fake network adapters
/// wired into it, as content would place them; the scene is built and its first frame run.
/// </summary>
public sealed class AdWorld
{
    public const string SceneName = "Ads";
    public const string OtherSceneName = "Elsewhere";

    private readonly Action<AdManager>? _configure;
    private readonly bool _unnamedListedFirst;
    private readonly bool _networkAdapters;

    private AdWorld(Action<AdManager>? configure, bool unnamedListedFirst, bool networkAdapters)
    {
        // The fields have to be set before the scene is loaded, because Build runs inside LoadNow
        // and reads them.
        _configure = configure;
        _unnamedListedFirst = unnamedListedFirst;
        _networkAdapters = networkAdapters;
        World = TestWorld.Create();
        Runtime.Scenes.Register(0, SceneName, Build);
        // An empty scene, there so that tests can leave the ad scene and come back to it.
        Runtime.Scenes.Register(1, OtherSceneName, _ => { });
        Runtime.Scenes.LoadNow(SceneName);
        // The manager's start-up happens in this frame, so its Initialize calls are already in
        // Calls when Create returns.
        World.RunFrame();
    }

    public TestWorld World { get; }
    public Runtime Runtime => World.Runtime;
    /// <summary>Every call any fake adapter got, in order, as "Name.Operation".</summary>
    public List<string> Calls { get; } = new();
    /// <summary>The managers each build of the scene made, first one first.</summary>
    public List<AdManager> Built { get; } = new();
    /// <summary>
    /// Stays the manager of the first build even after the scene has been built again.
    /// </summary>
    public AdManager Manager => Built[0];
    /// <summary>
    /// Null only until the first Build, which runs within the constructor, so callers of Create
    /// find it set.
    /// </summary>
    public FakeAdapter AdMob { get; private set; } = null!;
    public FakeAdapter UnityAds { get; private set; } = null!;
    public FakeAdapter Applovin { get; private set; } = null!;
    /// <summary>
    /// Null unless the world was created with unnamedListedFirst; Adapters then leaves it out.
    /// </summary>
    public FakeAdapter? UnnamedAdapter { get; private set; }

    public IEnumerable<FakeAdapter> Adapters =>
        new[] { AdMob, UnityAds, Applovin, UnnamedAdapter }.Where(a => a is not null)!;

    /// <param name="configure">Sets the manager's content fields before it is created.</param>
    /// <param name="unnamedListedFirst">Content lists an adapter that has no provider name in the manager's own list.</param>
    /// <param name="networkAdapters">False leaves the three network adapter references empty.</param>
    public static AdWorld Create(Action<AdManager>? configure = null, bool unnamedListedFirst = false, bool networkAdapters = true) =>
        new(configure, unnamedListedFirst, networkAdapters);

    public void SetReady(params string[] labels)
    {
        // Replaces the whole state instead of adding to it: after SetReady("AdMob") and then
        // SetReady("Applovin"), only Applovin is ready.
        foreach (var adapter in Adapters) adapter.Ready = labels.Contains(adapter.Label);
    }

    private void Build(Runtime runtime)
    {
        var obj = runtime.CreateObject("AdManager");
        FakeAdapter Fake<T>() where T : AdAdapter
        {
            var fake = FakeAdapter.Create(typeof(T), Calls);
            // The fakes sit on the same object as the manager, so they live on or are removed
            // together with it.
            obj.Attach(fake.Adapter);
            return fake;
        }
        var admob = Fake<AdapterAdMob>();
        var unity = Fake<AdapterUnityAds>();
        var applovin = Fake<AdapterApplovin>();
        var unnamed = _unnamedListedFirst ? Fake<AdAdapter>() : null;
        // Added after the adapters, because the manager's references point to them. The callback
        // fills its fields before the frame in which it starts.
        var manager = obj.Add<AdManager>(m =>
        {
            if (_networkAdapters)
            {
                m.adapterAdMob = (AdapterAdMob)admob.Adapter;
                m.adapterUnityAds = (AdapterUnityAds)unity.Adapter;
                m.adapterApplovin = (AdapterApplovin)applovin.Adapter;
            }
            // Goes into the list before the manager starts and appends its network adapters, so it
            // comes first.
            if (unnamed is not null) m.adAdapters.Add(unnamed.Adapter);
            // Runs last, so a test can override the wiring above, for instance by setting a
            // reference to null.
            _configure?.Invoke(m);
        });
        // Only the first build's fakes are kept, since they belong to the manager that survives a
        // reload. Fakes of later builds still write to the same Calls list.
        if (Built.Count == 0)
        {
            AdMob = admob;
            UnityAds = unity;
            Applovin = applovin;
            UnnamedAdapter = unnamed;
        }
        Built.Add(manager);
    }
}

/// <summary>
/// The names are joined to "Load", "Show" or "Hide" to match recorded calls such as
/// "AdMob.ShowBanner", so they must agree with the manager's method names. The order matters too,
/// as one test expects its warnings in it.
/// </summary>
public enum AdFormat { AppOpenAd, Banner, MRecBanner, Interstitial, RewardedVideo }

/// <summary>The manager's operations by format, so one test can cover all five.</summary>
public static class AdFormats
{
    public static readonly TheoryData<AdFormat> All = new(Enum.GetValues<AdFormat>());
    /// <summary>
    /// The formats that take a callback and report an end; the two banner formats do neither.
    /// </summary>
    public static readonly TheoryData<AdFormat> FullScreen = new(AdFormat.AppOpenAd, AdFormat.Interstitial, AdFormat.RewardedVideo);
    public static readonly TheoryData<AdFormat> Banners = new(AdFormat.Banner, AdFormat.MRecBanner);

    public static void Load(this AdManager m, AdFormat format)
    {
        switch (format)
        {
            case AdFormat.AppOpenAd: m.LoadAppOpenAd(); break;
            case AdFormat.Banner: m.LoadBanner(); break;
            case AdFormat.MRecBanner: m.LoadMRecBanner(); break;
            case AdFormat.Interstitial: m.LoadInterstitial(); break;
            case AdFormat.RewardedVideo: m.LoadRewardedVideo(); break;
        }
    }

    public static bool IsReady(this AdManager m, AdFormat format) => format switch
    {
        AdFormat.AppOpenAd => m.IsReadyAppOpenAd(),
        AdFormat.Banner => m.IsReadyBanner(),
        AdFormat.MRecBanner => m.IsReadyMRecBanner(),
        AdFormat.Interstitial => m.IsReadyInterstitial(),
        _ => m.IsReadyRewardedVideo(),
    };

    /// <summary>Shows an ad of the format; banners take no callback, the rewarded video gets the plain one.</summary>
    public static void Show(this AdManager m, AdFormat format, Action? callback = null)
    {
        switch (format)
        {
            case AdFormat.AppOpenAd: m.ShowAppOpenAd(callback); break;
            case AdFormat.Banner: m.ShowBanner(); break;
            case AdFormat.MRecBanner: m.ShowMRecBanner(); break;
            case AdFormat.Interstitial: m.ShowInterstitial(callback); break;
            // The Action type of the parameter selects the plain overload, even when the callback
            // is null.
            case AdFormat.RewardedVideo: m.ShowRewardedVideo(callback); break;
        }
    }

    /// <summary>
    /// Throws for other formats, so a test that passes a wrong one fails at once instead of hiding
    /// nothing unnoticed.
    /// </summary>
    public static void Hide(this AdManager m, AdFormat format)
    {
        if (format == AdFormat.Banner) m.HideBanner();
        else if (format == AdFormat.MRecBanner) m.HideMRecBanner();
        else throw new ArgumentException($"{format} is not a banner format.", nameof(format));
    }

    public static List<string> Waterfall(this AdManager m, AdFormat format) => format switch
    {
        AdFormat.AppOpenAd => m.waterfallAppOpen,
        AdFormat.Banner => m.waterfallBanner,
        AdFormat.MRecBanner => m.waterfallMRecBanner,
        AdFormat.Interstitial => m.waterfallInterstitial,
        _ => m.waterfallRewarded,
    };

    public static void SetWaterfall(this AdManager m, AdFormat format, List<string> waterfall)
    {
        switch (format)
        {
            case AdFormat.AppOpenAd: m.waterfallAppOpen = waterfall; break;
            case AdFormat.Banner: m.waterfallBanner = waterfall; break;
            case AdFormat.MRecBanner: m.waterfallMRecBanner = waterfall; break;
            case AdFormat.Interstitial: m.waterfallInterstitial = waterfall; break;
            case AdFormat.RewardedVideo: m.waterfallRewarded = waterfall; break;
        }
    }

    /// <summary>
    /// There are three texts for five formats: the medium rectangle shares the banner's, and the
    /// app-open ad falls to the last arm with the interstitial.
    /// </summary>
    public static string NotReadyWarning(AdFormat format) => format switch
    {
        AdFormat.Banner or AdFormat.MRecBanner => "Banner not ready.",
        AdFormat.RewardedVideo => "Rewarded not ready.",
        _ => "Interstitial not ready.",
    };

    /// <summary>The adapter labels named in calls of <paramref name="operation"/>, in call order.</summary>
    public static string[] Callers(this IEnumerable<string> calls, string operation) =>
        calls.Where(c => c.EndsWith("." + operation, StringComparison.Ordinal)).Select(c => c[..c.LastIndexOf('.')]).ToArray();
}

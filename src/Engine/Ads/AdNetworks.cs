using Stuntline.Engine.Core;
using Stuntline.Engine.Numerics;
using Stuntline.Engine.Timing;

namespace Stuntline.Engine.Ads;

/// <summary>What the stand-in viewer does with each full-screen ad (scripts set it with <c>ad</c>).</summary>
public enum ViewerAction
{
    /// <summary>Leaves the ad open until someone closes it (a window that draws the ad, with its close button).</summary>
    None,
    /// <summary>Closes every full-screen ad as soon as it shows; a rewarded video closed so early earns nothing.</summary>
    Close,
    /// <summary>Watches a rewarded video to its reward, then closes it; other kinds are closed at once.</summary>
    Watch,
    /// <summary>Closes every full-screen ad as soon as it shows, so a rewarded video is skipped before its reward.</summary>
    Skip,
}

/// <summary>
/// The world's stand-in ad networks and the screen state they share: the full-screen ad showing now, the
/// banners, the consent form, and the viewer. They run in real time at the end of every frame (see
/// <see cref="Runtime"/>); every call and report lands in <see cref="Log"/>. Each network is steerable
/// (fill, no fill, failed shows, doubled reports, reward order, report thread) for tests and scripts.
/// </summary>
public sealed class AdNetworks
{
    private readonly Runtime _runtime;
    private readonly SeededRandom _random;
    private readonly List<BannerSlot> _banners = new();
    private ViewerAction _viewer = ViewerAction.Watch;

    internal AdNetworks(Runtime runtime, string? dataFolder)
    {
        _runtime = runtime;
        // A stream of its own, from the world's seed, so ad timing never shifts other random draws.
        _random = new SeededRandom(unchecked(runtime.Random.Seed * 7919 + 104_729));
        Clockwork = new AdClockwork();
        Log = new AdCallLog(() => (runtime.Clock.FrameCount, runtime.Clock.RealTime));
        Harbor = new HarborAds(this);
        Summit = new SummitAds(this);
        Prism = new PrismAds(this);
        Consent = new ConsentService(this, dataFolder, runtime.Log);
    }

    public AdCallLog Log { get; }
    /// <summary>Banner views, full-screen ads with reward handlers, a request configuration and a start-up.</summary>
    public HarborAds Harbor { get; }
    /// <summary>Format-wide events, ad units by id, views it loads itself.</summary>
    public SummitAds Summit { get; }
    /// <summary>Placements reported through listeners, metadata, one banner.</summary>
    public PrismAds Prism { get; }
    /// <summary>The user-consent service that goes with <see cref="Harbor"/>.</summary>
    public ConsentService Consent { get; }

    public IReadOnlyList<StandInAdNetwork> Networks => new StandInAdNetwork[] { Harbor, Summit, Prism };

    public StandInAdNetwork? Find(string name) => Networks.FirstOrDefault(n => n.Name == name);

    /// <summary>The full-screen ad on the screen, or none.</summary>
    public FullScreenAdView? Showing { get; private set; }

    /// <summary>Every banner and medium rectangle that exists now, drawn or not, oldest first.</summary>
    public IReadOnlyList<BannerSlot> Banners
    {
        get { lock (_banners) return _banners.ToArray(); }
    }

    /// <summary>The same as <see cref="Banners"/> into a list the caller keeps, so drawing every frame allocates nothing.</summary>
    public void CopyBanners(List<BannerSlot> into)
    {
        into.Clear();
        lock (_banners) into.AddRange(_banners);
    }

    /// <summary>
    /// What the viewer does with full-screen ads from now on; an ad showing now gets the same treatment at once.
    /// It starts as <see cref="ViewerAction.Watch"/>, so a run nobody steers never sticks behind an ad; a window that
    /// draws the ad screen sets <see cref="ViewerAction.None"/> and lets the player close it.
    /// </summary>
    public ViewerAction Viewer
    {
        get => _viewer;
        set
        {
            _viewer = value;
            ApplyViewer();
        }
    }

    internal AdClockwork Clockwork { get; }

    /// <summary>Real seconds the networks have run.</summary>
    public double Now => Clockwork.Now;

    /// <summary>
    /// The player pressed a drawn banner: the network hears of the click, and the advertiser's page at
    /// <paramref name="address"/> is opened in the browser. Returns false when it could not be opened.
    /// </summary>
    public bool ClickBanner(BannerSlot slot, string address)
    {
        Log.Add(slot.Network, AdCallDirection.Report, "clicked", slot.Kind, new (string, object?)[] { ("unit", slot.UnitId), ("address", address) });
        return _runtime.App.OpenUrl(address);
    }

    /// <summary>Runs the networks for <paramref name="realSeconds"/>: the rewarded countdown, the viewer, then every report that is due.</summary>
    internal void Advance(float realSeconds)
    {
        Showing?.Tick(realSeconds);
        ApplyViewer();
        Clockwork.Advance(realSeconds);
    }

    private void ApplyViewer()
    {
        if (Showing is not { } view) return;
        bool closes = _viewer switch
        {
            ViewerAction.Close or ViewerAction.Skip => true,
            ViewerAction.Watch => view.CloseAllowed,
            _ => false,
        };
        if (closes) view.Close();
    }

    internal void Open(FullScreenAdView view)
    {
        Showing = view;
        view.Screen = this;
        _runtime.Input.Block(this, $"a full-screen {view.Network} {view.Kind.Word()} ad is showing (a script closes it with 'ad close', 'ad watch' or 'ad skip')");
    }

    internal void Closed(FullScreenAdView view)
    {
        if (Showing != view) return;
        Showing = null;
        _runtime.Input.Unblock(this);
    }

    internal void BlockForForm(bool open)
    {
        if (open) _runtime.Input.Block(Consent, "the consent form is showing (a script answers it with 'consent obtained' or another status)");
        else _runtime.Input.Unblock(Consent);
    }

    internal BannerSlot AddBanner(string network, AdKind kind, string unitId)
    {
        var slot = new BannerSlot(network, kind, unitId);
        lock (_banners) _banners.Add(slot);
        return slot;
    }

    internal void RemoveBanner(BannerSlot slot)
    {
        lock (_banners) _banners.Remove(slot);
    }

    internal double NextDelay(float min, float max)
    {
        lock (_random) return _random.Range(Math.Min(min, max), Math.Max(min, max));
    }

    internal void Guard(StandIn source, Action work)
    {
        try
        {
            work();
        }
        catch (HookFailedException)
        {
            throw;
        }
        catch (Exception ex)
        {
            ReportFailure(source, ex);
        }
    }

    internal void ReportFailure(StandIn source, Exception ex) =>
        _runtime.ReportHookFailure(null, $"a report of the {source.Name} network", ex);
}

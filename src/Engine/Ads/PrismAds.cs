using System.Numerics;

namespace Stuntline.Engine.Ads;

public enum PrismStartError { Internal, InvalidArgument, AdBlocker }
public enum PrismLoadError { Initialize, Internal, InvalidArgument, NoFill, Timeout }
public enum PrismShowError { NotInitialized, NotReady, VideoPlayer, InvalidArgument, NoConnection, AlreadyShowing, Internal }

/// <summary>How a shown placement ended: watched to the end, closed early, or not known.</summary>
public enum PrismShowResult { Skipped, Completed, Unknown }

/// <summary>Where Prism's one banner sits.</summary>
public enum PrismBannerPlace { HighLeft, HighCentre, HighRight, LowLeft, LowCentre, LowRight, Middle }

/// <summary>Told how Prism's start went.</summary>
public interface IPrismStartListener
{
    void PrismStarted();
    void PrismStartFailed(PrismStartError error, string message);
}

/// <summary>Told how a placement load went.</summary>
public interface IPrismLoadListener
{
    void PrismLoaded(string placementId);
    void PrismLoadFailed(string placementId, PrismLoadError error, string message);
}

/// <summary>Told how a placement show goes.</summary>
public interface IPrismShowListener
{
    void PrismShowFailed(string placementId, PrismShowError error, string message);
    void PrismShowStarted(string placementId);
    void PrismShowClicked(string placementId);
    void PrismShowDone(string placementId, PrismShowResult result);
}

/// <summary>A named group of key–value settings handed to Prism (privacy and user choices, say).</summary>
public sealed class PrismMetadata
{
    private readonly List<KeyValuePair<string, string>> _values = new();

    public PrismMetadata(string category) => Category = category;

    public string Category { get; }
    public IReadOnlyList<KeyValuePair<string, string>> Values => _values;

    public void Set(string key, string value)
    {
        _values.RemoveAll(v => v.Key == key);
        _values.Add(new(key, value));
    }
}

/// <summary>What a banner load tells: loaded, or failed with a message.</summary>
public sealed class PrismBannerOptions
{
    public Action? Loaded { get; init; }
    public Action<string>? Failed { get; init; }
}

/// <summary>
/// A stand-in network that reports through listener objects: metadata first, then a start with a game id,
/// loads and shows by placement id, a show ending with how it ended, and one banner with a place of its own.
/// Which placements are rewarded is the network's own set-up (<see cref="ConfigurePlacement"/>); others play
/// as interstitials. It reports on a thread of its own.
/// </summary>
public sealed class PrismAds : StandInAdNetwork
{
    public const string DefaultName = "Prism";

    private static readonly AdKind[] ServedKinds = { AdKind.Banner, AdKind.Interstitial, AdKind.Rewarded };

    private readonly Dictionary<string, AdKind> _placements = new(StringComparer.Ordinal);
    private readonly HashSet<string> _loaded = new(StringComparer.Ordinal);
    private readonly List<PrismMetadata> _metadata = new();

    internal PrismAds(AdNetworks hub) : base(hub, DefaultName) => Banner = new PrismBanner(this);

    public override IReadOnlyList<AdKind> Kinds => ServedKinds;

    private protected override bool UsuallyReportsOnMainThread => false;

    public bool IsStarted { get; private set; }
    public PrismBanner Banner { get; }

    /// <summary>The metadata Prism was given, in order.</summary>
    public IReadOnlyList<PrismMetadata> Metadata
    {
        get { lock (_metadata) return _metadata.ToArray(); }
    }

    /// <summary>The network's own set-up: which kind of ad a placement plays (interstitial unless set).</summary>
    public void ConfigurePlacement(string placementId, AdKind kind)
    {
        if (kind is not (AdKind.Interstitial or AdKind.Rewarded))
            throw new ArgumentException("A placement plays an interstitial or a rewarded ad.", nameof(kind));
        lock (_placements) _placements[placementId] = kind;
    }

    public AdKind KindOf(string placementId)
    {
        lock (_placements) return _placements.GetValueOrDefault(placementId, AdKind.Interstitial);
    }

    public void Apply(PrismMetadata metadata)
    {
        ArgumentNullException.ThrowIfNull(metadata);
        Note("apply metadata", null, ("category", metadata.Category),
            ("values", metadata.Values.Select(v => new KeyValuePair<string, string?>(v.Key, v.Value)).ToArray()));
        lock (_metadata) _metadata.Add(metadata);
    }

    public void Initialize(string gameId, bool testMode, IPrismStartListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        Note("initialize", null, ("gameId", gameId), ("testMode", testMode));
        bool valid = !string.IsNullOrWhiteSpace(gameId);
        Deliver(AnswerDelay(), valid ? "started" : "start failed", null, () =>
        {
            if (!valid)
            {
                listener.PrismStartFailed(PrismStartError.InvalidArgument, "the game id is empty");
                return;
            }
            IsStarted = true;
            listener.PrismStarted();
        });
    }

    public void Load(string placementId, IPrismLoadListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var kind = KindOf(placementId);
        Note("load", kind, ("placement", placementId));
        bool fills = FillFor(kind) != FillMode.NoFill;
        Deliver(AnswerDelay(), fills ? "loaded" : "load failed", kind, () =>
        {
            if (fills)
            {
                lock (_loaded) _loaded.Add(placementId);
                listener.PrismLoaded(placementId);
            }
            else
            {
                listener.PrismLoadFailed(placementId, PrismLoadError.NoFill, "no fill");
            }
        }, ("placement", placementId));
    }

    public void Show(string placementId, IPrismShowListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var kind = KindOf(placementId);
        Note("show", kind, ("placement", placementId));
        bool had;
        lock (_loaded) had = _loaded.Remove(placementId);
        if (!had)
        {
            const string message = "the placement is not loaded";
            DeliverEnd("show failed", kind, () => listener.PrismShowFailed(placementId, PrismShowError.NotReady, message),
                ("placement", placementId), ("message", message));
            return;
        }
        PresentFullScreen(kind, placementId, new FullScreenReports(
            Opened: () => listener.PrismShowStarted(placementId),
            // The end of the show says whether the reward was earned.
            Rewarded: () => { },
            Closed: earned => listener.PrismShowDone(placementId,
                kind == AdKind.Rewarded && !earned ? PrismShowResult.Skipped : PrismShowResult.Completed),
            Failed: message => listener.PrismShowFailed(placementId, PrismShowError.Internal, message)));
    }

    internal void NoteBanner(string call, params (string, object?)[] args) => Note(call, AdKind.Banner, args);

    internal void DeliverBanner(double delay, string report, Action deliver, params (string, object?)[] args) =>
        Deliver(delay, report, AdKind.Banner, deliver, args);

    internal double Delay() => AnswerDelay();

    internal BannerSlot AddSlot(string placementId) => Hub.AddBanner(Name, AdKind.Banner, placementId);

    internal void RemoveSlot(BannerSlot slot) => Hub.RemoveBanner(slot);
}

/// <summary>Prism's one banner: a place on the screen, a load with callbacks, shown and hidden (hiding may destroy it).</summary>
public sealed class PrismBanner
{
    private readonly PrismAds _network;
    private readonly object _gate = new();
    private BannerSlot? _slot;

    internal PrismBanner(PrismAds network) => _network = network;

    public PrismBannerPlace Place { get; private set; } = PrismBannerPlace.LowCentre;

    /// <summary>The banner the window draws, or none.</summary>
    public BannerSlot? Slot
    {
        get { lock (_gate) return _slot; }
    }

    public bool IsLoaded
    {
        get
        {
            _network.NoteBanner("is loaded");
            return Slot is { Loaded: true };
        }
    }

    public void SetPlace(PrismBannerPlace place)
    {
        _network.NoteBanner("set place", ("place", place.ToString()));
        Place = place;
        if (Slot is { } slot) slot.Anchor = AnchorOf(place);
    }

    /// <summary>Loads a banner for the placement, replacing the one there is.</summary>
    public void Load(string placementId, PrismBannerOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        _network.NoteBanner("load", ("placement", placementId));
        var slot = _network.AddSlot(placementId);
        slot.Anchor = AnchorOf(Place);
        BannerSlot? old;
        lock (_gate)
        {
            old = _slot;
            _slot = slot;
        }
        if (old is not null) _network.RemoveSlot(old);
        bool fills = _network.FillFor(AdKind.Banner) != FillMode.NoFill;
        _network.DeliverBanner(_network.Delay(), fills ? "loaded" : "load failed", () =>
        {
            if (Slot != slot) return;
            if (fills)
            {
                slot.Loaded = true;
                options.Loaded?.Invoke();
            }
            else
            {
                options.Failed?.Invoke("no fill");
            }
        }, ("placement", placementId));
    }

    public void Show(string placementId)
    {
        _network.NoteBanner("show", ("placement", placementId));
        if (Slot is { } slot && slot.UnitId == placementId) slot.Visible = true;
    }

    public void Hide(bool destroy)
    {
        _network.NoteBanner("hide", ("destroy", destroy));
        BannerSlot? slot;
        lock (_gate)
        {
            slot = _slot;
            if (destroy) _slot = null;
        }
        if (slot is null) return;
        slot.Visible = false;
        if (destroy) _network.RemoveSlot(slot);
    }

    private static Vector2 AnchorOf(PrismBannerPlace place) => place switch
    {
        PrismBannerPlace.HighLeft => ScreenAnchors.TopLeft,
        PrismBannerPlace.HighCentre => ScreenAnchors.Top,
        PrismBannerPlace.HighRight => ScreenAnchors.TopRight,
        PrismBannerPlace.LowLeft => ScreenAnchors.BottomLeft,
        PrismBannerPlace.LowCentre => ScreenAnchors.Bottom,
        PrismBannerPlace.LowRight => ScreenAnchors.BottomRight,
        _ => ScreenAnchors.Middle,
    };
}

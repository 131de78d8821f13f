namespace Stuntline.Engine.Ads;

/// <summary>
/// A stand-in network in the style of a large ad exchange: requests carry keywords and extras, a load
/// answers with an ad or an error, full-screen ads have their own events and a can-show answer, and
/// banners live in views created at a size and spot. It reports on a thread of its own unless told to
/// raise its events on the main thread. It starts with a status of its ad sources, and has an inspector.
/// </summary>
public sealed class HarborAds : StandInAdNetwork
{
    public const string DefaultName = "Harbor";

    private static readonly AdKind[] AllKinds = { AdKind.AppOpen, AdKind.Banner, AdKind.MRec, AdKind.Interstitial, AdKind.Rewarded };

    internal HarborAds(AdNetworks hub) : base(hub, DefaultName) { }

    public override IReadOnlyList<AdKind> Kinds => AllKinds;

    private protected override bool UsuallyReportsOnMainThread => RaiseEventsOnMainThread;

    public bool RaiseEventsOnMainThread { get; private set; }
    public bool PauseInBackground { get; private set; }
    public HarborRequestSettings? Settings { get; private set; }
    public HarborOrientation Orientation { get; set; } = HarborOrientation.Landscape;
    /// <summary>What each rewarded ad grants (the network's own setting for the ad unit).</summary>
    public HarborReward Reward { get; set; } = new("coins", 5);
    /// <summary>Steering: false makes the next starts finish without a status.</summary>
    public bool StartGivesStatus { get; set; } = true;
    public bool IsStarted { get; private set; }

    public void SetRaiseEventsOnMainThread(bool on)
    {
        Note("set raise events on main thread", null, ("value", on));
        RaiseEventsOnMainThread = on;
    }

    /// <summary>Whether the app pauses while the network's screens are in the background (a phone option; nothing pauses here).</summary>
    public void SetPauseInBackground(bool on)
    {
        Note("set pause in background", null, ("value", on));
        PauseInBackground = on;
    }

    public void ApplySettings(HarborRequestSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        Note("apply request settings", null,
            ("maxRating", settings.MaxRating.ToString()), ("childDirected", settings.ChildDirected),
            ("underAgeOfConsent", settings.UnderAgeOfConsent), ("testDeviceIds", settings.TestDeviceIds));
        Settings = settings;
    }

    public void Start(Action<HarborStartStatus?> done)
    {
        Note("start", null);
        bool withStatus = StartGivesStatus;
        Deliver(AnswerDelay(), "started", null, () =>
        {
            if (withStatus) IsStarted = true;
            done(withStatus
                ? new HarborStartStatus(new Dictionary<string, HarborSourceState> { [Name] = new(true, "ready") })
                : null);
        }, ("status", withStatus));
    }

    /// <summary>Opens the tool that lists the ad units and their answers; it answers with an error before the network has started.</summary>
    public void OpenInspector(Action<HarborError?> done)
    {
        Note("open inspector", null);
        Deliver(0, "inspector", null, () => done(IsStarted ? null : new HarborError(3, "the network has not started")));
    }

    /// <summary>The adaptive banner size for the current orientation at <paramref name="width"/> (or <see cref="HarborAdSize.FullWidth"/>).</summary>
    public HarborAdSize AnchoredAdaptiveSize(int width)
    {
        Note("adaptive size", AdKind.Banner, ("width", width), ("orientation", Orientation.ToString()));
        int height = Orientation == HarborOrientation.Landscape ? 50 : 60;
        return new HarborAdSize($"adaptive-{Orientation.ToString().ToLowerInvariant()}", width, height);
    }

    public void LoadAppOpen(string unitId, HarborRequest request, Action<HarborAd?, HarborError?> done) => Load(AdKind.AppOpen, unitId, request, done);
    public void LoadInterstitial(string unitId, HarborRequest request, Action<HarborAd?, HarborError?> done) => Load(AdKind.Interstitial, unitId, request, done);
    public void LoadRewarded(string unitId, HarborRequest request, Action<HarborAd?, HarborError?> done) => Load(AdKind.Rewarded, unitId, request, done);

    public HarborBannerView CreateBannerView(string unitId, HarborAdSize size, HarborSpot spot)
    {
        var kind = size == HarborAdSize.MediumRectangle ? AdKind.MRec : AdKind.Banner;
        Note("create banner view", kind, ("unit", unitId), ("size", size.ToString()), ("spot", spot.ToString()));
        var slot = Hub.AddBanner(Name, kind, unitId);
        slot.Anchor = HarborSpots.Anchor(spot);
        slot.Size = new(size.IsFullWidth ? 0 : size.Width, size.Height);
        slot.FullWidth = size.IsFullWidth;
        // A new view shows as soon as it has an ad, unless it is hidden first.
        slot.Visible = true;
        return new HarborBannerView(this, kind, unitId, size, spot, slot);
    }

    private void Load(AdKind kind, string unitId, HarborRequest request, Action<HarborAd?, HarborError?> done)
    {
        ArgumentNullException.ThrowIfNull(request);
        Note("load", kind, RequestArgs(unitId, request));
        bool fills = FillFor(kind) != FillMode.NoFill;
        Deliver(AnswerDelay(), fills ? "loaded" : "load failed", kind, () =>
        {
            if (fills) done(new HarborAd(this, kind, unitId), null);
            else done(null, new HarborError(3, "no fill"));
        }, ("unit", unitId));
    }

    internal static (string, object?)[] RequestArgs(string unitId, HarborRequest request) => new (string, object?)[]
    {
        ("unit", unitId),
        ("keywords", request.Keywords.OrderBy(k => k, StringComparer.Ordinal).ToArray()),
        ("extras", request.Extras.OrderBy(e => e.Key, StringComparer.Ordinal).ToArray()),
    };

    internal void NoteFor(AdKind kind, string call, string unitId) => Note(call, kind, ("unit", unitId));

    internal void Present(HarborAd ad, Action<HarborReward>? onReward)
    {
        var reward = Reward;
        PresentFullScreen(ad.Kind, ad.UnitId, new FullScreenReports(
            Opened: () =>
            {
                ad.Opened.Raise();
                ad.ImpressionRecorded.Raise();
                ad.RevenuePaid.Raise(new HarborAdValue(1500, "USD"));
            },
            Rewarded: () => onReward?.Invoke(reward),
            Closed: _ => ad.Closed.Raise(),
            Failed: message => ad.ShowFailed.Raise(new HarborError(1, message))));
    }

    internal void RefuseRepeatShow(HarborAd ad)
    {
        const string message = "the ad has already been shown";
        DeliverEnd("show failed", ad.Kind, () => ad.ShowFailed.Raise(new HarborError(2, message)), ("unit", ad.UnitId), ("message", message));
    }

    internal void AnswerBannerLoad(HarborBannerView view, HarborRequest request)
    {
        Note("load", view.Kind, RequestArgs(view.UnitId, request));
        bool fills = FillFor(view.Kind) != FillMode.NoFill;
        Deliver(AnswerDelay(), fills ? "loaded" : "load failed", view.Kind, () =>
        {
            if (view.IsDestroyed) return;
            if (fills)
            {
                view.Slot.Loaded = true;
                view.Loaded.Raise();
                view.ImpressionRecorded.Raise();
            }
            else
            {
                view.LoadFailed.Raise(new HarborError(3, "no fill"));
            }
        }, ("unit", view.UnitId));
    }

    internal void Remove(BannerSlot slot) => Hub.RemoveBanner(slot);
}

/// <summary>A loaded Harbor full-screen ad (app-open, interstitial or rewarded). It shows once.</summary>
public sealed class HarborAd
{
    private readonly HarborAds _network;
    private bool _shown;

    internal HarborAd(HarborAds network, AdKind kind, string unitId)
    {
        _network = network;
        Kind = kind;
        UnitId = unitId;
    }

    public AdKind Kind { get; }
    public string UnitId { get; }
    public bool IsDestroyed { get; private set; }

    public Signal<HarborAdValue> RevenuePaid { get; } = new();
    public Signal ImpressionRecorded { get; } = new();
    public Signal Clicked { get; } = new();
    public Signal Opened { get; } = new();
    public Signal Closed { get; } = new();
    public Signal<HarborError> ShowFailed { get; } = new();

    public bool CanShow()
    {
        _network.NoteFor(Kind, "can show", UnitId);
        return !_shown && !IsDestroyed;
    }

    public void Show() => Show(null);

    /// <summary>Shows the ad; a rewarded ad tells <paramref name="onReward"/> when its reward is earned.</summary>
    public void Show(Action<HarborReward>? onReward)
    {
        _network.NoteFor(Kind, "show", UnitId);
        if (IsDestroyed) return;
        if (_shown)
        {
            _network.RefuseRepeatShow(this);
            return;
        }
        _shown = true;
        _network.Present(this, onReward);
    }

    public void Destroy()
    {
        _network.NoteFor(Kind, "destroy", UnitId);
        IsDestroyed = true;
    }
}

/// <summary>A Harbor banner view: created at a size and spot, loaded with requests, shown and hidden.</summary>
public sealed class HarborBannerView
{
    private readonly HarborAds _network;

    internal HarborBannerView(HarborAds network, AdKind kind, string unitId, HarborAdSize size, HarborSpot spot, BannerSlot slot)
    {
        _network = network;
        Kind = kind;
        UnitId = unitId;
        Size = size;
        Spot = spot;
        Slot = slot;
    }

    public AdKind Kind { get; }
    public string UnitId { get; }
    public HarborAdSize Size { get; }
    public HarborSpot Spot { get; }
    /// <summary>What the window draws for this view.</summary>
    public BannerSlot Slot { get; }
    public bool IsDestroyed { get; private set; }

    public Signal Loaded { get; } = new();
    public Signal<HarborError> LoadFailed { get; } = new();
    public Signal<HarborAdValue> RevenuePaid { get; } = new();
    public Signal ImpressionRecorded { get; } = new();
    public Signal Clicked { get; } = new();
    public Signal Opened { get; } = new();
    public Signal Closed { get; } = new();

    public void Load(HarborRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        _network.AnswerBannerLoad(this, request);
    }

    public void Show()
    {
        _network.NoteFor(Kind, "show", UnitId);
        if (!IsDestroyed) Slot.Visible = true;
    }

    public void Hide()
    {
        _network.NoteFor(Kind, "hide", UnitId);
        Slot.Visible = false;
    }

    public void Destroy()
    {
        _network.NoteFor(Kind, "destroy", UnitId);
        if (IsDestroyed) return;
        IsDestroyed = true;
        Slot.Visible = false;
        _network.Remove(Slot);
    }
}

using System.Numerics;
using Stuntline.Engine.Rendering;

namespace Stuntline.Engine.Ads;

/// <summary>
/// Where a Summit view sits, by compass point. In Summit's own numbering the middle comes before west,
/// so adapters must map by name.
/// </summary>
public enum SummitAnchor { NorthWest, North, NorthEast, Middle, West, East, SouthWest, South, SouthEast }

/// <summary>What Summit says about an ad in its reports.</summary>
public sealed record SummitAdInfo(string UnitId, string Source, double Revenue);

public sealed record SummitError(string UnitId, int Code, string Message);

/// <summary>The reward Summit reports for a rewarded ad (its own setting; callers may ignore it).</summary>
public sealed record SummitReward(string UnitId, string Label, int Amount);

/// <summary>What Summit reports once it has started.</summary>
public sealed record SummitConfiguration(string CountryCode, bool TestMode);

/// <summary>
/// A stand-in mediation network: it starts with a key and announces when it is ready, ads are kept per ad
/// unit id, and each format raises its events for all of its ad units at once. Banners and medium
/// rectangles are views it creates and loads by itself. It reports on a thread of its own.
/// </summary>
public sealed class SummitAds : StandInAdNetwork
{
    public const string DefaultName = "Summit";

    private static readonly AdKind[] AllKinds = { AdKind.AppOpen, AdKind.Banner, AdKind.MRec, AdKind.Interstitial, AdKind.Rewarded };

    internal SummitAds(AdNetworks hub) : base(hub, DefaultName)
    {
        AppOpens = new SummitFullScreenChannel(this, AdKind.AppOpen);
        Interstitials = new SummitFullScreenChannel(this, AdKind.Interstitial);
        Rewardeds = new SummitFullScreenChannel(this, AdKind.Rewarded);
        Banners = new SummitViewChannel(this, AdKind.Banner);
        MRecs = new SummitViewChannel(this, AdKind.MRec);
    }

    public override IReadOnlyList<AdKind> Kinds => AllKinds;

    private protected override bool UsuallyReportsOnMainThread => false;

    /// <summary>Raised once Summit has started.</summary>
    public Signal<SummitConfiguration> Ready { get; } = new();

    public string Key { get; private set; } = "";
    public bool IsStarted { get; private set; }
    public bool? AgeRestrictedUser { get; private set; }
    /// <summary>What a rewarded ad reports as its reward.</summary>
    public SummitReward RewardFor(string unitId) => new(unitId, "points", 3);

    public SummitFullScreenChannel AppOpens { get; }
    public SummitFullScreenChannel Interstitials { get; }
    public SummitFullScreenChannel Rewardeds { get; }
    public SummitViewChannel Banners { get; }
    public SummitViewChannel MRecs { get; }

    public void SetKey(string key)
    {
        Note("set key", null, ("key", key));
        Key = key ?? "";
    }

    /// <summary>Starts Summit; without a key it never becomes ready.</summary>
    public void Start()
    {
        Note("start", null, ("adUnits", Array.Empty<string>()));
        if (Key.Length == 0) return;
        Deliver(AnswerDelay(), "ready", null, () =>
        {
            IsStarted = true;
            Ready.Raise(new SummitConfiguration("XX", false));
        });
    }

    public void SetAgeRestrictedUser(bool restricted)
    {
        Note("set age restricted user", null, ("value", restricted));
        AgeRestrictedUser = restricted;
    }

    internal void NoteFor(AdKind kind, string call, params (string, object?)[] args) => Note(call, kind, args);

    internal void DeliverFor(AdKind kind, double delay, string report, Action deliver, params (string, object?)[] args) =>
        Deliver(delay, report, kind, deliver, args);

    internal double Delay() => AnswerDelay();

    internal void Present(SummitFullScreenChannel channel, string unitId)
    {
        var info = new SummitAdInfo(unitId, Name, 0.0015);
        PresentFullScreen(channel.Kind, unitId, new FullScreenReports(
            Opened: () =>
            {
                channel.Displayed.Raise(info);
                channel.RevenuePaid.Raise(info);
            },
            Rewarded: () => channel.RewardReceived.Raise((RewardFor(unitId), info)),
            Closed: _ => channel.Hidden.Raise(info),
            Failed: message => channel.DisplayFailed.Raise((new SummitError(unitId, -23, message), info))));
    }

    internal BannerSlot AddSlot(AdKind kind, string unitId) => Hub.AddBanner(Name, kind, unitId);

    internal void RemoveSlot(BannerSlot slot) => Hub.RemoveBanner(slot);
}

/// <summary>One of Summit's full-screen formats: load, ready and show by ad unit id, and the format's events.</summary>
public sealed class SummitFullScreenChannel
{
    private readonly SummitAds _network;
    private readonly HashSet<string> _ready = new(StringComparer.Ordinal);

    internal SummitFullScreenChannel(SummitAds network, AdKind kind)
    {
        _network = network;
        Kind = kind;
    }

    public AdKind Kind { get; }

    public Signal<SummitAdInfo> Loaded { get; } = new();
    public Signal<SummitError> LoadFailed { get; } = new();
    public Signal<SummitAdInfo> Displayed { get; } = new();
    public Signal<SummitAdInfo> Clicked { get; } = new();
    public Signal<SummitAdInfo> Hidden { get; } = new();
    public Signal<(SummitError Error, SummitAdInfo Info)> DisplayFailed { get; } = new();
    public Signal<SummitAdInfo> RevenuePaid { get; } = new();
    /// <summary>Raised by the rewarded format only.</summary>
    public Signal<(SummitReward Reward, SummitAdInfo Info)> RewardReceived { get; } = new();

    public void Load(string unitId)
    {
        _network.NoteFor(Kind, "load", ("unit", unitId));
        bool fills = _network.FillFor(Kind) != FillMode.NoFill;
        _network.DeliverFor(Kind, _network.Delay(), fills ? "loaded" : "load failed", () =>
        {
            if (fills)
            {
                lock (_ready) _ready.Add(unitId);
                Loaded.Raise(new SummitAdInfo(unitId, _network.Name, 0));
            }
            else
            {
                LoadFailed.Raise(new SummitError(unitId, 204, "no fill"));
            }
        }, ("unit", unitId));
    }

    public bool IsReady(string unitId)
    {
        _network.NoteFor(Kind, "is ready", ("unit", unitId));
        lock (_ready) return _ready.Contains(unitId);
    }

    public void Show(string unitId, string? placement = null, string? customData = null)
    {
        _network.NoteFor(Kind, "show", ("unit", unitId), ("placement", placement), ("customData", customData));
        bool had;
        lock (_ready) had = _ready.Remove(unitId);
        if (!had)
        {
            const string message = "no ad is ready for this ad unit";
            _network.DeliverFor(Kind, 0, "show failed", () =>
                DisplayFailed.Raise((new SummitError(unitId, -24, message), new SummitAdInfo(unitId, _network.Name, 0))),
                ("unit", unitId), ("message", message));
            return;
        }
        _network.Present(this, unitId);
    }
}

/// <summary>Summit's banners or medium rectangles: views by ad unit id that Summit loads itself once created.</summary>
public sealed class SummitViewChannel
{
    private readonly SummitAds _network;
    private readonly Dictionary<string, BannerSlot> _views = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Dictionary<string, string>> _extras = new(StringComparer.Ordinal);

    internal SummitViewChannel(SummitAds network, AdKind kind)
    {
        _network = network;
        Kind = kind;
    }

    public AdKind Kind { get; }

    public Signal<SummitAdInfo> Loaded { get; } = new();
    public Signal<SummitError> LoadFailed { get; } = new();
    public Signal<SummitAdInfo> Clicked { get; } = new();
    public Signal<SummitAdInfo> RevenuePaid { get; } = new();
    public Signal<SummitAdInfo> Expanded { get; } = new();
    public Signal<SummitAdInfo> Collapsed { get; } = new();

    public BannerSlot? ViewFor(string unitId)
    {
        lock (_views) return _views.GetValueOrDefault(unitId);
    }

    public string? ExtraFor(string unitId, string key)
    {
        lock (_views) return _extras.TryGetValue(unitId, out var map) ? map.GetValueOrDefault(key) : null;
    }

    /// <summary>Sets an extra parameter of an ad unit, read when its view is created ("adaptive_banner" makes a banner span the screen).</summary>
    public void SetExtra(string unitId, string key, string value)
    {
        _network.NoteFor(Kind, "set extra", ("unit", unitId), ("key", key), ("value", value));
        lock (_views)
        {
            if (!_extras.TryGetValue(unitId, out var map)) _extras[unitId] = map = new(StringComparer.Ordinal);
            map[key] = value;
        }
    }

    /// <summary>Creates the view (hidden) at <paramref name="anchor"/>, replacing one of the same ad unit, and starts loading it.</summary>
    public void Create(string unitId, SummitAnchor anchor)
    {
        _network.NoteFor(Kind, "create", ("unit", unitId), ("anchor", anchor.ToString()));
        var slot = _network.AddSlot(Kind, unitId);
        slot.Anchor = AnchorPoint(anchor);
        bool adaptive = Kind == AdKind.Banner && ExtraFor(unitId, "adaptive_banner") == "true";
        slot.Size = Kind == AdKind.MRec ? new Vector2(300, 250) : new Vector2(adaptive ? 0 : 320, 50);
        slot.FullWidth = adaptive;
        BannerSlot? old;
        lock (_views)
        {
            _views.TryGetValue(unitId, out old);
            _views[unitId] = slot;
        }
        if (old is not null) _network.RemoveSlot(old);

        bool fills = _network.FillFor(Kind) != FillMode.NoFill;
        _network.DeliverFor(Kind, _network.Delay(), fills ? "loaded" : "load failed", () =>
        {
            if (ViewFor(unitId) != slot) return;
            if (fills)
            {
                slot.Loaded = true;
                Loaded.Raise(new SummitAdInfo(unitId, _network.Name, 0));
                RevenuePaid.Raise(new SummitAdInfo(unitId, _network.Name, 0.0002));
            }
            else
            {
                LoadFailed.Raise(new SummitError(unitId, 204, "no fill"));
            }
        }, ("unit", unitId));
    }

    public void SetBackground(string unitId, Rgba colour)
    {
        _network.NoteFor(Kind, "set background", ("unit", unitId), ("colour", $"#{colour.R:x2}{colour.G:x2}{colour.B:x2}{colour.A:x2}"));
        if (ViewFor(unitId) is { } slot) slot.Background = colour;
    }

    public void Show(string unitId)
    {
        _network.NoteFor(Kind, "show", ("unit", unitId));
        if (ViewFor(unitId) is { } slot) slot.Visible = true;
    }

    public void Hide(string unitId)
    {
        _network.NoteFor(Kind, "hide", ("unit", unitId));
        if (ViewFor(unitId) is { } slot) slot.Visible = false;
    }

    private static Vector2 AnchorPoint(SummitAnchor anchor) => anchor switch
    {
        SummitAnchor.NorthWest => ScreenAnchors.TopLeft,
        SummitAnchor.North => ScreenAnchors.Top,
        SummitAnchor.NorthEast => ScreenAnchors.TopRight,
        SummitAnchor.Middle => ScreenAnchors.Middle,
        SummitAnchor.West => ScreenAnchors.Left,
        SummitAnchor.East => ScreenAnchors.Right,
        SummitAnchor.SouthWest => ScreenAnchors.BottomLeft,
        SummitAnchor.South => ScreenAnchors.Bottom,
        _ => ScreenAnchors.BottomRight,
    };
}

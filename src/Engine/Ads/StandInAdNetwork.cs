namespace Stuntline.Engine.Ads;

/// <summary>How a stand-in network answers for one kind of ad.</summary>
public enum FillMode
{
    /// <summary>Loads get an ad, shows show it.</summary>
    Fill,
    /// <summary>Loads fail with "no fill".</summary>
    NoFill,
    /// <summary>Loads get an ad, but showing it fails.</summary>
    FailShow,
}

/// <summary>For a rewarded ad, which report comes first once the reward is earned.</summary>
public enum RewardOrder
{
    /// <summary>The reward is reported when the countdown ends, the close when the viewer closes.</summary>
    RewardThenClose,
    /// <summary>The reward is held back and reported just after the close.</summary>
    CloseThenReward,
}

/// <summary>
/// A stand-in ad network: the kinds of ad it serves, and how tests and scripts steer it — fill, no fill or
/// failed shows per kind, end-of-ad reports delivered twice, the order of reward and close, the thread.
/// Its full-screen ads open the world's ad screen (<see cref="AdNetworks.Showing"/>).
/// </summary>
public abstract class StandInAdNetwork : StandIn
{
    private readonly Dictionary<AdKind, FillMode> _fill = new();

    private protected StandInAdNetwork(AdNetworks hub, string name) : base(hub, name) { }

    /// <summary>The kinds of ad this network serves.</summary>
    public abstract IReadOnlyList<AdKind> Kinds { get; }

    public bool Serves(AdKind kind) => Kinds.Contains(kind);

    /// <summary>Steering: every end-of-ad report (closed, failed to show, reward) is delivered twice.</summary>
    public bool ReportTwice { get; set; }

    public RewardOrder RewardOrder { get; set; } = RewardOrder.RewardThenClose;

    public FillMode FillFor(AdKind kind)
    {
        lock (_fill) return _fill.TryGetValue(kind, out var mode) ? mode : FillMode.Fill;
    }

    public void SetFill(AdKind kind, FillMode mode)
    {
        if (!Serves(kind)) throw new ArgumentException($"{Name} has no {kind.Word()} ads.", nameof(kind));
        lock (_fill) _fill[kind] = mode;
    }

    /// <summary>Sets every kind this network serves.</summary>
    public void SetFill(FillMode mode)
    {
        foreach (var kind in Kinds) SetFill(kind, mode);
    }

    private protected void DeliverEnd(string report, AdKind kind, Action deliver, params (string Key, object? Value)[] args)
    {
        Deliver(0, report, kind, deliver, args);
        if (ReportTwice) Deliver(0, report, kind, deliver, args);
    }

    /// <summary>Shows a full-screen ad on the ad screen, or reports that it could not be shown.</summary>
    private protected void PresentFullScreen(AdKind kind, string unitId, FullScreenReports reports)
    {
        string? refusal = FillFor(kind) == FillMode.FailShow ? "the ad could not be shown"
            : Hub.Showing is { } other ? $"another ad ({other.Network} {other.Kind.Word()}) is showing"
            : null;
        if (refusal is not null)
        {
            DeliverEnd("show failed", kind, () => reports.Failed(refusal), ("unit", unitId), ("message", refusal));
            return;
        }
        var view = new FullScreenAdView(this, kind, unitId, reports);
        Hub.Open(view);
        Deliver(0, "opened", kind, reports.Opened, ("unit", unitId));
    }

    internal void RewardEarned(FullScreenAdView view)
    {
        if (RewardOrder == RewardOrder.RewardThenClose)
            DeliverEnd("rewarded", view.Kind, view.Reports.Rewarded, ("unit", view.UnitId));
    }

    internal void ViewClosed(FullScreenAdView view)
    {
        bool earned = view.RewardEarned;
        DeliverEnd("closed", view.Kind, () => view.Reports.Closed(earned), ("unit", view.UnitId), ("rewardEarned", earned));
        if (earned && RewardOrder == RewardOrder.CloseThenReward)
            DeliverEnd("rewarded", view.Kind, view.Reports.Rewarded, ("unit", view.UnitId));
    }
}

/// <summary>What a full-screen ad tells its network's caller as it plays: opened, reward earned, closed (with or without the reward), could not show.</summary>
internal sealed record FullScreenReports(Action Opened, Action Rewarded, Action<bool> Closed, Action<string> Failed);

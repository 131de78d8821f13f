namespace Stuntline.Engine.Ads;

/// <summary>
/// The full-screen ad on the screen now, as the window draws it: whose, which kind, the countdown of a
/// rewarded video and whether closing now ends the ad normally. While it is open the game underneath gets
/// no input. Closing a rewarded video before its countdown ends forfeits the reward (a skip).
/// Main thread only.
/// </summary>
public sealed class FullScreenAdView
{
    /// <summary>How long a rewarded video plays before its reward is earned, in real seconds.</summary>
    public const float RewardSeconds = 5f;

    private readonly StandInAdNetwork _network;

    internal FullScreenAdView(StandInAdNetwork network, AdKind kind, string unitId, FullScreenReports reports)
    {
        _network = network;
        Network = network.Name;
        Kind = kind;
        UnitId = unitId;
        Reports = reports;
        SecondsLeft = kind == AdKind.Rewarded ? RewardSeconds : 0f;
    }

    public string Network { get; }
    public AdKind Kind { get; }
    public string UnitId { get; }
    internal FullScreenReports Reports { get; }

    public bool IsRewarded => Kind == AdKind.Rewarded;
    /// <summary>Real seconds until a rewarded video's reward; 0 for other kinds and once earned.</summary>
    public float SecondsLeft { get; private set; }
    public bool RewardEarned { get; private set; }
    /// <summary>True when closing now ends the ad normally; false while a rewarded video still counts down (closing then is a skip).</summary>
    public bool CloseAllowed => !IsRewarded || RewardEarned;
    public bool IsOpen { get; private set; } = true;

    internal AdNetworks? Screen { get; set; }

    /// <summary>The viewer closes the ad (the window's close button, or a script's <c>ad</c> command).</summary>
    public void Close()
    {
        if (!IsOpen) return;
        IsOpen = false;
        Screen?.Closed(this);
        _network.ViewClosed(this);
    }

    internal void Tick(float realSeconds)
    {
        if (!IsOpen || !IsRewarded || RewardEarned) return;
        SecondsLeft = Math.Max(0f, SecondsLeft - realSeconds);
        if (SecondsLeft > 0f) return;
        RewardEarned = true;
        _network.RewardEarned(this);
    }

    public override string ToString() => $"{Network} {Kind.Word()}";
}

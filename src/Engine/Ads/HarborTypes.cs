using System.Numerics;

namespace Stuntline.Engine.Ads;

/// <summary>What a Harbor ad request carries besides the ad unit: keywords and extra key–value pairs.</summary>
public sealed class HarborRequest
{
    public ISet<string> Keywords { get; } = new HashSet<string>(StringComparer.Ordinal);
    /// <summary>Extra signals by key; a value may be missing (null).</summary>
    public IDictionary<string, string?> Extras { get; } = new Dictionary<string, string?>(StringComparer.Ordinal);
}

/// <summary>Where a Harbor banner view sits. Harbor has no left or right positions in the middle row.</summary>
public enum HarborSpot { UpperLeft, UpperMiddle, UpperRight, Middle, LowerLeft, LowerMiddle, LowerRight }

public enum HarborOrientation { Landscape, Portrait }

/// <summary>A Harbor banner size in density-independent units; a full-width size spans the screen.</summary>
public sealed record HarborAdSize(string Name, int Width, int Height)
{
    /// <summary>The width that asks for the whole screen width.</summary>
    public const int FullWidth = -1;

    public static readonly HarborAdSize Standard = new("standard", 320, 50);
    public static readonly HarborAdSize IabBanner = new("iab-banner", 468, 60);
    public static readonly HarborAdSize Leaderboard = new("leaderboard", 728, 90);
    public static readonly HarborAdSize MediumRectangle = new("medium-rectangle", 300, 250);

    public bool IsFullWidth => Width == FullWidth;

    public override string ToString() => $"{Name} {(IsFullWidth ? "full" : Width.ToString())} x {Height}";
}

/// <summary>The maximum content rating of the ads a Harbor request may get.</summary>
public enum HarborRating { Unspecified, General, ParentalGuidance, Teen, Mature }

/// <summary>
/// Settings that apply to every Harbor request: the maximum content rating, the child-directed and
/// under-age-of-consent tags (true, false or unspecified as null), and the devices that get test ads.
/// </summary>
public sealed record HarborRequestSettings(HarborRating MaxRating, bool? ChildDirected, bool? UnderAgeOfConsent, IReadOnlyList<string> TestDeviceIds);

public sealed record HarborError(int Code, string Message);

/// <summary>The reward a Harbor rewarded ad grants: its type and amount.</summary>
public sealed record HarborReward(string Type, double Amount);

/// <summary>What an ad earned, reported with the paid event.</summary>
public sealed record HarborAdValue(long Micros, string Currency);

/// <summary>The state of one ad source after Harbor's start.</summary>
public sealed record HarborSourceState(bool Ready, string Description);

/// <summary>What Harbor's start reports: each ad source it brought up, by name.</summary>
public sealed record HarborStartStatus(IReadOnlyDictionary<string, HarborSourceState> Sources);

internal static class HarborSpots
{
    public static Vector2 Anchor(HarborSpot spot) => spot switch
    {
        HarborSpot.UpperLeft => ScreenAnchors.TopLeft,
        HarborSpot.UpperRight => ScreenAnchors.TopRight,
        HarborSpot.Middle => ScreenAnchors.Middle,
        HarborSpot.LowerLeft => ScreenAnchors.BottomLeft,
        HarborSpot.LowerMiddle => ScreenAnchors.Bottom,
        HarborSpot.LowerRight => ScreenAnchors.BottomRight,
        _ => ScreenAnchors.Top,
    };
}

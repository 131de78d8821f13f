namespace Tavrin.Adapters;

/// <summary>Screen positions as content stores them; the networks order theirs differently, so adapters map by name.</summary>
public enum BannerAdPosition
{
    TopLeft = 0,
    TopCenter = 1,
    TopRight = 2,
    CenterLeft = 3,
    Center = 4,
    CenterRight = 5,
    BottomLeft = 6,
    BottomCenter = 7,
    BottomRight = 8,
}

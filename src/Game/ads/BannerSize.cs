namespace Tavrin.Adapters;

/// <summary>Banner sizes as content stores them; each adapter maps them to its network's sizes by name.</summary>
public enum BannerSize
{
    Banner = 0,
    IABBanner = 1,
    Leaderboard = 2,
    MediumRectangle = 3,
    Adaptive = 4,
}

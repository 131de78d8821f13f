/// <summary>
/// The store pages and content links the game's buttons open. They are settings, not code paths: content sets
/// them on the game manager and the main menu; these are the defaults.
/// </summary>
public static class GameLinks
{
    /// <summary>Another game of the same maker.</summary>
    public const string Link01 = "https://stuntline.example.org/games/hill-climb";
    /// <summary>This game's own page.</summary>
    public const string Link02 = "https://stuntline.example.org/games/stuntline";
    /// <summary>A third game of the same maker.</summary>
    public const string Link03 = "https://stuntline.example.org/games/harbour-dash";
    public const string MoreUs = "https://stuntline.example.org/games";
    public const string RateUs = "https://stuntline.example.org/games/stuntline/rate";
}

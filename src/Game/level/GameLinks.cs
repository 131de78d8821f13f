/// <summary>
/// The store pages and content links the game's buttons open. They are settings, not code paths: content sets
/// them on the game manager and the main menu; these are the defaults.
/// </summary>
public static class GameLinks
{
    /// <summary>The three other games of the same maker behind "Link_01" to "Link_03", by their titles on the cards.</summary>
    public static readonly IReadOnlyList<(string Title, string Address)> OtherGames = new[]
    {
        ("PEBBLE ROVER", "https://stuntline.example.org/games/pebble-rover"),
        ("LANTERN KITES", "https://stuntline.example.org/games/lantern-kites"),
        ("TIDEPOOL TOWN", "https://stuntline.example.org/games/tidepool-town"),
    };

    public static string Link01 => OtherGames[0].Address;
    // A card among "more games" is another game, so the second link is too (this game's page is Rate_Us's).
    public static string Link02 => OtherGames[1].Address;
    public static string Link03 => OtherGames[2].Address;
    public const string MoreUs = "https://stuntline.example.org/games";
    public const string RateUs = "https://stuntline.example.org/games/stuntline/rate";
}

using Stuntline.Engine.Ads;
using Stuntline.Engine.Rendering;

namespace Stuntline.Desktop.Ui;

/// <summary>A made-up advert the stand-in networks show: our own words, no real product.</summary>
public sealed record FakeAdvert(string Title, string Tagline, Rgba Colour)
{
    /// <summary>The page a press on the advert opens: an example address of our own, named after the advert.</summary>
    public string Address => "https://stuntline.example.org/ads/" + string.Join('-', Title.ToLowerInvariant().Split(' ', StringSplitOptions.RemoveEmptyEntries));
}

/// <summary>The words on the ad screen: format names, the close button, the countdown, the made-up adverts and the consent form.</summary>
public static class AdCopy
{
    public const string AdTag = "Ad";
    public const string Close = "Close";
    public const string Skip = "Skip (no reward)";
    public const string RewardEarned = "Reward earned";
    public const string Footer = "Stand-in ad: no real network, nothing to buy";

    /// <summary>What a press on a banner says when no browser could open the advert's page.</summary>
    public static string NoBrowser(FakeAdvert advert) => $"No browser could be opened. The advert's page is at {advert.Address}";

    public const string ConsentTitle = "Your privacy choice";
    public const string ConsentBody =
        "Stuntline is free because it shows ads. With your consent, our ad partners may use data from this device " +
        "to choose the ads you see and to measure how they do. Choose Agree to allow it, or Not now to decide later.";
    public const string Agree = "Agree";
    public const string NotNow = "Not now";

    public const string OptionsTitle = "Your privacy options";
    public const string OptionsBody =
        "You agreed that our ad partners may use data from this device to choose the ads you see. You can keep that, " +
        "or withdraw it: the game then asks you again the next time it starts.";
    public const string Keep = "Keep";
    public const string Withdraw = "Withdraw";

    /// <summary>The words of a consent form: its title, its text, and its left and right answers.</summary>
    public static (string Title, string Body, string Left, string Right) Form(ConsentFormKind kind) => kind == ConsentFormKind.PrivacyOptions
        ? (OptionsTitle, OptionsBody, Withdraw, Keep)
        : (ConsentTitle, ConsentBody, NotNow, Agree);

    public static readonly IReadOnlyList<FakeAdvert> Adverts = new FakeAdvert[]
    {
        new("STUNTLINE PRO", "Every ramp, every loop. No real bikes were harmed.", new Rgba(232, 118, 36)),
        new("THIS SPACE FOR RENT", "Your bike could be here. Ask at the counter.", new Rgba(32, 150, 140)),
        new("RAMP WAX", "Now 20% slipperier. Ride responsibly.", new Rgba(128, 78, 200)),
        new("SUNDAY SCRAMBLE", "The dirt track opens at dawn. Bring snacks.", new Rgba(46, 112, 214)),
    };

    /// <summary>The name a player reads for each kind of ad.</summary>
    public static string FormatName(AdKind kind) => kind switch
    {
        AdKind.AppOpen => "App-open ad",
        AdKind.Banner => "Banner",
        AdKind.MRec => "Medium rectangle",
        AdKind.Interstitial => "Interstitial",
        _ => "Rewarded video",
    };

    /// <summary>The same advert every time for the same ad unit, so a banner does not flicker between frames.</summary>
    public static FakeAdvert AdvertFor(string network, string unitId)
    {
        // FNV-1a: string hashes change between runs, this does not.
        uint hash = 2166136261;
        foreach (char c in network) hash = (hash ^ c) * 16777619;
        hash = (hash ^ '/') * 16777619;
        foreach (char c in unitId) hash = (hash ^ c) * 16777619;
        return Adverts[(int)(hash % (uint)Adverts.Count)];
    }

    /// <summary>What a rewarded video says under its countdown.</summary>
    public static string Countdown(FullScreenAdView view) =>
        view.RewardEarned ? RewardEarned : $"Reward in {Math.Max(1, (int)MathF.Ceiling(view.SecondsLeft))} s";

    public static string CloseLabel(FullScreenAdView view) => view.CloseAllowed ? Close : Skip;

    /// <summary>The line that names whose ad it is: "AdMob banner", "Applovin medium rectangle".</summary>
    public static string BannerLabel(BannerSlot slot) => $"{slot.Network} {FormatName(slot.Kind).ToLowerInvariant()}";
}

namespace Stuntline.Engine.Ads;

/// <summary>The five kinds of ad the stand-in networks know. Networks serve some or all of them.</summary>
public enum AdKind { AppOpen, Banner, MRec, Interstitial, Rewarded }

public static class AdKinds
{
    public static readonly IReadOnlyList<AdKind> All = Enum.GetValues<AdKind>();

    /// <summary>The word scripts and reports use for the kind.</summary>
    public static string Word(this AdKind kind) => kind switch
    {
        AdKind.AppOpen => "appopen",
        AdKind.Banner => "banner",
        AdKind.MRec => "mrec",
        AdKind.Interstitial => "interstitial",
        _ => "rewarded",
    };

    public static bool TryParse(string word, out AdKind kind)
    {
        foreach (var k in All)
        {
            if (k.Word() != word) continue;
            kind = k;
            return true;
        }
        kind = default;
        return false;
    }

    public static bool IsFullScreen(this AdKind kind) => kind is AdKind.AppOpen or AdKind.Interstitial or AdKind.Rewarded;
}

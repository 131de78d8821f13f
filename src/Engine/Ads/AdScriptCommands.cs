using Stuntline.Engine.Scripting;

namespace Stuntline.Engine.Ads;

/// <summary>
/// The script verbs that steer the stand-in networks and play the viewer:
/// <list type="bullet">
/// <item><c>ads NETWORK FORMAT fill|nofill|failshow</c>: how a network answers from now on (NETWORK a network's name or
/// <c>all</c>; FORMAT appopen, banner, mrec, interstitial, rewarded or <c>all</c>, the kinds it serves). Banners have no
/// show that could fail: failshow leaves them filling.</item>
/// <item><c>ad close|watch|skip|none</c>: what the viewer does with every full-screen ad from now on, and at once with one that
/// is showing: close it as soon as it shows, watch a rewarded video to its reward and then close it, skip it (close it
/// before its reward), or leave it open until the window's close button or a later <c>ad</c> line closes it. Until an <c>ad</c> line the viewer watches (see <see cref="AdNetworks.Viewer"/>); while a full-screen ad
/// is open the game's buttons cannot be pressed.</item>
/// <item><c>consent obtained|required|notrequired|undetermined</c>: what the consent service knows from now on (kept in the
/// data folder); a consent form that is open is answered with it.</item>
/// </list>
/// </summary>
public static class AdScriptCommands
{
    private const string AdsUsage = "ads NETWORK FORMAT fill|nofill|failshow";
    private const string AdUsage = "ad close|watch|skip|none";
    private const string ConsentUsage = "consent obtained|required|notrequired|undetermined";
    private const string All = "all";

    private static readonly Dictionary<string, FillMode> Modes = new()
    {
        ["fill"] = FillMode.Fill,
        ["nofill"] = FillMode.NoFill,
        ["failshow"] = FillMode.FailShow,
    };

    private static readonly Dictionary<string, ViewerAction> Viewers = new()
    {
        ["close"] = ViewerAction.Close,
        ["watch"] = ViewerAction.Watch,
        ["skip"] = ViewerAction.Skip,
        ["none"] = ViewerAction.None,
    };

    private static readonly Dictionary<string, ConsentStatus> Statuses = new()
    {
        ["obtained"] = ConsentStatus.Obtained,
        ["required"] = ConsentStatus.Required,
        ["notrequired"] = ConsentStatus.NotRequired,
        ["undetermined"] = ConsentStatus.Undetermined,
    };

    public static void Add(ScriptSession session)
    {
        session.Commands.Add(new ScriptCommand("ads", AdsUsage,
            (l, s) => Steer(l, s.Runtime.Ads),
            l =>
            {
                l.ExpectArgs(3, 3, AdsUsage);
                Networks(l.Args[0], session.Runtime.Ads);
                Kinds(l.Args[1]);
                Word(Modes, l.Args[2], "fill, nofill or failshow");
            }));

        session.Commands.Add(new ScriptCommand("ad", AdUsage,
            (l, s) => s.Runtime.Ads.Viewer = Word(Viewers, l.Args[0], "close, watch, skip or none"),
            l =>
            {
                l.ExpectArgs(1, 1, AdUsage);
                Word(Viewers, l.Args[0], "close, watch, skip or none");
            }));

        session.Commands.Add(new ScriptCommand("consent", ConsentUsage,
            (l, s) => s.Runtime.Ads.Consent.SetStatus(Word(Statuses, l.Args[0], "obtained, required, notrequired or undetermined")),
            l =>
            {
                l.ExpectArgs(1, 1, ConsentUsage);
                Word(Statuses, l.Args[0], "obtained, required, notrequired or undetermined");
            }));
    }

    private static void Steer(ScriptLine line, AdNetworks ads)
    {
        var mode = Word(Modes, line.Args[2], "fill, nofill or failshow");
        var kinds = Kinds(line.Args[1]);
        foreach (var network in Networks(line.Args[0], ads))
        {
            if (kinds.Count == 1 && !network.Serves(kinds[0]))
                throw new ScriptFailure($"{network.Name} has no {kinds[0].Word()} ads; it serves {string.Join(", ", network.Kinds.Select(k => k.Word()))}.");
            foreach (var kind in kinds)
                if (network.Serves(kind)) network.SetFill(kind, mode);
        }
    }

    private static IReadOnlyList<StandInAdNetwork> Networks(string word, AdNetworks ads)
    {
        if (word == All) return ads.Networks;
        return ads.Find(word) is { } one
            ? new[] { one }
            : throw new ScriptFailure($"unknown ad network '{word}'; the networks are {string.Join(", ", ads.Networks.Select(n => n.Name))} or all.");
    }

    private static IReadOnlyList<AdKind> Kinds(string word)
    {
        if (word == All) return AdKinds.All;
        return AdKinds.TryParse(word, out var kind)
            ? new[] { kind }
            : throw new ScriptFailure($"unknown ad format '{word}'; the formats are {string.Join(", ", AdKinds.All.Select(k => k.Word()))} or all.");
    }

    private static T Word<T>(Dictionary<string, T> words, string word, string expected) =>
        words.TryGetValue(word, out var value) ? value : throw new ScriptFailure($"unknown word '{word}'; expected {expected}.");
}

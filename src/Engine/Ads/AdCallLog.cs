namespace Stuntline.Engine.Ads;

/// <summary>Whether an entry is a call the game made into a network, or a report the network delivered to the game.</summary>
public enum AdCallDirection { Call, Report }

/// <summary>
/// One entry of the ad log: which network, what was called or reported, for which kind of ad (none for
/// calls about the network as a whole), with its arguments in the order given, and when.
/// Argument values are text, numbers, booleans, lists of text, maps of text to text, or null.
/// </summary>
public sealed record AdCall(
    long Sequence,
    string Network,
    AdCallDirection Direction,
    string Name,
    AdKind? Kind,
    IReadOnlyList<KeyValuePair<string, object?>> Args,
    long Frame,
    double RealTime)
{
    public object? Arg(string key)
    {
        foreach (var (k, v) in Args) if (k == key) return v;
        return null;
    }

    public bool Has(string key) => Args.Any(a => a.Key == key);

    public override string ToString()
    {
        var args = string.Join(", ", Args.Select(a => $"{a.Key}={Show(a.Value)}"));
        var kind = Kind is { } k ? $" [{k.Word()}]" : "";
        return $"{Network} {(Direction == AdCallDirection.Call ? "call" : "report")} {Name}{kind}({args})";
    }

    private static string Show(object? value) => value switch
    {
        null => "null",
        IEnumerable<KeyValuePair<string, string?>> map => "{" + string.Join(", ", map.Select(p => $"{p.Key}: {p.Value ?? "null"}")) + "}",
        IEnumerable<string> list => "[" + string.Join(", ", list) + "]",
        _ => value.ToString() ?? "",
    };
}

/// <summary>Every call and report of every stand-in network, in the order they happened. Safe from any thread.</summary>
public sealed class AdCallLog
{
    private readonly List<AdCall> _entries = new();
    private readonly Func<(long Frame, double RealTime)> _now;

    internal AdCallLog(Func<(long, double)> now) => _now = now;

    public IReadOnlyList<AdCall> Entries
    {
        get { lock (_entries) return _entries.ToArray(); }
    }

    public IReadOnlyList<AdCall> Calls(string network) =>
        Entries.Where(e => e.Network == network && e.Direction == AdCallDirection.Call).ToArray();

    public IReadOnlyList<AdCall> Reports(string network) =>
        Entries.Where(e => e.Network == network && e.Direction == AdCallDirection.Report).ToArray();

    internal AdCall Add(string network, AdCallDirection direction, string name, AdKind? kind, (string Key, object? Value)[] args)
    {
        var (frame, time) = _now();
        var list = args.Select(a => new KeyValuePair<string, object?>(a.Key, Freeze(a.Value))).ToArray();
        lock (_entries)
        {
            var entry = new AdCall(_entries.Count, network, direction, name, kind, list, frame, time);
            _entries.Add(entry);
            return entry;
        }
    }

    // Lists are copied so a later change by the caller does not rewrite the log.
    private static object? Freeze(object? value) => value switch
    {
        string s => s,
        IEnumerable<KeyValuePair<string, string?>> map => map.ToArray(),
        IEnumerable<string> list => list.ToArray(),
        _ => value,
    };
}

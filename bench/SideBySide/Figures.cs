using System.Globalization;

namespace Stuntline.Bench.SideBySide;

/// <summary>One row of the comparison: which runs it reads, which figure, and the target it has to meet.</summary>
/// <param name="Target">For a ratio to the peer: the bound on ours ÷ peer. For a figure of ours alone: the bound on it.</param>
/// <param name="OwnBase">When set, the target bounds ours ÷ this figure of ours (a frame against the median frame).</param>
public sealed record Figure(string Title, string Ours, string? Peer, string Key, bool HigherIsBetter, double? Target, string? OwnBase = null, string? PeerKey = null)
{
    public static readonly Figure[] All =
    [
        new("uncapped fps, {n} renderer threads on {n} cores", "draw4", "replay4", "uncapped_fps", true, 1.5),
        new("median frame, {n} threads (ms)", "draw4", "replay4", "frame_p50_ms", false, null),
        new("p99 frame, {n} threads (ms; target: p99 <= 1.5x our median)", "draw4", "replay4", "frame_p99_ms", false, 1.5, "frame_p50_ms"),
        new("worst frame after the first second, {n} threads (ms; target: <= 2x our median)", "draw4", "replay4", "frame_worst_ms", false, 2.0, "frame_p50_ms"),
        new("uncapped fps, 1 renderer thread on 1 core", "draw1", "replay1", "uncapped_fps", true, 2.0),
        new("worst frame after the first second, 1 thread (ms; target: <= 2x our median)", "draw1", "replay1", "frame_worst_ms", false, 2.0, "frame_p50_ms"),
        new("CPU per frame at the frame cap, all threads, {n} cores (ms)", "draw4", "cap", "cap_cpu_ms_per_frame", false, 0.35),
        new("the program's own threads per frame at the cap (ms)", "draw4", "cap", "cap_own_cpu_ms_per_frame", false, 1.0),
        new("start to first picture, warm (ms)", "startup", "startup-peer", "first_picture_ms", false, 1.5),
        new("resident memory while riding, peak (MB)", "draw4", "cap", "peak_rss_mb", false, 1.0),
    ];

    /// <summary>
    /// Targets for figures of ours alone, by the name our benchmarks print them under: an exact name, or a name's
    /// start and end around a scene's name ("alloc.*.bytes_per_frame").
    /// </summary>
    public static readonly (string Pattern, double Bound, bool AtLeast)[] OursAlone =
    [
        ("alloc.*.bytes_per_frame", 0, false),
        ("window_alloc.*.bytes_per_frame", 0, false),
        // The full collections the runtime makes of its own accord while riding; the one after each level load is by design.
        ("long_ride.gen2_not_after_loads", 0, false),
        ("headless_one.speed", 50, true),
        ("headless_batch.speed", 200, true),
    ];

    public static (double Bound, bool AtLeast)? TargetOf(string name)
    {
        foreach (var (pattern, bound, atLeast) in OursAlone)
        {
            int star = pattern.IndexOf('*');
            bool match = star < 0 ? name == pattern
                : name.Length > pattern.Length - 1 && name.StartsWith(pattern[..star], StringComparison.Ordinal) && name.EndsWith(pattern[(star + 1)..], StringComparison.Ordinal);
            if (match) return (bound, atLeast);
        }
        return null;
    }
}

/// <summary>Medians and spreads over the pairs, and the table they are printed in.</summary>
public static class Table
{
    public static void Print(TextWriter output, IReadOnlyList<Dictionary<string, RunResult>> pairs, Dictionary<string, RunResult>? oursAlone, int cores)
    {
        output.WriteLine();
        output.WriteLine($"| figure | Stuntline | X-Moto | ratio (min-max over {pairs.Count} pairs) | target | met |");
        output.WriteLine("|---|---|---|---|---|---|");
        foreach (var f in Figure.All)
        {
            var ours = Values(pairs, f.Ours, f.Key);
            var peer = f.Peer is null ? [] : Values(pairs, f.Peer, f.PeerKey ?? f.Key);
            var ratios = new List<double>();
            for (int i = 0; i < pairs.Count; i++)
            {
                double o = Value(pairs[i], f.Ours, f.Key);
                double b = f.OwnBase is not null ? Value(pairs[i], f.Ours, f.OwnBase) : f.Peer is null ? double.NaN : Value(pairs[i], f.Peer, f.PeerKey ?? f.Key);
                if (double.IsFinite(o) && double.IsFinite(b) && b > 0) ratios.Add(o / b);
            }
            string ratioText = ratios.Count == 0 ? "-" : $"{Fmt(Median(ratios))} ({Fmt(ratios.Min())}-{Fmt(ratios.Max())}){(f.OwnBase is null ? "" : " of our median")}";
            string target = f.Target is not { } t ? "-" : f.HigherIsBetter ? $">= {Fmt(t)}x" : $"<= {Fmt(t)}x";
            string met = f.Target is not { } bound || ratios.Count == 0 ? "-" : (f.HigherIsBetter ? Median(ratios) >= bound : Median(ratios) <= bound) ? "yes" : "NO";
            output.WriteLine($"| {f.Title.Replace("{n}", cores.ToString(CultureInfo.InvariantCulture))} | {Summary(ours)} | {Summary(peer)} | {ratioText} | {target} | {met} |");
        }
        if (oursAlone is null) return;
        foreach (var (set, run) in oursAlone)
            foreach (var (name, value) in run.Figures.OrderBy(kv => kv.Key, StringComparer.Ordinal))
            {
                string target = "-", met = "-";
                if (Figure.TargetOf(name) is { } t)
                {
                    target = t.AtLeast ? $">= {Fmt(t.Bound)}" : $"<= {Fmt(t.Bound)}";
                    met = (t.AtLeast ? value >= t.Bound : value <= t.Bound) ? "yes" : "NO";
                }
                output.WriteLine($"| {name} ({set}) | {Fmt(value)} | - | - | {target} | {met} |");
            }
    }

    public static List<double> Values(IEnumerable<Dictionary<string, RunResult>> pairs, string run, string key) =>
        pairs.Select(p => Value(p, run, key)).Where(double.IsFinite).ToList();

    private static double Value(Dictionary<string, RunResult> pair, string run, string key) =>
        pair.TryGetValue(run, out var r) && r.Figures.TryGetValue(key, out double v) ? v : double.NaN;

    public static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        int n = sorted.Count;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }

    private static string Summary(List<double> values) => values.Count == 0 ? "-" : $"{Fmt(Median(values))} ({Fmt(values.Min())}-{Fmt(values.Max())})";

    public static string Fmt(double v) => Math.Abs(v) >= 100 ? v.ToString("0", CultureInfo.InvariantCulture) : Math.Abs(v) >= 10 ? v.ToString("0.0", CultureInfo.InvariantCulture) : v.ToString("0.00", CultureInfo.InvariantCulture);
}

using System.Globalization;

/// <summary>What the process holds, read from /proc and the collector.</summary>
internal static class Memory
{
    /// <summary>Resident now and at its highest so far, in MB (VmRSS and VmHWM of /proc/self/status).</summary>
    public static (double Now, double Peak) ResidentMb()
    {
        double now = 0, peak = 0;
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) now = Kilobytes(line) / 1024.0;
            else if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) peak = Kilobytes(line) / 1024.0;
        }
        return (now, peak);
    }

    /// <summary>Resident MB by what is mapped (a library, the JIT's code, anonymous memory), largest first, from /proc/self/smaps.</summary>
    public static List<(string Mapping, double Mb)> ResidentByMapping()
    {
        var totals = new Dictionary<string, long>();
        string current = "[anonymous]";
        foreach (var line in File.ReadLines("/proc/self/smaps"))
        {
            int dash = line.IndexOf('-');
            if (dash > 0 && dash < 17 && Uri.IsHexDigit(line[0]) && line.Split(' ', StringSplitOptions.RemoveEmptyEntries) is { Length: >= 5 } parts)
                current = parts.Length > 5 ? (parts[5].StartsWith("/memfd:doublemapper", StringComparison.Ordinal) ? "[compiled code]" : parts[5]) : "[anonymous]";
            else if (line.StartsWith("Rss:", StringComparison.Ordinal))
                totals[current] = totals.GetValueOrDefault(current) + Kilobytes(line);
        }
        return totals.OrderByDescending(t => t.Value).Select(t => (t.Key, t.Value / 1024.0)).ToList();
    }

    /// <summary>What the collector had taken from the system at its last collection, in MB.</summary>
    public static double GcCommittedMb() => GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0;

    /// <summary>The managed objects now, live or not yet collected, in MB.</summary>
    public static double ManagedMb() => GC.GetTotalMemory(forceFullCollection: false) / 1048576.0;

    private static long Kilobytes(string line) =>
        long.Parse(line.Split(':')[1].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
}

/// <summary>Collections per generation since it was made.</summary>
internal readonly struct Collections
{
    private readonly int _g0, _g1, _g2;

    private Collections(int g0, int g1, int g2) => (_g0, _g1, _g2) = (g0, g1, g2);

    public static Collections Now() => new(GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));

    /// <summary>gen0=… gen1=… gen2=…, counted since <paramref name="since"/> (a collection of a generation counts for the younger ones too).</summary>
    public string Since(Collections since) => $"gen0={_g0 - since._g0} gen1={_g1 - since._g1} gen2={_g2 - since._g2}";
}

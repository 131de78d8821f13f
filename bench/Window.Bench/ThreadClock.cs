using System.Diagnostics;

/// <summary>
/// CPU time of this process: all its threads, and its own without the software renderer's rasterising threads
/// (named llvmpipe-N, read from /proc), so the game's share can be told from the driver's.
/// </summary>
internal static class ThreadClock
{
    private const double MsPerTick = 1000.0 / 100.0;

    /// <summary>Milliseconds of CPU so far: every thread, and every thread but the renderer's.</summary>
    public static (double All, double Own) Now()
    {
        using var process = Process.GetCurrentProcess();
        double all = process.TotalProcessorTime.TotalMilliseconds;
        return (all, all - RendererMs());
    }

    /// <summary>
    /// Reads the clock often enough for its code to be compiled in full now, while the ride starts: read first between
    /// two measured runs, its reading of /proc was compiled beside the game's frames, up to 14 ms of them on one core.
    /// </summary>
    public static void WarmUp()
    {
        for (int i = 0; i < 40; i++) Now();
    }

    private static double RendererMs()
    {
        double ms = 0;
        foreach (var task in Directory.EnumerateDirectories("/proc/self/task"))
        {
            string stat;
            try
            {
                if (!File.ReadAllText(Path.Combine(task, "comm")).StartsWith("llvmpipe", StringComparison.Ordinal)) continue;
                stat = File.ReadAllText(Path.Combine(task, "stat"));
            }
            catch (IOException)
            {
                continue; // the thread ended while being read
            }
            // The name in brackets may hold spaces; after it utime and stime are the 12th and 13th fields.
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            ms += (long.Parse(fields[11]) + long.Parse(fields[12])) * MsPerTick;
        }
        return ms;
    }
}

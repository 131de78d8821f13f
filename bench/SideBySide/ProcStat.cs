namespace Stuntline.Bench.SideBySide;

/// <summary>CPU time of a running process from /proc, all its threads and its own (the software renderer's left out), and its peak memory.</summary>
public static class ProcStat
{
    /// <summary>The renderer's worker threads are named so by Mesa, in any program.</summary>
    public static bool IsRenderer(string threadName) => threadName.StartsWith("llvmpipe", StringComparison.Ordinal);

    /// <summary>Milliseconds of CPU so far: over all threads, and over the threads that are not the renderer's.</summary>
    public static (double All, double Own) Cpu(int pid)
    {
        double all = 0, own = 0;
        string[] tasks;
        try
        {
            tasks = Directory.GetDirectories($"/proc/{pid}/task");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return (0, 0);
        }
        foreach (var task in tasks)
        {
            string stat;
            try
            {
                stat = File.ReadAllText(Path.Combine(task, "stat"));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                continue;
            }
            // "pid (name) state ..." : the name may hold spaces, so fields count from its closing bracket.
            int open = stat.IndexOf('('), close = stat.LastIndexOf(')');
            if (open < 0 || close < open) continue;
            var name = stat[(open + 1)..close];
            var fields = stat[(close + 2)..].Split(' ');
            // utime and stime are fields 14 and 15 of the whole line, 12 and 13 after the name.
            double ms = (long.Parse(fields[11]) + long.Parse(fields[12])) * 1000.0 / TicksPerSecond;
            all += ms;
            if (!IsRenderer(name)) own += ms;
        }
        return (all, own);
    }

    /// <summary>The process's peak resident memory so far (VmHWM), in megabytes; 0 when it cannot be read.</summary>
    public static double PeakResidentMb(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]) / 1024.0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        return 0;
    }

    // The kernel's USER_HZ, 100 on every Linux this runs on.
    private const double TicksPerSecond = 100;
}

using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Stuntline.Bench.SideBySide;

/// <summary>Where and how the programs run: the X server, the cores and renderer threads, the throw-away homes.</summary>
public sealed record Setup(string Display, string Repo, string XMoto, string Replay, string Work, int[] Cores)
{
    public string CoreList(int[] cores) => string.Join(",", cores);
}

/// <summary>What one run of one program gave: named figures (NaN when it failed) and what it said when it failed.</summary>
public sealed class RunResult
{
    public Dictionary<string, double> Figures { get; } = new();
    public List<(double Ms, string Phase)> Phases { get; } = new();
    public string? Failure { get; set; }
}

/// <summary>The runs themselves, each started pinned to its cores with its renderer threads, on the one X server.</summary>
public static partial class Runs
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(60);

    /// <summary>A program started pinned with <c>taskset</c>, its renderer's threads set, the rest of its environment given.</summary>
    public static Process Start(Setup setup, int[] cores, string program, IEnumerable<string> arguments, IDictionary<string, string> environment, bool captureOutput = false)
    {
        var start = new ProcessStartInfo("taskset") { UseShellExecute = false, WorkingDirectory = setup.Repo, RedirectStandardOutput = captureOutput, RedirectStandardError = true };
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add(setup.CoreList(cores));
        start.ArgumentList.Add(program);
        foreach (var a in arguments) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = setup.Display;
        start.Environment["LP_NUM_THREADS"] = cores.Length.ToString(CultureInfo.InvariantCulture);
        foreach (var (k, v) in environment) start.Environment[k] = v;
        var process = Process.Start(start)!;
        // Drained so a chatty program never blocks on a full pipe.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        return process;
    }

    /// <summary>Our game through its launcher, as a player starts it, until its first picture.</summary>
    public static RunResult OurStart(Setup setup, int[] cores)
    {
        var times = Path.Combine(setup.Work, "startup-times.txt");
        File.Delete(times);
        long launched = Stopwatch.GetTimestamp();
        var env = OurHome(setup);
        env["STUNTLINE_STARTUP_TIMES"] = times;
        env["STUNTLINE_LAUNCHED_AT"] = launched.ToString(CultureInfo.InvariantCulture);
        var result = FirstPicture(setup, Start(setup, cores, Path.Combine(setup.Repo, "stuntline"), ["--mute"], env), launched);
        if (File.Exists(times))
            foreach (var line in File.ReadAllLines(times))
                if (line.Split(' ', 2) is [var ms, var phase] && double.TryParse(ms, CultureInfo.InvariantCulture, out double at)) result.Phases.Add((at, phase));
        return result;
    }

    /// <summary>The peer from its start, with a home it has started in before, until its first picture.</summary>
    public static RunResult PeerStart(Setup setup, int[] cores) =>
        FirstPicture(setup, Start(setup, cores, setup.XMoto, ["-win", "-res", "1280x720", "--nosound", "--nowww"], PeerHome(setup)), Stopwatch.GetTimestamp());

    private static RunResult FirstPicture(Setup setup, Process process, long launched)
    {
        var result = new RunResult();
        using (process)
        using (var watch = new XWatch(setup.Display))
        {
            var seen = watch.FirstPicture(process, launched, StartTimeout);
            if (seen is { } s)
            {
                result.Figures["window_shown_ms"] = s.Shown;
                result.Figures["first_picture_ms"] = s.Picture;
            }
            else result.Failure = process.HasExited ? $"it exited ({process.ExitCode}) before showing a picture" : "no picture within a minute";
            Stop(process);
        }
        return result;
    }

    /// <summary>
    /// The peer playing the replay at full speed (its own benchmark): its frame rate, and each frame's time as the X
    /// server saw the frames arrive, after the first second of pictures.
    /// </summary>
    public static RunResult PeerReplayBenchmark(Setup setup, int[] cores)
    {
        var result = new RunResult();
        var env = PeerHome(setup);
        using var process = Start(setup, cores, setup.XMoto, ["-win", "-res", "1280x720", "--nosound", "--nowww", "--noLog", "--timedemo", "--benchmark", setup.Replay], env, captureOutput: true);
        var output = process.StandardOutput.ReadToEndAsync();
        using var watch = new XWatch(setup.Display);
        if (watch.FirstPicture(process, Stopwatch.GetTimestamp(), StartTimeout) is null)
        {
            result.Failure = "no picture from the replay";
            Stop(process);
            return result;
        }
        var frames = watch.Frames(watch.ShownWindow(), () => process.HasExited);
        process.WaitForExit();
        if (FrameRate().Match(output.Result) is { Success: true } m) result.Figures["uncapped_fps"] = double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        else result.Failure = "its benchmark printed no frame rate";
        AddFrameTimes(result, frames);
        return result;
    }

    /// <summary>
    /// The peer playing the replay at its own pace (its frame cap), as live play runs: CPU per frame over all its threads
    /// and over its own, its peak memory, from /proc while it rides.
    /// </summary>
    public static RunResult PeerAtItsCap(Setup setup, int[] cores, TimeSpan settle, TimeSpan measured)
    {
        var result = new RunResult();
        using var process = Start(setup, cores, setup.XMoto, ["-win", "-res", "1280x720", "--nosound", "--nowww", "--noLog", setup.Replay], PeerHome(setup));
        using var watch = new XWatch(setup.Display);
        if (watch.FirstPicture(process, Stopwatch.GetTimestamp(), StartTimeout) is null)
        {
            result.Failure = "no picture from the replay";
            Stop(process);
            return result;
        }
        var window = watch.ShownWindow();
        var settled = Stopwatch.GetTimestamp();
        watch.Frames(window, () => Stopwatch.GetElapsedTime(settled) > settle || process.HasExited);
        var before = ProcStat.Cpu(process.Id);
        long from = Stopwatch.GetTimestamp();
        var frames = watch.Frames(window, () => Stopwatch.GetElapsedTime(from) > measured || process.HasExited);
        var after = ProcStat.Cpu(process.Id);
        double seconds = Stopwatch.GetElapsedTime(from).TotalSeconds;
        result.Figures["peak_rss_mb"] = ProcStat.PeakResidentMb(process.Id);
        Stop(process);
        if (frames.Count < 10)
        {
            result.Failure = $"only {frames.Count} frames while it rode";
            return result;
        }
        result.Figures["capped_fps"] = frames.Count / seconds;
        result.Figures["cap_cpu_ms_per_frame"] = (after.All - before.All) / frames.Count;
        result.Figures["cap_own_cpu_ms_per_frame"] = (after.Own - before.Own) / frames.Count;
        return result;
    }

    /// <summary>
    /// One of our benchmark commands (a line of commands.txt): the "row NAME VALUE" lines it prints, and the peak resident
    /// memory of its process tree while it ran.
    /// </summary>
    /// <param name="peak">Whether to watch the peak resident memory of the command's processes (a window bench riding).</param>
    public static RunResult Ours(Setup setup, int[] cores, string command, bool peak = true)
    {
        var result = new RunResult();
        var words = command.Replace("{display}", setup.Display).Replace("{cores}", setup.CoreList(cores)).Replace("{threads}", cores.Length.ToString(CultureInfo.InvariantCulture))
            .Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var env = OurHome(setup);
        env["BENCH_DISPLAY"] = setup.Display;
        env["BENCH_CORES"] = setup.CoreList(cores);
        using var process = Start(setup, cores, words[0], words[1..], env, captureOutput: true);
        var output = process.StandardOutput.ReadToEndAsync();
        double highest = 0;
        while (!process.WaitForExit(200)) if (peak) highest = Math.Max(highest, TreePeakMb(process.Id));
        var text = output.Result;
        foreach (Match m in Row().Matches(text)) result.Figures[m.Groups[1].Value] = double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
        // The other form: "NAME key=value key=value ...", each number a figure NAME.key.
        foreach (Match m in KeyedRow().Matches(text))
            foreach (Match pair in KeyValue().Matches(m.Groups[2].Value))
                if (double.TryParse(pair.Groups[2].Value, NumberStyles.Float, CultureInfo.InvariantCulture, out double v))
                    result.Figures[$"{m.Groups[1].Value}.{pair.Groups[1].Value}"] = v;
        // The window bench before it printed rows: its uncapped and capped lines.
        if (!result.Figures.ContainsKey("uncapped_fps") && OldUncapped().Match(text) is { Success: true } u)
        {
            result.Figures["uncapped_fps"] = double.Parse(u.Groups[1].Value, CultureInfo.InvariantCulture);
            result.Figures["frame_worst_ms"] = double.Parse(u.Groups[2].Value, CultureInfo.InvariantCulture);
        }
        if (!result.Figures.ContainsKey("cap_cpu_ms_per_frame") && OldCapped().Match(text) is { Success: true } c)
            result.Figures["cap_cpu_ms_per_frame"] = double.Parse(c.Groups[1].Value, CultureInfo.InvariantCulture);
        if (highest > 0 && !result.Figures.ContainsKey("peak_rss_mb")) result.Figures["peak_rss_mb"] = highest;
        if (process.ExitCode != 0) result.Failure = $"{words[0]} {string.Join(' ', words[1..])} exited with {process.ExitCode}";
        return result;
    }

    private static void AddFrameTimes(RunResult result, List<long> frames)
    {
        if (frames.Count < 3) return;
        long firstSecond = frames[0] + Stopwatch.Frequency;
        var times = new List<double>();
        for (int i = 1; i < frames.Count; i++)
            if (frames[i - 1] >= firstSecond) times.Add((frames[i] - frames[i - 1]) * 1000.0 / Stopwatch.Frequency);
        if (times.Count == 0) return;
        times.Sort();
        result.Figures["frame_p50_ms"] = times[times.Count / 2];
        result.Figures["frame_p99_ms"] = times[Math.Min(times.Count - 1, (int)(times.Count * 0.99))];
        result.Figures["frame_worst_ms"] = times[^1];
    }

    /// <summary>The largest peak resident memory among a process and its descendants, in megabytes.</summary>
    private static double TreePeakMb(int root)
    {
        var children = new Dictionary<int, List<int>>();
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out int pid)) continue;
            try
            {
                var stat = File.ReadAllText(Path.Combine(dir, "stat"));
                int parent = int.Parse(stat[(stat.LastIndexOf(')') + 2)..].Split(' ')[1], CultureInfo.InvariantCulture);
                if (!children.TryGetValue(parent, out var list)) children[parent] = list = new List<int>();
                list.Add(pid);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException) { }
        }
        double peak = 0;
        var todo = new Stack<int>([root]);
        while (todo.Count > 0)
        {
            int pid = todo.Pop();
            peak = Math.Max(peak, ProcStat.PeakResidentMb(pid));
            if (children.TryGetValue(pid, out var kids)) foreach (var k in kids) todo.Push(k);
        }
        return peak;
    }

    private static void Stop(Process process)
    {
        if (process.HasExited) return;
        process.Kill(entireProcessTree: true);
        process.WaitForExit();
    }

    /// <summary>Our game's folders for the runs: kept across runs, so every start but the first finds them made (warm).</summary>
    private static Dictionary<string, string> OurHome(Setup setup)
    {
        var home = Path.Combine(setup.Work, "ours");
        return new()
        {
            ["HOME"] = home,
            ["XDG_CONFIG_HOME"] = Path.Combine(home, "config"),
            ["XDG_STATE_HOME"] = Path.Combine(home, "state"),
            ["XDG_CACHE_HOME"] = Path.Combine(home, "cache"),
        };
    }

    /// <summary>The peer's home for the runs, likewise kept: its level database is built by the first run only.</summary>
    private static Dictionary<string, string> PeerHome(Setup setup) => new() { ["HOME"] = Path.Combine(setup.Work, "peer") };

    [GeneratedRegex(@"Average framerate:\s*([0-9.]+)")]
    private static partial Regex FrameRate();
    [GeneratedRegex(@"^row (\S+) (-?[0-9.]+(?:[eE][-+]?[0-9]+)?)\s*$", RegexOptions.Multiline)]
    private static partial Regex Row();
    [GeneratedRegex(@"^([a-z][a-z0-9_]*(?:\.[A-Za-z0-9_]+)?) ((?:[a-z0-9_]+=\S+ ?)+)\s*$", RegexOptions.Multiline)]
    private static partial Regex KeyedRow();
    [GeneratedRegex(@"([a-z0-9_]+)=(-?[0-9.]+(?:[eE][-+]?[0-9]+)?)\b")]
    private static partial Regex KeyValue();
    [GeneratedRegex(@"uncapped\s+([0-9.]+) fps.*\(longest ([0-9.]+)\)")]
    private static partial Regex OldUncapped();
    [GeneratedRegex(@"capped at 60\s+[0-9.]+ fps.*CPU\s+([0-9.]+) ms a frame")]
    private static partial Regex OldCapped();
}

using System.Diagnostics;
using System.Globalization;
using Stuntline.Desktop;
using Stuntline.Desktop.Cli;
using Stuntline.Desktop.Window;
using Stuntline.VirtualDisplay;

/// <summary>
/// The game in its window under a virtual X server, each figure in a process of its own pinned to BENCH_CORES
/// (0-3 unless set) with four renderer threads, as the window bench runs it: allocation per frame with drawing,
/// sound and devices, the resident peak while riding, and residency over a session of level after level.
/// </summary>
internal static class WindowFigures
{
    public const string ChildFlag = "--window-child";

    /// <summary>Runs each job (the words after the child flag) in its own process under one X server; returns false without one.</summary>
    public static bool Run(IEnumerable<string[]> jobs)
    {
        // A running X server when one is given (the side-by-side benchmark's), else one of our own.
        string? display = Environment.GetEnvironmentVariable("BENCH_DISPLAY");
        XvfbServer? own = null;
        if (string.IsNullOrEmpty(display))
        {
            var xvfb = XvfbServer.FindExecutable();
            if (xvfb is null)
            {
                Console.Error.WriteLine("memory-bench: Xvfb is not installed (apt-get install xvfb xauth libgl1-mesa-dri libglx-mesa0); no window figures.");
                return false;
            }
            own = XvfbServer.Start(xvfb);
            display = own.Display;
        }
        using var x = own;
        foreach (var job in jobs)
        {
            var start = new ProcessStartInfo("taskset") { UseShellExecute = false };
            LaunchEnvironment.ApplyTo(start);
            foreach (var a in new[] { "-c", Environment.GetEnvironmentVariable("BENCH_CORES") ?? "0-3" }.Concat(LaunchEnvironment.ThisProgram()).Append(ChildFlag))
                start.ArgumentList.Add(a);
            foreach (var a in job) start.ArgumentList.Add(a);
            start.Environment["DISPLAY"] = display;
            start.Environment["LP_NUM_THREADS"] = Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "4";
            start.Environment["XDG_STATE_HOME"] = Path.Combine(Path.GetTempPath(), "stuntline-bench-state");
            using var child = Process.Start(start)!;
            child.WaitForExit();
            if (child.ExitCode != 0) Console.WriteLine($"window.{job[0]} failed=exit-{child.ExitCode}");
        }
        return true;
    }

    /// <summary>In the child: one figure, printed as one row.</summary>
    public static int Measure(string[] job)
    {
        var data = Directory.CreateTempSubdirectory("stuntline-memory-bench-").FullName;
        try
        {
            var options = new LaunchOptions { Mute = true, Width = 1280, Height = 720, DataDir = data };
            var runtime = WorldFactory.Create(options, TextWriter.Null);
            using var host = new WindowHost(runtime, options) { FixedFrameTime = true, TargetFps = 0 };
            switch (job[0])
            {
                case "alloc":
                    var scene = SteadyScene.Find(job[1]) ?? throw new ArgumentException($"no scene {job[1]}");
                    scene.Reach(runtime, host);
                    Console.WriteLine(Row.Alloc(scene, host.RunFrame, "window_alloc", out _));
                    break;
                case "rss-ride":
                    RideOnce(runtime, host, int.Parse(job[1], CultureInfo.InvariantCulture));
                    if (job.Contains("--trace"))
                        foreach (var (mapping, mb) in Memory.ResidentByMapping().Take(20)) Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {mb,7:0.0} MB  {mapping}"));
                    break;
                case "rss-session":
                    var (growth, sameLevel) = Session(runtime, host, float.Parse(job[1], CultureInfo.InvariantCulture), job.Contains("--trace"));
                    if (job.Contains("--side-by-side"))
                    {
                        SideRow.Print("long_session_rss_growth_mb", growth);
                        SideRow.Print("long_session_same_level_rss_growth_mb", sameLevel);
                    }
                    break;
                default:
                    throw new ArgumentException($"no window figure {job[0]}");
            }
            return 0;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>One level ridden by the autopilot from its start to its finish: the resident peak of the whole process.</summary>
    private static void RideOnce(Stuntline.Engine.Core.Runtime runtime, WindowHost host, int level)
    {
        var rides = new LevelRides(runtime, host);
        double highest = 0;
        rides.Load(level);
        rides.RideOne(60 * 300, eachFrame: () =>
        {
            if (rides.Frames % 30 == 0) highest = Math.Max(highest, Memory.ResidentMb().Now);
        });
        var (now, peak) = Memory.ResidentMb();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"rss_ride level={level} peak_mb={peak:0.0} riding_max_mb={Math.Max(highest, now):0.0} end_mb={now:0.0} managed_mb={Memory.ManagedMb():0.0} gc_committed_mb={Memory.GcCommittedMb():0.0} frames={rides.Frames}"));
    }

    /// <summary>All 30 levels in a row, each ridden for <paramref name="seconds"/>, then the first again: residency after the first, the last and the first again.</summary>
    private static (double Growth, double SameLevel) Session(Stuntline.Engine.Core.Runtime runtime, WindowHost host, float seconds, bool trace)
    {
        var rides = new LevelRides(runtime, host);
        var resident = new List<double>();
        var committed = new List<double>();
        var managed = new List<double>();
        rides.RideFor(int.MaxValue / 2, level =>
        {
            resident.Add(Memory.ResidentMb().Now);
            committed.Add(Memory.GcCommittedMb());
            managed.Add(Memory.ManagedMb());
            if (trace) Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  after level {level:00}: resident {resident[^1]:0.0} MB, managed {managed[^1]:0.0} MB, GC committed at the last collection {committed[^1]:0.0} MB, collections {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}"));
        }, seconds, levels: 30);
        // The first level once more: the last is the longest course, so only the same level ridden again tells what the
        // session kept from the levels between.
        rides.Load(1);
        rides.RideOne(int.MaxValue / 2, seconds);
        double again = Memory.ResidentMb().Now;
        if (trace) Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  level 01 again: resident {again:0.0} MB, managed {Memory.ManagedMb():0.0} MB"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"rss_session levels=30 seconds_each={seconds:0.#} rss_growth_mb={resident[^1] - resident[0]:0.0} rss_first_mb={resident[0]:0.0} rss_last_mb={resident[^1]:0.0} rss_max_mb={resident.Max():0.0} first_again_mb={again:0.0} same_level_growth_mb={again - resident[0]:0.0} peak_mb={Memory.ResidentMb().Peak:0.0} managed_first_mb={managed[0]:0.0} managed_last_mb={managed[^1]:0.0} gc_committed_first_mb={committed[0]:0.0} gc_committed_last_mb={committed[^1]:0.0}"));
        return (resident[^1] - resident[0], again - resident[0]);
    }
}

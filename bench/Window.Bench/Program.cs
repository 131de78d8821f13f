using System.Diagnostics;
using Stuntline.VirtualDisplay;
using Stuntline.Desktop;
using Stuntline.Desktop.Cli;
using Stuntline.Desktop.Window;

// Frame rate, frame times and CPU time of the game window on a busy scene, the way a small machine would run it:
// a virtual X server, Mesa's software renderer with four threads, the process pinned to four cores.
// Run: dotnet run -c Release --project bench/Window.Bench [-- --scene NAME --frames N --level N --repeat N]
// On the game scene the run skips the intro and lets the autopilot ride, so the frames show play as it looks
// (--intro measures the intro flight instead). BENCH_CORES=8-11 pins to other cores when 0-3 are busy;
// LP_NUM_THREADS (default 4) sets the renderer's threads; BENCH_DISPLAY=:N draws on that X server instead of a new
// one, so runs of this and of another program can share one server.
// --ghost on|off (with --scene Game --level N): ride with the ghost of the level's best run, or with the ghost turned
// off; "on" first rides the level headless with the autopilot, so a best run is kept to follow.
// --frame-log FILE: every uncapped frame's length, phases, collections and compiles, a line each, for a closer look.
// --screenshot FILE --at N: save the picture after N frames of the ride (the same moment in every run) and stop.
// The last lines, "row NAME VALUE", are the figures for the side-by-side comparison, one a line.
const string ChildFlag = "--measure";

var scene = Arg("--scene") ?? TestScene.Name;
int frames = int.Parse(Arg("--frames") ?? "600");
int? level = Arg("--level") is { } l ? int.Parse(l) : null;
int repeats = int.Parse(Arg("--repeat") ?? "1");
string? ghost = Arg("--ghost");
string? screenshot = Arg("--screenshot");
int shotAt = int.Parse(Arg("--at") ?? "240");
int cappedFrames = int.Parse(Arg("--capped") ?? "300");
string? frameFile = Arg("--frame-log");

if (!args.Contains(ChildFlag)) return Launch();
return Measure();

int Launch()
{
    var xvfb = XvfbServer.FindExecutable();
    if (xvfb is null)
    {
        Console.Error.WriteLine("window-bench: Xvfb is not installed (apt-get install xvfb xauth libgl1-mesa-dri libglx-mesa0).");
        return 2;
    }
    var shared = Environment.GetEnvironmentVariable("BENCH_DISPLAY");
    using var x = string.IsNullOrEmpty(shared) ? XvfbServer.Start(xvfb) : null;
    var start = new ProcessStartInfo("taskset") { UseShellExecute = false };
    LaunchEnvironment.ApplyTo(start);
    foreach (var a in new[] { "-c", Environment.GetEnvironmentVariable("BENCH_CORES") ?? "0-3" }.Concat(LaunchEnvironment.ThisProgram()).Concat([ChildFlag, "--scene", scene, "--frames", frames.ToString()]))
        start.ArgumentList.Add(a);
    if (args.Contains("--intro")) start.ArgumentList.Add("--intro");
    start.ArgumentList.Add("--repeat");
    start.ArgumentList.Add(repeats.ToString());
    if (level is { } n)
    {
        start.ArgumentList.Add("--level");
        start.ArgumentList.Add(n.ToString());
    }
    foreach (var (name, value) in new[] { ("--ghost", ghost), ("--screenshot", screenshot is null ? null : Path.GetFullPath(screenshot)), ("--at", Arg("--at")), ("--capped", Arg("--capped")), ("--frame-log", frameFile is null ? null : Path.GetFullPath(frameFile)) })
    {
        if (value is null) continue;
        start.ArgumentList.Add(name);
        start.ArgumentList.Add(value);
    }
    start.Environment["DISPLAY"] = x?.Display ?? shared;
    start.Environment["LP_NUM_THREADS"] = Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "4";
    start.Environment["XDG_STATE_HOME"] = Path.Combine(Path.GetTempPath(), "stuntline-bench-state");
    using var child = Process.Start(start)!;
    child.WaitForExit();
    return child.ExitCode;
}

int Measure()
{
    var options = new LaunchOptions { Scene = scene, Mute = true, Width = 1280, Height = 720, DataDir = Path.Combine(Path.GetTempPath(), "stuntline-bench-data") };
    if (ghost is not null && PrepareGhost(options, ghost == "on") is { } ghostProblem)
    {
        Console.Error.WriteLine($"window-bench: {ghostProblem}");
        return 2;
    }
    var runtime = WorldFactory.Create(options, TextWriter.Null);
    // The window first and the scene in it, as the program starts them: the window's collector then sees the load.
    using var host = new WindowHost(runtime, options) { FixedFrameTime = true };
    if (GameStartup.Start(runtime, scene, level) is { } problem)
    {
        Console.Error.WriteLine($"window-bench: {problem}");
        return 2;
    }
    // The renderer's threads are there now, so the clock's every path is taken.
    ThreadClock.WarmUp();
    if (scene == GameScenes.Game && !args.Contains("--intro")) RideAlong(runtime);
    Console.WriteLine($"scene {scene}{(level is { } shown ? $", level {shown}" : "")}{(ghost is null ? "" : $", ghost {ghost}")}, 1280x720, LP_NUM_THREADS={Environment.GetEnvironmentVariable("LP_NUM_THREADS")}, {Environment.ProcessorCount} cores visible");

    if (screenshot is not null)
    {
        Run(host, shotAt);
        host.SaveScreenshot(screenshot);
        Console.WriteLine($"picture after {shotAt} frames: {screenshot}");
        return 0;
    }

    host.TargetFps = 0;
    // Every frame from the first is kept: the first second shows what starting costs, the rest whether play is even.
    var log = new FrameLog();
    log.Run(host, WarmUpFrames);
    // A shared machine slows some runs down; the best of several is the one least disturbed.
    var rates = new List<double>();
    for (int i = 0; i < repeats; i++) rates.Add(Report("uncapped", host, log, frames));
    double median = rates.Order().ElementAt(repeats / 2);
    if (repeats > 1) Console.WriteLine($"uncapped over {repeats} runs: best {rates.Max():0.0} fps, median {median:0.0} fps");
    double p50 = log.Percentile(0.5, FirstSecond), p99 = log.Percentile(0.99, FirstSecond), worst = log.Percentile(1, FirstSecond);
    Console.WriteLine($"frame times after the first second: median {p50:0.00} ms, p99 {p99:0.00} ms ({p99 / p50:0.00}x), worst {worst:0.00} ms ({worst / p50:0.00}x)");
    Console.WriteLine("the longest frames after the first second:");
    foreach (var f in log.Worst(5, FirstSecond)) Console.WriteLine("  " + FrameLog.Describe(f));
    foreach (var (phase, of) in new (string, Func<FrameRecord, double>)[] { ("physics", f => f.Phases.PhysicsMs), ("world", f => f.Phases.WorldMs), ("drawing", f => f.Phases.DrawMs), ("presenting", f => f.Phases.PresentMs) })
    {
        var slowest = log.Frames.Skip(FirstSecond).MaxBy(of);
        Console.WriteLine($"  longest {phase}: {FrameLog.Describe(slowest)}");
    }
    Console.WriteLine("the longest frames of the first second:");
    foreach (var f in log.Frames.Take(FirstSecond).OrderByDescending(f => f.Ms).Take(3)) Console.WriteLine("  " + FrameLog.Describe(f));

    var rows = new List<(string, double)>
    {
        ("uncapped_fps", median), ("frame_p50_ms", p50), ("frame_p99_ms", p99), ("frame_worst_ms", worst),
        ("p99_over_p50", p99 / p50), ("worst_over_p50", worst / p50),
        // What compiling is left for the ride once it runs: beside the game on the same cores, it makes the long frames.
        ("jit_ms_after_first_second", log.Frames.Skip(FirstSecond).Sum(f => f.JitMs)),
        ("methods_compiled_after_first_second", log.Frames.Skip(FirstSecond).Sum(f => f.Compiled)),
    };
    if (frameFile is not null) log.Save(frameFile);
    if (cappedFrames > 0) rows.AddRange(MeasureCapped(host, cappedFrames));
    Console.WriteLine($"draw calls in the 3D pass: {host.LastDrawCalls}; course rebuilds: {host.StaticRebuilds}");
    foreach (var (name, value) in rows) Console.WriteLine(FormattableString.Invariant($"row {name} {value:0.000}"));
    return 0;
}

// At the frame cap most of a frame is waiting: what counts is the CPU each frame takes, the renderer's and the program's own.
static (string, double)[] MeasureCapped(WindowHost host, int count)
{
    host.TargetFps = 60;
    var capped = new FrameLog();
    var cpuBefore = ThreadClock.Now();
    var clock = Stopwatch.StartNew();
    capped.Run(host, count);
    clock.Stop();
    var cpuAfter = ThreadClock.Now();
    double cappedFps = count / clock.Elapsed.TotalSeconds;
    double cpuAll = (cpuAfter.All - cpuBefore.All) / count, cpuOwn = (cpuAfter.Own - cpuBefore.Own) / count;
    Console.WriteLine($"capped at 60  {cappedFps,7:0.0} fps   CPU {cpuAll:0.00} ms a frame over all threads, {cpuOwn:0.00} ms on the program's own (the renderer's threads left out)");
    return new[] { ("capped_fps", cappedFps), ("cap_cpu_ms_per_frame", cpuAll), ("cap_own_cpu_ms_per_frame", cpuOwn) };
}

// The saved Ghost switch for the measured run; with the ghost on, a best run of the level kept first.
string? PrepareGhost(LaunchOptions options, bool on)
{
    if (scene != GameScenes.Game || level is not { } n) return "--ghost needs --scene Game --level N";
    var world = WorldFactory.Create(options with { Headless = true }, TextWriter.Null);
    world.Store.Write(SavedKeys.Ghost, on ? 1 : 0);
    if (!on || ReplayShelf.For(world).Has(CourseLibrary.FileName(n - 1))) return null;
    if (GameStartup.Start(world, GameScenes.Game, n) is { } problem) return problem;
    var host = new Stuntline.Engine.Hosting.HeadlessHost(world);
    host.RunFrame();
    RideAlong(world);
    host.RunUntil(() => world.FindByName("WinPanel") is not null, 300f);
    Autopilot.Engage(world, false);
    return ReplayShelf.For(world).Has(CourseLibrary.FileName(n - 1)) ? null : $"the autopilot did not finish level {n}, so there is no best run for a ghost";
}

// Play begins at once and the autopilot rides, so the camera moves along the course as in a real run.
static void RideAlong(Stuntline.Engine.Core.Runtime runtime)
{
    GameManager.Instance?.SkipCamera();
    Autopilot.Engage(runtime, true);
}

static void Run(WindowHost host, int count)
{
    for (int i = 0; i < count; i++) host.RunFrame();
}

static double Report(string label, WindowHost host, FrameLog log, int count)
{
    int from = log.Frames.Count;
    var clock = Stopwatch.StartNew();
    var cpuBefore = ThreadClock.Now();
    log.Run(host, count);
    clock.Stop();
    var cpu = ThreadClock.Now();
    var run = log.Frames.Skip(from).ToList();
    double fps = count / clock.Elapsed.TotalSeconds;
    Console.WriteLine($"{label,-13} {fps,7:0.0} fps   {clock.Elapsed.TotalMilliseconds / count,6:0.00} ms a frame (longest {run.Max(f => f.Ms):0.0})   CPU {(cpu.All - cpuBefore.All) / count,6:0.00} ms a frame over all threads, {(cpu.Own - cpuBefore.Own) / count:0.00} on its own");
    Console.WriteLine($"{"",-13} of which world {run.Average(f => f.Phases.WorldMs):0.00} ms (physics {run.Average(f => f.Phases.PhysicsMs):0.00}), drawing {run.Average(f => f.Phases.DrawMs):0.00} ms, presenting {run.Average(f => f.Phases.PresentMs):0.00} ms");
    return fps;
}

string? Arg(string name)
{
    int i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
}

internal static partial class Program
{
    /// <summary>Frames before the measured runs: the start of the ride, when code is compiled and caches fill.</summary>
    private const int WarmUpFrames = 120;
    /// <summary>At the fixed 1/60 s a frame, the first second of the ride.</summary>
    private const int FirstSecond = 60;
}

using System.Diagnostics;
using Stuntline.VirtualDisplay;
using Stuntline.Desktop;
using Stuntline.Desktop.Cli;
using Stuntline.Desktop.Window;

// Frame rate and CPU time of the game window on the busiest scene, the way a small machine would run it:
// a virtual X server, Mesa's software renderer with four threads, the process pinned to four cores.
// Run: dotnet run -c Release --project bench/Window.Bench [-- --scene NAME --frames N --level N --repeat N]
// On the game scene the run skips the intro and lets the autopilot ride, so the frames show play as it looks
// (--intro measures the intro flight instead). BENCH_CORES=8-11 pins to other cores when 0-3 are busy.
// --ghost on|off (with --scene Game --level N): ride with the ghost of the level's best run, or with the ghost turned
// off; "on" first rides the level headless with the autopilot, so a best run is kept to follow.
const string ChildFlag = "--measure";

var scene = Arg("--scene") ?? TestScene.Name;
int frames = int.Parse(Arg("--frames") ?? "600");
int? level = Arg("--level") is { } l ? int.Parse(l) : null;
int repeats = int.Parse(Arg("--repeat") ?? "1");
string? ghost = Arg("--ghost");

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
    using var x = XvfbServer.Start(xvfb);
    var start = new ProcessStartInfo("taskset") { UseShellExecute = false };
    foreach (var a in new[] { "-c", Environment.GetEnvironmentVariable("BENCH_CORES") ?? "0-3", "dotnet", System.Reflection.Assembly.GetEntryAssembly()!.Location, ChildFlag, "--scene", scene, "--frames", frames.ToString() })
        start.ArgumentList.Add(a);
    if (args.Contains("--intro")) start.ArgumentList.Add("--intro");
    start.ArgumentList.Add("--repeat");
    start.ArgumentList.Add(repeats.ToString());
    if (level is { } n)
    {
        start.ArgumentList.Add("--level");
        start.ArgumentList.Add(n.ToString());
    }
    if (ghost is not null)
    {
        start.ArgumentList.Add("--ghost");
        start.ArgumentList.Add(ghost);
    }
    start.Environment["DISPLAY"] = x.Display;
    start.Environment["LP_NUM_THREADS"] = "4";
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
    if (GameStartup.Start(runtime, scene, level) is { } problem)
    {
        Console.Error.WriteLine($"window-bench: {problem}");
        return 2;
    }
    using var host = new WindowHost(runtime, options) { FixedFrameTime = true };
    if (scene == GameScenes.Game && !args.Contains("--intro")) RideAlong(runtime);
    Console.WriteLine($"scene {scene}{(level is { } shown ? $", level {shown}" : "")}{(ghost is null ? "" : $", ghost {ghost}")}, 1280x720, LP_NUM_THREADS={Environment.GetEnvironmentVariable("LP_NUM_THREADS")}, {Environment.ProcessorCount} cores visible");

    host.TargetFps = 0;
    Run(host, 120);
    // A shared machine slows some runs down; the best of several is the one least disturbed.
    var rates = new List<double>();
    for (int i = 0; i < repeats; i++) rates.Add(Report("uncapped", host, frames));
    if (repeats > 1) Console.WriteLine($"uncapped over {repeats} runs: best {rates.Max():0.0} fps, median {rates.Order().ElementAt(repeats / 2):0.0} fps");
    host.TargetFps = 60;
    Report("capped at 60", host, Math.Min(frames, 300));
    Console.WriteLine($"draw calls in the 3D pass: {host.LastDrawCalls}; course rebuilds: {host.StaticRebuilds}");
    return 0;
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

static double Report(string label, WindowHost host, int count)
{
    var process = Process.GetCurrentProcess();
    var cpuBefore = process.TotalProcessorTime;
    var clock = Stopwatch.StartNew();
    var longest = TimeSpan.Zero;
    double world = 0, draw = 0, present = 0;
    for (int i = 0; i < count; i++)
    {
        var frameStart = clock.Elapsed;
        host.RunFrame();
        var length = clock.Elapsed - frameStart;
        if (length > longest) longest = length;
        world += host.LastTimings.WorldMs;
        draw += host.LastTimings.DrawMs;
        present += host.LastTimings.PresentMs;
    }
    clock.Stop();
    process.Refresh();
    var cpu = process.TotalProcessorTime - cpuBefore;
    double fps = count / clock.Elapsed.TotalSeconds;
    Console.WriteLine($"{label,-13} {fps,7:0.0} fps   {clock.Elapsed.TotalMilliseconds / count,6:0.00} ms a frame (longest {longest.TotalMilliseconds:0.0})   CPU {cpu.TotalMilliseconds / count,6:0.00} ms a frame over all threads");
    Console.WriteLine($"{"",-13} of which world {world / count:0.00} ms, drawing {draw / count:0.00} ms, presenting {present / count:0.00} ms");
    return fps;
}

string? Arg(string name)
{
    int i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
}

using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Stuntline.Engine.Core;
using Stuntline.Engine.Hosting;

/// <summary>The headless figures: allocation per steady scene, a long ride's collections, and speed from the command line.</summary>
internal static class Headless
{
    /// <summary>Bytes allocated on the main thread per frame over a steady window, and the collections in it; returns the most of any scene.</summary>
    public static double Allocation(IEnumerable<SteadyScene> scenes)
    {
        double most = 0;
        foreach (var scene in scenes)
        {
            var (_, host) = scene.StartHeadless();
            Console.WriteLine(Row.Alloc(scene, host.RunFrame, "alloc", out double bytes));
            most = Math.Max(most, bytes);
        }
        return most;
    }

    /// <summary>
    /// A long session of riding frame by frame: the autopilot rides each level from 1 on to its finish (or a crash),
    /// then the next is loaded as its tile would load it. Collections per generation over all of it, level loads included.
    /// </summary>
    /// <returns>the full collections the runtime made of its own accord, leaving out those made after loads</returns>
    public static int LongRide(double minutes)
    {
        int frames = (int)(minutes * 60 * 60);
        // From a clean heap, as a fresh start of the program has it, whatever ran before in this process.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        ClassLevelState.Reset();
        var runtime = new Runtime();
        // As the program runs: a collection after each load.
        var collector = new LoadCollector(runtime);
        var host = new HeadlessHost(runtime) { Collector = collector };
        var rides = new LevelRides(runtime, host);
        var gcBefore = Collections.Now();
        int gen2Before = GC.CollectionCount(2);
        long before = GC.GetTotalAllocatedBytes(precise: true);
        var start = Memory.GcCommittedMb();
        int ridden = rides.RideFor(frames);
        long bytes = GC.GetTotalAllocatedBytes(precise: true) - before;
        int ownFull = GC.CollectionCount(2) - gen2Before - collector.Collections;
        Console.WriteLine(Inv($"long_ride minutes={minutes:0.#} frames={frames} levels={ridden} bytes_per_frame={bytes / (double)frames:0.0} {Collections.Now().Since(gcBefore)} after_loads={collector.Collections} gen2_not_after_loads={ownFull} gc_committed_mb={start:0.0}->{Memory.GcCommittedMb():0.0}"));
        return ownFull;
    }

    /// <summary>
    /// The real program from the command line, start-up included: one course (level <paramref name="level"/>) ridden by the
    /// autopilot, and then all 30 in one script, one process. Speed is the report's real time over the wall time; the best
    /// of <paramref name="runs"/> runs counts, as a shared machine only ever slows a run down.
    /// </summary>
    /// <returns>the batch's speed, times real time</returns>
    public static double Speed(int level, int runs)
    {
        var program = RepoFile.Launcher();
        Run(program, new[] { "--version" }, out _);
        var folder = Directory.CreateTempSubdirectory("stuntline-speed-").FullName;
        try
        {
            var one = Path.Combine(folder, "one.script");
            File.WriteAllLines(one, new[] { "press Skip", "autopilot on", "waitfor WinPanel 300", "report finish" });
            Console.WriteLine(Best("headless_one", $"level={level}", program, runs, folder, one, out _, "--scene", "Game", "--level", level.ToString(CultureInfo.InvariantCulture)));

            var all = Path.Combine(folder, "all.script");
            var lines = new List<string> { "ads all all nofill" };
            // As a player goes on: the win panel's NEXT, then the next tile of the level selection.
            for (int n = 1; n <= 30; n++)
            {
                lines.AddRange(new[] { "waitscene Game", "press Skip", "autopilot on", "waitfor WinPanel 300" });
                lines.AddRange(n < 30 ? new[] { "press Next", $"waitfor {n + 1}", $"press {n + 1}" } : new[] { "report finish" });
            }
            File.WriteAllLines(all, lines);
            Console.WriteLine(Best("headless_batch", "levels=30", program, Math.Max(1, runs / 2), folder, all, out double batch, "--scene", "Game", "--level", "1"));
            return batch;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static string Best(string row, string what, string program, int runs, string folder, string script, out double best, params string[] start)
    {
        double wallOfBest = 0, seconds = 0;
        best = 0;
        for (int i = 0; i < runs; i++)
        {
            var report = Path.Combine(folder, $"report-{i}.json");
            var data = Path.Combine(folder, $"data-{row}-{i}");
            var args = new List<string> { "--headless", "--script", script, "--report", report, "--data-dir", data };
            args.AddRange(start);
            double wall = Run(program, args, out int code);
            if (code != 0) return $"{row} {what} failed=exit-{code}";
            var snapshots = JsonNode.Parse(File.ReadAllText(report))!["snapshots"]!.AsArray();
            seconds = snapshots[^1]!["realTime"]!.GetValue<double>();
            double speed = seconds / wall;
            if (speed > best) (best, wallOfBest) = (speed, wall);
        }
        return Inv($"{row} {what} speed={best:0.0} sim_s={seconds:0.0} wall_s={wallOfBest:0.00} runs={runs}");
    }

    private static double Run(string program, IEnumerable<string> args, out int code)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(start)!;
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        clock.Stop();
        code = p.ExitCode;
        if (code != 0) Console.Error.WriteLine($"memory-bench: {program} {string.Join(' ', start.ArgumentList)} exited {code}: {err.Result}");
        return clock.Elapsed.TotalSeconds;
    }

    private static string Inv(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}

/// <summary>Rides level after level in one world, each loaded as its tile would load it, the autopilot riding.</summary>
internal sealed class LevelRides(Runtime runtime, IFrameDriver driver)
{
    /// <summary>Frames run so far.</summary>
    public int Frames { get; private set; }

    /// <summary>
    /// Rides levels 1, 2, … 30, 1, … each to its finish (or a crash, or <paramref name="secondsEach"/>) until
    /// <paramref name="frames"/> frames have run or <paramref name="levels"/> levels were ridden; returns how many were.
    /// </summary>
    public int RideFor(int frames, Action<int>? afterLevel = null, float? secondsEach = null, int levels = int.MaxValue)
    {
        int ridden = 0;
        for (int level = 1; Frames < frames && ridden < levels; level = level % 30 + 1)
        {
            Load(level);
            RideOne(frames, secondsEach);
            ridden++;
            afterLevel?.Invoke(level);
        }
        return ridden;
    }

    /// <summary>Loads <paramref name="level"/> as a press of its tile would, skips the intro and lets the autopilot ride.</summary>
    public void Load(int level)
    {
        ClassLevelState.Reset();
        if (runtime.Scenes.Entries.Count == 0 || runtime.Scenes.ActiveSceneName is null)
            if (GameStartup.Start(runtime, GameScenes.MainMenu, null) is { } problem) throw new InvalidOperationException(problem);
        foreach (var network in runtime.Ads.Networks) network.SetFill(Stuntline.Engine.Ads.FillMode.NoFill);
        runtime.Store.Write(SavedKeys.Levels, level - 1);
        MainMenu.LevelSelected = level - 1;
        runtime.Scenes.Load(GameScenes.Game);
        Step();
        GameManager.Instance?.SkipCamera();
        Autopilot.Engage(runtime, true);
    }

    /// <summary>Rides to the finish (and a second of its panel), stopping early at <paramref name="frames"/> in all or after <paramref name="seconds"/>.</summary>
    public void RideOne(int frames, float? seconds = null, Action? eachFrame = null)
    {
        int until = seconds is { } s ? Frames + (int)(s * 60) : int.MaxValue;
        while (Frames < frames && Frames < until && !GameManager.isLevelFinish) Step(eachFrame);
        for (int i = 0; i < 60 && Frames < frames && Frames < until; i++) Step(eachFrame);
    }

    private void Step(Action? eachFrame = null)
    {
        driver.RunFrame();
        Frames++;
        eachFrame?.Invoke();
    }
}

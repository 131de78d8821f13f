using System.Globalization;

// Memory and headless speed, one row a figure (name, then key=value pairs):
//   alloc.SCENE           managed bytes a frame on the main thread in a steady scene, headless, and the collections meanwhile
//   long_ride             collections per generation over a ten-minute ride (headless, frame by frame, level after level)
//   headless_one          level 30 ridden by the autopilot from the command line, start-up included, in times real time
//   headless_batch        all 30 levels in one script, one process, in times real time
//   window_alloc.SCENE    the same as alloc, in the game's window under Xvfb (drawing, sound and devices included)
//   rss_ride              resident peak of the window game riding level 30, in MB (VmHWM)
//   rss_session           resident size after the first and the last of 30 levels in a row in the window, and after the first once more
// Run: dotnet run -c Release --project bench/Memory.Bench -- [--rows] [alloc [SCENE]] [long-ride [MINUTES]] [speed [LEVEL [RUNS]]]
//      [window-alloc [SCENE]] [rss-ride [LEVEL]] [rss-session [SECONDS] [--trace]]
// --rows prints every row; side-by-side prints the rows bench/side-by-side reads ("row NAME VALUE"). Window figures run pinned to BENCH_CORES (default 0-3) with LP_NUM_THREADS (default 4).
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

// The headless figures are measured in this process: it runs with the runtime settings the launcher gives the game.
if (!LaunchEnvironment.InEffect()) return LaunchEnvironment.RunAgainWithSettings(args);
if (args.Length > 0 && args[0] == WindowFigures.ChildFlag) return WindowFigures.Measure(args[1..]);

string[] Verbs = { "alloc", "long-ride", "speed", "window-alloc", "rss-ride", "rss-session", "side-by-side" };
if (Has("side-by-side"))
{
    // The figures bench/side-by-side reads of ours alone, as "row NAME VALUE" after the usual lines.
    double most = Headless.Allocation(SteadyScene.All);
    int gen2 = Headless.LongRide(10);
    double batch = Headless.Speed(30, 1);
    SideRow.Print("alloc_bytes_per_frame", most);
    SideRow.Print("gen2_collections_10min", gen2);
    SideRow.Print("headless_batch_realtime_x", batch);
    return WindowFigures.Run(new[] { new[] { "rss-session", "10", "--side-by-side" } }) ? 0 : 2;
}
bool all = args.Length == 0 || args.Contains("--rows");
var windowJobs = new List<string[]>();
if (all || Has("alloc")) Headless.Allocation(Named(After("alloc")) ?? SteadyScene.All);
if (all || Has("long-ride")) Headless.LongRide(Number(After("long-ride"), 10));
if (all || Has("speed")) Headless.Speed((int)Number(After("speed"), 30), (int)Number(After("speed", 2), 3));
if (all || Has("window-alloc"))
    foreach (var scene in Named(After("window-alloc")) ?? SteadyScene.All) windowJobs.Add(new[] { "alloc", scene.Name });
if (all || Has("rss-ride"))
{
    var job = new List<string> { "rss-ride", ((int)Number(After("rss-ride"), 30)).ToString(CultureInfo.InvariantCulture) };
    if (args.Contains("--trace")) job.Add("--trace");
    windowJobs.Add(job.ToArray());
}
if (all || Has("rss-session"))
{
    var job = new List<string> { "rss-session", Number(After("rss-session"), 10).ToString(CultureInfo.InvariantCulture) };
    if (args.Contains("--trace")) job.Add("--trace");
    windowJobs.Add(job.ToArray());
}
if (windowJobs.Count > 0 && !WindowFigures.Run(windowJobs)) return 2;
return 0;

bool Has(string verb) => args.Contains(verb);

// The word after a verb (or the second after it), unless that is another verb or a switch.
string? After(string verb, int nth = 1)
{
    int i = Array.IndexOf(args, verb);
    if (i < 0) return null;
    for (int k = 1; k <= nth; k++)
        if (i + k >= args.Length || args[i + k].StartsWith("--", StringComparison.Ordinal) || Verbs.Contains(args[i + k])) return null;
    return args[i + nth];
}

static double Number(string? word, double fallback) => double.TryParse(word, CultureInfo.InvariantCulture, out var v) ? v : fallback;

static IEnumerable<SteadyScene>? Named(string? name) =>
    name is null || !char.IsLetter(name[0]) ? null : new[] { SteadyScene.Find(name) ?? throw new ArgumentException($"no scene named {name}; the scenes are {string.Join(", ", SteadyScene.All.Select(s => s.Name))}") };

using System.Diagnostics;
using System.Globalization;
using Stuntline.Bench.SideBySide;

// Stuntline beside the peer (X-Moto, a game of the same kind), every figure in one run: the two interleaved in pairs
// on one virtual X server, each pinned to the same cores with the same number of software-renderer threads, each
// figure printed as ours, the peer's and the ratio with its spread over the pairs. Installs nothing: it says what is
// missing and exits 2. Run through bench/side-by-side, which builds our side first.
//   --pairs N        pairs of runs (default 5, at least 1)
//   --cores LIST     the cores for the 4-thread runs (default 0-3; the 1-thread runs take the first of them)
//   --side-core N    the core for the X server and this watcher (default: the one after the last of --cores)
//   --only SETS      some of startup,draw4,draw1,cap,ours (default all); "ours" is the set of that name in
//                    commands.txt (the memory bench: allocation, collections, headless speed, resident size), run
//                    once after the pairs
//   --xmoto PATH     the peer's program (default: xmoto on the PATH, or /usr/games/xmoto)
var options = Options.Parse(args, Console.Error);
if (options is null) return 2;
var here = AppContext.BaseDirectory;
var repo = options.Repo ?? FindRepo(here);
if (repo is null)
{
    Console.Error.WriteLine("side-by-side: the repository (the folder with the stuntline launcher) was not found; pass --repo DIR.");
    return 2;
}
var xmoto = options.XMoto ?? FindOnPath("xmoto") ?? (File.Exists("/usr/games/xmoto") ? "/usr/games/xmoto" : null);
if (xmoto is null)
{
    Console.Error.WriteLine("side-by-side: the peer, X-Moto, is not installed. Install it with: sudo apt-get install xmoto (Debian and Ubuntu), then run this again.");
    return 2;
}
foreach (var (tool, package) in new[] { ("Xvfb", "xvfb"), ("taskset", "util-linux") })
    if (FindOnPath(tool) is null)
    {
        Console.Error.WriteLine($"side-by-side: {tool} is not installed. Install it with: sudo apt-get install {package}");
        return 2;
    }
var commandsFile = Path.Combine(repo, "bench", "SideBySide", "commands.txt");
if (!File.Exists(commandsFile))
{
    Console.Error.WriteLine($"side-by-side: {commandsFile}, the list of our benchmark commands, is missing.");
    return 2;
}
var commands = ReadCommands(commandsFile);
var work = Path.Combine(Path.GetTempPath(), $"stuntline-side-by-side-{Environment.ProcessId}");
Directory.CreateDirectory(work);

// The watcher and the X server keep off the measured cores.
Pin(Environment.ProcessId, options.SideCore);
using var x = VirtualScreen.Start(options.SideCore);
var setup = new Setup(x.Display, repo, xmoto, Path.Combine(here, "bench_tut1.rpl"), work, options.Cores);
int[] one = [options.Cores[0]];
Console.Error.WriteLine($"side-by-side: {options.Pairs} pairs on cores {setup.CoreList(options.Cores)} (1-thread runs on {one[0]}), X server {x.Display} and watcher on core {options.SideCore}; peer {xmoto}");

// Warm: each program has started once in its home and the peer has built its level database.
if (new[] { "startup", "draw4", "draw1", "cap" }.Any(options.Wants)) Say("warming up", Runs.PeerReplayBenchmark(setup, options.Cores));
if (options.Wants("startup"))
{
    Say("warming up", Runs.OurStart(setup, options.Cores));
    Say("warming up", Runs.PeerStart(setup, options.Cores));
}

var pairs = new List<Dictionary<string, RunResult>>();
for (int pair = 0; pair < options.Pairs; pair++)
{
    var results = new Dictionary<string, RunResult>();
    // Which program goes first alternates, so a machine getting busier or quieter favours neither.
    bool oursFirst = pair % 2 == 0;
    void Both(string set, Func<RunResult> ours, string peerSet, Func<RunResult> peer)
    {
        if (!options.Wants(set)) return;
        if (oursFirst) { results[set] = Say($"pair {pair + 1} {set} ours", ours()); results[peerSet] = Say($"pair {pair + 1} {peerSet} peer", peer()); }
        else { results[peerSet] = Say($"pair {pair + 1} {peerSet} peer", peer()); results[set] = Say($"pair {pair + 1} {set} ours", ours()); }
    }
    Both("startup", () => Runs.OurStart(setup, options.Cores), "startup-peer", () => Runs.PeerStart(setup, options.Cores));
    foreach (var draw in commands.Where(c => c.Set == "draw"))
    {
        Both("draw4", () => Runs.Ours(setup, options.Cores, draw.Command), "replay4", () => Runs.PeerReplayBenchmark(setup, options.Cores));
        Both("draw1", () => Runs.Ours(setup, one, draw.Command), "replay1", () => Runs.PeerReplayBenchmark(setup, one));
    }
    if (options.Wants("cap")) results["cap"] = Say($"pair {pair + 1} cap peer", Runs.PeerAtItsCap(setup, options.Cores, TimeSpan.FromSeconds(2), TimeSpan.FromSeconds(10)));
    pairs.Add(results);
}

Dictionary<string, RunResult>? alone = null;
if (options.Wants("ours"))
{
    alone = new();
    int n = 0;
    foreach (var c in commands.Where(c => c.Set == "ours")) alone[$"ours {++n}"] = Say($"ours {n}", Runs.Ours(setup, options.Cores, c.Command, peak: false));
}

Console.WriteLine($"Stuntline beside X-Moto: {options.Pairs} interleaved pairs, cores {setup.CoreList(options.Cores)} ({options.Cores.Length} llvmpipe threads; 1-thread runs on core {one[0]}), 1280x720, {DateTime.UtcNow:yyyy-MM-dd HH:mm} UTC");
Console.WriteLine("ours: level 30 with the autopilot in the window bench, the game through ./stuntline --mute; X-Moto: bench_tut1.rpl with --timedemo --benchmark, the same replay at its own pace for the cap, -win -res 1280x720 --nosound for the start");
var phases = pairs.Where(p => p.TryGetValue("startup", out var r) && r.Phases.Count > 0).Select(p => p["startup"].Phases).ToList();
Table.Print(Console.Out, pairs, alone, options.Cores.Length);
if (phases.Count > 0)
{
    Console.WriteLine();
    Console.WriteLine("our start-up by phase (ms from the launch, median over the pairs): " + string.Join("; ",
        phases[0].Select((ph, i) => $"{ph.Phase} {Table.Fmt(Table.Median(phases.Where(p => p.Count > i).Select(p => p[i].Ms).ToList()))}")));
}
foreach (var (i, p) in pairs.Index())
    foreach (var (set, r) in p)
        if (r.Failure is not null) Console.WriteLine($"pair {i + 1} {set}: {r.Failure}");
try { Directory.Delete(work, recursive: true); } catch (IOException) { }
return 0;

static RunResult Say(string what, RunResult result)
{
    Console.Error.WriteLine($"side-by-side: {what}: " + (result.Failure ?? string.Join(", ", result.Figures.Select(kv => $"{kv.Key} {Table.Fmt(kv.Value)}"))));
    return result;
}

static string? FindRepo(string from)
{
    for (var dir = new DirectoryInfo(from); dir is not null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "stuntline")) && File.Exists(Path.Combine(dir.FullName, "Stuntline.sln"))) return dir.FullName;
    return null;
}

static string? FindOnPath(string name) =>
    (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries).Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

static List<(string Set, string Command)> ReadCommands(string path) =>
    File.ReadAllLines(path).Select(l => l.Trim()).Where(l => l.Length > 0 && !l.StartsWith('#'))
        .Select(l => l.Split(' ', 2, StringSplitOptions.TrimEntries)).Where(p => p.Length == 2).Select(p => (p[0], p[1])).ToList();

static void Pin(int pid, int core)
{
    using var p = Process.Start(new ProcessStartInfo("taskset", ["-a", "-p", "-c", core.ToString(CultureInfo.InvariantCulture), pid.ToString(CultureInfo.InvariantCulture)]) { RedirectStandardOutput = true, UseShellExecute = false })!;
    p.WaitForExit();
}

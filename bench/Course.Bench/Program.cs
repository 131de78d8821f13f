using System.Diagnostics;
using System.Globalization;
using Stuntline.Engine.Scripting;

// Rides courses with the autopilot, headless, and prints how each run ended: the finish time against the course's par,
// or where and how it crashed. With --respawn it also rides on from every checkpoint, as a continue would.
// Run by hand: dotnet run -c Release --project bench/Course.Bench -- [LEVELS] [--respawn] [--trace] [--flights] [--jobs N] [--folder DIR] [--write-par]
// LEVELS is a list such as 1-30 or 4,7,9 (default all 30); --folder reads the course files from DIR
// (default the source folder, so edited courses ride without a build); --trace prints the ride every tenth of a second,
// --flights every jump; --write-par records each finish time as the course's par.
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

var levels = BenchArgs.ParseLevels(args.FirstOrDefault(a => !a.StartsWith("--") && char.IsDigit(a[0])) ?? "1-30");
bool respawn = args.Contains("--respawn");
bool trace = args.Contains("--trace");
bool flights = args.Contains("--flights");
bool writePar = args.Contains("--write-par");
// --delays N: also ride N more times, the autopilot taking over 1 … N frames later each time: the same course
// met a little out of step, which shows how much luck a course's success leans on.
int delays = int.TryParse(Arg("--delays"), out int d) ? d : 0;
int jobs = int.TryParse(Arg("--jobs"), out int j) ? j : Math.Max(1, Environment.ProcessorCount / 2);
string folder = Arg("--folder") ?? FindSourceFolder();
CourseLibrary.Folder = folder;

// --sweep S R: per course, S autopilot rides with the intro skipped at different moments and R seeded random riders;
// prints how many broke the physics.
int sweepSkips = int.TryParse(Arg("--sweep"), out int ss) ? ss : 0;
int sweepRandoms = sweepSkips > 0 && Array.IndexOf(args, "--sweep") + 2 < args.Length && int.TryParse(args[Array.IndexOf(args, "--sweep") + 2], out int sr) ? sr : 0;
if (levels.Count > 1 && jobs > 1 && !args.Contains("--child"))
{
    var clock = Stopwatch.StartNew();
    var childArgs = new List<string> { "--folder", folder, "--delays", delays.ToString() };
    if (respawn) childArgs.Add("--respawn");
    if (writePar) childArgs.Add("--write-par");
    if (sweepSkips > 0) childArgs.AddRange(new[] { "--sweep", sweepSkips.ToString(), sweepRandoms.ToString() });
    foreach (var option in new[] { "--respawn-step", "--respawn-from" })
        if (Arg(option) is { } value) childArgs.AddRange(new[] { option, value });
    var outputs = BenchArgs.RunChildren(levels, jobs, childArgs);
    foreach (var o in outputs) Console.Write(o);
    Console.WriteLine($"({levels.Count} levels in {clock.Elapsed.TotalSeconds:0.0} s)");
    return;
}

if (sweepSkips > 0)
{
    if (int.TryParse(Arg("--respawn-step"), out int step) && step > 0) Sweep.RespawnWaitStep = step;
    if (int.TryParse(Arg("--respawn-from"), out int rf)) { Sweep.RespawnWaitFrom = rf; Sweep.RespawnWaitTo = rf; }
    foreach (int level in levels) Console.WriteLine(Sweep.Run(level, sweepSkips, sweepRandoms));
    return;
}

foreach (int level in levels)
{
    CourseDefinition course;
    try
    {
        course = CourseFile.Load(Path.Combine(folder, CourseLibrary.FileName(level - 1)), level - 1);
    }
    catch (CourseFileException ex)
    {
        Console.WriteLine($"level {level:00}: unavailable: {ex.Message}");
        continue;
    }
    var clock = Stopwatch.StartNew();
    var result = Ride(level, -1, trace, flights);
    var misses = Enumerable.Range(1, delays).Select(delay => (delay, Ride(level, -1, false, false, delay))).Where(r => !r.Item2.Won).ToList();
    var line = $"level {level:00} {course.Name,-22} {result}  par {course.ParSeconds:0.0}";
    if (writePar && result.Seconds is { } seconds && result.Won)
        line += WritePar(Path.Combine(folder, CourseLibrary.FileName(level - 1)), seconds);
    foreach (var (delay, miss) in misses) line += $"\n          {delay} frames late: {miss}";
    if (respawn)
        foreach (var cp in course.Checkpoints)
            line += $"\n          from checkpoint {cp.CheckpointId} (x {cp.X:0}): {Ride(level, cp.CheckpointId, trace, flights)}";
    Console.WriteLine(line + $"   [{clock.Elapsed.TotalSeconds:0.0} s]");
}

static RideResult Ride(int level, int checkpoint, bool trace, bool flights, int delay = 0)
{
    var course = CourseLibrary.Load(level - 1, new Stuntline.Engine.Diagnostics.DebugLog())!;
    var (game, problem) = BenchGame.Start(level, checkpoint, checkpoint >= 0 ? course.Checkpoints.ElementAt(checkpoint).X : 0, rethrow: true);
    if (game is null) return new RideResult($"could not start: {problem}");
    var (runtime, host, session) = game;
    var failure = session.Run(ScriptLine.Parse(checkpoint >= 0 ? Array.Empty<string>() : new[] { "press Skip" }));
    host.RunFrames(delay);
    failure ??= session.Run(ScriptLine.Parse(new[] { "autopilot on" }));
    if (failure is not null) return new RideResult(failure);
    float furthest = 0, topSpeed = 0;
    bool wasInAir = false;
    long flipBursts = 0;
    (float X, float Speed, int Frame, float Top) takeoff = default;
    for (int frame = 0; frame < 60 * 240; frame++)
    {
        host.RunFrame();
        var bike = runtime.FindFirst<Moto_Controller>();
        var body = bike?.body;
        if (body is not null && body.IsSimulated)
        {
            furthest = MathF.Max(furthest, body.Position.X);
            topSpeed = MathF.Max(topSpeed, body.Velocity.Length());
            if (flights)
            {
                // A flight counts from the step both wheels leave to the step one touches; hops under 0.15 s are skipped.
                if (bike!.inAir && !wasInAir) takeoff = (body.Position.X, body.Velocity.X, frame, body.Position.Y);
                if (bike.inAir) takeoff.Top = MathF.Max(takeoff.Top, body.Position.Y);
                if (!bike.inAir && wasInAir && frame - takeoff.Frame > 9)
                    Console.WriteLine($"  flight off x {takeoff.X,6:0.0} at {takeoff.Speed,4:0.0} m/s, {(frame - takeoff.Frame) / 60f:0.00} s (foreseen {runtime.FindFirst<Autopilot>()?.TakeoffFlight:0.00}) up to y {takeoff.Top:0.0}, lands x {body.Position.X,6:0.0} turned {Signed(body.EulerAngles.Z),4:0}° on a {SlopeAt(course, body.Position.X),3:0}° slope, ground {course.GroundHeightAt(body.Position.X):0.0}");
                wasInAir = bike.inAir;
            }
            if (trace && frame % 6 == 0)
            {
                var p = body.Position;
                var lean = runtime.FindFirst<Autopilot>()?.Lean ?? 0;
                Console.WriteLine($"  t {frame / 60f,6:0.00} x {p.X,7:0.00} y {p.Y,6:0.00} v {body.Velocity.X,6:0.0},{body.Velocity.Y,5:0.0} z {body.EulerAngles.Z,6:0} w {body.AngularVelocity.Z,5:0.0} {(bike!.inAir ? "air" : "gnd")} lean {lean,2} {(bike.Accelerating ? "A" : " ")}{(bike.Braking ? "B" : " ")}{(bike.Jumping ? "J" : " ")}");
            }
        }
        if (bike?.Front_Flip is { } back && bike.Back_Flip is { } front) flipBursts = back.TotalEmitted + front.TotalEmitted;
        if (runtime.FindByName("WinPanel") is not null)
            return new RideResult($"won  {runtime.FindFirst<RunClock>()?.Seconds,6:0.0} s{(flipBursts > 0 ? ", flipped" : "")}", Won: true, Seconds: runtime.FindFirst<RunClock>()?.Seconds);
        if (CrashTrigger.Iscrashed)
        {
            var where = body is null ? "" : $"at x {body.Position.X:0.0} y {body.Position.Y:0.0}, {body.Velocity.X:0.0} m/s, turned {body.EulerAngles.Z:0}°";
            return new RideResult($"CRASH {where}");
        }
    }
    return new RideResult($"TIMEOUT furthest x {furthest:0.0}, top speed {topSpeed:0.0}");
}

// The par is the autopilot's time to a tenth of a second, written into the course file where "par" stands or after its name.
static string WritePar(string path, float seconds)
{
    string par = (MathF.Ceiling(seconds * 10f) / 10f).ToString("0.0", CultureInfo.InvariantCulture);
    string text = File.ReadAllText(path);
    var existing = System.Text.RegularExpressions.Regex.Match(text, "\"par\":\\s*[0-9.]+");
    text = existing.Success
        ? text.Replace(existing.Value, $"\"par\": {par}")
        : System.Text.RegularExpressions.Regex.Replace(text, "(\"name\":\\s*\"[^\"]*\",)", $"$1\n  \"par\": {par},", System.Text.RegularExpressions.RegexOptions.None, TimeSpan.FromSeconds(1));
    File.WriteAllText(path, text);
    return $" -> par {par}";
}

static float SlopeAt(CourseDefinition course, float x) =>
    MathF.Atan2((course.GroundHeightAt(x + 0.7f) ?? 0f) - (course.GroundHeightAt(x - 0.7f) ?? 0f), 1.4f) * 180f / MathF.PI;

static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;

static string FindSourceFolder()
{
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
    {
        var candidate = Path.Combine(dir.FullName, "src", "Game", "content", "courses", "data");
        if (Directory.Exists(candidate)) return candidate;
    }
    return CourseLibrary.Folder;
}

string? Arg(string name) => BenchArgs.Value(args, name);

internal sealed record RideResult(string Text, bool Won = false, float? Seconds = null)
{
    public override string ToString() => Text;
}

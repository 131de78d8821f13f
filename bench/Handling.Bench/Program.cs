using System.Diagnostics;
using System.Globalization;
using Stuntline.Engine.Scripting;

// How much a ride's outcome leans on luck: each course ridden with its start shifted by 0 … N frames (the rider takes
// over that much later after the intro is skipped), by a throttle-only rider and by the autopilot. Prints, per course
// and rider, how many shifted starts share the commonest outcome, the spread of the landing pitch of each of the first
// flights, and where the other outcomes happened.
// Run by hand: dotnet run -c Release --project bench/Handling.Bench -- [LEVELS] [--shifts N] [--jobs N]
// --weak [--starts N]: instead, the weak riders a course's difficulty is measured by, each from N shifted starts (default 3):
// throttle only; the throttle with a tap of lean at random (seeded, one seed per start); the autopilot with its air
// control off. Prints which of them finish each course (default all 30) and the autopilot's time beside them.
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

bool weak = args.Contains("--weak");
int starts = int.TryParse(Arg("--starts"), out int st) ? st : 3;
var levels = BenchArgs.ParseLevels(args.FirstOrDefault(a => char.IsDigit(a[0])) ?? (weak ? "1-30" : "1-10"));
int shifts = int.TryParse(Arg("--shifts"), out int s) ? s : 20;
int jobs = int.TryParse(Arg("--jobs"), out int j) ? j : Math.Max(1, Environment.ProcessorCount - 1);

// --trace SHIFT FROM TO: one throttle ride of the first level, printed every frame between x FROM and TO.
if (Arg("--trace") is { } traceShift)
{
    var t = args.SkipWhile(a => a != "--trace").Skip(2).Select(float.Parse).ToArray();
    TraceFrom = t.Length > 0 ? t[0] : 0; TraceTo = t.Length > 1 ? t[1] : 1e9f;
    Tracing = true;
    var r = Ride(levels[0], args.Contains("--autopilot") ? "autopilot" : "throttle", int.Parse(traceShift));
    Console.WriteLine($"{r.Outcome} {r.Detail}");
    return;
}

if (weak && levels.Count > 1 && !args.Contains("--child"))
{
    var clock = Stopwatch.StartNew();
    Console.WriteLine($"level  throttle  taps  no-air  autopilot   ({starts} starts each; a rider finishes a course when every start won, taps count the seeds that won)");
    foreach (var o in BenchArgs.RunChildren(levels, jobs, new[] { "--weak", "--starts", starts.ToString() })) Console.Write(o);
    Console.WriteLine($"({levels.Count} levels in {clock.Elapsed.TotalSeconds:0.0} s)");
    return;
}

if (weak)
{
    foreach (int level in levels)
    {
        var throttle = Enumerable.Range(0, starts).Select(shift => Ride(level, "throttle", shift)).ToList();
        var taps = Enumerable.Range(0, starts).Select(shift => Ride(level, "taps", shift, seed: shift + 1)).ToList();
        var glide = Enumerable.Range(0, starts).Select(shift => Ride(level, "glide", shift)).ToList();
        var pilot = Ride(level, "autopilot", 0);
        Console.WriteLine($"{level,5:00}  {Mark(throttle),-8}  {taps.Count(r => r.Outcome == "won")}/{starts}   {Mark(glide),-6}  {pilot.Outcome} {pilot.Detail,-7}  " +
            $"[throttle {Where(throttle)}; taps {Where(taps)}; no-air {Where(glide)}]");
    }
    return;
}

if (levels.Count > 1 && !args.Contains("--child"))
{
    var clock = Stopwatch.StartNew();
    var outputs = BenchArgs.RunChildren(levels, jobs, new[] { "--shifts", shifts.ToString() });
    foreach (var o in outputs) Console.Write(o);
    Console.WriteLine($"({levels.Count} levels × 2 riders × {shifts + 1} starts in {clock.Elapsed.TotalSeconds:0.0} s)");
    return;
}

foreach (int level in levels)
    foreach (var rider in new[] { "throttle", "autopilot" })
    {
        var rides = Enumerable.Range(0, shifts + 1).Select(shift => Ride(level, rider, shift)).ToList();
        var common = rides.GroupBy(r => r.Outcome).OrderByDescending(g => g.Count()).First();
        var spreads = new List<string>();
        for (int flight = 0; flight < 3; flight++)
        {
            var pitches = rides.Where(r => r.Landings.Count > flight).Select(r => r.Landings[flight]).ToList();
            if (pitches.Count < 2) break;
            spreads.Add($"{pitches.Max() - pitches.Min(),3:0}°");
        }
        var odd = rides.Select((r, shift) => (r, shift)).Where(x => x.r.Outcome != common.Key).Select(x => $"{x.shift}:{x.r.Detail}");
        Console.WriteLine($"level {level:00} {rider,-9} same {common.Count(),2}/{rides.Count} ({common.Key,-7}) landing spread {string.Join(" ", spreads),-14} {string.Join(", ", odd)}");
    }

static string Mark(List<(string Outcome, string Detail, List<float> Landings)> rides) =>
    rides.All(r => r.Outcome == "won") ? "FINISH" : rides.Any(r => r.Outcome == "won") ? "some" : "-";

static string Where(List<(string Outcome, string Detail, List<float> Landings)> rides) =>
    string.Join(" ", rides.Select(r => r.Outcome == "won" ? r.Detail.Replace(" ", "") : $"{r.Outcome}@{r.Detail.Replace("x ", "")}"));

static (string Outcome, string Detail, List<float> Landings) Ride(int level, string rider, int shift, int seed = 0)
{
    var (game, problem) = BenchGame.Start(level);
    if (game is null) return ("unavailable", problem!, new List<float>());
    var (runtime, host, session) = game;
    session.Run(ScriptLine.Parse(new[] { "press Skip" }));
    host.RunFrames(1 + shift);
    session.Run(ScriptLine.Parse(new[] { rider is "throttle" or "taps" ? "hold accelerate" : "autopilot on" }));
    if (rider == "glide") runtime.FindFirst<Autopilot>()!.airControl = false;
    // A beginner's taps: now and then a short press of one lean or the other, on the ground or in the air.
    var random = new Random(seed * 7919 + level);
    int tapLeft = 0;
    RidingControl tap = RidingControl.Back;
    var landings = new List<float>();
    int airborne = 0;
    for (int frame = 0; frame < 60 * 150; frame++)
    {
        if (rider == "taps")
        {
            if (tapLeft > 0 && --tapLeft == 0) runtime.Input.Hold(RidingActions.Of(tap), RidingVerbs.Script, false);
            else if (tapLeft == 0 && random.NextDouble() < 1.0 / 40)
            {
                tap = random.NextDouble() < 0.5 ? RidingControl.Back : RidingControl.Front;
                tapLeft = random.Next(5, 16);
                runtime.Input.Hold(RidingActions.Of(tap), RidingVerbs.Script, true);
            }
        }
        host.RunFrame();
        var bike = runtime.FindFirst<Moto_Controller>();
        if (bike?.body is { } body)
        {
            if (bike.inAir) airborne++;
            else
            {
                // A flight counts from 0.15 s in the air: hops over seams are left out.
                if (airborne >= 9) landings.Add(Signed(body.EulerAngles.Z));
                airborne = 0;
            }
            if (Tracing && body.Position.X >= TraceFrom && body.Position.X <= TraceTo)
            {
                var rear = runtime.FindByTag("RearWheel")!.Get<CheckIsGrounded>()!.IsGrounded;
                var front = runtime.FindByTag("FrontWheel")!.Get<CheckIsGrounded>()!.IsGrounded;
                Console.WriteLine($"f {frame,4} step {runtime.Clock.PhysicsStepCount,5} x {body.Position.X,7:0.00} y {body.Position.Y,6:0.00} v {body.Velocity.X,5:0.0},{body.Velocity.Y,5:0.0} pitch {Signed(body.EulerAngles.Z),6:0.0} w {body.AngularVelocity.Z,6:0.00} {(rear ? "R" : "-")}{(front ? "F" : "-")}");
            }
            if (CrashTrigger.Iscrashed) return ("crashed", $"x {body.Position.X:0}", landings);
        }
        if (runtime.FindByName("WinPanel") is not null) return ("won", $"{runtime.FindFirst<RunClock>()?.Seconds:0.0} s", landings);
    }
    return ("stuck", "", landings);
}

static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;

string? Arg(string name) => BenchArgs.Value(args, name);

internal partial class Program
{
    private static bool Tracing;
    private static float TraceFrom, TraceTo;
}

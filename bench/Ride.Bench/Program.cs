using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Stuntline.Engine.Core;
using Stuntline.Engine.Hosting;
using Stuntline.Engine.Physics;
using Stuntline.Engine.Timing;

// Measures how the bike rides on the real rig and the ride test course, headless at 60 frames a second:
// pick-up and top speed, jump airtime, the kicker, back and front flips off the big ramp with a counter-lean,
// landings without a lean, braking, held leans on the ground, and long random rides checked for lost numbers.
// Run by hand: dotnet run -c Release --project bench/Ride.Bench [flip-trials]
// RIG="FrameMass=10 FrameMassCentreX=0.2 ..." tries other rig values; QUICK=1 leaves out the long rides.
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
int trials = args.Length > 0 && int.TryParse(args[0], out int t) && t > 0 ? t : 10;
var clock = Stopwatch.StartNew();
if (Environment.GetEnvironmentVariable("RIG") is { Length: > 0 } rig)
{
    Ride.Tuning = TuningText.Parse(rig);
    Console.WriteLine($"rig: {Ride.Tuning}");
}

Section("flat");
{
    var ride = Ride.OnFlat();
    ride.Hold(RidingControl.Accelerate);
    float? to10 = null;
    float top = 0;
    for (int f = 0; f < 60 * 8; f++)
    {
        ride.Frame();
        float v = ride.Speed;
        if (to10 is null && v >= 10f) to10 = ride.Seconds;
        top = MathF.Max(top, v);
    }
    Console.WriteLine($"time to 10 m/s: {to10:0.00} s; top speed in 8 s: {top:0.00} m/s; distance {ride.X - 3f:0.0} m; pitch held within {ride.MaxTilt:0.0}°");
    ride.Release(RidingControl.Accelerate);
    ride.Hold(RidingControl.Brake);
    float x0 = ride.X, v0 = ride.Speed;
    ride.RunUntil(() => ride.Speed < 0.05f, 10f);
    Console.WriteLine($"brake from {v0:0.0} m/s: stops in {ride.X - x0:0.0} m");
}

Section("coasting with the throttle shut");
{
    var ride = Ride.OnFlat();
    ride.Hold(RidingControl.Accelerate);
    ride.RunUntil(() => ride.Speed >= 14f, 10f);
    ride.Release(RidingControl.Accelerate);
    float t0 = ride.Seconds, x0 = ride.X;
    ride.RunUntil(() => ride.Speed < 10f, 20f);
    float to10 = ride.Seconds - t0;
    ride.RunUntil(() => ride.Speed < 1.5f, 20f);
    float toWalk = ride.Seconds - t0;
    ride.RunUntil(() => ride.Speed < 0.1f, 20f);
    Console.WriteLine($"let go at 14 m/s: 10 m/s after {to10:0.0} s, walking pace (1.5 m/s) after {toWalk:0.0} s, stands after {ride.Seconds - t0:0.0} s, {ride.X - x0:0} m on");
}

Section("jump on the flat, from rest");
{
    var ride = Ride.OnFlat();
    ride.Frames(30);
    ride.Hold(RidingControl.Jump);
    float wheelY = ride.RearWheelY;
    float clearance = 0;
    var air = ride.Airtime(4f, out float height, () => clearance = MathF.Max(clearance, ride.RearWheelY - wheelY));
    Console.WriteLine($"held jump: {air:0.00} s in the air, frame up {height:0.00} m, wheels up {clearance:0.00} m");
}

Section("kicker at the speed the flat gives");
{
    var ride = Ride.OnTestCourse();
    ride.Hold(RidingControl.Accelerate);
    ride.RunUntil(() => ride.X > RideTestScene.KickerX - 2f, 10f);
    float v = ride.Speed;
    ride.RunUntil(() => ride.InAir, 3f);
    float x0 = ride.X;
    var air = ride.Airtime(4f, out _);
    var line = $"kicker at {v:0.0} m/s: {air:0.00} s in the air, {ride.X - x0:0.0} m; crashed {ride.Crashed}; tilt on landing {ride.Tilt:0}°";
    ride.Frames(60);
    Console.WriteLine($"{line}; loop warning shown {ride.WarnedFrames} frames");
}

Section("kicker with jump held at the lip");
{
    var ride = Ride.OnTestCourse();
    ride.Hold(RidingControl.Accelerate);
    ride.RunUntil(() => ride.X > RideTestScene.KickerX + RideTestScene.KickerLength - 0.4f, 10f);
    ride.Hold(RidingControl.Jump);
    float v = ride.Speed;
    ride.RunUntil(() => ride.InAir, 3f);
    ride.Release(RidingControl.Jump);
    float x0 = ride.X;
    var air = ride.Airtime(4f, out float rise);
    Console.WriteLine($"kicker at {v:0.0} m/s with a jump: {air:0.00} s in the air, {ride.X - x0:0.0} m, {rise:0.00} m up; crashed {ride.Crashed}; tilt on landing {ride.Tilt:0}°");
}

Section("held leans on the ground");
// Standing still; rolling at about 8 m/s with the throttle just shut; and with the throttle held.
var starts = new[] { ("", 0), (" rolling, throttle shut", 1), (" under power", 2) };
foreach (var (lean, name) in new[] { (RidingControl.Back, "wheelie"), (RidingControl.Front, "stoppie") })
    foreach (var (how, gas) in starts)
    {
        var ride = LeanStart(lean, gas);
        float start = ride.Seconds;
        float? loop = null, at45 = null, lift = null, warned = null;
        float most = 0;
        for (int f = 0; f < 300 && loop is null; f++)
        {
            ride.Frame();
            most = MathF.Max(most, MathF.Abs(ride.Tilt));
            if (lift is null && MathF.Abs(ride.Tilt) > 5f) lift = ride.Seconds;
            if (at45 is null && MathF.Abs(ride.Tilt) > 45f) at45 = ride.Seconds;
            if (warned is null && ride.Warned) warned = ride.Seconds;
            if (MathF.Abs(ride.Tilt) > 100f || ride.Crashed) loop = ride.Seconds;
        }
        Console.WriteLine($"held {name}{how}: a wheel up (5°) after {Since(lift, start)}, warning after {Since(warned, start)}, 45° after {Since(at45, start)}, loops out after {Since(loop, start)}, " +
            $"let go by {LastSave(lean, gas):0.00} s still lands, most {most:0}°{(ride.Crashed ? " crash" : "")}");
    }

// A bike on the flat with the lean just pressed: from a standstill (0), rolling with the throttle just shut (1), under power (2).
static Ride LeanStart(RidingControl lean, int gas)
{
    var ride = Ride.OnFlat();
    if (gas > 0) ride.Hold(RidingControl.Accelerate);
    ride.Frames(gas > 0 ? 90 : 30);
    if (gas == 1) ride.Release(RidingControl.Accelerate);
    ride.Hold(lean);
    return ride;
}

// The longest the lean can be held and then let go (throttle too) with the bike back on both wheels, in 0.05 s steps.
static float LastSave(RidingControl lean, int gas)
{
    float saved = 0f;
    for (int held = 1; held <= 60; held++)
    {
        var ride = LeanStart(lean, gas);
        ride.Frames(held * 3);
        ride.Release(lean);
        ride.Release(RidingControl.Accelerate);
        ride.Frames(180);
        if (ride.Crashed || MathF.Abs(ride.Tilt) > 10f || ride.InAir) break;
        saved = held * 0.05f;
    }
    return saved;
}

Section($"flips off the {RideTestScene.RampHeight} m ramp, {trials} each");
foreach (var back in new[] { true, false })
{
    int landed = 0;
    var notes = new List<string>();
    for (int i = 0; i < trials; i++)
    {
        var ride = Ride.OnTestCourse(startX: RideTestScene.RampX - 16f - i * 1.5f);
        var (ok, note) = ride.Flip(back, counter: true, counterAt: back ? 150f : 290f);
        if (ok) landed++;
        notes.Add(note);
    }
    Console.WriteLine($"{(back ? "back" : "front")} flip with a counter-lean: landed {landed} of {trials}  [{string.Join("; ", notes)}]");
}

Section("no lean off the ramp");
{
    int landed = 0, warned = 0;
    var notes = new List<string>();
    for (int i = 0; i < trials; i++)
    {
        var ride = Ride.OnTestCourse(startX: RideTestScene.RampX - 16f - i * 1.5f);
        var (ok, note) = ride.Flip(back: true, counter: false, lean: false);
        if (ok) landed++;
        warned += ride.WarnedFrames;
        notes.Add(note);
    }
    Console.WriteLine($"no-lean landing: clean {landed} of {trials}, loop warning shown {warned} frames in all  [{string.Join("; ", notes)}]");
}

if (Environment.GetEnvironmentVariable("QUICK") is null)
{
    Section("long mixed rides");
    // Random controls over the whole test course, lap after lap; the flat one rides 3 km.
    var random = new Random(7);
    var controls = Enum.GetValues<RidingControl>();
    long steps = 0;
    int laps = 0, crashes = 0, recoveries = 0;
    bool finite = true;
    float furthest = 0;
    for (int lap = 0; lap < 12 && finite; lap++)
    {
        var ride = lap == 0 ? Ride.OnFlat(length: 3200f) : Ride.OnTestCourse();
        float seconds = lap == 0 ? 200f : 30f;
        for (int f = 0; f < 60 * seconds && finite && ride.X < (lap == 0 ? 3150f : RideTestScene.CourseEnd - 5f); f++)
        {
            if (f % 20 == 0)
                foreach (var c in controls)
                {
                    bool on = c == RidingControl.Accelerate ? random.NextDouble() < 0.8 : random.NextDouble() < 0.2;
                    if (on) ride.Hold(c); else ride.Release(c);
                }
            ride.Frame();
            finite = ride.AllFinite();
        }
        steps += ride.Runtime.Clock.PhysicsStepCount;
        recoveries += ride.Runtime.Log.Warnings.Count(w => w.Contains("lost track"));
        if (ride.Crashed) crashes++;
        furthest = MathF.Max(furthest, ride.X);
        laps++;
    }
    Console.WriteLine($"{laps} rides, {steps} steps of random riding: all numbers finite {finite}; physics recoveries {recoveries}; " +
        $"crash volume touched in {crashes}; furthest x {furthest:0} m");
}

Console.WriteLine($"\n(took {clock.Elapsed.TotalSeconds:0.0} s)");

static string Since(float? at, float start) => at is { } a ? $"{a - start:0.00} s" : "never (5 s)";

static void Section(string title) => Console.WriteLine($"\n== {title}");

/// <summary>One bike in a fresh world, driven through the riding actions as a script holds them, with a probe on its crash volume.</summary>
internal sealed class Ride
{
    private readonly HeadlessHost _host;
    private readonly CrashProbe _probe;
    private readonly List<PhysicsBody> _bodies = new();

    private Ride(Runtime runtime)
    {
        Runtime = runtime;
        _host = new HeadlessHost(runtime);
        Bike = runtime.FindFirst<Moto_Controller>()!;
        _probe = runtime.FindFirst<CrashTrigger>()!.Object.Add<CrashProbe>();
        runtime.FindAll(_bodies);
        _host.RunFrame();
    }

    public Runtime Runtime { get; }
    public Moto_Controller Bike { get; }
    public float Seconds => (float)Runtime.Clock.Time;
    public float Speed => Bike.body!.Velocity.Length();
    public float X => Bike.body!.Position.X;
    public bool InAir => Bike.inAir;
    public bool Crashed => _probe.Touched;
    /// <summary>The rider's pose warns that a wheelie or stoppie is about to go over.</summary>
    public bool Warned => Bike.Object.Get<LoopWarning>() is { } w && (w.WarningWheelie || w.WarningStoppie);
    /// <summary>The frame's pitch from level, −180 to 180 (positive: nose up).</summary>
    public float Tilt => Signed(Bike.body!.EulerAngles.Z);
    public float MaxTilt { get; private set; }

    public static float Signed(float z)
    {
        z %= 360f;
        return z > 180f ? z - 360f : z <= -180f ? z + 360f : z;
    }

    public static BikeTuning Tuning = BikeTuning.Default;

    public static Ride OnTestCourse(float? startX = null)
    {
        ClassLevelState.Reset();
        var runtime = new Runtime();
        GameScenes.Register(runtime);
        runtime.Scenes.LoadNow(RideTestScene.Name);
        var bike = runtime.FindByTag(BikeTemplate.RootTag)!;
        bike.Destroy();
        runtime.Instantiate(BikeTemplate.Build(runtime, Tuning), BikeTemplate.CourseStart with { X = startX ?? CourseRules.StartX });
        return new Ride(runtime);
    }

    public static Ride OnFlat(float length = 600f)
    {
        // A crash in the ride before leaves the level finished for the whole process.
        ClassLevelState.Reset();
        var runtime = new Runtime();
        runtime.Scenes.Register(0, "Flat", r =>
        {
            var ground = r.CreateObject("Ground");
            ground.Transform.Position = new Vector3(length / 2 - 10f, CourseRules.GroundY - 0.5f, 0);
            ground.Add<Collider>(c => { c.Shape = CollisionShape.Box(length, 1f, 4f); c.Friction = 0f; });
            r.Instantiate(BikeTemplate.Build(r, Tuning));
            r.CreateObject("Controls").Add<RidingControls>();
        });
        runtime.Scenes.LoadNow("Flat");
        return new Ride(runtime);
    }

    public void Hold(RidingControl c) => Runtime.Input.Hold(RidingActions.Of(c), RidingVerbs.Script, true);
    public void Release(RidingControl c) => Runtime.Input.Hold(RidingActions.Of(c), RidingVerbs.Script, false);

    /// <summary>Frames in which the rider's pose warned of a loop.</summary>
    public int WarnedFrames { get; private set; }

    public void Frame()
    {
        _host.RunFrame();
        if (Warned) WarnedFrames++;
        if (!InAir) MaxTilt = MathF.Max(MaxTilt, MathF.Abs(Tilt));
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Frame();
    }

    public void RunUntil(Func<bool> condition, float seconds)
    {
        for (int i = 0; i < seconds * 60 && !condition(); i++) Frame();
    }

    /// <summary>Waits for take-off, then times the flight until both wheels are down again.</summary>
    public float RearWheelY => Runtime.FindByTag("RearWheel")!.Get<PhysicsBody>()!.Position.Y;
    public float RearWheelX => Runtime.FindByTag("RearWheel")!.Get<PhysicsBody>()!.Position.X;

    public float Airtime(float seconds, out float rise, Action? eachFrame = null)
    {
        float y0 = Bike.body!.Position.Y;
        rise = 0;
        RunUntil(() => InAir, seconds);
        float start = Seconds;
        while (InAir && Seconds - start < seconds)
        {
            Frame();
            eachFrame?.Invoke();
            rise = MathF.Max(rise, Bike.body.Position.Y - y0);
        }
        return Seconds - start;
    }

    /// <summary>
    /// Full throttle up the ramp; at take-off the flip lean, then (with <paramref name="counter"/>) the opposite lean
    /// from <paramref name="counterAt"/> degrees of turn (the frame's angle from level) until the turn is nearly
    /// whole or stops, then nothing until it lands.
    /// </summary>
    public (bool Landed, string Note) Flip(bool back, bool counter, bool lean = true, float counterAt = 150f)
    {
        Hold(RidingControl.Accelerate);
        RunUntil(() => X > RideTestScene.RampX, 12f);
        float speed = Speed;
        // Above about 16.5 m/s the rear wheel bounces off the ramp's face for a frame or two before the lip: that
        // is not the take-off, and a flip begun there would be judged on the ramp.
        float lip = RideTestScene.RampX + RideTestScene.RampLength;
        RunUntil(() => InAir && RearWheelX > lip, 3f);
        Release(RidingControl.Accelerate);
        var flipLean = back ? RidingControl.Back : RidingControl.Front;
        var counterLean = back ? RidingControl.Front : RidingControl.Back;
        if (lean) Hold(flipLean);
        float last = Bike.body!.EulerAngles.Z;
        float angle = Signed(last);
        int phase = lean ? 0 : 2;
        float start = Seconds;
        while (InAir && Seconds - start < 4f && !Crashed)
        {
            Frame();
            float z = Bike.body.EulerAngles.Z;
            angle += Signed(z - last);
            last = z;
            float done = back ? angle : -angle;
            float spin = back ? Bike.body.AngularVelocity.Z : -Bike.body.AngularVelocity.Z;
            if (phase == 0 && done > counterAt)
            {
                Release(flipLean);
                if (counter) Hold(counterLean);
                phase = 1;
            }
            if (phase == 1 && (done > 345f || spin < 0.3f))
            {
                Release(counterLean);
                phase = 2;
            }
        }
        Release(flipLean);
        Release(counterLean);
        float air = Seconds - start;
        float landTilt = Tilt;
        float landX = X;
        float turn = back ? angle : -angle;
        // Settled on both wheels for a second without the crash volume touching anything.
        Frames(60);
        bool upright = MathF.Abs(Tilt) < 40f && !InAir;
        bool ok = !Crashed && upright && (!lean || turn > 300f);
        return (ok, $"{speed:0.0}m/s {air:0.00}s to x {landX:0} turned {turn:0}° lands {landTilt:0}° {(Crashed ? "CRASH" : upright ? "ok" : "down")}");
    }

    public bool AllFinite()
    {
        foreach (var b in _bodies)
        {
            if (b.IsDestroyed) continue;
            var p = b.Position;
            var v = b.Velocity;
            if (!float.IsFinite(p.X + p.Y + p.Z + v.X + v.Y + v.Z)) return false;
        }
        return true;
    }
}

/// <summary>Notes whether the crash volume has touched anything that is not the bike.</summary>
internal sealed class CrashProbe : Component
{
    public bool Touched;

    protected override void OnTriggerEntered(in PhysicsContact contact) => Touched = true;
}

/// <summary>Reads "Name=value" pairs into a copy of the default rig (a vector's parts as NameX, NameY, NameZ).</summary>
internal static class TuningText
{
    public static BikeTuning Parse(string text)
    {
        var tuning = BikeTuning.Default with { };
        foreach (var pair in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var (name, value) = (pair.Split('=')[0], float.Parse(pair.Split('=')[1], CultureInfo.InvariantCulture));
            var property = typeof(BikeTuning).GetProperty(name);
            if (property is not null) { property.SetValue(tuning, value); continue; }
            var vector = typeof(BikeTuning).GetProperty(name[..^1]) ?? throw new ArgumentException($"no rig value {name}");
            var v = (Vector3)vector.GetValue(tuning)!;
            if (name.EndsWith('X')) v.X = value; else if (name.EndsWith('Y')) v.Y = value; else v.Z = value;
            vector.SetValue(tuning, v);
        }
        return tuning;
    }
}

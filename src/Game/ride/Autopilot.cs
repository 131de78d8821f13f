using System.Numerics;
using System.Runtime.CompilerServices;
using Stuntline.Engine.Core;
using Stuntline.Engine.Physics;
using Stuntline.Engine.Timing;

/// <summary>
/// Rides the bike by itself, through the same held controls a player uses. It reads the bike (where the frame is,
/// how it is turned and spinning, whether a wheel touches) and the course ahead (the ground, the blocks on it and
/// the course's hints). On the ground it keeps the throttle on, holds the speed a hint asks for and taps the leans
/// so a wheelie or stoppie never grows; in the air it finds where the bike will come down and leans toward the
/// slope there, so it lands on both wheels. Hints make it jump, brake, coast or flip where the ground alone does not say.
/// <para>Whether it rides is kept per world, so it outlasts a continue or restart: <see cref="Engage"/>.</para>
/// </summary>
public sealed class Autopilot : Component
{
    /// <summary>The course being ridden; set by the game scene.</summary>
    public CourseDefinition? course;

    /// <summary>
    /// Off, it rides as a player who has not learnt to lean in the air: the same throttle, speeds and jumps on the
    /// ground, no lean once the wheels leave it, and no flips. The benches measure what a course asks of the air with it.
    /// </summary>
    public bool airControl = true;

    /// <summary>The shortest flights that leave time to turn a whole back or front flip (the forward lean is the weaker one).</summary>
    public const float BackFlipSeconds = 1.5f;
    public const float FrontFlipSeconds = 1.9f;
    /// <summary>The least speed up a flip's lip that gives such a flight off the courses' flip ramps.</summary>
    public const float FlipSpeed = 13.5f;
    /// <summary>A flight shorter than this is a hop off a bump, not a jump.</summary>
    public const float ShortestFlight = 0.5f;

    /// <summary>How fast a held lean turns the bike in the air, in degrees per second squared, a little under what it does.</summary>
    private const float BackLeanTurn = 450f;
    private const float FrontLeanTurn = 220f;
    /// <summary>The fastest the frame turns in the air (its spin cap, shared with the wheels), degrees per second.</summary>
    private const float MaxAirTurn = 250f;
    /// <summary>How far from the wanted angle a landing may be before the autopilot leans to mend it.</summary>
    private const float AngleSlack = 4f;

    private static readonly ConditionalWeakTable<Runtime, StrongBox<bool>> EngagedPerWorld = new();

    private AutopilotCourse? _ahead;
    private Moto_Controller? _bike;
    private PhysicsBody? _frame;
    private readonly bool[] _held = new bool[5];
    private bool _holding;

    // Hint state
    private int _nextHint;
    private float? _speedLimit;
    private double _takeoffAt;
    private double _coastUntil = -1;
    private double _brakeUntil = -1;
    private double _jumpUntil = -1;
    private int _flipsWanted;
    private float _flipOffset;
    private float _turned;
    private float _lastAngle;
    private bool _wasInAir;
    private bool _started;

    /// <summary>Turns the autopilot on or off for every game scene of this world, the one running now included.</summary>
    public static void Engage(Runtime runtime, bool on)
    {
        EngagedPerWorld.GetOrCreateValue(runtime).Value = on;
        if (on) return;
        var pilots = new List<Autopilot>();
        runtime.FindAll(pilots, includeInactive: true);
        foreach (var pilot in pilots) pilot.Release();
    }

    public static bool IsEngaged(Runtime runtime) => EngagedPerWorld.TryGetValue(runtime, out var box) && box.Value;

    /// <summary>The flight it foresaw when both wheels last left the ground, in seconds; null if it saw no landing.</summary>
    public float? TakeoffFlight { get; private set; }

    /// <summary>The lean it held last, for tests and the report: +1 back, −1 forward, 0 none.</summary>
    public int Lean { get; private set; }

    /// <summary>It decides each step before the riding controls read what it holds, so the bike gets it in that step.</summary>
    public override StepPhase Phase => StepPhase.Input;

    protected override void OnStarted()
    {
        if (course is not null) _ahead = new AutopilotCourse(course);
    }

    protected override void OnPhysicsStep()
    {
        if (!IsEngaged(Runtime) || _ahead is null)
        {
            if (_holding) Release();
            return;
        }
        if (!_bike.Exists())
        {
            _bike = Runtime.FindFirst<Moto_Controller>();
            _frame = null;
        }
        if (_bike is null) return;
        _frame ??= _bike.body ?? _bike.FindBodyReference();
        if (_frame is null || !_frame.IsSimulated) return;
        if (GameManager.isLevelFinish)
        {
            Release();
            return;
        }
        Decide(_frame, _ahead);
        Apply();
    }

    protected override void OnDestroyed()
    {
        if (_holding) Release();
    }

    private void Decide(PhysicsBody frame, AutopilotCourse ahead)
    {
        Array.Clear(_held);
        double now = Runtime.Clock.PhysicsTime;
        var p = frame.Position;
        var v = frame.Velocity;
        float angle = Signed(frame.EulerAngles.Z);
        float spin = frame.AngularVelocity.Z * 180f / MathF.PI;
        bool inAir = _bike!.inAir;

        // The turn since the last flight began, unwrapped, so a flip counts as 360 and not as 0.
        float delta = Signed(angle - _lastAngle);
        _lastAngle = angle;
        if (inAir && !_wasInAir)
        {
            _turned = angle;
            // A flip only when the flight is long enough to turn it round and catch it; otherwise just land.
            var flight = ahead.Landing(new Vector2(p.X, p.Y), new Vector2(v.X, v.Y), BikeTemplate.FrameHeight);
            float needed = _flipsWanted > 0 ? BackFlipSeconds : FrontFlipSeconds;
            if (_flipsWanted != 0 && flight is { } f && f.Seconds >= needed)
            {
                _flipOffset = 360f * _flipsWanted;
                _flipsWanted = 0;
            }
            TakeoffFlight = flight?.Seconds;
            _takeoffAt = now;
        }
        else _turned += delta;
        if (!inAir)
        {
            // A hop off a bump up the lip is not the flight the flip was asked for: the wish waits for a real one,
            // also when the flip had begun.
            if (_wasInAir && now - _takeoffAt < ShortestFlight && _flipOffset != 0f) _flipsWanted = Math.Sign(_flipOffset);
            else if (_wasInAir) _flipsWanted = 0;
            _turned = angle;
            _flipOffset = 0f;
        }
        _wasInAir = inAir;

        TakeHints(p.X, v.X, now);

        if (!airControl) _flipsWanted = 0;
        if (inAir && !airControl) _held[(int)RidingControl.Accelerate] = _speedLimit is null;
        else if (inAir) FlyTo(ahead, new Vector2(p.X, p.Y), new Vector2(v.X, v.Y), spin);
        else Ride(ahead, p.X, v.X, angle, spin, now);

        if (now < _jumpUntil) _held[(int)RidingControl.Jump] = true;
    }

    private void TakeHints(float x, float speed, double now)
    {
        var hints = _ahead!.Hints;
        if (!_started)
        {
            // Riding on from a checkpoint: the speed asked for there still holds, but nothing behind is done again.
            _started = true;
            for (; _nextHint < hints.Count && hints[_nextHint].X < x - 1f; _nextHint++)
            {
                if (hints[_nextHint].Action == "speed") _speedLimit = hints[_nextHint].Speed;
                else if (hints[_nextHint].Action == "full") _speedLimit = null;
            }
        }
        while (_nextHint < hints.Count && hints[_nextHint].X <= x)
        {
            var h = hints[_nextHint++];
            switch (h.Action)
            {
                case "jump": _jumpUntil = now + (h.Seconds > 0 ? h.Seconds : 0.3f); break;
                case "brake": _brakeUntil = now + (h.Seconds > 0 ? h.Seconds : 0.3f); break;
                case "coast": _coastUntil = now + (h.Seconds > 0 ? h.Seconds : 0.5f); break;
                case "full": _speedLimit = null; _coastUntil = -1; break;
                case "speed": _speedLimit = h.Speed; break;
                // Too slow up the lip and the flight is too short to turn round in: just jump it.
                case "back": _flipsWanted = speed >= FlipSpeed ? 1 : 0; break;
                case "front": _flipsWanted = speed >= FlipSpeed ? -1 : 0; break;
            }
        }
    }

    /// <summary>On the ground: the throttle to the wanted speed, the leans to keep both wheels down.</summary>
    private void Ride(AutopilotCourse ahead, float x, float speed, float angle, float spin, double now)
    {
        bool braking = now < _brakeUntil || (_speedLimit is { } limit && speed > limit + 1.5f);
        bool coasting = now < _coastUntil || (_speedLimit is { } l && speed > l - 0.2f);
        if (braking) _held[(int)RidingControl.Brake] = true;
        else if (!coasting) _held[(int)RidingControl.Accelerate] = true;

        // Up the lip of a flip: start the turn while the wheels still push, so the whole flight goes into it.
        if (_flipsWanted != 0)
        {
            _held[(int)(_flipsWanted > 0 ? RidingControl.Back : RidingControl.Front)] = true;
            return;
        }
        float slope = ahead.SlopeDegrees(x, BikeTemplate.HalfWheelbase);
        float error = angle - slope + spin * 0.12f;
        if (error > 6f) _held[(int)RidingControl.Front] = true;
        else if (error < -6f) _held[(int)RidingControl.Back] = true;
    }

    /// <summary>In the air: lean so the bike meets the ground where it will come down at that ground's slope.</summary>
    private void FlyTo(AutopilotCourse ahead, Vector2 at, Vector2 velocity, float spin)
    {
        // Keep the throttle on, so the rear wheel spins at the ground's speed when it lands.
        _held[(int)RidingControl.Accelerate] = _speedLimit is null;
        var landing = ahead.Landing(at, velocity, BikeTemplate.FrameHeight);
        float seconds = landing?.Seconds ?? 1f;
        float target = (landing is { } l ? ahead.SlopeDegrees(l.X, BikeTemplate.HalfWheelbase) : 0f) + _flipOffset;
        float error = target - _turned;
        Lean = ChooseLean(error, spin, seconds);
        if (Lean > 0) _held[(int)RidingControl.Back] = true;
        else if (Lean < 0) _held[(int)RidingControl.Front] = true;
    }

    /// <summary>
    /// The lean for the rest of the flight: turned as it spins now, would the bike still reach the wanted angle by the
    /// landing, and could it still stop short of it? Lean on while coasting would fall short, lean against the turn
    /// once even braking all the way would overshoot, else let it turn. The forward lean is the weaker, so turns
    /// forward are slowed, and turns backward sped up, with less.
    /// </summary>
    public static int ChooseLean(float error, float spin, float seconds)
    {
        // Worked out for a turn wanted in the back (positive) direction; a forward one is the mirror image.
        int sense = error >= 0 ? 1 : -1;
        float e = error * sense, w = spin * sense;
        float speedUp = sense > 0 ? BackLeanTurn : FrontLeanTurn;
        float slowDown = sense > 0 ? FrontLeanTurn : BackLeanTurn;
        float t = MathF.Max(seconds, 0f);
        float coasting = w * t;
        float braking = w <= 0 ? w * t - 0.5f * slowDown * t * t
            : w <= slowDown * t ? w * w / (2f * slowDown) : w * t - 0.5f * slowDown * t * t;
        int lean = 0;
        if (braking > e + AngleSlack) lean = -1;
        // Spinning up just before the wheels touch only lands the bike turning; near the ground it only brakes.
        else if (coasting < e - AngleSlack && w < MaxAirTurn && t > 0.15f) lean = 1;
        return lean * sense;
    }

    private void Apply()
    {
        // Held in the world's input in its own name: letting go never drops what a script holds.
        for (int i = 0; i < _held.Length; i++) Runtime.Input.Hold(RidingActions.Of((RidingControl)i), this, _held[i]);
        Lean = _held[(int)RidingControl.Back] ? 1 : _held[(int)RidingControl.Front] ? -1 : 0;
        _holding = true;
    }

    private void Release()
    {
        if (Object?.Runtime is { } runtime) runtime.Input.ReleaseAll(this);
        _holding = false;
        Lean = 0;
    }

    private static float Signed(float degrees)
    {
        degrees %= 360f;
        if (degrees > 180f) degrees -= 360f;
        else if (degrees <= -180f) degrees += 360f;
        return degrees;
    }
}

namespace Stuntline.Engine.Timing;

/// <summary>Frame and physics time. Game time is scaled by <see cref="TimeScale"/>; real time is not.</summary>
public sealed class Clock
{
    public const float PhysicsStep = 0.02f;
    /// <summary>At most this many physics steps per frame, so one slow frame cannot snowball.</summary>
    public const int MaxStepsPerFrame = 5;

    private float _timeScale = 1f;

    /// <summary>Scaled seconds of this frame, or the physics step inside a physics step.</summary>
    public float DeltaTime => InPhysicsStep ? PhysicsStep : FrameDelta;
    public float FrameDelta { get; private set; }
    public float UnscaledDelta { get; private set; }
    /// <summary>Scaled seconds since the world began.</summary>
    public double Time { get; private set; }
    /// <summary>Unscaled seconds since the world began.</summary>
    public double RealTime { get; private set; }
    /// <summary>Game time advanced in physics steps.</summary>
    public double PhysicsTime { get; private set; }
    public long FrameCount { get; private set; }
    public long PhysicsStepCount { get; private set; }
    public bool InPhysicsStep { get; internal set; }
    public int TargetFrameRate { get; set; } = 60;

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale must be 0 or more.");
            _timeScale = value;
        }
    }

    private double _accumulator;

    internal void BeginFrame(float realDelta)
    {
        if (float.IsNaN(realDelta) || realDelta < 0f) realDelta = 0f;
        FrameCount++;
        UnscaledDelta = realDelta;
        FrameDelta = realDelta * _timeScale;
        RealTime += realDelta;
        Time += FrameDelta;
        _accumulator += FrameDelta;
    }

    /// <summary>
    /// Forgets the part of a physics step that earlier frames left owing, as at the world's start: a scene then
    /// steps on the same frames whatever ran before it, so a level started in a long session rides as it does
    /// in a fresh one. At most one step's worth of time (under 0.02 s) is dropped.
    /// </summary>
    internal void RestartStepPhase() => _accumulator = 0;

    /// <summary>How many physics steps this frame owes; any excess over the cap is dropped.</summary>
    internal int TakeSteps()
    {
        // A small tolerance keeps 60 Hz frames from losing a step to rounding.
        int steps = (int)Math.Floor((_accumulator + 1e-9) / PhysicsStep);
        if (steps > MaxStepsPerFrame)
        {
            steps = MaxStepsPerFrame;
            _accumulator = 0;
        }
        else
        {
            _accumulator -= steps * PhysicsStep;
            if (_accumulator < 0) _accumulator = 0;
        }
        return steps;
    }

    internal void CountStep()
    {
        PhysicsStepCount++;
        PhysicsTime += PhysicsStep;
    }
}

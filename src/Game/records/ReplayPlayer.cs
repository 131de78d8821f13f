using Stuntline.Engine.Core;

/// <summary>How a replay being watched stands.</summary>
public enum ReplayState { Playing, Reproduced, Diverged }

/// <summary>
/// Plays a replay in the game scene: it begins play at once (from the course start, as the run was ridden) and in
/// the input phase of every physics step holds the riding actions recorded for that step, through the same door as a
/// player's keys. While it plays, the riding actions are reserved for it, so nothing else steers the bike. It ends
/// when the run ends: at the recorded step with the recorded time, or (should the physics ride it otherwise) not.
/// </summary>
public sealed class ReplayPlayer : Component
{
    public Replay? replay;
    /// <summary>The file's name, for the report and the sentences.</summary>
    public string replayName = "";
    public RunClock? clock;

    /// <summary>Steps past the recorded end after which a run that has not finished is over all the same.</summary>
    public const int Overrun = 50;

    private int _cursor;
    private bool _began;

    public override StepPhase Phase => StepPhase.Input;

    public ReplayState State { get; private set; } = ReplayState.Playing;

    /// <summary>The steps the played run took to its end; null while it plays.</summary>
    public int? PlayedSteps { get; private set; }

    public bool Ended => State != ReplayState.Playing;

    /// <summary>How far through the recorded run the playing has come, 0 to 1.</summary>
    public float Progress => replay is null || clock is null ? 0f : Math.Clamp(clock.Steps / (float)replay.Steps, 0f, 1f);

    public event Action<ReplayPlayer>? Finished;

    protected override void OnStarted()
    {
        if (replay is null) return;
        for (int i = 0; i < Replay.ActionBits; i++) Runtime.Input.Reserve(RidingActions.Of((RidingControl)i), this);
        if (clock is not null) clock.Finished += OnClockFinished;
        CheckPoint.checkpointcount = 0;
        GameManager.Instance?.SkipCamera();
        _began = true;
    }

    protected override void OnPhysicsStep()
    {
        if (replay is null || clock is null || !_began || Ended) return;
        if (GameManager.isLevelFinish)
        {
            // The clock reports a finish in this same step; anything else that ends a level is a run gone another way.
            if (CrashTrigger.Iscrashed) End(ReplayState.Diverged, clock.Steps);
            return;
        }
        int step = clock.Steps;
        if (step > replay.Steps + Overrun)
        {
            End(ReplayState.Diverged, step);
            return;
        }
        int mask = replay.MaskAt(step, ref _cursor);
        for (int i = 0; i < Replay.ActionBits; i++)
            Runtime.Input.Hold(RidingActions.Of((RidingControl)i), this, (mask & (1 << i)) != 0);
    }

    private void OnClockFinished(int steps) => End(steps == replay!.Steps ? ReplayState.Reproduced : ReplayState.Diverged, steps);

    private void End(ReplayState state, int steps)
    {
        if (Ended) return;
        State = state;
        PlayedSteps = steps;
        Runtime.Input.ReleaseAll(this);
        if (state == ReplayState.Diverged)
            Runtime.Log.Warning($"The replay {replayName} did not ride as it was recorded: it ended after {steps} steps where the run took {replay!.Steps}.");
        Finished?.Invoke(this);
    }

    protected override void OnDestroyed()
    {
        if (Object?.Runtime is not { } runtime) return;
        runtime.Input.ReleaseAll(this);
        runtime.Input.Unreserve(this);
    }
}

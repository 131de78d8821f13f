using Stuntline.Engine.Core;

/// <summary>
/// Records a run as it is ridden: in the control phase of every physics step from the start of play, the riding
/// actions held (what the riding controls pass to the bike in that step) as changes only, and every
/// <see cref="Replay.PoseEvery"/> steps the pose of the bike's frame for a ghost. The buffers are made once, for the
/// longest run kept, so recording allocates nothing while the run goes on.
/// </summary>
public sealed class RunRecorder : Component
{
    public CourseDefinition? course;
    public int level;

    private readonly int[] _changeSteps = new int[Replay.MaxSteps];
    private readonly byte[] _changeMasks = new byte[Replay.MaxSteps];
    private readonly GhostPose[] _poses = new GhostPose[Replay.MaxPoses];
    private int _changes;
    private int _poseCount;
    private int _step;
    private int _lastMask = -1;
    private bool _recording;
    private bool _overflowed;
    private Moto_Controller? _bike;

    public override StepPhase Phase => StepPhase.Control;

    /// <summary>Whether this run can become a replay: recording from its start and not longer than a replay holds.</summary>
    public bool Complete => _recording && !_overflowed;

    /// <summary>Play begins on the course: from the next step on, everything is recorded.</summary>
    public void Began()
    {
        _recording = true;
        _changes = _poseCount = _step = 0;
        _lastMask = -1;
        _overflowed = false;
    }

    /// <summary>Nothing more is recorded (the run continued from a checkpoint, or it ended).</summary>
    public void Stop() => _recording = false;

    protected override void OnPhysicsStep()
    {
        if (!_recording || _overflowed || GameManager.isLevelFinish) return;
        if (_step >= Replay.MaxSteps)
        {
            _overflowed = true;
            return;
        }
        int mask = HeldMask(Runtime);
        if (mask != _lastMask)
        {
            _changeSteps[_changes] = _step;
            _changeMasks[_changes] = (byte)mask;
            _changes++;
            _lastMask = mask;
        }
        if (_step % Replay.PoseEvery == 0) KeepPose();
        _step++;
    }

    /// <summary>The run as a replay, ended after <paramref name="steps"/> steps; null when it was not recorded whole.</summary>
    public Replay? Finish(int steps, int flips)
    {
        if (!Complete || course is null || steps <= 0 || steps > Replay.MaxSteps) return null;
        _recording = false;
        // The pose at the finish closes the ghost's path.
        while (_poseCount < steps / Replay.PoseEvery + 1) KeepPose();
        int changes = _changes;
        while (changes > 0 && _changeSteps[changes - 1] >= steps) changes--;
        return new Replay(Replay.CurrentGameVersion, course.FileName, course.ContentHash, Runtime.Random.Seed, level, steps, flips,
            _changeSteps[..changes], _changeMasks[..changes], changes, _poses[.._poseCount], _poseCount);
    }

    /// <summary>The five riding actions as bits, in the order of <see cref="RidingControl"/>.</summary>
    public static int HeldMask(Runtime runtime)
    {
        int mask = 0;
        for (int i = 0; i < Replay.ActionBits; i++)
            if (runtime.Input.IsHeld(RidingActions.Of((RidingControl)i))) mask |= 1 << i;
        return mask;
    }

    private void KeepPose()
    {
        if (_poseCount >= _poses.Length) return;
        if (!_bike.Exists()) _bike = Runtime.FindFirst<Moto_Controller>();
        var body = _bike?.body ?? _bike?.FindBodyReference();
        if (body is null)
        {
            _poses[_poseCount] = _poseCount > 0 ? _poses[_poseCount - 1] : default;
        }
        else
        {
            float angle = body.EulerAngles.Z;
            if (_poseCount > 0)
            {
                // Unwrapped, so a flip reads as a whole turn and the ghost turns through it, not back.
                float previous = _poses[_poseCount - 1].Angle;
                float turn = angle - previous;
                turn -= 360f * MathF.Round(turn / 360f);
                angle = previous + turn;
            }
            _poses[_poseCount] = new GhostPose(body.Position, angle);
        }
        _poseCount++;
    }
}

/*
 * Keeps stepped routines and delayed actions in one list and resumes them when a pass of the
 * matching kind finds their wait over. Start runs a routine's first stretch at once, while
 * CallLater and DestroyLater only queue an entry. Resume asks IsDue, then either steps the
 * iterator through Advance or runs the action through Invoke. Ending a routine only marks it
 * finished; Resume sweeps the list after its loop, so a stop never shifts entries under a running
 * loop.
 */
using System.Reflection;
using Stuntline.Engine.Core;

namespace Stuntline.Engine.Timing;

/// <summary>
/// Runs timed routines and delayed calls. A routine belongs to a component and stops when that
/// component is destroyed or its object stops being active in the hierarchy.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly Runtime _runtime;
    private readonly List<Routine> _routines = new();
    /// <summary>
    /// True while finished routines may still be in the list; Finish sets it and Resume's sweep
    /// clears it.
    /// </summary>
    private bool _dirty;

    internal RoutineScheduler(Runtime runtime) => _runtime = runtime;

    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var r in _routines) if (!r.IsFinished) n++;
            return n;
        }
    }

    public Routine Start(Component owner, IEnumerator<Wait> steps)
    {
        ArgumentNullException.ThrowIfNull(steps);
        if (!owner.Object.ActiveInHierarchy || owner.IsDestroyed)
            throw new InvalidOperationException($"{owner} cannot start a routine while its object is inactive.");
        var routine = new Routine(owner, owner.Object, steps);
        _routines.Add(routine);
        // Runs up to the first wait before returning, so the routine handed back may already be
        // finished.
        Advance(routine);
        return routine;
    }

    public void Stop(Routine? routine)
    {
        if (routine is null || routine.IsFinished) return;
        Finish(routine);
    }

    /// <summary>Runs <paramref name="methodName"/> on <paramref name="owner"/> after a game-time delay; cancelled if the object is destroyed.</summary>
    public void CallLater(Component owner, string methodName, float delaySeconds)
    {
        var method = NamedOperations.Find(owner, methodName);
        if (method is null)
        {
            _runtime.Log.Warning($"{owner.GetType().Name} has no parameterless operation named \"{methodName}\" to call later.");
            return;
        }
        var routine = new Routine(owner, owner.Object, null)
        {
            Current = Wait.GameSeconds(delaySeconds),
            StartFrame = _runtime.Clock.FrameCount,
            ResumeAt = _runtime.Clock.Time + delaySeconds,
            DelayedAction = () => method.Invoke(owner, null),
        };
        _routines.Add(routine);
    }

    /// <summary>
    /// Queued without an owner component, so StopOwnedBy cannot match it; CancelObject does,
    /// through the object.
    /// </summary>
    internal void DestroyLater(SceneObject target, float seconds)
    {
        var routine = new Routine(null, target, null)
        {
            Current = Wait.GameSeconds(seconds),
            StartFrame = _runtime.Clock.FrameCount,
            ResumeAt = _runtime.Clock.Time + seconds,
            DelayedAction = target.Destroy,
        };
        _routines.Add(routine);
    }

    /// <summary>
    /// Leaves delayed calls pending, even those queued for this component; CancelObject ends both
    /// sorts.
    /// </summary>
    internal void StopOwnedBy(Component owner)
    {
        foreach (var r in _routines)
            if (!r.IsFinished && r.Owner == owner && r.DelayedAction is null) Finish(r);
    }

    internal void CancelObject(SceneObject obj)
    {
        foreach (var r in _routines)
            if (!r.IsFinished && r.OwnerObject == obj) Finish(r);
    }

    /// <summary>Resumes every routine whose wait of <paramref name="kind"/> has ended.</summary>
    internal void Resume(WaitKind kind)
    {
        var clock = _runtime.Clock;
        // Routines started while resuming wait for a later pass.
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (r.IsFinished || !IsDue(r, kind, clock)) continue;
            if (r.DelayedAction is not null)
            {
                // Marked finished before the action runs, so it fires only once even if the action
                // throws.
                Finish(r);
                Invoke(r, r.DelayedAction);
            }
            else
            {
                Advance(r);
            }
        }
        if (_dirty)
        {
            _dirty = false;
            _routines.RemoveAll(static r => r.IsFinished);
        }
    }

    /// <summary>
    /// Both timed waits are checked in the NextFrame pass, and only from the frame after they
    /// began, so a zero delay still waits for a later frame. A game wait of 0.5 seconds begun at
    /// time 2.0 has ResumeAt 2.5: a later frame at 2.49 leaves it, the next at 2.51 resumes it.
    /// </summary>
    private static bool IsDue(Routine r, WaitKind phase, Clock clock)
    {
        var wait = r.Current;
        switch (wait.Kind)
        {
            case WaitKind.NextPhysicsStep:
                return phase == WaitKind.NextPhysicsStep;
            case WaitKind.EndOfFrame:
                return phase == WaitKind.EndOfFrame;
            case WaitKind.NextFrame:
                return phase == WaitKind.NextFrame && clock.FrameCount > r.StartFrame;
            case WaitKind.GameSeconds:
                return phase == WaitKind.NextFrame && clock.FrameCount > r.StartFrame && clock.Time >= r.ResumeAt;
            case WaitKind.RealSeconds:
                return phase == WaitKind.NextFrame && clock.FrameCount > r.StartFrame && clock.RealTime >= r.ResumeAt;
            default:
                return false;
        }
    }

    private void Advance(Routine r)
    {
        bool more;
        try
        {
            more = r.Steps!.MoveNext();
        }
        catch (Exception ex)
        {
            // A step that throws ends its routine, and the exception goes to the runtime's failure
            // report.
            Finish(r);
            _runtime.ReportHookFailure(r.Owner, "a timed routine", ex);
            return;
        }
        if (!more)
        {
            Finish(r);
            return;
        }
        var wait = r.Steps!.Current;
        var clock = _runtime.Clock;
        r.Current = wait;
        r.StartFrame = clock.FrameCount;
        // The new wait counts from now, not from when the last was due: a 0.5 second wait due at
        // 2.5 but resumed at 2.6 is followed by one ending at 3.1.
        r.ResumeAt = wait.Kind switch
        {
            WaitKind.GameSeconds => clock.Time + wait.Seconds,
            WaitKind.RealSeconds => clock.RealTime + wait.Seconds,
            _ => 0,
        };
    }

    private void Invoke(Routine r, Action action)
    {
        try
        {
            action();
        }
        catch (Exception ex)
        {
            // MethodInfo.Invoke wraps what the called method throws, so the inner exception is the
            // one reported.
            _runtime.ReportHookFailure(r.Owner, "a delayed call", ex is TargetInvocationException { InnerException: { } inner } ? inner : ex);
        }
    }

    private void Finish(Routine r)
    {
        r.IsFinished = true;
        _dirty = true;
    }
}

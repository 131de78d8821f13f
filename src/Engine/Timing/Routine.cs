/*
 * Holds what RoutineScheduler tracks for one routine: either Steps to advance or a DelayedAction
 * to run once.
 */
using Stuntline.Engine.Core;

namespace Stuntline.Engine.Timing;

/// <summary>A running timed routine; keep it to stop the routine early.</summary>
public sealed class Routine
{
    internal Routine(Component? owner, SceneObject? ownerObject, IEnumerator<Wait>? steps)
    {
        Owner = owner;
        OwnerObject = ownerObject;
        Steps = steps;
    }

    public Component? Owner { get; }
    internal SceneObject? OwnerObject { get; }
    internal IEnumerator<Wait>? Steps { get; }
    internal Wait Current;
    internal long StartFrame;
    /// <summary>
    /// Read against the game or real clock, as Current.Kind says; other waits ignore it.
    /// </summary>
    internal double ResumeAt;
    internal Action? DelayedAction;
    public bool IsFinished { get; internal set; }
}

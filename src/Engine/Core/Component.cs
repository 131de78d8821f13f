using System.Diagnostics.CodeAnalysis;
using Stuntline.Engine.Physics;
using Stuntline.Engine.Timing;

namespace Stuntline.Engine.Core;

/// <summary>
/// A piece of behaviour or state attached to a scene object. The runtime calls the hooks below;
/// <see cref="Runtime"/> documents when within a frame each one runs.
/// </summary>
// The engine finds a component's hooks and named operations, and copies its fields, by reflection: every component type
// keeps its methods and fields in a trimmed, natively compiled program.
[DynamicallyAccessedMembers(ComponentMembers.Reflected)]
public abstract class Component
{
    private bool _enabled = true;

    public SceneObject Object { get; internal set; } = null!;
    public Transform Transform => Object.Transform;
    public Runtime Runtime => Object.Runtime ?? throw new InvalidOperationException($"'{Object.Name}' is a template, not part of a running world.");

    /// <summary>The component's own switch; it runs only while this is on and its object is active in the hierarchy.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Object?.Runtime?.Lifecycle.Refresh(this);
        }
    }

    /// <summary>True while the runtime is calling this component's hooks.</summary>
    public bool IsRunning { get; internal set; }
    public bool IsCreated { get; internal set; }
    public bool IsStarted { get; internal set; }
    public bool IsDestroyed { get; internal set; }

    /// <summary>Its order of creation in the world; look-ups follow it, and hook calls within a <see cref="Phase"/>.</summary>
    public long Sequence { get; internal set; }

    /// <summary>Where its per-step and per-frame hooks run among the other components' (see <see cref="StepPhase"/>).</summary>
    public virtual StepPhase Phase => StepPhase.Simulation;

    internal bool PendingRefresh { get; set; }
    internal bool InStartQueue { get; set; }

    /// <summary>Once, the first time the object is active in the hierarchy (after the content has set its fields).</summary>
    protected internal virtual void OnCreated() { }
    /// <summary>Once, before the first physics step or frame in which the component runs.</summary>
    protected internal virtual void OnStarted() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnDisabled() { }
    /// <summary>Once per fixed physics step, before the physics world advances.</summary>
    protected internal virtual void OnPhysicsStep() { }
    /// <summary>Once per frame.</summary>
    protected internal virtual void OnFrame() { }
    /// <summary>Once per frame after every component's <see cref="OnFrame"/> and the routines; cameras move here.</summary>
    protected internal virtual void OnLateFrame() { }
    protected internal virtual void OnDestroyed() { }

    // ---- contacts: delivered after the physics step to the components of each collider's object ----

    /// <summary>One of this object's colliders began touching another collider.</summary>
    protected internal virtual void OnContactStarted(in PhysicsContact contact) { }
    /// <summary>After every further physics step in which the two still touch.</summary>
    protected internal virtual void OnContactContinued(in PhysicsContact contact) { }
    /// <summary>The two stopped touching, or the other collider left the world. Within a step, every start
    /// and continuation comes before any end.</summary>
    protected internal virtual void OnContactEnded(in PhysicsContact contact) { }
    /// <summary>A collider entered a trigger volume (told to both objects involved).</summary>
    protected internal virtual void OnTriggerEntered(in PhysicsContact contact) { }
    protected internal virtual void OnTriggerLeft(in PhysicsContact contact) { }

    /// <summary>Called on a fresh copy made from a template, before it is created: drop handles that must not be shared.</summary>
    protected internal virtual void OnCopied() { }

    public T? Get<T>() where T : class => Object.Get<T>();

    /// <summary>Starts a timed routine owned by this component; it runs its first stretch at once.</summary>
    public Routine StartRoutine(IEnumerator<Wait> steps) => Runtime.Routines.Start(this, steps);

    public void StopRoutine(Routine routine) => Runtime.Routines.Stop(routine);

    /// <summary>Calls this component's parameterless operation <paramref name="methodName"/> after <paramref name="delaySeconds"/> of game time.</summary>
    public void CallLater(string methodName, float delaySeconds) => Runtime.Routines.CallLater(this, methodName, delaySeconds);

    public override string ToString() => $"{GetType().Name} on '{Object?.Name}'";
}

namespace Stuntline.Engine.Core;

/// <summary>
/// Where a component's per-step and per-frame work runs among the others'. Phases run in this order, and
/// within a phase components run in creation order, so where a scene builder creates a component never decides
/// what reaches the bike in a step.
/// </summary>
public enum StepPhase
{
    /// <summary>Producers of input that decide each step (the autopilot): they hold actions.</summary>
    Input,
    /// <summary>What turns actions into the simulation's controls (the riding controls).</summary>
    Control,
    /// <summary>Everything else: the bike, the level, the effects.</summary>
    Simulation,
}

using System.Numerics;

/// <summary>
/// The rig's masses, inertia, grip and springs: what is tuned so the bike controller's fixed constants
/// (drive 50, jump 270·Δt, leans 3450 / 10500 / −1800 / −8000 ·Δt, front lift 55·Δt) ride well at a 0.02 s step.
/// The defaults are the tuned bike; a bench or a test may try others.
/// </summary>
public sealed record BikeTuning
{
    /// <summary>
    /// Frame and rider as one body. With the parts below the rig weighs 19.5 kg: heavy enough that the lean torques
    /// on the ground lift a wheel over most of a second instead of flicking the bike over, light enough that a held
    /// jump (5.4 N·s a step against 0.2 N·s per kilogram of gravity) still clears the ground for 0.4 s.
    /// </summary>
    public float FrameMass { get; init; } = 11f;

    /// <summary>
    /// Set rather than taken from the thin colliders. The wheels and forks turn with the frame in the air and add about
    /// 4 kg·m² of their own, so the whole bike has about 6: the weak 36 N·m front-flip torque then turns it 280–370°
    /// in the 1.4–1.7 s off the big ramp (at 3 kg·m² it managed 200–290° and crashed), and the 69 N·m back flip reaches
    /// the 7 rad/s spin cap in about 0.6 s, leaving time for the counter-lean. At 1.5 a throttle-only ride's outcome
    /// began to hang on the frame it started on.
    /// </summary>
    public float FrameInertiaZ { get; init; } = 2f;

    /// <summary>
    /// In the frame's own coordinates (its origin is 0.6 m up): over the middle of the wheelbase and 0.25 m above the
    /// ground. Low, so landings settle; centred, so throttle and back lean together lift the front in about half a
    /// second and hold a wheelie that rises for another second and a half before it loops (5 cm further forward and
    /// it never rises past 11°; further back and it loops in under a second).
    /// </summary>
    public Vector3 FrameMassCentre { get; init; } = new(0f, -0.35f, 0f);

    /// <summary>The frame slides on the ground only when the bike lands on its belly.</summary>
    public float FrameFriction { get; init; } = 0.4f;

    public float ForkMass { get; init; } = 0.5f;

    /// <summary>
    /// Spins up to its 50 rad/s cap (17.5 m/s on a 0.35 m wheel) within a second under the 1 N·m·s drive impulses,
    /// and its weight behind the front wheel holds back stoppies.
    /// </summary>
    public float RearWheelMass { get; init; } = 3.5f;

    /// <summary>Grip enough to pick up 10 m/s in under 2 s; the ground has none of its own.</summary>
    public float RearWheelFriction { get; init; } = 0.7f;

    /// <summary>A heavier front wheel steadies landings and holds the front down under power.</summary>
    public float FrontWheelMass { get; init; } = 4f;

    public float FrontWheelFriction { get; init; } = 1f;

    /// <summary>
    /// Suspension travel either way from the built pose. The frame rises this far on a held jump before the wheels
    /// follow, so it gathers jump impulses for longer: 0.36 m lifts the frame about 0.6 m on a held jump (0.22 m gave 0.4 m,
    /// hardly seen from the chase camera).
    /// </summary>
    public float Travel { get; init; } = 0.36f;

    /// <summary>
    /// Soft rear spring (N/m) and damper (N·s/m), under half of critical damping for the 5 kg it carries: the rear squats
    /// under power, which is what lets throttle and back lean lift a slow wheelie (a 2500 N/m rear gives none).
    /// </summary>
    public float RearSpring { get; init; } = 1500f;
    public float RearDamper { get; init; } = 75f;

    /// <summary>Stiffer and better damped front, which takes the landings; softer fronts dive on a front-first landing.</summary>
    public float FrontSpring { get; init; } = 4500f;
    public float FrontDamper { get; init; } = 225f;

    /// <summary>
    /// With the throttle shut: a steady deceleration (m/s²) from the tyres and one per m/s of speed (1/s) from the
    /// engine, so a bike let go at 14 m/s is down to walking pace in about four seconds and stands in five.
    /// </summary>
    public float RollingResistance { get; init; } = 1.5f;
    public float EngineBraking { get; init; } = 0.3f;

    public static readonly BikeTuning Default = new();
}

using System.Numerics;
using Stuntline.Engine.Core;
using Stuntline.Engine.Physics;

/// <summary>
/// What slows a real bike with the throttle shut: the tyres' rolling resistance and the engine's braking, as a torque
/// against each grounded wheel's spin. Without it the rig rolls on as if in neutral (14 m/s fell to 10 in 12 s), and a
/// course could be finished by letting go. Nothing acts while the throttle or the brake is held, in the air, or once
/// the level is over, so the drive, the wheel locks and the flights stay the controller's alone.
/// </summary>
public sealed class EngineBrake : Component
{
    /// <summary>Deceleration that does not depend on speed, m/s² (the tyres).</summary>
    public float rolling = 1.5f;

    /// <summary>Deceleration per m/s of speed, 1/s (the engine, which brakes harder as it revs).</summary>
    public float engine = 0.3f;

    private Moto_Controller? _bike;
    private readonly List<(PhysicsBody Wheel, CheckIsGrounded Sensor)> _wheels = new();
    private float _rigMass;

    protected override void OnStarted()
    {
        _bike = Object.Get<Moto_Controller>();
        _wheels.Clear();
        _rigMass = 0f;
        var bodies = new List<PhysicsBody>();
        Collect(Object, bodies);
        // The hidden ragdoll rides along but is no part of the rolling rig.
        foreach (var body in bodies)
        {
            _rigMass += body.Mass;
            if (body.Object.Get<CheckIsGrounded>() is { } sensor) _wheels.Add((body, sensor));
        }
    }

    protected override void OnPhysicsStep()
    {
        if (_bike is null || GameManager.isLevelFinish || CrashTrigger.Iscrashed) return;
        if (_bike.Accelerating || _bike.Braking || _wheels.Count == 0) return;
        float dt = Runtime.Clock.DeltaTime;
        foreach (var (wheel, sensor) in _wheels)
        {
            if (!sensor.IsGrounded || wheel.Motion != BodyMotion.Dynamic) continue;
            float spin = wheel.AngularVelocity.Z;
            float rolled = MathF.Abs(spin) * BikeTemplate.WheelRadius;
            if (rolled < 1e-3f) continue;
            // The rig's share carried by this wheel, slowed at the wanted rate through the tyre's contact.
            float force = _rigMass / _wheels.Count * (rolling + engine * rolled);
            float impulse = force * BikeTemplate.WheelRadius * dt;
            // Never more than stops the wheel's own spin in one step, so it cannot turn the wheel backwards.
            float stop = rolled / BikeTemplate.WheelRadius * WheelInertia(wheel);
            wheel.ApplyAngularImpulse(new Vector3(0f, 0f, -MathF.Sign(spin) * MathF.Min(impulse, stop)));
        }
    }

    private static float WheelInertia(PhysicsBody wheel) => 0.5f * wheel.Mass * BikeTemplate.WheelRadius * BikeTemplate.WheelRadius;

    private static void Collect(SceneObject obj, List<PhysicsBody> into)
    {
        if (obj.Tag == RiderFigure.RagdollTag) return;
        foreach (var c in obj.Components)
            if (c is PhysicsBody b) into.Add(b);
        foreach (var child in obj.Transform.Children) Collect(child.Owner, into);
    }
}

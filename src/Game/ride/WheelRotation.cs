using Stuntline.Engine.Core;
using Stuntline.Engine.Physics;
using Stuntline.Engine.Timing;

/// <summary>Which physics wheel a wheel model follows.</summary>
public enum WheelType
{
    Front = 0,
    Rear = 1,
}

/// <summary>
/// A visible wheel: it stays on its physics wheel and turns in step with the bike's speed, so the tyres
/// look as if they roll while the physics wheels, plain cylinders, do the work. The turn is per frame.
/// </summary>
public sealed class WheelRotation : Component
{
    public WheelType wheelType;

    private Transform? thisTransform;
    private Moto_Controller? Moto_ControllerInstance;
    /// <summary>Degrees per frame per metre per second of the rear wheel.</summary>
    private readonly float speed = 3f;
    private PhysicsBody? rearRigidWheel;
    private Transform? frontTransWheel;

    protected override void OnStarted()
    {
        thisTransform = Transform;
        Moto_ControllerInstance = Runtime.FindFirst<Moto_Controller>();
        rearRigidWheel = Runtime.FindByTag("RearWheel")?.Get<PhysicsBody>();
        frontTransWheel = Runtime.FindByTag(wheelType == WheelType.Rear ? "RearWheel" : "FrontWheel")?.Transform;
    }

    protected override void OnFrame()
    {
        if (Runtime.Clock.TimeScale == 0f) return;
        if (thisTransform is null || frontTransWheel is null) return;
        thisTransform.Position = frontTransWheel.Position;
        if (Moto_ControllerInstance is null || Moto_ControllerInstance.inAir || rearRigidWheel is null) return;
        thisTransform.RotateAbout(System.Numerics.Vector3.UnitZ, -(rearRigidWheel.Velocity.Length() * speed));
    }
}

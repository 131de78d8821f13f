using Stuntline.Engine.Core;
using Stuntline.Engine.Numerics;
using Stuntline.Engine.Physics;
using Stuntline.Engine.Timing;

/// <summary>
/// A chase camera behind and above the rider that swings after the rider's heading with a lag, always looks at
/// the rider and widens the main camera's view as the bike goes faster.
/// </summary>
public sealed class CameraFollow : Component
{
    /// <summary>The field of view at a standstill (not a maximum, despite its name): speed widens it from here.</summary>
    public float maxcamfieldOfView = 25f;
    private Transform? target;
    public float distance = 2f;
    public float height = 9f;
    public float heightDamping;
    public float rotationDamping;
    private PhysicsBody? rigid;
    private CrashTrigger? Crash_TriggerInstance;
    private Moto_Controller? Moto_ControllerInstance;

    protected override void OnStarted()
    {
        if (Crash_TriggerInstance is null) Crash_TriggerInstance = Runtime.FindFirst<CrashTrigger>();
        if (Moto_ControllerInstance is null) Moto_ControllerInstance = Runtime.FindFirst<Moto_Controller>();
        target = Crash_TriggerInstance?.cameraTarget;
    }

    protected override void OnFrame()
    {
        if (rigid is null) rigid = Moto_ControllerInstance?.body;
        if (rigid is null || rigid.IsDestroyed) return;
        var camera = Runtime.MainCamera;
        if (camera is null) return;
        float speed = rigid.Velocity.Length();
        camera.FieldOfView = Blend.Linear(camera.FieldOfView, maxcamfieldOfView + speed * 1.3f, 0.1f);
    }

    protected override void OnLateFrame()
    {
        if (target is null || target.Owner.IsDestroyed) return;
        SmoothFollowStep.Apply(Transform, target, target.EulerAngles.Y, distance, height, heightDamping, rotationDamping, Runtime.Clock.DeltaTime);
    }
}

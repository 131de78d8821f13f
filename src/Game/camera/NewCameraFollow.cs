using Stuntline.Engine.Core;
using Stuntline.Engine.Rendering;
using Stuntline.Engine.Timing;

/// <summary>
/// The game camera: a smooth chase of the rider (and, after a crash, of the thrown ragdoll) with a yaw offset and a
/// sideways shift, in one of three views that the player cycles and that the saved settings keep.
/// </summary>
public sealed class NewCameraFollow : Component
{
    public float distance = 7.5f;
    public float height = 0.7f;
    public float heightDamping = 2f;
    public float rotationDamping = 2f;
    /// <summary>"Camera angle": degrees the view is turned from straight behind the bike.</summary>
    public float kameraAcisi = 17f;
    /// <summary>"X distance": how far the camera stands to the side of the bike, in metres.</summary>
    public float xMesafesi;

    private Transform? target;
    private CrashTrigger? Crash_TriggerInstance;

    /// <summary>The three views: starting yaw, field of view, distance and height.</summary>
    private static readonly (float Yaw, float FieldOfView, float Distance, float Height)[] Views =
    {
        (10f, 60f, 7f, 2.5f),
        (0f, 35f, 10f, 2f),
        (0f, 50f, 9.2f, 2.5f),
    };

    protected override void OnStarted()
    {
        if (Crash_TriggerInstance is null) Crash_TriggerInstance = Runtime.FindFirst<CrashTrigger>();
        target = Crash_TriggerInstance?.cameraTarget;
        if (!Runtime.Store.Contains(SavedKeys.ChangeCamera))
        {
            ApplyView(1);
            Runtime.Store.Write(SavedKeys.ChangeCamera, 1);
            return;
        }
        int view = Runtime.Store.Read(SavedKeys.ChangeCamera);
        if (view is >= 1 and <= 3) ApplyView(view);
    }

    /// <summary>The camera-switch button: on to the next view, which is stored.</summary>
    public void ChangeCamera()
    {
        int view = Runtime.Store.Read(SavedKeys.ChangeCamera);
        if (view is < 1 or > 3) return;
        int next = view % 3 + 1;
        ApplyView(next);
        Runtime.Store.Write(SavedKeys.ChangeCamera, next);
    }

    protected override void OnLateFrame()
    {
        if (target is null || target.Owner.IsDestroyed) return;
        SmoothFollowStep.Apply(Transform, target, target.EulerAngles.Y + kameraAcisi, distance, height,
            heightDamping, rotationDamping, Runtime.Clock.DeltaTime, xMesafesi);
    }

    private void ApplyView(int view)
    {
        var (yaw, fov, d, h) = Views[view - 1];
        var euler = Transform.EulerAngles;
        Transform.EulerAngles = new System.Numerics.Vector3(euler.X, yaw, euler.Z);
        var camera = Object.Get<Camera>();
        if (camera is not null) camera.FieldOfView = fov;
        distance = d;
        height = h;
    }
}

using Stuntline.Engine.Core;
using Stuntline.Engine.Timing;

/// <summary>A chase camera that always watches its target from the same compass direction (its yaw settles at 30°).</summary>
public sealed class SmoothFollow : Component
{
    public const float FixedYaw = 30f;

    public Transform? target;
    public float distance = 7.5f;
    public float height = 3.5f;
    public float heightDamping = 1f;
    public float rotationDamping = 2f;

    protected override void OnLateFrame()
    {
        if (target is null || target.Owner.IsDestroyed) return;
        SmoothFollowStep.Apply(Transform, target, FixedYaw, distance, height, heightDamping, rotationDamping, Runtime.Clock.DeltaTime);
    }
}

using System.Numerics;
using Stuntline.Engine.Core;
using Stuntline.Engine.Numerics;

/// <summary>
/// The chase cameras' shared late step: swing the yaw toward a wanted yaw and the height toward a wanted height,
/// stand <c>distance</c> behind the target along that yaw, then look at the target.
/// </summary>
public static class SmoothFollowStep
{
    /// <param name="sideShift">Moves the camera toward world −x after it has been placed.</param>
    public static void Apply(Transform camera, Transform target, float wantedYaw, float distance, float height,
        float heightDamping, float rotationDamping, float dt, float sideShift = 0f)
    {
        var targetPosition = target.Position;
        float wantedHeight = targetPosition.Y + height;
        float currentYaw = camera.EulerAngles.Y;
        float currentHeight = camera.Position.Y;

        currentYaw = Blend.Angle(currentYaw, wantedYaw, rotationDamping * dt);
        currentHeight = Blend.Linear(currentHeight, wantedHeight, heightDamping * dt);

        var facing = Vector3.Transform(Vector3.UnitZ, Rotations.FromEuler(0, currentYaw, 0));
        var position = targetPosition - facing * distance;
        camera.Position = new Vector3(position.X - sideShift, currentHeight, position.Z);
        camera.LookAt(targetPosition, Vector3.UnitY);
    }
}

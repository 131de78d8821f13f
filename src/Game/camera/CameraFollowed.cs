using System.Numerics;
using Stuntline.Engine;
using Stuntline.Engine.Core;
using Stuntline.Engine.Numerics;
using Stuntline.Engine.Physics;
using Stuntline.Engine.Timing;

/// <summary>
/// A stepped camera: once per physics step it moves the main camera beside the bike at a distance that grows
/// with speed, following depth and height with their own lags, and looks at the bike with a fixed extra turn.
/// </summary>
public sealed class CameraFollowed : Component
{
    /// <summary>"Agility", so spelt: how quickly the camera catches up with the bike; 0 reads as 1.</summary>
    public float cameraAgilty = 1f;
    public Transform? bike;

    private static readonly Vector3 Offset = Vector3.Normalize(new Vector3(5f, 1f, 0f));
    private static readonly Quaternion ExtraTurn = Rotations.AboutAxis(Vector3.UnitY, 15f);

    protected override void OnStarted()
    {
        if (cameraAgilty == 0f) cameraAgilty = 1f;
        StartRoutine(updateCamera());
    }

    private void installCamera(Transform? camera)
    {
        if (camera is null || bike is null || bike.Owner.IsDestroyed) return;
        camera.Position = bike.Position + Offset * 3f;
        camera.Rotation = Rotations.LookRotation(bike.Position - camera.Position, Vector3.UnitY) * ExtraTurn;
    }

    private IEnumerator<Wait> updateCamera()
    {
        var camera = Runtime.MainCamera?.Transform;
        installCamera(camera);
        var body = bike?.Owner.Get<PhysicsBody>();
        var followed = bike;
        float d = 4.5f, v = 0f;
        while (true)
        {
            if (camera is null || camera.Owner.IsDestroyed || followed is null || followed.Owner.IsDestroyed || body is null) yield break;
            var p = followed.Position;
            float speed = body.Velocity.Length();
            float wanted = Blend.Linear(4.5f, 7f, MathF.Min(speed * 0.1f, 2f));
            float h = Clock.PhysicsStep;
            d = Blend.SmoothDamp(d, wanted, ref v, 1f, h);
            var at = camera.Position;
            float z = Blend.Linear(at.Z, p.Z + Offset.Z * d, h * cameraAgilty * 12f);
            float y = Blend.Linear(at.Y, p.Y + Offset.Y * d, h * cameraAgilty * 5f);
            float x = p.X + Offset.X * d;
            camera.Position = new Vector3(x, y, z);
            camera.Rotation = Rotations.LookRotation(p - camera.Position, Vector3.UnitY) * ExtraTurn;
            yield return Wait.NextPhysicsStep;
        }
    }
}

using System.Numerics;
using Stuntline.Engine.Core;
using Stuntline.Engine.Timing;

/// <summary>Shakes its own object around the local position it had when switched on, while <see cref="shakeDuration"/> lasts.</summary>
public sealed class CameraShake : Component
{
    public float shakeDuration;
    public float shakeAmount = 0.7f;
    public float decreaseFactor = 1f;

    private Transform? camTransform;
    private Vector3 originalPos;

    protected override void OnCreated()
    {
        camTransform ??= Transform;
    }

    protected override void OnEnabled()
    {
        if (camTransform is not null) originalPos = camTransform.LocalPosition;
    }

    protected override void OnFrame()
    {
        if (Runtime.Clock.TimeScale < 1f) return;
        if (shakeDuration <= 0f || camTransform is null) return;
        // With the shake switched off the time still runs out, so switching it on later starts no old shake.
        var offset = GameSettings.IsOn(Runtime.Store, GameSettings.CameraShake) ? Runtime.Random.InsideUnitSphere() * shakeAmount : Vector3.Zero;
        camTransform.LocalPosition = originalPos + offset;
        shakeDuration -= Runtime.Clock.DeltaTime * decreaseFactor;
    }

    /// <summary>The intro animation may end the intro through this too.</summary>
    public void SkipOption() => CameraEvent.SkipIntro();
}

using Stuntline.Engine.Audio;
using Stuntline.Engine.Core;
using Stuntline.Engine.Timing;

/// <summary>The game scene's sound effects and the engine sound, reached through <see cref="Instance"/>.</summary>
public sealed class SoundManager : Component
{
    public static SoundManager? Instance;

    public AudioSource? bikeEngine;
    public AudioSource? boneCrack;
    public AudioSource? checkPoint;
    public AudioSource? BombSound;
    public AudioSource? Click_btn;

    protected override void OnCreated()
    {
        if (!Instance.Exists()) Instance = this;
        else if (Instance != this) Object.Destroy();
    }

    /// <summary>Sets the engine's pitch; its loudness follows the time scale, so a paused game is silent.</summary>
    public void BikeEngineSoundPitch(float pitch)
    {
        if (bikeEngine is null) return;
        bikeEngine.Pitch = pitch;
        bikeEngine.Volume = 0.5f * Runtime.Clock.TimeScale;
    }

    public void BoneCrackSound() => boneCrack?.Play();
    public void CheckPointSound() => checkPoint?.Play();
    public void BombExplodeSound() => BombSound?.Play();
    public void ClickButtonSound() => Click_btn?.Play();
}

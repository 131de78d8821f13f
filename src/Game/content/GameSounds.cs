using Stuntline.Engine.Audio;
using Stuntline.Engine.Core;

/// <summary>
/// The game's sound sources on one object with its <see cref="SoundManager"/>: the engine loop on its own object
/// (which the game manager switches on when play begins), the bone crack, the checkpoint chime, the bomb and the click.
/// </summary>
public static class GameSounds
{
    public const string EngineObjectName = "BikeEngine";

    /// <param name="engineRunning">whether the engine object starts active (the game scene waits for the intro to end)</param>
    public static SoundManager Build(Runtime runtime, bool engineRunning)
    {
        var holder = runtime.CreateObject("SoundManager");
        var engine = holder.CreateChild(EngineObjectName);
        engine.SetActive(engineRunning);
        var bikeEngine = engine.Add<AudioSource>(a =>
        {
            a.Clip = SoundNames.EngineLoopClip;
            a.Loop = true;
            a.PlayWhenEnabled = true;
            a.Volume = 0.5f;
            a.Bus = GameSettings.EngineBus;
        });
        return holder.Add<SoundManager>(m =>
        {
            m.bikeEngine = bikeEngine;
            m.boneCrack = Effect(holder, "BoneCrack", SoundNames.BoneCrackClip, 1f);
            m.checkPoint = Effect(holder, "CheckPointSound", SoundNames.CheckpointChimeClip, 0.8f);
            m.BombSound = Effect(holder, "BombSound", SoundNames.ExplosionClip, 1f);
            m.Click_btn = Effect(holder, "ClickSound", SoundNames.ButtonClickClip, 0.7f);
        });
    }

    private static AudioSource Effect(SceneObject holder, string name, AudioClip clip, float volume) =>
        holder.CreateChild(name).Add<AudioSource>(a =>
        {
            a.Clip = clip;
            a.Volume = volume;
        });
}

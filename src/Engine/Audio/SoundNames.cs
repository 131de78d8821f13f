namespace Stuntline.Engine.Audio;

/// <summary>
/// The sounds the desktop knows how to make, by the clip names content uses. Each clip's length is the
/// length of the sound the desktop makes for it, so headless runs time playback the same way.
/// A clip with any other name plays silently.
/// </summary>
public static class SoundNames
{
    public const string EngineLoop = "engine-loop";
    public const string BoneCrack = "bone-crack";
    public const string CheckpointChime = "checkpoint-chime";
    public const string Explosion = "explosion";
    public const string ButtonClick = "button-click";
    public const string Locked = "locked";

    public static readonly AudioClip EngineLoopClip = new(EngineLoop, 0.5f);
    public static readonly AudioClip BoneCrackClip = new(BoneCrack, 0.45f);
    public static readonly AudioClip CheckpointChimeClip = new(CheckpointChime, 0.9f);
    public static readonly AudioClip ExplosionClip = new(Explosion, 1.6f);
    public static readonly AudioClip ButtonClickClip = new(ButtonClick, 0.08f);
    public static readonly AudioClip LockedClip = new(Locked, 0.22f);

    public static IReadOnlyList<AudioClip> All { get; } = new[] { EngineLoopClip, BoneCrackClip, CheckpointChimeClip, ExplosionClip, ButtonClickClip, LockedClip };

    public static AudioClip? Find(string name) => All.FirstOrDefault(c => c.Name == name);
}

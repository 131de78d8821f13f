using Stuntline.Engine.Core;

namespace Stuntline.Engine.Audio;

/// <summary>A sound emitter's state. The desktop plays what this says; headless runs only keep time.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip;
    public float Volume = 1f;
    public float Pitch = 1f;
    public bool Loop;
    public bool PlayWhenEnabled;
    /// <summary>The group whose volume this source's loudness is scaled by (<see cref="AudioSystem.SetBusVolume"/>).</summary>
    public string Bus = AudioSystem.EffectsBus;

    /// <summary>How loud the source plays: its own volume scaled by its bus's, before the listener's.</summary>
    public float EffectiveVolume => Volume * Runtime.Audio.BusVolume(Bus);

    /// <summary>Seconds into the clip; reset by every <see cref="Play"/>.</summary>
    public float PlayHead { get; private set; }
    public bool IsPlaying { get; private set; }
    /// <summary>Bumped by each start from the beginning, so the desktop can restart its voice.</summary>
    public int PlayCount { get; private set; }
    /// <summary>One-shot clips started since the desktop last took them.</summary>
    public List<AudioClip> PendingOneShots { get; } = new();

    /// <summary>Starts the clip from its beginning, also when it is already playing.</summary>
    public void Play()
    {
        if (Clip is null) return;
        IsPlaying = true;
        PlayHead = 0f;
        PlayCount++;
        Runtime.Audio.Record(new SoundPlay(Object.Name, Clip.Name, Pitch, EffectiveVolume, false));
    }

    public void PlayOnce(AudioClip clip, float volumeScale = 1f)
    {
        PendingOneShots.Add(clip);
        Runtime.Audio.Record(new SoundPlay(Object.Name, clip.Name, Pitch, EffectiveVolume * volumeScale, true));
    }

    public void Stop() => IsPlaying = false;

    protected internal override void OnEnabled()
    {
        Runtime.Audio.Track(this);
        if (PlayWhenEnabled) Play();
    }

    protected internal override void OnDisabled()
    {
        IsPlaying = false;
        Runtime.Audio.Untrack(this);
    }

    protected internal override void OnCopied()
    {
        PendingOneShots.Clear();
        IsPlaying = false;
    }

    internal void Advance(float realDelta)
    {
        if (!IsPlaying || Clip is null) return;
        PlayHead += realDelta * MathF.Abs(Pitch);
        if (PlayHead < Clip.LengthSeconds) return;
        if (Loop && Clip.LengthSeconds > 0) PlayHead %= Clip.LengthSeconds;
        else IsPlaying = false;
    }
}

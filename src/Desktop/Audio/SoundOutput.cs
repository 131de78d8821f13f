using Raylib_cs;
using Stuntline.Engine.Audio;
using Stuntline.Engine.Core;
using Stuntline.Engine.Diagnostics;

namespace Stuntline.Desktop.Audio;

/// <summary>
/// Plays what the world's audio sources say: each source gets its own voice that follows its pitch,
/// volume and loop flag and restarts on each play; one-shots get voices of their own; the listener
/// volume is the master volume. With no sound device, or muted, everything stays silent.
/// </summary>
public sealed class SoundOutput : IDisposable
{
    private const int OneShotVoices = 4;

    private sealed class Voice
    {
        public required Sound Sound;
        public required string Clip;
        public int PlayCount = -1;
    }

    private readonly DebugLog _log;
    private readonly Dictionary<string, Sound> _clips = new();
    private readonly Dictionary<AudioSource, Voice> _voices = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, (Sound[] Voices, int Next)> _oneShots = new();
    private readonly HashSet<string> _unknown = new();
    private readonly List<AudioSource> _gone = new();

    private readonly bool _mute;
    private bool _opened;
    private Task<(string Name, byte[] Wav)[]>? _making;

    public SoundOutput(bool mute, DebugLog log)
    {
        _log = log;
        _mute = mute;
    }

    /// <summary>
    /// Opens the sound device and starts making the sounds on a worker thread; called once the first picture is shown,
    /// which plays no sound, so neither holds it up. Until the sounds are made they play silently.
    /// </summary>
    public void Open()
    {
        if (_opened) return;
        _opened = true;
        if (_mute) return;
        // Raylib and the system's sound libraries report a missing device with many lines of their own.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        using (NativeStderr.Silenced()) Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady())
        {
            _log.Warning("No sound device could be opened; the game plays silently.");
            return;
        }
        IsAudible = true;
        _making = Task.Run(() => SoundNames.All
            .Select(clip => (clip.Name, Samples: SoundSynth.Make(clip.Name)))
            .Where(made => made.Samples is not null)
            .Select(made => (made.Name, SoundSynth.ToWav(made.Samples!)))
            .ToArray());
    }

    /// <summary>Takes the sounds made on the worker to the device, once they are all made.</summary>
    private bool SoundsReady()
    {
        if (_making is null) return true;
        if (!_making.IsCompleted) return false;
        foreach (var (name, wav) in _making.GetAwaiter().GetResult())
        {
            var wave = Raylib.LoadWaveFromMemory(".wav", wav);
            var sound = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
            if (Raylib.IsSoundValid(sound)) _clips[name] = sound;
        }
        _making = null;
        return true;
    }

    public bool IsAudible { get; private set; }

    public void Update(Runtime runtime)
    {
        var audio = runtime.Audio;
        if (!IsAudible || !SoundsReady())
        {
            foreach (var s in audio.Sources) s.PendingOneShots.Clear();
            return;
        }
        Raylib.SetMasterVolume(audio.ListenerVolume);

        _gone.Clear();
        foreach (var source in _voices.Keys)
            if (!source.IsRunning) _gone.Add(source);
        foreach (var source in _gone) Release(source);

        foreach (var source in audio.Sources)
        {
            foreach (var clip in source.PendingOneShots) PlayOneShot(clip.Name, source.EffectiveVolume, source.Pitch);
            source.PendingOneShots.Clear();
            UpdateVoice(source);
        }
    }

    private void UpdateVoice(AudioSource source)
    {
        if (source.Clip is null || !Resolve(source.Clip.Name, out var clip))
        {
            Release(source);
            return;
        }
        if (_voices.TryGetValue(source, out var voice) && voice.Clip != source.Clip.Name)
        {
            Release(source);
            voice = null;
        }
        if (voice is null)
        {
            voice = new Voice { Sound = Raylib.LoadSoundAlias(clip), Clip = source.Clip.Name };
            _voices[source] = voice;
        }
        var sound = voice.Sound;
        Raylib.SetSoundVolume(sound, Math.Clamp(source.EffectiveVolume, 0f, 1f));
        Raylib.SetSoundPitch(sound, Math.Max(0.05f, source.Pitch));
        bool playing = Raylib.IsSoundPlaying(sound);
        if (voice.PlayCount != source.PlayCount)
        {
            voice.PlayCount = source.PlayCount;
            if (source.IsPlaying) Raylib.PlaySound(sound);
        }
        else if (source.IsPlaying && source.Loop && !playing)
        {
            Raylib.PlaySound(sound);
        }
        if (!source.IsPlaying && playing) Raylib.StopSound(sound);
    }

    private void PlayOneShot(string name, float volume, float pitch)
    {
        if (!Resolve(name, out var clip)) return;
        if (!_oneShots.TryGetValue(name, out var pool))
        {
            var voices = new Sound[OneShotVoices];
            for (int i = 0; i < voices.Length; i++) voices[i] = Raylib.LoadSoundAlias(clip);
            pool = (voices, 0);
        }
        var sound = pool.Voices[pool.Next];
        _oneShots[name] = (pool.Voices, (pool.Next + 1) % pool.Voices.Length);
        Raylib.SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f));
        Raylib.SetSoundPitch(sound, Math.Max(0.05f, pitch));
        Raylib.PlaySound(sound);
    }

    private bool Resolve(string name, out Sound clip)
    {
        if (_clips.TryGetValue(name, out clip)) return true;
        if (_unknown.Add(name)) _log.Warning($"There is no sound for the clip \"{name}\"; it plays silently.");
        return false;
    }

    private void Release(AudioSource source)
    {
        if (!_voices.Remove(source, out var voice)) return;
        Raylib.StopSound(voice.Sound);
        Raylib.UnloadSoundAlias(voice.Sound);
    }

    public void Dispose()
    {
        if (!IsAudible) return;
        foreach (var source in _voices.Keys.ToArray()) Release(source);
        foreach (var (voices, _) in _oneShots.Values)
            foreach (var v in voices) Raylib.UnloadSoundAlias(v);
        foreach (var c in _clips.Values) Raylib.UnloadSound(c);
        Raylib.CloseAudioDevice();
    }
}

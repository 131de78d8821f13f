namespace Stuntline.Engine.Audio;

/// <summary>A sound asset: a name the desktop resolves to samples, and its length for timing headless playback.</summary>
public sealed record AudioClip(string Name, float LengthSeconds);

/// <summary>One recorded start of a sound.</summary>
public readonly record struct SoundPlay(string Source, string Clip, float Pitch, float Volume, bool OneShot);

/// <summary>The listener and the record of every sound started this run.</summary>
public sealed class AudioSystem
{
    // Room for a long run's sounds from the start, so a sound started mid-ride does not grow the list.
    private readonly List<SoundPlay> _plays = new(256);
    private readonly List<AudioSource> _sources = new();
    private float _listenerVolume = 1f;
    private readonly Dictionary<string, float> _busVolumes = new(StringComparer.Ordinal);

    /// <summary>The bus every source plays on unless it names another.</summary>
    public const string EffectsBus = "effects";

    /// <summary>Global loudness of everything heard, 0 to 1.</summary>
    public float ListenerVolume
    {
        get => _listenerVolume;
        set => _listenerVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The loudness of every source on <paramref name="bus"/>, 0 to 1; 1 until set.</summary>
    public float BusVolume(string bus) => _busVolumes.TryGetValue(bus, out var v) ? v : 1f;

    public void SetBusVolume(string bus, float volume) => _busVolumes[bus] = float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);

    public IReadOnlyList<SoundPlay> Plays => _plays;
    public Core.ListView<AudioSource> Sources => new(_sources);

    internal void Record(SoundPlay play) => _plays.Add(play);
    internal void Track(AudioSource source) { if (!_sources.Contains(source)) _sources.Add(source); }
    internal void Untrack(AudioSource source) => _sources.Remove(source);

    internal void EndFrame(float realDelta)
    {
        foreach (var s in _sources) s.Advance(realDelta);
    }
}

using System.Globalization;
using Stuntline.Engine.Core;
using Stuntline.Engine.Storage;

/// <summary>One saved choice of the settings panel: its key, the value it reads as when missing or out of range, and the values it may take.</summary>
public sealed record Setting(string Key, int Default, int Min, int Max, int Step = 1)
{
    public bool Allows(int value) => value >= Min && value <= Max && (value - Min) % Step == 0;
}

/// <summary>
/// The player's choices beside the four saved keys of progress, sound and camera, in the same store: volumes, the
/// window, the crash shake, the on-screen riding buttons and the ghost. Each is read straight from the store; a stored value out
/// of range reads as its default (and is reported once a run, by <see cref="ReportBadValues"/>), and is left on disk
/// as it is until the player changes it.
/// </summary>
public static class GameSettings
{
    public static readonly Setting MasterVolume = new("MasterVolume", 100, 0, 100, 10);
    public static readonly Setting EffectsVolume = new("EffectsVolume", 100, 0, 100, 10);
    public static readonly Setting EngineVolume = new("EngineVolume", 100, 0, 100, 10);
    public static readonly Setting FullScreen = new("FullScreen", 0, 0, 1);
    public static readonly Setting WindowWidth = new("WindowWidth", 1280, 320, 16384);
    public static readonly Setting WindowHeight = new("WindowHeight", 720, 240, 16384);
    public static readonly Setting CameraShake = new("CameraShake", 1, 0, 1);
    public static readonly Setting TouchButtons = new("TouchButtons", 0, 0, 2);
    /// <summary>The ghost of the level's best run; the game scene reads the key itself, as 1 unless it is 0.</summary>
    public static readonly Setting Ghost = new(SavedKeys.Ghost, 1, 0, 1);

    public static readonly IReadOnlyList<Setting> All = new[]
    {
        MasterVolume, EffectsVolume, EngineVolume, FullScreen, WindowWidth, WindowHeight, CameraShake, TouchButtons, Ghost,
    };

    /// <summary>The bus the bike's engine sound plays on; every other sound is an effect.</summary>
    public const string EngineBus = "engine";

    public static int Read(IIntStore store, Setting setting)
    {
        if (!store.Contains(setting.Key)) return setting.Default;
        int value = store.Read(setting.Key, setting.Default);
        return setting.Allows(value) ? value : setting.Default;
    }

    public static bool IsOn(IIntStore store, Setting setting) => Read(store, setting) == 1;

    /// <summary>Saves <paramref name="value"/>; one the setting does not allow is refused (nothing is written).</summary>
    public static void Write(IIntStore store, Setting setting, int value)
    {
        if (!setting.Allows(value)) throw new ArgumentOutOfRangeException(nameof(value), value, $"\"{setting.Key}\" takes {setting.Min} to {setting.Max}.");
        store.Write(setting.Key, value);
    }

    public static RidingButtonsMode RidingButtons(IIntStore store) => (RidingButtonsMode)Read(store, TouchButtons);

    /// <summary>One warning for each stored value out of its range, said once when the program starts.</summary>
    public static void ReportBadValues(Runtime runtime)
    {
        foreach (var setting in All)
        {
            if (!runtime.Store.Contains(setting.Key)) continue;
            int value = runtime.Store.Read(setting.Key);
            if (setting.Allows(value)) continue;
            string allowed = setting.Step > 1
                ? $"{setting.Min} to {setting.Max} in steps of {setting.Step}"
                : $"{setting.Min} to {setting.Max}";
            runtime.Log.Warning(string.Create(CultureInfo.InvariantCulture,
                $"The saved \"{setting.Key}\" was {value}, which is not {allowed}; it reads as {setting.Default} until it is set again."));
        }
    }

    /// <summary>
    /// The listener and the two buses as the saved settings say: with the sound on (<see cref="SavedKeys.SoundSettings"/>
    /// 1) the listener plays at the master volume, with it off at 0; any other sound value leaves the listener alone.
    /// </summary>
    public static void ApplySound(Runtime runtime)
    {
        ApplyBuses(runtime);
        int sound = runtime.Store.Read(SavedKeys.SoundSettings);
        if (sound == 1 || sound == 0) runtime.Audio.ListenerVolume = ListenerVolume(runtime.Store, on: sound == 1);
    }

    /// <summary>The listener's volume with the sound on or off.</summary>
    public static float ListenerVolume(IIntStore store, bool on) => on ? Read(store, MasterVolume) / 100f : 0f;

    public static void ApplyBuses(Runtime runtime)
    {
        runtime.Audio.SetBusVolume(Stuntline.Engine.Audio.AudioSystem.EffectsBus, Read(runtime.Store, EffectsVolume) / 100f);
        runtime.Audio.SetBusVolume(EngineBus, Read(runtime.Store, EngineVolume) / 100f);
    }
}

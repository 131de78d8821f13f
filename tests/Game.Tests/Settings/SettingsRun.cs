using Stuntline.Engine.Diagnostics;
using Stuntline.Engine.Input;
using Stuntline.Engine.Storage;

namespace Stuntline.Game.Tests.Settings;

/// <summary>A data folder of the real settings file for one test, so a second world on it is the program started again.</summary>
public sealed class SavedFolder : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "stuntline-settings-" + Guid.NewGuid().ToString("N"));

    /// <summary>A folder as the menu's first start leaves it: the sound on.</summary>
    public SavedFolder()
    {
        Directory.CreateDirectory(Path);
        Open().Write(SavedKeys.SoundSettings, 1);
    }

    public JsonFileIntStore Open(DebugLog? log = null) => new(Path, log ?? new DebugLog());

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}

/// <summary>Steps the settings tests share: the panel opened from the pause panel, presses, key taps.</summary>
public static class SettingsRun
{
    /// <summary>A level started, the intro skipped, paused, and the settings panel opened from the pause panel.</summary>
    public static GameSceneRun PausedWithSettings(IIntStore? store = null)
    {
        var run = GameSceneRun.Start(level: 1, store: store);
        run.Do("press Skip", "wait 0.2", "press Pause", "wait 0.1", "press Settings", "wait 0.1");
        Assert.True(SettingsPanel.IsOpen(run.Runtime));
        return run;
    }

    public static void Press(this GameSceneRun run, string button, int times = 1)
    {
        for (int i = 0; i < times; i++) run.Do($"press {button}", "wait 0.05");
    }

    public static void Tap(this GameSceneRun run, Key key, int times = 1)
    {
        for (int i = 0; i < times; i++)
        {
            run.Runtime.Input.ReportKeyTap(key);
            run.Do("wait 0.1");
        }
    }

    public static string? Focused(this GameSceneRun run) => run.Runtime.Focus.Focused?.Object.Name;

    public static string Value(this GameSceneRun run, Setting setting) => run.Value(setting.Key);

    /// <summary>The value the panel shows in the row of <paramref name="key"/>.</summary>
    public static string Value(this GameSceneRun run, string key) => run.Runtime.FindFirst<SettingsPanel>()!.valueTexts[key].Text;

    public static Stuntline.Engine.Audio.AudioSource Source(this GameSceneRun run, string name) =>
        run.Runtime.FindByName(name)?.Get<Stuntline.Engine.Audio.AudioSource>() ?? throw new InvalidOperationException($"no sound source named {name}");

    /// <summary>The four keys of progress, sound and camera, as they stand.</summary>
    public static int?[] FourKeys(this GameSceneRun run) =>
        SavedKeys.All.Select(k => run.Runtime.Store.Contains(k) ? run.Runtime.Store.Read(k) : (int?)null).ToArray();
}

using Stuntline.Desktop.Cli;
using Stuntline.Engine.Core;
using Stuntline.Engine.Diagnostics;
using Stuntline.Engine.Platform;
using Stuntline.Engine.Storage;

namespace Stuntline.Desktop;

/// <summary>Makes the world a run plays in: the log, the saved settings, the link opener and the build's scenes.</summary>
public static class WorldFactory
{
    public static Runtime Create(LaunchOptions options, TextWriter console)
    {
        var log = new DebugLog(console);
        log.AttachFile(Path.Combine(DataFolders.State(), "stuntline.log"));
        var dataFolder = options.DataDir ?? DataFolders.Config();
        // Progress only grows, so a second copy of the game on the same folder never takes it back.
        var store = new JsonFileIntStore(dataFolder, log, growingKeys: new[] { SavedKeys.LevelsUnlocked });
        var runtime = new Runtime(new RuntimeOptions
        {
            Seed = options.Seed,
            Log = log,
            Store = store,
            DataFolder = dataFolder,
            // A scripted run must not open browser windows; it only records the links.
            UrlOpener = options.Headless ? new RecordingUrlOpener() : new XdgUrlOpener(),
            Drawn = !options.Headless,
        });
        GameScenes.Register(runtime);
        StartDisplay(runtime, options);
        return runtime;
    }

    /// <summary>The window the run starts with: what the command line asked for, else what the player chose last time.</summary>
    public static void StartDisplay(Runtime runtime, LaunchOptions options)
    {
        var store = runtime.Store;
        bool fullScreen = options.ScreenGiven ? options.Screen == ScreenMode.Fullscreen : GameSettings.IsOn(store, GameSettings.FullScreen);
        var size = new PixelSize(options.Width, options.Height);
        if (!options.SizeGiven && store.Contains(GameSettings.WindowWidth.Key) && store.Contains(GameSettings.WindowHeight.Key))
            size = new PixelSize(GameSettings.Read(store, GameSettings.WindowWidth), GameSettings.Read(store, GameSettings.WindowHeight));
        runtime.Display.Report(fullScreen, size, runtime.Display.Screen);
    }
}

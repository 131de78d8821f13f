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
        });
        GameScenes.Register(runtime);
        return runtime;
    }
}

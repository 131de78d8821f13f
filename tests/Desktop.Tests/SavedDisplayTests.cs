/*
 * Saves display settings in a temporary folder, parses a command line pointing at it, and checks
 * the window that WorldFactory gives the runtime. The settings must be written before the runtime
 * is created, and they are read back afterwards to show that they are unchanged.
 */
using Stuntline.Desktop.Cli;
using Stuntline.Engine.Platform;

namespace Stuntline.Desktop.Tests;

/// <summary>The window a run starts with: the command line's choice, else the one saved in the settings panel, else the default.</summary>
public sealed class SavedDisplayTests : IDisposable
{
    /// <summary>
    /// Unique to each instance, and so to each row of the theory, which keeps saved values from
    /// leaking between rows.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "stuntline-display-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A folder that was never created raises an IOException too, so it is ignored here.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Theory]
    [InlineData(null, null, "", false, 1280, 720)]
    [InlineData(1, "1600x900", "", true, 1600, 900)]
    [InlineData(1, "1600x900", "--windowed", false, 1600, 900)]
    [InlineData(0, "1600x900", "--fullscreen --size 1024x768", true, 1024, 768)]
    [InlineData(0, "1600x900", "--size 1024x768", false, 1024, 768)]
    public void TheCommandLineWinsForItsRunAndTheSavedChoiceOtherwise(int? savedFull, string? savedSize, string arguments, bool full, int width, int height)
    {
        Directory.CreateDirectory(_dir);
        var store = new Stuntline.Engine.Storage.JsonFileIntStore(_dir, new Stuntline.Engine.Diagnostics.DebugLog());
        // A null writes nothing, leaving the key absent, which is not the same as a saved 0.
        if (savedFull is { } f) store.Write(GameSettings.FullScreen.Key, f);
        if (savedSize is not null)
        {
            var parts = savedSize.Split('x');
            store.Write(GameSettings.WindowWidth.Key, int.Parse(parts[0]));
            store.Write(GameSettings.WindowHeight.Key, int.Parse(parts[1]));
        }
        var args = arguments.Split(' ', StringSplitOptions.RemoveEmptyEntries).Concat(new[] { "--data-dir", _dir }).ToArray();
        var options = CommandLine.Parse(args, TextWriter.Null, TextWriter.Null).Options!;

        var runtime = WorldFactory.Create(options, TextWriter.Null);
        Assert.Equal(full, runtime.Display.FullScreen);
        Assert.Equal(new PixelSize(width, height), runtime.Display.WindowSize);
        // Starting that way saves nothing: the saved choice is the player's.
        var reopened = new Stuntline.Engine.Storage.JsonFileIntStore(_dir, new Stuntline.Engine.Diagnostics.DebugLog());
        // An absent key reads as null, to match a row that saved nothing. In the --windowed row
        // the run is windowed, yet the stored value must still be 1.
        Assert.Equal(savedFull, reopened.Contains(GameSettings.FullScreen.Key) ? reopened.Read(GameSettings.FullScreen.Key) : null);
    }
}

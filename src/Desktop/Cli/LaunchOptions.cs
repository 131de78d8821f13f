namespace Stuntline.Desktop.Cli;

public enum ScreenMode { Windowed, Fullscreen }

/// <summary>Everything the command line can ask for, checked.</summary>
public sealed record LaunchOptions
{
    public bool Headless { get; init; }
    public string? ScriptPath { get; init; }
    public string? ReportPath { get; init; }
    /// <summary>A replay file to play instead of starting at a scene.</summary>
    public string? ReplayPath { get; init; }
    public string? DataDir { get; init; }
    public int Seed { get; init; } = 1;
    public string? Scene { get; init; }
    public int? Level { get; init; }
    public ScreenMode Screen { get; init; } = ScreenMode.Windowed;
    /// <summary>--windowed or --fullscreen was given: it wins over the saved choice for this run.</summary>
    public bool ScreenGiven { get; init; }
    /// <summary>--size was given: it wins over the saved window size for this run.</summary>
    public bool SizeGiven { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Mute { get; init; }
    public string? ScreenshotPath { get; init; }
    /// <summary>Frames to run before exiting; null runs until the window closes (or the script ends).</summary>
    public int? Frames { get; init; }

    public const int DefaultScreenshotFrames = 30;
}

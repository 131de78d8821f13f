namespace Stuntline.Desktop.Cli;

public enum ScreenMode { Windowed, Fullscreen }

/// <summary>Everything the command line can ask for, checked.</summary>
public sealed record LaunchOptions
{
    public bool Headless { get; init; }
    public string? ScriptPath { get; init; }
    public string? ReportPath { get; init; }
    public string? DataDir { get; init; }
    public int Seed { get; init; } = 1;
    public string? Scene { get; init; }
    public int? Level { get; init; }
    public ScreenMode Screen { get; init; } = ScreenMode.Windowed;
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
}

using System.Globalization;

namespace Stuntline.Engine.Platform;

/// <summary>A width and height in pixels.</summary>
public readonly record struct PixelSize(int Width, int Height)
{
    public long Area => (long)Width * Height;
    public bool FitsIn(PixelSize other) => Width <= other.Width && Height <= other.Height;
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Width}x{Height}");
}

/// <summary>
/// The window as the game wants it and as the host has it: full screen or a window of a size. The game asks with
/// <see cref="Request"/> (each request bumps <see cref="Version"/>); a host with a window applies a new version before
/// its next frame and says what it got with <see cref="Report"/>. Without a window the request simply stands.
/// </summary>
public sealed class DisplayState
{
    /// <summary>The window sizes offered, smallest first; those that fit the screen are <see cref="WindowSizes"/>.</summary>
    public static readonly IReadOnlyList<PixelSize> CommonSizes = new PixelSize[]
    {
        new(960, 540), new(1280, 720), new(1366, 768), new(1600, 900), new(1920, 1080), new(2560, 1440), new(3840, 2160),
    };

    public bool FullScreen { get; private set; }
    /// <summary>The window's size when not full screen.</summary>
    public PixelSize WindowSize { get; private set; } = new(1280, 720);
    /// <summary>The screen the window is on, as the host measured it last.</summary>
    public PixelSize Screen { get; private set; } = new(1920, 1080);
    public int Version { get; private set; }

    private Func<PixelSize>? _measureScreen;

    /// <summary>
    /// How the host measures the screen afresh when the sizes that fit it are asked for (a window may have been dragged
    /// to another monitor). A display server answers that in round trips, which wait while it copies a picture: asked
    /// every frame, or every second, it made frames late, so it is asked only where the answer is used.
    /// </summary>
    public void MeasureScreenWith(Func<PixelSize> measure) => _measureScreen = measure;

    /// <summary>The common sizes that fit the screen; the smallest when none does.</summary>
    public IReadOnlyList<PixelSize> WindowSizes
    {
        get
        {
            if (_measureScreen?.Invoke() is { Width: > 0, Height: > 0 } measured) Screen = measured;
            var fitting = CommonSizes.Where(s => s.FitsIn(Screen)).ToList();
            return fitting.Count > 0 ? fitting : new[] { CommonSizes[0] };
        }
    }

    public void Request(bool fullScreen, PixelSize windowSize)
    {
        FullScreen = fullScreen;
        WindowSize = windowSize;
        Version++;
    }

    /// <summary>The host's word on what the window is now (F11, a window dragged to another size); it asks for nothing.</summary>
    public void Report(bool fullScreen, PixelSize windowSize, PixelSize screen)
    {
        FullScreen = fullScreen;
        WindowSize = windowSize;
        Screen = screen;
    }
}

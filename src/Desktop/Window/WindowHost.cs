using System.Diagnostics;
using Raylib_cs;
using Stuntline.Desktop.Audio;
using Stuntline.Desktop.Cli;
using Stuntline.Desktop.Diagnostics;
using Stuntline.Desktop.Input;
using Stuntline.Desktop.Rendering;
using Stuntline.Desktop.Ui;
using Stuntline.Engine.Core;
using Stuntline.Engine.Hosting;
using Stuntline.Engine.Platform;

namespace Stuntline.Desktop.Window;

/// <summary>The display could not give the window an OpenGL 3.3 context; <see cref="Found"/> is what it offers, when known.</summary>
public sealed class OldOpenGlException(string? found) : Exception(DisplayProbe.ExplainOldOpenGl(found))
{
    public string? Found { get; } = found;
}

/// <summary>
/// Runs the world in the game window: each frame reads the devices, runs the world's frame, plays its
/// sounds and draws it, with the stand-in ad networks' banners, full-screen ads and consent form on top. Open only after <see cref="DisplayProbe"/> found a display.
/// </summary>
public sealed class WindowHost : IFrameDriver, IDisposable
{
    public const string Title = "Stuntline";
    /// <summary>Longest frame the world is told about; a stall (a dragged window) must not fling the bike.</summary>
    public const float MaxFrameSeconds = 0.1f;

    private readonly FontSet _fonts;
    private readonly SceneRenderer _scene;
    private readonly UiRenderer _ui;
    private readonly AdOverlay _ads;
    private readonly DeviceInput _input;
    private readonly SoundOutput _sound;
    private readonly LoadCollector _collector;
    private readonly FramePacer _pacer = new() { TargetFps = 60 };
    private (int Width, int Height) _windowedSize;
    private int _appliedDisplay;
    private bool _shown;
    private bool _visible;
    /// <summary>A picture has been handed to the renderer and not shown yet.</summary>
    private bool _pending;

    public WindowHost(Runtime runtime, LaunchOptions options)
    {
        Runtime = runtime;
        NativeHeap.Configure();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Hidden until its first picture is ready: a window that shows but does not answer for a moment loses the first clicks.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow);
        var wanted = runtime.Display;
        using (ComposeTable.LeftEmpty()) Raylib.InitWindow(wanted.WindowSize.Width, wanted.WindowSize.Height, Title);
        // Should the probe before have been wrong, still no drawing on a context older than the shaders need.
        if (!Raylib.IsWindowReady()) throw new OldOpenGlException(DisplayProbe.PlainContextVersion());
        if (DisplayProbe.CurrentContextVersion() is { } version && !DisplayProbe.IsRecentEnough(version))
        {
            Raylib.CloseWindow();
            throw new OldOpenGlException(version);
        }
        Raylib.SetWindowMinSize(320, 240);
        // Escape is the game's back key, not a way out of the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        // The frame rate is kept by the pacer, which sleeps where the window library would spin.
        Raylib.SetTargetFPS(0);
        StartupTimes.Mark("window and GL context");

        _fonts = new FontSet(runtime.Log);
        _scene = new SceneRenderer(runtime.Log);
        StartupTimes.Mark("shaders and shadow maps");
        _ui = new UiRenderer(_fonts);
        _ads = new AdOverlay(_fonts);
        _input = new DeviceInput(runtime);
        StartupTimes.Mark("UI and input");
        _sound = new SoundOutput(options.Mute, runtime.Log);
        _collector = new LoadCollector(runtime);
        if (wanted.FullScreen)
        {
            // Full screen takes its size before the first picture is drawn at it, so this window shows at once.
            Show();
            ToggleFullscreen();
        }
        _appliedDisplay = wanted.Version;
        ReportDisplay();
        runtime.Display.MeasureScreenWith(() => _screen = MeasureScreen());
    }

    public Runtime Runtime { get; }
    public float FrameSeconds => 1f / 60f;
    public bool CanScreenshot => true;

    /// <summary>
    /// Tell the world every frame lasted exactly 1/60 s, as a headless run does, so scripted runs repeat;
    /// off for play, where the world follows the clock.
    /// </summary>
    public bool FixedFrameTime { get; set; }

    /// <summary>Frames per second the window waits for; 0 runs as fast as it can.</summary>
    public int TargetFps
    {
        get => _pacer.TargetFps;
        set => _pacer.TargetFps = value;
    }

    /// <summary>
    /// Whether each picture is shown at the end of its own frame rather than at the start of the next. With a core of
    /// its own the renderer fills a picture while the next frame's world runs; on one core in all it only takes turns
    /// with this thread, so nothing is gained by waiting, and which frame a wait for it fell in varied: frames of
    /// twice the median followed by short ones. Shown at once, every frame holds its own work, and the picture comes a
    /// frame sooner.
    /// </summary>
    public bool ShowAtOnce { get; set; } = Environment.ProcessorCount == 1;

    public bool ShouldClose => Raylib.WindowShouldClose() || Runtime.App.QuitRequested;
    public int LastDrawCalls => _scene.DrawCalls;
    /// <summary>Where the last frame's time went, for the benchmark.</summary>
    public FrameTimings LastTimings { get; private set; }
    public int StaticRebuilds => _scene.StaticRebuilds;
    /// <summary>Visuals of objects that are gone which the renderer still holds (none once a frame was drawn after a load).</summary>
    public int HeldGone => _scene.HeldGone;

    /// <summary>
    /// One frame. The world runs while the renderer's threads still fill the picture of the frame before, which is
    /// shown only then; this frame's picture is handed over without waiting, to be shown the next frame. A graphics
    /// card works the same way; under software rendering it keeps the renderer's threads busy while the world runs.
    /// On one core the picture is shown at the end of its own frame instead (see <see cref="ShowAtOnce"/>).
    /// </summary>
    public void RunFrame()
    {
        long start = Stopwatch.GetTimestamp();
        var (width, height) = DrawSize();
        _input.Poll(width, height);
        if (_input.FullscreenToggleRequested)
        {
            ShowPending();
            ToggleFullscreen();
        }
        float dt = FixedFrameTime ? HeadlessHost.FrameTime : Math.Min(Raylib.GetFrameTime(), MaxFrameSeconds);
        Runtime.RunFrame(dt);
        if (Runtime.Display.Version != _appliedDisplay)
        {
            ShowPending();
            ApplyDisplay();
        }
        ReportDisplay();
        _sound.Update(Runtime);
        // The last scene's meshes, sounds and the garbage of the load are gone by now: what the C heap kept of them goes back.
        if (_collector.AfterFrame()) NativeHeap.GiveBackFreed();
        long world = Stopwatch.GetTimestamp();
        // Waiting before the picture is shown: the input read just after it is as fresh as it can be for the next frame.
        if (!ShowAtOnce)
        {
            _pacer.Wait();
            ShowPending();
        }
        long drawing = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        DrawPicture(forScreenshot: false);
        GlDirect.Flush();
        _pending = true;
        long end = Stopwatch.GetTimestamp();
        // The window appears with its first picture, at once: start-up is not made to wait for a second frame.
        if (!_visible)
        {
            Show();
            ShowPending();
        }
        else if (ShowAtOnce)
        {
            // The renderer fills the picture while the pacer waits.
            _pacer.Wait();
            ShowPending();
        }
        long after = Stopwatch.GetTimestamp();
        if (!_shown)
        {
            _shown = true;
            StartupTimes.FirstFrame();
            // The first picture plays no sound and shows no text: the device opens and the font's letters are made
            // after it, the particles' drawing is readied in the next picture, and the deep-contact collision code is
            // compiled, long before a ride's first deep contact.
            _sound.Open();
            _fonts.Start();
            _scene.PrimeParticles = true;
            Stuntline.Engine.Physics.PhysicsWarmUp.Start();
        }
        LastTimings = new FrameTimings(
            Stopwatch.GetElapsedTime(start, world).TotalMilliseconds,
            Runtime.LastStepsMs,
            Stopwatch.GetElapsedTime(drawing, end).TotalMilliseconds,
            Stopwatch.GetElapsedTime(world, drawing).TotalMilliseconds + Stopwatch.GetElapsedTime(end, after).TotalMilliseconds);
    }

    /// <summary>Draws the world as it stands once more and saves that picture as a PNG; the world does not advance.</summary>
    public void SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        ShowPending();
        var (width, height) = DrawSize();
        Raylib.BeginDrawing();
        DrawPicture(forScreenshot: true);
        // Read the picture before the buffers swap; afterwards the back buffer holds nothing reliable.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        // Read at the window library's (possibly stale) screen size: keep the part the window shows, its lower left.
        if (image.Width > width || image.Height > height)
            Raylib.ImageCrop(ref image, new Rectangle(0, image.Height - height, Math.Min(width, image.Width), Math.Min(height, image.Height)));
        bool written = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (!_visible) Show();
        Raylib.EndDrawing();
        if (!written) throw new IOException($"the picture could not be written to {full}");
    }

    /// <summary>Waits for the picture handed over last frame to be finished and shows it.</summary>
    private void ShowPending()
    {
        if (!_pending) return;
        _pending = false;
        Raylib.EndDrawing();
    }

    /// <summary>Draws one picture, between the window library's begin and end of drawing.</summary>
    private void DrawPicture(bool forScreenshot)
    {
        var (width, height) = DrawSize();
        // The scene clears the picture itself, after its shadow pass: under software rendering every clear is a full pass.
        if (!_ui.CoversScreen(Runtime, width, height)) _scene.Draw(Runtime, width, height);
        // With cores of their own the renderer's threads start on the world while this thread lays out the UI. On one
        // core they would only take the core from it: the picture goes over whole, once (level 30, one core: 7-11 % less
        // time a frame uncapped).
        if (!ShowAtOnce) GlDirect.Flush();
        // A scripted run's pictures must not depend on how fast the font was made.
        _ui.Draw(Runtime, width, height, waitForFont: FixedFrameTime || forScreenshot);
        // The ad screen lies over the game's own UI, as a network's views lie over an app's.
        _ads.Draw(Runtime.Ads, _input.AdScreen, width, height);
    }

    private void Show()
    {
        _visible = true;
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
    }

    /// <summary>
    /// The size the picture is laid out and drawn at, in pixels. In full screen the window library keeps its screen size
    /// from before a resize and only the drawing surface follows, so the surface's size is the one to use there.
    /// </summary>
    private static (int Width, int Height) DrawSize() => Raylib.IsWindowFullscreen()
        ? (Raylib.GetRenderWidth(), Raylib.GetRenderHeight())
        : (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>What the game asked for in its settings: full screen or not, and the window's size.</summary>
    private void ApplyDisplay()
    {
        var wanted = Runtime.Display;
        _appliedDisplay = wanted.Version;
        var size = (wanted.WindowSize.Width, wanted.WindowSize.Height);
        if (wanted.FullScreen)
        {
            if (!Raylib.IsWindowFullscreen()) ToggleFullscreen();
            // Kept for when the window comes back from full screen.
            _windowedSize = size;
            return;
        }
        if (Raylib.IsWindowFullscreen())
        {
            _windowedSize = size;
            ToggleFullscreen();
        }
        if ((Raylib.GetScreenWidth(), Raylib.GetScreenHeight()) != size) Raylib.SetWindowSize(size.Item1, size.Item2);
    }

    /// <summary>Tells the world what the window is now, so its settings show it (F11 and a dragged edge change it too).</summary>
    private void ReportDisplay()
    {
        bool full = Raylib.IsWindowFullscreen();
        var window = full ? new PixelSize(_windowedSize.Width, _windowedSize.Height) : new PixelSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (window.Width <= 0) window = Runtime.Display.WindowSize;
        var screen = ScreenSize(full, window);
        Runtime.Display.Report(full, window, screen.Width > 0 ? screen : Runtime.Display.Screen);
    }

    private PixelSize _screen;
    private (bool Full, PixelSize Window)? _screenReadFor;

    /// <summary>
    /// The size of the monitor the window is on, as measured when the window last changed. Asking it is several round
    /// trips to the X server (the window's place, each monitor's work area), which wait while the server copies a
    /// picture: a frame's world took up to 20 ms for it. The settings ask afresh when they offer the sizes.
    /// </summary>
    private PixelSize ScreenSize(bool full, PixelSize window)
    {
        if (_screenReadFor == (full, window)) return _screen;
        _screenReadFor = (full, window);
        return _screen = MeasureScreen();
    }

    private static PixelSize MeasureScreen()
    {
        int monitor = Raylib.GetCurrentMonitor();
        return new PixelSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
    }

    private void ToggleFullscreen()
    {
        if (!Raylib.IsWindowFullscreen())
        {
            _windowedSize = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            int monitor = Raylib.GetCurrentMonitor();
            Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
            Raylib.ToggleFullscreen();
        }
        else
        {
            Raylib.ToggleFullscreen();
            if (_windowedSize.Width > 0) Raylib.SetWindowSize(_windowedSize.Width, _windowedSize.Height);
        }
    }

    public void Dispose()
    {
        ShowPending();
        _sound.Dispose();
        _scene.Dispose();
        _ui.Dispose();
        _fonts.Dispose();
        Raylib.CloseWindow();
    }
}

/// <summary>
/// Milliseconds of one frame: input, world and sound (of which the fixed steps: per-step hooks and physics); handing this
/// frame's picture to the renderer; waiting for a picture to be finished and shown, the frame before's or, on one core,
/// this frame's (with any wait for the frame rate).
/// </summary>
public readonly record struct FrameTimings(double WorldMs, double PhysicsMs, double DrawMs, double PresentMs);

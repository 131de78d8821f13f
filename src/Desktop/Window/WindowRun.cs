/*
 * Carries one windowed run from the display checks to its exit code. The public Execute takes the
 * background checks and settles them however the run ends, while the private overload does the
 * work in order: display, script file, world, OpenGL, window, then the script or a plain frame
 * loop, and last the screenshot. A problem found at one step returns an exit code at once, so
 * later steps can rely on the earlier ones.
 */
using Stuntline.Desktop.Cli;
using Stuntline.Desktop.Diagnostics;
using Stuntline.Engine.Ads;
using Stuntline.Engine.Scripting;

namespace Stuntline.Desktop.Window;

/// <summary>
/// Play in the window, or run a script, a number of frames or a screenshot in it. Exit 2 when no
/// display can be had (said in one sentence, before the window library is touched).
/// </summary>
public static class WindowRun
{
    public static int Execute(LaunchOptions options, TextWriter error)
    {
        var prepared = WindowPreparation.Take();
        try
        {
            return Execute(options, error, prepared);
        }
        finally
        {
            // Also covers the early returns: when OpenGL is too old, no window step disposes the
            // check's connection, so it is released here. The window itself is already disposed by
            // then.
            prepared.Settle();
        }
    }

    private static int Execute(LaunchOptions options, TextWriter error, WindowPreparation prepared)
    {
        if (prepared.Display.GetAwaiter().GetResult() is { } problem)
        {
            error.WriteLine(DisplayProbe.Explain(problem));
            return CommandLine.UsageError;
        }
        List<ScriptLine>? lines = null;
        if (options.ScriptPath is not null)
        {
            // Null means the script could not be had, which ends the run before a world is made.
            lines = ScriptedRun.Read(options.ScriptPath, error);
            if (lines is null) return CommandLine.UsageError;
        }

        var runtime = WorldFactory.Create(options, error);
        StartupTimes.Mark("world made");
        // Waited for only now, so the world is made while the OpenGL check still runs. A failed
        // check rethrows its own exception here.
        var (old, driver) = prepared.OpenGl.GetAwaiter().GetResult();
        if (old is not null)
        {
            error.WriteLine(old);
            return CommandLine.UsageError;
        }
        StartupTimes.Mark("display probed");
        WindowHost window;
        try
        {
            window = new WindowHost(runtime, options);
        }
        catch (OldOpenGlException refused)
        {
            error.WriteLine(refused.Message);
            return CommandLine.UsageError;
        }
        finally
        {
            // The check's connection stays open until the window's constructor has returned or
            // thrown.
            driver?.Dispose();
        }
        using var host = window;
        // Scripts, frame counts and screenshots repeat exactly; play follows the clock.
        host.FixedFrameTime = lines is not null || options.Frames is not null || options.ScreenshotPath is not null;

        int code;
        if (lines is not null)
        {
            code = ScriptedRun.Execute(host, options, lines, error);
            // A failed script skips the screenshot.
            if (code != 0) return code;
        }
        else
        {
            // A player is at the window to close each ad; scripts keep the viewer they choose with 'ad'.
            runtime.Ads.Viewer = ViewerAction.None;
            // A replay takes precedence over the scene and level options.
            var startProblem = options.ReplayPath is { } replay ? GameStartup.StartReplay(runtime, replay) : GameStartup.Start(runtime, options.Scene, options.Level);
            if (startProblem is not null)
            {
                error.WriteLine($"stuntline: {startProblem}");
                return CommandLine.UsageError;
            }
            StartupTimes.Mark("first scene built");
            // Null runs until the window closes; a count of 3 runs frames 0 to 2, fewer if it
            // closes sooner.
            int? frames = options.Frames ?? (options.ScreenshotPath is not null ? LaunchOptions.DefaultScreenshotFrames : null);
            for (int i = 0; (frames is null || i < frames) && !host.ShouldClose; i++) host.RunFrame();
            code = 0;
        }

        if (options.ScreenshotPath is not null)
        {
            try
            {
                host.SaveScreenshot(options.ScreenshotPath);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                error.WriteLine($"stuntline: the screenshot {options.ScreenshotPath} could not be saved: {ex.Message}");
                return 1;
            }
        }
        return code;
    }
}

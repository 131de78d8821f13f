using System.Runtime.InteropServices;

namespace Stuntline.Desktop.Window;

/// <summary>
/// Checks for an X display with OpenGL (GLX) before the window library is touched: opening a window
/// without one crashes the whole process instead of failing.
/// </summary>
public static partial class DisplayProbe
{
    public const string Advice =
        "To play without a screen, run it under a virtual X server, e.g. xvfb-run -s \"-screen 0 1280x720x24\" stuntline, or run a script with --headless --script FILE.";

    /// <summary>Null when a window can be opened, otherwise what is missing.</summary>
    public static string? FindProblem()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(display)) return "no display: DISPLAY is not set";
        IntPtr handle;
        try
        {
            handle = XOpenDisplay(IntPtr.Zero);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return "no display: the X11 client library (libX11.so.6) is not installed";
        }
        if (handle == IntPtr.Zero) return $"no display: the X server at DISPLAY={display} cannot be reached";
        try
        {
            if (!XQueryExtension(handle, "GLX", out _, out _, out _))
                return $"no OpenGL: the X server at DISPLAY={display} has no GLX extension";
            return null;
        }
        finally
        {
            XCloseDisplay(handle);
        }
    }

    /// <summary>The one sentence printed when there is no usable display.</summary>
    public static string Explain(string problem) => $"stuntline: cannot open the game window, {problem}. {Advice}";

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}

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

    public const int NeededMajor = 3, NeededMinor = 3;

    /// <summary>
    /// The one sentence printed when the display has GLX but no OpenGL 3.3 context could be had; names the version a
    /// plain context gets there (<paramref name="found"/>, e.g. "2.1 Mesa 25.0.7"), when one could be made at all.
    /// </summary>
    public static string ExplainOldOpenGl(string? found) =>
        $"stuntline: cannot open the game window, the display offers {(found is null ? "no OpenGL context" : $"OpenGL {found}")} and the game needs OpenGL {NeededMajor}.{NeededMinor} or newer; update the graphics driver, or run a script without a window with --headless --script FILE.";

    /// <summary>Whether a GL_VERSION text such as "4.5 (Compatibility Profile) Mesa 25.0.7" is at least 3.3; false for text that does not start with a version.</summary>
    public static bool IsRecentEnough(string? version)
    {
        if (version is null) return false;
        var parts = version.Split(' ', 2)[0].Split('.');
        return parts.Length >= 2 && int.TryParse(parts[0], out int major) && int.TryParse(parts[1], out int minor)
            && (major > NeededMajor || major == NeededMajor && minor >= NeededMinor);
    }

    /// <summary>The GL_VERSION of the context current on this thread (the window's, once it is open).</summary>
    public static string? CurrentContextVersion()
    {
        try
        {
            return Marshal.PtrToStringUTF8(glGetString(GlVersion));
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// Null when the display can make an OpenGL 3.3 core context, as the window library will ask for; otherwise the
    /// sentence to print. The window library crashes the process instead of failing when it cannot, so this asks first,
    /// the same way (GLX_ARB_create_context), on a frame-buffer configuration such as it picks.
    /// </summary>
    /// <param name="held">When the display passes, the check's connection, open until disposed: while it is open the GL
    /// driver the check loaded stays loaded, so the window's context, made meanwhile, does not load it a second time.</param>
    public static string? FindOldOpenGl(out IDisposable? held)
    {
        // No display or no libGL to ask: leave it to the window library.
        bool recent = OnDisplay(CanMakeCoreContext, fallback: true, keep: ok => ok, out held);
        return recent ? null : ExplainOldOpenGl(PlainContextVersion());
    }

    private sealed class HeldDisplay(IntPtr display) : IDisposable
    {
        private IntPtr _display = display;

        public void Dispose()
        {
            if (_display == IntPtr.Zero) return;
            XCloseDisplay(_display);
            _display = IntPtr.Zero;
        }
    }

    private static T OnDisplay<T>(Func<IntPtr, T> probe, T fallback) => OnDisplay(probe, fallback, keep: _ => false, out _);

    /// <summary>
    /// Runs <paramref name="probe"/> on a connection of its own to the display, with X errors ignored (the default
    /// handler ends the process on any, and a failed probe must only fail); <paramref name="fallback"/> when it cannot.
    /// When <paramref name="keep"/> says so of the result, the connection stays open in <paramref name="held"/>.
    /// </summary>
    private static T OnDisplay<T>(Func<IntPtr, T> probe, T fallback, Func<T, bool> keep, out IDisposable? held)
    {
        held = null;
        IntPtr display;
        try
        {
            display = XOpenDisplay(IntPtr.Zero);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return fallback;
        }
        if (display == IntPtr.Zero) return fallback;
        var previous = XSetErrorHandler(IgnoreXErrors);
        T result = fallback;
        try
        {
            return result = probe(display);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return fallback;
        }
        finally
        {
            XSync(display, 0);
            XSetErrorHandler(previous);
            if (keep(result)) held = new HeldDisplay(display);
            else XCloseDisplay(display);
        }
    }

    private static unsafe bool CanMakeCoreContext(IntPtr display)
    {
        int screen = XDefaultScreen(display);
        var create = (delegate* unmanaged<IntPtr, IntPtr, IntPtr, int, int*, IntPtr>)glXGetProcAddressARB("glXCreateContextAttribsARB");
        if (create == null) return false;
        int[] wanted = [GlxRenderType, GlxRgbaBit, GlxDrawableType, GlxWindowBit, GlxDoubleBuffer, 1, GlxRedSize, 8, GlxGreenSize, 8, GlxBlueSize, 8, GlxDepthSize, 24, 0];
        IntPtr configs = glXChooseFBConfig(display, screen, wanted, out int count);
        if (configs == IntPtr.Zero || count == 0) return false;
        try
        {
            int* attributes = stackalloc int[] { GlxContextMajor, NeededMajor, GlxContextMinor, NeededMinor, GlxContextProfileMask, GlxCoreProfileBit, 0 };
            IntPtr context = create(display, Marshal.ReadIntPtr(configs), IntPtr.Zero, 1, attributes);
            XSync(display, 0);
            if (context == IntPtr.Zero) return false;
            glXDestroyContext(display, context);
            return true;
        }
        finally
        {
            XFree(configs);
        }
    }

    private const int GlxRenderType = 0x8011, GlxRgbaBit = 0x1, GlxDrawableType = 0x8010, GlxWindowBit = 0x1, GlxDoubleBuffer = 5;
    private const int GlxRedSize = 8, GlxGreenSize = 9, GlxBlueSize = 10, GlxDepthSize = 12;
    private const int GlxContextMajor = 0x2091, GlxContextMinor = 0x2092, GlxContextProfileMask = 0x9126, GlxCoreProfileBit = 0x1;

    [LibraryImport("libGL.so.1")]
    private static partial IntPtr glXChooseFBConfig(IntPtr display, int screen, int[] attributes, out int count);

    [LibraryImport("libGL.so.1", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr glXGetProcAddressARB(string name);

    /// <summary>
    /// The GL_VERSION a plain (legacy) GLX context gets on the display, or null when none can be made. Only to say what
    /// was found after the window library failed to get 3.3: a driver may offer 3.3 to the window library's request and
    /// less to this one, so this is never the reason to refuse.
    /// </summary>
    public static string? PlainContextVersion() => OnDisplay(ProbeOn, fallback: null);

    private static string? ProbeOn(IntPtr display)
    {
        int screen = XDefaultScreen(display);
        IntPtr info = glXChooseVisual(display, screen, [GlxRgba, 0]);
        if (info == IntPtr.Zero) return null;
        IntPtr context = glXCreateContext(display, info, IntPtr.Zero, 1);
        if (context == IntPtr.Zero)
        {
            XFree(info);
            return null;
        }
        // XVisualInfo starts with the Visual pointer; its depth follows the visual id (8 bytes) and the screen (4).
        IntPtr visual = Marshal.ReadIntPtr(info, 0);
        int depth = Marshal.ReadInt32(info, IntPtr.Size + 8 + 4);
        nuint root = XRootWindow(display, screen);
        nuint colormap = XCreateColormap(display, root, visual, 0);
        // XSetWindowAttributes: only the colormap (at byte 96 on 64-bit) and the border pixel are set.
        var attributes = new byte[112];
        BitConverter.TryWriteBytes(attributes.AsSpan(96), (ulong)colormap);
        nuint window = XCreateWindow(display, root, 0, 0, 1, 1, 0, depth, InputOutput, visual, ColormapMask | BorderPixelMask, attributes);
        string? version = null;
        if (window != 0 && glXMakeCurrent(display, window, context) != 0)
        {
            version = Marshal.PtrToStringUTF8(glGetString(GlVersion));
            glXMakeCurrent(display, 0, IntPtr.Zero);
        }
        glXDestroyContext(display, context);
        if (window != 0) XDestroyWindow(display, window);
        XFreeColormap(display, colormap);
        XFree(info);
        return version;
    }

    private const int GlxRgba = 4, InputOutput = 1;
    private const uint GlVersion = 0x1F02;
    private const ulong ColormapMask = 0x2000, BorderPixelMask = 0x8;

    private delegate int XErrorHandler(IntPtr display, IntPtr error);
    private static readonly XErrorHandler IgnoreXErrorsDelegate = (_, _) => 0;
    private static readonly IntPtr IgnoreXErrors = Marshal.GetFunctionPointerForDelegate(IgnoreXErrorsDelegate);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XSetErrorHandler(IntPtr handler);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(IntPtr display, int discard);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial nuint XRootWindow(IntPtr display, int screen);

    [LibraryImport("libX11.so.6")]
    private static partial nuint XCreateColormap(IntPtr display, nuint window, IntPtr visual, int alloc);

    [LibraryImport("libX11.so.6")]
    private static partial int XFreeColormap(IntPtr display, nuint colormap);

    [LibraryImport("libX11.so.6")]
    private static partial nuint XCreateWindow(IntPtr display, nuint parent, int x, int y, uint width, uint height, uint border,
        int depth, uint windowClass, IntPtr visual, ulong valueMask, byte[] attributes);

    [LibraryImport("libX11.so.6")]
    private static partial int XDestroyWindow(IntPtr display, nuint window);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(IntPtr data);

    [LibraryImport("libGL.so.1")]
    private static partial IntPtr glXChooseVisual(IntPtr display, int screen, int[] attributes);

    [LibraryImport("libGL.so.1")]
    private static partial IntPtr glXCreateContext(IntPtr display, IntPtr visualInfo, IntPtr shareWith, int direct);

    [LibraryImport("libGL.so.1")]
    private static partial int glXMakeCurrent(IntPtr display, nuint drawable, IntPtr context);

    [LibraryImport("libGL.so.1")]
    private static partial void glXDestroyContext(IntPtr display, IntPtr context);

    [LibraryImport("libGL.so.1")]
    private static partial IntPtr glGetString(uint name);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}

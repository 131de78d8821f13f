using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Stuntline.Bench.SideBySide;

/// <summary>
/// Watches a program's window on an X server from the outside, the same way for any program: when its window shows,
/// when it first holds a picture (pixels not all one colour), and when each frame reaches the server (the X damage
/// extension reports each change to the window).
/// </summary>
public sealed unsafe partial class XWatch : IDisposable
{
    private const int IsViewable = 2, ZPixmap = 2, DamageReportNonEmpty = 3;
    private readonly IntPtr _display;
    private readonly nuint _root;

    public XWatch(string display)
    {
        _display = XOpenDisplay(display);
        if (_display == IntPtr.Zero) throw new InvalidOperationException($"the X server at {display} cannot be reached");
        _root = XDefaultRootWindow(_display);
        // Windows come and go while they are looked at; the default handler would end this process on the first such error.
        XSetErrorHandler(&IgnoreErrors);
    }

    [UnmanagedCallersOnly]
    private static int IgnoreErrors(IntPtr display, IntPtr error) => 0;

    /// <summary>The largest top-level window that is shown, or 0; a program's hidden probe windows do not count.</summary>
    public nuint ShownWindow()
    {
        if (XQueryTree(_display, _root, out _, out _, out var children, out uint count) == 0) return 0;
        nuint best = 0;
        long bestArea = 1;
        var attributes = stackalloc byte[256];
        for (uint i = 0; i < count; i++)
        {
            var window = children[i];
            if (XGetWindowAttributes(_display, window, attributes) == 0) continue;
            int width = *(int*)(attributes + 8), height = *(int*)(attributes + 12), mapState = *(int*)(attributes + 92);
            if (mapState == IsViewable && (long)width * height > bestArea)
            {
                best = window;
                bestArea = (long)width * height;
            }
        }
        if (children != null) XFree((IntPtr)children);
        return best;
    }

    /// <summary>Whether the window holds a picture: its pixels are not all one colour.</summary>
    public bool HoldsPicture(nuint window)
    {
        var attributes = stackalloc byte[256];
        if (XGetWindowAttributes(_display, window, attributes) == 0) return false;
        int width = *(int*)(attributes + 8), height = *(int*)(attributes + 12);
        var image = (byte*)XGetImage(_display, window, 0, 0, (uint)width, (uint)height, ~0UL, ZPixmap);
        if (image == null) return false;
        try
        {
            var data = *(byte**)(image + 16);
            int stride = *(int*)(image + 44), bits = *(int*)(image + 48);
            if (bits != 32) return true;
            uint first = *(uint*)data & 0xFFFFFF;
            for (int y = 0; y < height; y++)
            {
                var row = (uint*)(data + (long)y * stride);
                for (int x = 0; x < width; x++)
                    if ((row[x] & 0xFFFFFF) != first) return true;
            }
            return false;
        }
        finally
        {
            // XDestroyImage is a macro over the image's own destroy function.
            var destroy = *(delegate* unmanaged<IntPtr, int>*)(image + 96);
            destroy((IntPtr)image);
        }
    }

    /// <summary>
    /// Milliseconds from <paramref name="launched"/> (a <see cref="Stopwatch"/> stamp) until a window shows and until
    /// it first holds a picture; null when <paramref name="process"/> ends or <paramref name="timeout"/> passes first.
    /// </summary>
    public (double Shown, double Picture)? FirstPicture(Process process, long launched, TimeSpan timeout)
    {
        double? shown = null;
        while (Stopwatch.GetElapsedTime(launched) < timeout && !process.HasExited)
        {
            var window = ShownWindow();
            if (window != 0)
            {
                shown ??= Stopwatch.GetElapsedTime(launched).TotalMilliseconds;
                if (HoldsPicture(window)) return (shown.Value, Stopwatch.GetElapsedTime(launched).TotalMilliseconds);
            }
            else Thread.Sleep(1);
        }
        return null;
    }

    /// <summary>
    /// The moments (Stopwatch stamps) at which a new picture reached <paramref name="window"/>, until
    /// <paramref name="until"/> says stop; changes closer together than half a millisecond are one picture.
    /// </summary>
    public List<long> Frames(nuint window, Func<bool> until)
    {
        if (!XDamageQueryExtension(_display, out int eventBase, out _)) throw new InvalidOperationException("the X server has no DAMAGE extension");
        var damage = XDamageCreate(_display, window, DamageReportNonEmpty);
        var frames = new List<long>();
        var ev = stackalloc byte[192];
        long halfMs = Stopwatch.Frequency / 2000;
        XSync(_display, 0);
        while (!until())
        {
            if (XPending(_display) == 0)
            {
                var wait = new PollFd { Fd = XConnectionNumber(_display), Events = 1 };
                poll(&wait, 1, 5);
                continue;
            }
            XNextEvent(_display, ev);
            if (*(int*)ev != eventBase) continue;
            long now = Stopwatch.GetTimestamp();
            XDamageSubtract(_display, damage, 0, 0);
            if (frames.Count == 0 || now - frames[^1] > halfMs) frames.Add(now);
        }
        XDamageDestroy(_display, damage);
        XSync(_display, 1);
        return frames;
    }

    public void Dispose() => XCloseDisplay(_display);

    private struct PollFd
    {
        public int Fd;
        public short Events;
        public short Returned;
    }

    [LibraryImport("libc")]
    private static partial int poll(PollFd* fds, nuint count, int timeoutMs);
    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XSetErrorHandler(delegate* unmanaged<IntPtr, IntPtr, int> handler);
    [LibraryImport("libX11.so.6")]
    private static partial int XConnectionNumber(IntPtr display);
    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);
    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
    [LibraryImport("libX11.so.6")]
    private static partial nuint XDefaultRootWindow(IntPtr display);
    [LibraryImport("libX11.so.6")]
    private static partial int XQueryTree(IntPtr display, nuint window, out nuint root, out nuint parent, out nuint* children, out uint count);
    [LibraryImport("libX11.so.6")]
    private static partial int XGetWindowAttributes(IntPtr display, nuint window, byte* attributes);
    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XGetImage(IntPtr display, nuint drawable, int x, int y, uint width, uint height, ulong planes, int format);
    [LibraryImport("libX11.so.6")]
    private static partial int XFree(IntPtr data);
    [LibraryImport("libX11.so.6")]
    private static partial int XSync(IntPtr display, int discard);
    [LibraryImport("libX11.so.6")]
    private static partial int XPending(IntPtr display);
    [LibraryImport("libX11.so.6")]
    private static partial int XNextEvent(IntPtr display, byte* ev);
    [LibraryImport("libXdamage.so.1")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool XDamageQueryExtension(IntPtr display, out int eventBase, out int errorBase);
    [LibraryImport("libXdamage.so.1")]
    private static partial nuint XDamageCreate(IntPtr display, nuint drawable, int level);
    [LibraryImport("libXdamage.so.1")]
    private static partial void XDamageSubtract(IntPtr display, nuint damage, nuint repair, nuint parts);
    [LibraryImport("libXdamage.so.1")]
    private static partial void XDamageDestroy(IntPtr display, nuint damage);
}

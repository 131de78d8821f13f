using System.Runtime.InteropServices;
using Raylib_cs;

namespace Stuntline.Desktop.Rendering;

/// <summary>
/// The two OpenGL calls raylib does not offer as the software renderer needs them, asked of OpenGL directly; where it
/// cannot be reached, raylib's own nearest call.
/// </summary>
internal static partial class GlDirect
{
    private const uint ColourBit = 0x4000, DepthBit = 0x0100, StencilBit = 0x0400;
    private static bool _unreachable;

    /// <summary>
    /// Clears colour, depth and stencil in one go. The window's depth shares its words with an 8-bit stencil: raylib
    /// clears only colour and depth, so the software renderer has to keep each pixel's stencil bits and read, mask and
    /// write every word, where clearing all of it is a plain fill (a tenth of its time went there).
    /// </summary>
    public static void Clear(Color colour)
    {
        if (_unreachable)
        {
            Raylib.ClearBackground(colour);
            return;
        }
        // What raylib still holds must be drawn before the picture is cleared under it.
        Rlgl.DrawRenderBatchActive();
        Rlgl.ClearColor(colour.R, colour.G, colour.B, colour.A);
        if (!Try(() => GlClear(ColourBit | DepthBit | StencilBit))) Raylib.ClearBackground(colour);
    }

    /// <summary>
    /// Hands everything drawn so far to the renderer without waiting for it: the software renderer's threads start
    /// filling the picture while this thread goes on.
    /// </summary>
    public static void Flush()
    {
        Rlgl.DrawRenderBatchActive();
        if (!_unreachable) Try(GlFlush);
    }

    private static bool Try(Action call)
    {
        try
        {
            call();
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _unreachable = true;
            return false;
        }
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glClear")]
    private static partial void GlClear(uint mask);

    [LibraryImport("libGL.so.1", EntryPoint = "glFlush")]
    private static partial void GlFlush();
}

using System.Runtime.InteropServices;
using Raylib_cs;

namespace Stuntline.Desktop.Rendering;

/// <summary>
/// Clears the picture's colour, depth and stencil in one go. The window's depth buffer shares its words with an
/// 8-bit stencil: raylib clears only colour and depth, so the software renderer has to keep every pixel's stencil
/// bits and read, mask and write each word, where clearing all of it is a plain fill (a tenth of a frame's time).
/// </summary>
internal static partial class FrameClear
{
    private const uint ColourBit = 0x4000, DepthBit = 0x0100, StencilBit = 0x0400;
    private static bool _unreachable;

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
        try
        {
            GlClear(ColourBit | DepthBit | StencilBit);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _unreachable = true;
            Raylib.ClearBackground(colour);
        }
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glClear")]
    private static partial void GlClear(uint mask);
}

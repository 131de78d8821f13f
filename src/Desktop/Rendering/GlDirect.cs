using System.Runtime.InteropServices;
using Raylib_cs;

namespace Stuntline.Desktop.Rendering;

/// <summary>
/// The OpenGL calls raylib does not offer as the software renderer needs them, asked of OpenGL directly. Where OpenGL
/// cannot be reached by name, every one of them says so once and the callers take raylib's nearest way from then on.
/// </summary>
internal static unsafe partial class GlDirect
{
    private const uint ColourBit = 0x4000, DepthBit = 0x0100, StencilBit = 0x0400;
    private const int Texture2D = 0x0DE1, Red = 0x1903, R8 = 0x8229, UnsignedByte = 0x1401;
    private const int MinFilter = 0x2801, MagFilter = 0x2800, MaxLevel = 0x813D, SwizzleRgba = 0x8E46;
    private const int Linear = 0x2601, LinearMipmapLinear = 0x2703, One = 1;
    private const int UnpackAlignment = 0x0CF5;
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
        try
        {
            GlClear(ColourBit | DepthBit | StencilBit);
        }
        catch (Exception e) when (IsUnreachable(e))
        {
            Raylib.ClearBackground(colour);
        }
    }

    /// <summary>
    /// Hands everything drawn so far to the renderer without waiting for it: the software renderer's threads start
    /// filling the picture while this thread goes on.
    /// </summary>
    public static void Flush()
    {
        Rlgl.DrawRenderBatchActive();
        if (_unreachable) return;
        try
        {
            GlFlush();
        }
        catch (Exception e) when (IsUnreachable(e))
        {
        }
    }

    /// <summary>
    /// Gives the card a picture of one byte a pixel (the mipmaps after the full-size picture) that it reads back as
    /// white with that byte as alpha, filtered between its mipmaps. The texture is sized for all its mipmaps before the
    /// first is given, so the software renderer never holds a full-size copy beside the chain. False when OpenGL cannot
    /// be reached; <paramref name="id"/> is 0 when the driver refused the texture.
    /// </summary>
    public static bool TryUploadCoverage(byte* levels, int width, int height, int mipmaps, out uint id)
    {
        id = 0;
        if (_unreachable) return false;
        try
        {
            id = UploadCoverage(levels, width, height, mipmaps);
            return true;
        }
        catch (Exception e) when (IsUnreachable(e))
        {
            return false;
        }
    }

    private static uint UploadCoverage(byte* levels, int width, int height, int mipmaps)
    {
        uint id = 0;
        GenTextures(1, &id);
        if (id == 0) return 0;
        BindTexture(Texture2D, id);
        // A mipmap filter and the last level set before any picture is given: the driver sizes the texture for them all.
        TexParameteri(Texture2D, MaxLevel, mipmaps - 1);
        TexParameteri(Texture2D, MinFilter, LinearMipmapLinear);
        TexParameteri(Texture2D, MagFilter, Linear);
        int* swizzle = stackalloc int[] { One, One, One, Red };
        TexParameteriv(Texture2D, SwizzleRgba, swizzle);
        PixelStorei(UnpackAlignment, 1);
        byte* level = levels;
        for (int i = 0, w = width, h = height; i < mipmaps; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            TexImage2D(Texture2D, i, R8, w, h, 0, Red, UnsignedByte, level);
            level += (long)w * h;
        }
        BindTexture(Texture2D, 0);
        return id;
    }

    private static bool IsUnreachable(Exception e)
    {
        if (e is not (DllNotFoundException or EntryPointNotFoundException)) return false;
        _unreachable = true;
        return true;
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glClear")]
    private static partial void GlClear(uint mask);

    [LibraryImport("libGL.so.1", EntryPoint = "glFlush")]
    private static partial void GlFlush();

    [LibraryImport("libGL.so.1", EntryPoint = "glGenTextures")]
    private static partial void GenTextures(int count, uint* ids);

    [LibraryImport("libGL.so.1", EntryPoint = "glBindTexture")]
    private static partial void BindTexture(int target, uint id);

    [LibraryImport("libGL.so.1", EntryPoint = "glTexParameteri")]
    private static partial void TexParameteri(int target, int name, int value);

    [LibraryImport("libGL.so.1", EntryPoint = "glTexParameteriv")]
    private static partial void TexParameteriv(int target, int name, int* values);

    [LibraryImport("libGL.so.1", EntryPoint = "glPixelStorei")]
    private static partial void PixelStorei(int name, int value);

    [LibraryImport("libGL.so.1", EntryPoint = "glTexImage2D")]
    private static partial void TexImage2D(int target, int level, int internalFormat, int width, int height, int border, int format, int type, void* pixels);
}

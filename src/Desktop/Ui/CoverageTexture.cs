using System.Runtime.InteropServices;
using Raylib_cs;

namespace Stuntline.Desktop.Ui;

/// <summary>
/// A picture of white letters given to the graphics card as one byte a pixel, how much each pixel is covered, which the
/// card reads back as white with that alpha: the window library's grey-and-alpha pictures take two bytes a pixel, and it
/// hands the driver the full-size picture before its mipmaps, so the software renderer first made room for that one
/// picture alone and then again for all of them, and kept the first one too (the letters and the outline held some
/// 15 MB between them where they need 5.5). The texture is sized for all its mipmaps before the first is given.
/// </summary>
internal static unsafe partial class CoverageTexture
{
    private const int Texture2D = 0x0DE1, Red = 0x1903, R8 = 0x8229, UnsignedByte = 0x1401;
    private const int MinFilter = 0x2801, MagFilter = 0x2800, MaxLevel = 0x813D, SwizzleRgba = 0x8E46;
    private const int Linear = 0x2601, LinearMipmapLinear = 0x2703, One = 1;
    private const int UnpackAlignment = 0x0CF5;
    private static bool _unreachable;

    /// <summary>
    /// The texture of <paramref name="alphas"/> (one byte a pixel, the mipmaps after the full-size picture), filtered
    /// between its mipmaps; its id, 0 if the driver refused it.
    /// </summary>
    public static uint Upload(NativeBytes alphas, int width, int height, int mipmaps)
    {
        if (!_unreachable)
        {
            try
            {
                return UploadDirect(alphas, width, height, mipmaps);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                _unreachable = true;
            }
        }
        // Without OpenGL's own calls, through the window library: as grey and alpha, twice the bytes.
        using var greyAlpha = new NativeBytes(2 * alphas.Length);
        LetterPictures.GreyAlpha(alphas.Span, greyAlpha.Span);
        uint id = Rlgl.LoadTexture(greyAlpha.Pointer, width, height, PixelFormat.UncompressedGrayAlpha, mipmaps);
        if (id != 0) Raylib.SetTextureFilter(new Texture2D { Id = id, Width = width, Height = height, Mipmaps = mipmaps }, TextureFilter.Trilinear);
        return id;
    }

    private static uint UploadDirect(NativeBytes alphas, int width, int height, int mipmaps)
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
        byte* level = alphas.Pointer;
        for (int i = 0, w = width, h = height; i < mipmaps; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            TexImage2D(Texture2D, i, R8, w, h, 0, Red, UnsignedByte, level);
            level += (long)w * h;
        }
        BindTexture(Texture2D, 0);
        return id;
    }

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

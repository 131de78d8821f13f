using Raylib_cs;
using Stuntline.Desktop.Rendering;

namespace Stuntline.Desktop.Ui;

/// <summary>
/// A picture of white letters given to the graphics card as one byte a pixel, how much each pixel is covered, which the
/// card reads back as white with that alpha: the window library's grey-and-alpha pictures take two bytes a pixel, and it
/// hands the driver the full-size picture before its mipmaps, so the software renderer first made room for that one
/// picture alone and then again for all of them, and kept the first one too (the letters and the outline held some
/// 15 MB between them where they need 5.5).
/// </summary>
internal static unsafe class CoverageTexture
{
    /// <summary>
    /// The texture of <paramref name="alphas"/> (one byte a pixel, the mipmaps after the full-size picture), filtered
    /// between its mipmaps; its id, 0 if the driver refused it.
    /// </summary>
    public static uint Upload(NativeBytes alphas, int width, int height, int mipmaps)
    {
        if (GlDirect.TryUploadCoverage(alphas.Pointer, width, height, mipmaps, out uint direct)) return direct;
        // Without OpenGL's own calls, through the window library: as grey and alpha, twice the bytes.
        using var greyAlpha = new NativeBytes(2 * alphas.Length);
        LetterPictures.GreyAlpha(alphas.Span, greyAlpha.Span);
        uint id = Rlgl.LoadTexture(greyAlpha.Pointer, width, height, PixelFormat.UncompressedGrayAlpha, mipmaps);
        if (id != 0) Raylib.SetTextureFilter(new Texture2D { Id = id, Width = width, Height = height, Mipmaps = mipmaps }, TextureFilter.Trilinear);
        return id;
    }
}

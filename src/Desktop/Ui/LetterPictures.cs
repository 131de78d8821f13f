using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Stuntline.Desktop.Ui;

/// <summary>
/// The pictures behind a font's letters, worked out on the CPU: coverage grown for an outline, and the smaller copies
/// (mipmaps) that keep letters drawn far below their atlas size smooth. Pure arithmetic on byte planes, so it runs on
/// any thread while the window opens; integer halving and maxima give exactly what the same steps in floats gave.
/// </summary>
public static class LetterPictures
{
    /// <summary>
    /// Each value becomes the greatest within <paramref name="reach"/> pixels every way (rows first, then columns), the
    /// pixels at the full reach counting half, so the outline's edge is soft. Returns a new plane of the same size.
    /// </summary>
    public static byte[] Grow(ReadOnlySpan<byte> coverage, int width, int height, int reach)
    {
        var grown = new byte[coverage.Length];
        Grow(coverage, width, height, reach, grown, new byte[coverage.Length]);
        return grown;
    }

    /// <summary>As <see cref="Grow(ReadOnlySpan{byte}, int, int, int)"/>, into <paramref name="grown"/>, with <paramref name="rows"/> (as large) to work in.</summary>
    public static void Grow(ReadOnlySpan<byte> coverage, int width, int height, int reach, Span<byte> grown, Span<byte> rows)
    {
        if (coverage.Length != width * height) throw new ArgumentException($"the plane holds {coverage.Length} values, not {width}×{height}", nameof(coverage));
        if (grown.Length != coverage.Length || rows.Length != coverage.Length) throw new ArgumentException($"the grown plane and the rows must hold {coverage.Length} values");
        var padded = new byte[width + 2 * reach];
        var halved = new byte[width + 2 * reach];
        for (int y = 0; y < height; y++)
        {
            coverage.Slice(y * width, width).CopyTo(padded.AsSpan(reach));
            HalveInto(padded, halved);
            var row = rows.Slice(y * width, width);
            row.Clear();
            for (int d = -reach; d <= reach; d++)
                MaxInto(row, (Math.Abs(d) == reach ? halved : padded).AsSpan(reach + d, width));
        }
        var half = new byte[width];
        for (int y = 0; y < height; y++)
        {
            var row = grown.Slice(y * width, width);
            row.Clear();
            for (int d = -reach; d <= reach; d++)
            {
                int from = y + d;
                if ((uint)from >= (uint)height) continue;
                ReadOnlySpan<byte> source = rows.Slice(from * width, width);
                if (Math.Abs(d) == reach)
                {
                    HalveInto(source, half);
                    source = half;
                }
                MaxInto(row, source);
            }
        }
    }

    /// <summary>How many pictures a full mipmap chain of a picture this size holds, down to one pixel.</summary>
    public static int MipmapCount(int width, int height)
    {
        int count = 1;
        for (int side = Math.Max(width, height); side > 1; side /= 2) count++;
        return count;
    }

    /// <summary>
    /// <paramref name="coverage"/> followed by each smaller copy down to one pixel, one byte a pixel, as the graphics card
    /// takes a picture with mipmaps: each level half the last (rounded down, at least 1), each pixel the mean of the 2×2
    /// it covers, rounded to nearest. The letters are white; only how much of each pixel they cover is kept.
    /// </summary>
    public static byte[] AlphaWithMipmaps(ReadOnlySpan<byte> coverage, int width, int height)
    {
        var result = new byte[AlphaWithMipmapsLength(width, height)];
        AlphaWithMipmaps(coverage, width, height, result);
        return result;
    }

    /// <summary>The bytes <see cref="AlphaWithMipmaps(ReadOnlySpan{byte}, int, int)"/> makes for a picture this size.</summary>
    public static int AlphaWithMipmapsLength(int width, int height)
    {
        long total = 0;
        for (int w = width, h = height, level = 0; level < MipmapCount(width, height); level++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            total += (long)w * h;
        return checked((int)total);
    }

    /// <summary>As <see cref="AlphaWithMipmaps(ReadOnlySpan{byte}, int, int)"/>, into <paramref name="result"/>: each level is halved from the one before it there.</summary>
    public static void AlphaWithMipmaps(ReadOnlySpan<byte> coverage, int width, int height, Span<byte> result)
    {
        if (coverage.Length != width * height) throw new ArgumentException($"the plane holds {coverage.Length} values, not {width}×{height}", nameof(coverage));
        if (result.Length != AlphaWithMipmapsLength(width, height)) throw new ArgumentException($"the picture with its mipmaps takes {AlphaWithMipmapsLength(width, height)} bytes, not {result.Length}", nameof(result));
        coverage.CopyTo(result);
        int offset = 0, lw = width, lh = height;
        for (int level = 1; level < MipmapCount(width, height); level++)
        {
            int nw = Math.Max(1, lw / 2), nh = Math.Max(1, lh / 2);
            Halve(result.Slice(offset, lw * lh), lw, lh, result.Slice(offset + lw * lh, nw * nh), nw, nh);
            offset += lw * lh;
            lw = nw;
            lh = nh;
        }
    }

    /// <summary>
    /// White with <paramref name="alphas"/> as alpha, two bytes a pixel (grey, alpha), for a graphics driver that takes
    /// no one-channel picture read as alpha.
    /// </summary>
    public static void GreyAlpha(ReadOnlySpan<byte> alphas, Span<byte> into)
    {
        if (into.Length != 2 * alphas.Length) throw new ArgumentException($"{alphas.Length} pixels take {2 * alphas.Length} bytes, not {into.Length}", nameof(into));
        for (int i = 0; i < alphas.Length; i++)
        {
            into[2 * i] = 255;
            into[2 * i + 1] = alphas[i];
        }
    }

    private static void Halve(ReadOnlySpan<byte> from, int w, int h, Span<byte> to, int nw, int nh)
    {
        for (int y = 0; y < nh; y++)
        {
            int y0 = Math.Min(2 * y, h - 1), y1 = Math.Min(2 * y + 1, h - 1);
            for (int x = 0; x < nw; x++)
            {
                int x0 = Math.Min(2 * x, w - 1), x1 = Math.Min(2 * x + 1, w - 1);
                int sum = from[y0 * w + x0] + from[y0 * w + x1] + from[y1 * w + x0] + from[y1 * w + x1];
                to[y * nw + x] = (byte)((sum + 2) / 4);
            }
        }
    }

    // Fixed-width vectors loaded in place: the ahead-of-time compiler leaves code with machine-sized vectors, or with
    // casts to vector spans, to the JIT, which would compile it slowly first.
    private static void MaxInto(Span<byte> into, ReadOnlySpan<byte> values)
    {
        ref byte to = ref MemoryMarshal.GetReference(into);
        ref byte from = ref MemoryMarshal.GetReference(values);
        nuint i = 0, n = (nuint)into.Length, step = (nuint)Vector128<byte>.Count;
        for (; i + step <= n; i += step)
            Vector128.Max(Vector128.LoadUnsafe(ref to, i), Vector128.LoadUnsafe(ref from, i)).StoreUnsafe(ref to, i);
        for (; i < n; i++) Unsafe.Add(ref to, i) = Math.Max(Unsafe.Add(ref to, i), Unsafe.Add(ref from, i));
    }

    private static void HalveInto(ReadOnlySpan<byte> values, Span<byte> into)
    {
        ref byte to = ref MemoryMarshal.GetReference(into);
        ref byte from = ref MemoryMarshal.GetReference(values);
        nuint i = 0, n = (nuint)into.Length;
        // Eight bytes at a time in one word: the bit each byte passes down to the next is masked off.
        for (; i + 8 <= n; i += 8)
            Unsafe.WriteUnaligned(ref Unsafe.Add(ref to, i), (Unsafe.ReadUnaligned<ulong>(ref Unsafe.Add(ref from, i)) >> 1) & 0x7F7F7F7F7F7F7F7FUL);
        for (; i < n; i++) Unsafe.Add(ref to, i) = (byte)(Unsafe.Add(ref from, i) >> 1);
    }
}

/*
 * Decodes a PNG into plain RGB bytes and offers simple measures of the picture. Read walks the
 * file's chunks, joins and inflates the image data, undoes each row's filter and drops any alpha.
 * The constructor is private, so a picture comes only from Read, and unsupported formats throw
 * InvalidDataException.
 */
using System.IO.Compression;

namespace Stuntline.Desktop.Tests.Support;

/// <summary>Reads 8-bit RGB or RGBA PNG files (what the game writes) into pixels, for checking screenshots.</summary>
public sealed class PngImage
{
    private PngImage(int width, int height, byte[] rgb)
    {
        Width = width;
        Height = height;
        Rgb = rgb;
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>Three bytes a pixel, rows top to bottom.</summary>
    public byte[] Rgb { get; }

    public (byte R, byte G, byte B) Pixel(int x, int y)
    {
        // Callers must keep x below Width: x = Width would land on the next row's first pixel.
        int i = (y * Width + x) * 3;
        return (Rgb[i], Rgb[i + 1], Rgb[i + 2]);
    }

    /// <summary>The variance of the pixels' brightness: near zero for a blank picture.</summary>
    public double BrightnessVariance()
    {
        double sum = 0, sumSq = 0;
        int n = Width * Height;
        for (int i = 0; i < n; i++)
        {
            double v = (Rgb[i * 3] + Rgb[i * 3 + 1] + Rgb[i * 3 + 2]) / 3.0;
            sum += v;
            sumSq += v * v;
        }
        double mean = sum / n;
        // The mean of the squares less the square of the mean: brightnesses 0 and 10 give 50 − 25
        // = 25.
        return sumSq / n - mean * mean;
    }

    public int DistinctColors()
    {
        var set = new HashSet<int>();
        // Packs the three channels into one number, so each colour has its own key: (1, 2, 3)
        // becomes 0x010203.
        for (int i = 0; i < Rgb.Length; i += 3) set.Add(Rgb[i] << 16 | Rgb[i + 1] << 8 | Rgb[i + 2]);
        return set.Count;
    }

    public static PngImage Read(string path)
    {
        using var file = File.OpenRead(path);
        return Read(file, path);
    }

    /// <param name="name">Says where the picture came from in errors.</param>
    public static PngImage Read(Stream stream, string name)
    {
        var path = name;
        using var reader = new BinaryReader(stream);
        var signature = reader.ReadBytes(8);
        if (signature.Length != 8 || signature[1] != 'P' || signature[2] != 'N' || signature[3] != 'G') throw new InvalidDataException($"{path} is not a PNG file.");
        int width = 0, height = 0, channels = 0;
        using var compressed = new MemoryStream();
        // Each chunk is a length, a four-letter type, the data and a four-byte checksum, which is
        // read only to get past it. The image data may be spread over several IDAT chunks that
        // form one compressed stream, so they are joined before inflating.
        while (true)
        {
            int length = BigEndian(reader.ReadBytes(4));
            var type = new string(reader.ReadChars(4));
            var data = reader.ReadBytes(length);
            reader.ReadBytes(4);
            if (type == "IHDR")
            {
                width = BigEndian(data[0..4]);
                height = BigEndian(data[4..8]);
                // Byte 8 of the header is the bit depth, byte 9 the colour type and byte 12 the
                // interlace method.
                if (data[8] != 8 || data[12] != 0) throw new InvalidDataException($"{path}: only 8-bit, non-interlaced PNGs are read here.");
                channels = data[9] switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException($"{path}: colour type {data[9]} is not RGB or RGBA.") };
            }
            else if (type == "IDAT") compressed.Write(data);
            else if (type == "IEND") break;
        }
        compressed.Position = 0;
        using var inflated = new MemoryStream();
        using (var z = new ZLibStream(compressed, CompressionMode.Decompress)) z.CopyTo(inflated);
        var raw = inflated.ToArray();
        int stride = width * channels;
        var pixels = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            // Every row is stored with one filter byte in front, hence stride + 1.
            int filter = raw[y * (stride + 1)];
            for (int x = 0; x < stride; x++)
            {
                // The same channel of the pixel to the left, above, and above left, or 0 outside
                // the picture. They are read from the decoded bytes, so rows must go top to bottom
                // and bytes left to right.
                int a = x >= channels ? pixels[y * stride + x - channels] : 0;
                int b = y > 0 ? pixels[(y - 1) * stride + x] : 0;
                int c = x >= channels && y > 0 ? pixels[(y - 1) * stride + x - channels] : 0;
                int v = raw[y * (stride + 1) + 1 + x];
                // Filter sums wrap at 256, and the cast does that: 200 + 100 = 300 is stored as
                // 44.
                pixels[y * stride + x] = (byte)(filter switch
                {
                    0 => v,
                    1 => v + a,
                    2 => v + b,
                    3 => v + (a + b) / 2,
                    4 => v + Paeth(a, b, c),
                    _ => throw new InvalidDataException($"{path}: unknown row filter {filter}."),
                });
            }
        }
        var rgb = new byte[width * height * 3];
        for (int i = 0; i < width * height; i++)
            for (int k = 0; k < 3; k++) rgb[i * 3 + k] = pixels[i * channels + k];
        return new PngImage(width, height, rgb);
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b − c, with ties going to a, then b. For a = 10, b = 20,
    /// c = 10 the estimate is 20, so b is returned. Another tie order would decode wrong pixels.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>
    /// PNG stores numbers highest byte first: 0, 0, 1, 44 is 300.
    /// </summary>
    private static int BigEndian(byte[] b) => b[0] << 24 | b[1] << 16 | b[2] << 8 | b[3];
}

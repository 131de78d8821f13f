/*
 * Checks the byte pictures behind the game's font: the grown outline, the mipmap chain, the atlas
 * built from the shipped font, and the fallback when the font is missing. Small planes with known
 * answers pin the arithmetic, while a slow float version at the end of the class serves as the
 * reference for random planes. The atlas test works on the real font file and has to free what it
 * made.
 */
using Stuntline.Desktop.Ui;

namespace Stuntline.Desktop.Tests;

/// <summary>The font's pictures made on the CPU: the outline's spread, the mipmaps' layout, and the real font's atlas.</summary>
public sealed class LetterPicturesTests
{
    [Theory]
    [InlineData(37, 23, 4, 1)]
    [InlineData(70, 9, 4, 2)]
    [InlineData(5, 5, 2, 3)]
    public void TheOutlineMatchesTheSpreadWorkedOutInFloats(int width, int height, int reach, int seed)
    {
        // A fixed seed gives the same plane on each run, so a mismatch can be reproduced.
        var random = new Random(seed);
        var plane = new byte[width * height];
        // Mostly empty with a few letters' worth of coverage, and values at both ends of the range.
        for (int i = 0; i < plane.Length; i++) plane[i] = random.Next(4) == 0 ? (byte)random.Next(256) : (byte)0;
        plane[0] = 255;
        plane[^1] = 1;

        Assert.Equal(SpreadInFloats(plane, width, height, reach), LetterPictures.Grow(plane, width, height, reach));
    }

    [Fact]
    public void ALonePixelGrowsIntoASquareWithASoftRim()
    {
        const int size = 11, reach = 4;
        var plane = new byte[size * size];
        plane[5 * size + 5] = 255;

        var grown = LetterPictures.Grow(plane, size, size, reach);

        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                int dx = Math.Abs(x - 5), dy = Math.Abs(y - 5);
                // A pixel exactly at the reach gets half the value, and the row and column passes
                // each apply that half. An edge is therefore 255 / 2 = 127.5, cut to 127, and a
                // corner 255 / 4 = 63.75, cut to 63.
                int expected = dx > reach || dy > reach ? 0 : (dx == reach, dy == reach) switch
                {
                    (true, true) => 63,
                    (true, false) or (false, true) => 127,
                    _ => 255,
                };
                Assert.True(expected == grown[y * size + x], $"at ({x}, {y}): {grown[y * size + x]}, expected {expected}");
            }
    }

    [Theory]
    [InlineData(2048, 1024, 12)]
    [InlineData(4, 2, 3)]
    [InlineData(3, 1, 2)]
    [InlineData(1, 1, 1)]
    public void MipmapsGoDownToOnePixelLaidOutAsTheGraphicsCardTakesThem(int width, int height, int levels)
    {
        // The count includes the full-size level: 2048 halves eleven times to reach 1, which makes
        // 12. A side that has reached 1 stays there while the other goes on halving.
        Assert.Equal(levels, LetterPictures.MipmapCount(width, height));
        var plane = Enumerable.Range(0, width * height).Select(i => (byte)(i * 7)).ToArray();
        var picture = LetterPictures.AlphaWithMipmaps(plane, width, height);

        // The levels lie end to end without padding, the largest first. For 4×2 that is 8 + 2 + 1
        // = 11 bytes.
        long expected = 0;
        for (int level = 0, w = width, h = height; level < levels; level++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) expected += (long)w * h;
        Assert.Equal(expected, picture.LongLength);
        Assert.Equal(plane, picture[..plane.Length]);
    }

    [Fact]
    public void EachMipmapIsTheRoundedMeanOfTheSquareItCovers()
    {
        byte[] plane =
        [
            0, 255, 10, 20,
            255, 255, 30, 41,
        ];
        var alpha = LetterPictures.AlphaWithMipmaps(plane, 4, 2);

        Assert.Equal(plane, alpha[..8]);
        // (0 + 255 + 255 + 255) / 4 = 191.25 and (10 + 20 + 30 + 41) / 4 = 25.25; then (191 + 25) / 2 = 108.
        Assert.Equal(new byte[] { 191, 25, 108 }, alpha[8..]);
    }

    [Fact]
    public void TheShippedFontMakesAnAtlasWhoseOutlineCoversEveryLetter()
    {
        var (atlas, problem) = LetterAtlas.Make(Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts", LetterAtlas.FileName));
        Assert.True(atlas is not null, problem);
        // The spans are views of the atlas, so they are read only inside this block, and the
        // finally frees it even when an assertion fails.
        try
        {
            Assert.Equal(95 + 96, atlas.Count);
            var letters = atlas.Letters.Span;
            var outline = atlas.Outline.Span;
            // Only the first Width × Height bytes are compared, which are the full-size picture.
            int full = atlas.Width * atlas.Height;
            Assert.Contains(letters[..full].ToArray(), a => a == 255);
            for (int i = 0; i < full; i++)
                if (outline[i] < letters[i]) Assert.Fail($"the outline is thinner than the letter at pixel {i}: {outline[i]} < {letters[i]}");
            // Each letter's place lies in the atlas, cut to the rows it uses, with the room for its outline around it.
            Assert.Equal(0, atlas.Height % LetterAtlas.RowStep);
            for (int i = 0; i < atlas.Count; i++)
            {
                var r = atlas.Place(i);
                Assert.True(r.X >= LetterAtlas.Padding && r.Y >= LetterAtlas.Padding && r.X + r.Width + LetterAtlas.Padding <= atlas.Width && r.Y + r.Height + LetterAtlas.Padding <= atlas.Height, $"letter {i} at {r.X},{r.Y} {r.Width}x{r.Height} in {atlas.Width}x{atlas.Height}");
            }
        }
        finally
        {
            atlas.Free();
        }
    }

    [Theory]
    [InlineData(618f, 1024, 640)]
    [InlineData(636f, 1024, 640)]
    [InlineData(637f, 1024, 768)]
    [InlineData(0f, 1024, 128)]
    [InlineData(1021f, 1024, 1024)]
    [InlineData(40f, 64, 64)]
    public void TheAtlasIsCutBelowItsLowestLetterAndOutlineInWholeSteps(float lowestEdge, int height, int kept)
    {
        // The rows fit a margin of 4 below the lowest edge, rounded up to a multiple of 128 and
        // capped at the height: 636 + 4 = 640 stays, 637 + 4 = 641 goes up to 768, and 40 in a
        // picture of 64 stops at 64.
        Assert.Equal(kept, LetterAtlas.RowsKept(lowestEdge, height));
    }

    [Fact]
    public void AMissingFontIsNamedAndFallsBackToThePixelFont()
    {
        // The random name makes sure that no such file exists, and the message must repeat this
        // path.
        var path = Path.Combine(Path.GetTempPath(), $"stuntline-no-font-{Guid.NewGuid():N}.otf");
        var (atlas, problem) = LetterAtlas.Make(path);
        Assert.Null(atlas);
        Assert.Contains(path, problem);
        Assert.Contains("built-in pixel font", problem);
    }

    [Fact]
    public void ForADriverWithoutOneChannelPicturesTheLettersAreWhiteWithTheirCoverageAsAlpha()
    {
        byte[] alphas = [0, 17, 255];
        var greyAlpha = new byte[6];

        LetterPictures.GreyAlpha(alphas, greyAlpha);

        Assert.Equal(new byte[] { 255, 0, 255, 17, 255, 255 }, greyAlpha);
    }

    // The outline pass as it was first written, in floats: the reference the byte version must match exactly.
    private static byte[] SpreadInFloats(byte[] plane, int w, int h, int reach)
    {
        var alpha = plane.Select(b => (float)b).ToArray();
        // The first pass spreads along rows (step 1, length w) and the second spreads that result
        // down columns (step w, length h), so the two together cover a square.
        var grown = Spread(Spread(alpha, w, h, 1, w, reach), w, h, w, h, reach);
        // The cast drops the fraction, so the byte version has to round down too.
        return grown.Select(v => (byte)MathF.Min(255f, v)).ToArray();
    }

    private static float[] Spread(float[] from, int w, int h, int step, int length, int reach)
    {
        var to = new float[from.Length];
        // A step of 1 walks along a row, so there are h lines that start w apart; otherwise the
        // lines are the w columns, starting at neighbouring pixels.
        int lines = step == 1 ? h : w;
        for (int line = 0; line < lines; line++)
        {
            int start = step == 1 ? line * w : line;
            for (int i = 0; i < length; i++)
            {
                float best = 0f;
                for (int d = -reach; d <= reach; d++)
                {
                    int j = i + d;
                    // As an unsigned number a negative j becomes huge, so this one comparison
                    // skips neighbours beyond either end of the line.
                    if ((uint)j >= (uint)length) continue;
                    float v = from[start + j * step];
                    // Only the outermost neighbour is halved, which gives the soft rim; nearer
                    // ones keep their full value, and the largest wins rather than the sum.
                    if (Math.Abs(d) == reach) v *= 0.5f;
                    if (v > best) best = v;
                }
                to[start + i * step] = best;
            }
        }
        return to;
    }
}

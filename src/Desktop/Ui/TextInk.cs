using Raylib_cs;

namespace Stuntline.Desktop.Ui;

/// <summary>Where the window library's text drawing puts a line's letters: what of the screen the text can touch.</summary>
internal static unsafe class TextInk
{
    /// <summary>
    /// The smallest rectangle holding every letter's quad, padding included, as the window library lays one line out
    /// (spaces and tabs draw nothing, but move on), from the text's position; null for an empty text or one of several lines.
    /// </summary>
    public static Rectangle? Of(Font font, string text, float size, float spacing)
    {
        if (font.Glyphs == null || font.Recs == null || font.BaseSize == 0) return null;
        float scale = size / font.BaseSize, pad = font.GlyphPadding;
        float left = float.MaxValue, top = float.MaxValue, right = float.MinValue, bottom = float.MinValue;
        float x = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == '\n') return null;
            int index = Raylib.GetGlyphIndex(font, rune.Value);
            var glyph = font.Glyphs[index];
            var rec = font.Recs[index];
            if (rune.Value != ' ' && rune.Value != '\t')
            {
                float qx = x + glyph.OffsetX * scale - pad * scale, qy = glyph.OffsetY * scale - pad * scale;
                left = MathF.Min(left, qx);
                top = MathF.Min(top, qy);
                right = MathF.Max(right, qx + (rec.Width + 2 * pad) * scale);
                bottom = MathF.Max(bottom, qy + (rec.Height + 2 * pad) * scale);
            }
            x += (glyph.AdvanceX == 0 ? rec.Width * scale : glyph.AdvanceX * scale) + spacing;
        }
        return right > left && bottom > top ? new Rectangle(left, top, right - left, bottom - top) : null;
    }
}

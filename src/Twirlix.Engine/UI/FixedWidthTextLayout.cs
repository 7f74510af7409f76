/*
 * Lays text out as plain boxes, with widths computed from character codes and font size alone.
 * Size is settled first: wrapped text shrinks until its height fits, then width fitting may scale
 * it down again. Only then are lines placed through TextPlacement and quads added to the caller's
 * list. No state is kept between calls.
 */
using System.Numerics;

namespace Twirlix.Engine.UI;

/// <summary>
/// A font-free layout for headless runs: every character is a box of the font size's height and
/// 0.6 of its width (full width for wide characters), lines stacked downwards, aligned like the real layout.
/// </summary>
public sealed class FixedWidthTextLayout : ITextLayout
{
    public void Layout(Text text, RectPlacement rect, List<UIVertex> output)
    {
        var value = text.Chars;
        float size = text.FontSize;
        float room = rect.Max.X - rect.Min.X;
        if (text.Wraps && room > 0f)
        {
            float roomY = rect.Max.Y - rect.Min.Y;
            string lines = value.ToString();
            for (int attempt = 0; attempt < 8; attempt++)
            {
                float at = size;
                lines = TextWrap.Wrap(value, room, rune => Advance(rune.Value, at));
                float height = size * text.LineSpacing * TextWrap.LineCount(lines);
                if (height <= roomY || roomY <= 0f)
                {
                    break;
                }

                // A smaller size can change the line breaks, so each retry wraps again. The 0.97
                // cap makes every retry shrink by at least 3%, even when the height only just
                // overflows.
                size *= MathF.Min(roomY / height, 0.97f);
            }

            value = lines;
        }

        int lineCount = value.Count('\n') + 1;
        if (text.FitsWidth && room > 0f)
        {
            float widest = 0f;
            // NextLine consumes the span it is given, so measuring walks a copy and leaves value
            // whole for the drawing pass.
            var lines = value;
            while (!lines.IsEmpty)
            {
                float width = 0f;
                foreach (char ch in TextPlacement.NextLine(ref lines))
                {
                    width += Advance(ch, size);
                }

                widest = MathF.Max(widest, width);
            }

            // One scaling is exact because every advance is proportional to size: widest 200 in
            // room 100 turns size 20 into 10.
            size = widest > room ? size * room / widest : size;
        }

        float lineHeight = size * text.LineSpacing;
        float totalHeight = lineHeight * lineCount;
        float top = TextPlacement.BlockTop(text, rect, totalHeight);
        var color = text.Color32;
        var rest = value;
        for (int l = 0; l < lineCount; l++)
        {
            var line = TextPlacement.NextLine(ref rest);
            float width = 0f;
            foreach (char ch in line)
            {
                width += Advance(ch, size);
            }

            float x = TextPlacement.LineStart(text, rect, width);
            float y1 = top - (l * lineHeight);
            float y0 = y1 - size;
            foreach (char ch in line)
            {
                float w = Advance(ch, size);
                // Whitespace moves x on but adds no quad.
                if (!char.IsWhiteSpace(ch))
                {
                    Quads.Add(output, new Vector2(x, y0), new Vector2(x + w, y1), Vector2.Zero, Vector2.One, color);
                }

                x += w;
            }
        }
    }

    /// <summary>
    /// At size 10 a tab advances 20, a character above 0x2E80 10 and others 6.
    /// </summary>
    private static float Advance(int ch, float size) => ch == '\t' ? size * 2f : ch > 0x2E80 ? size : size * 0.6f;
}

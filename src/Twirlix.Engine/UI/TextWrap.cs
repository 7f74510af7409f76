using System.Text;

namespace Twirlix.Engine.UI;

/// <summary>Line breaking by measured width, the one rule every text layout follows for a text that wraps.</summary>
public static class TextWrap
{
    /// <summary>
    /// <paramref name="value"/> with a line break wherever a line would grow wider than <paramref name="room"/>, as
    /// measured by <paramref name="advance"/>: at the last space (which the break replaces), else before or after a
    /// wide character, else before the character that would not fit. Breaks already in the text are kept.
    /// </summary>
    public static string Wrap(ReadOnlySpan<char> value, float room, Func<Rune, float> advance)
    {
        ArgumentNullException.ThrowIfNull(advance);
        var output = new StringBuilder(value.Length + 8);
        var rest = value;
        int lines = LineCount(value);
        for (int l = 0; l < lines; l++)
        {
            if (l > 0)
            {
                output.Append('\n');
            }

            WrapLine(TextPlacement.NextLine(ref rest), room, advance, output);
        }

        return output.ToString();
    }

    /// <summary>How many lines <paramref name="value"/> has.</summary>
    public static int LineCount(ReadOnlySpan<char> value) => value.Count('\n') + 1;

    private static void WrapLine(ReadOnlySpan<char> line, float room, Func<Rune, float> advance, StringBuilder output)
    {
        int start = output.Length;
        float width = 0f;
        int breakAt = -1;
        bool breakIsSpace = false;
        bool previousWide = false;
        foreach (Rune rune in line.EnumerateRunes())
        {
            bool space = rune.Value == ' ';
            bool wide = IsWide(rune);
            bool breakBefore = !space && (wide || previousWide) && !IsClosing(rune);
            float w = advance(rune);
            if (!space && width + w > room && HasInk(output, start))
            {
                start = breakBefore ? Break(output, start, output.Length, false) : Break(output, start, breakAt, breakIsSpace);
                width = Measure(output, start, advance);
                breakAt = -1;
            }

            if (space)
            {
                (breakAt, breakIsSpace) = (output.Length, true);
            }
            else if (breakBefore && output.Length > start)
            {
                (breakAt, breakIsSpace) = (output.Length, false);
            }

            output.Append(rune.ToString());
            width += w;
            previousWide = wide;
        }
    }

    // Breaks the line that began at start; returns where the next line begins.
    private static int Break(StringBuilder output, int start, int breakAt, bool breakIsSpace)
    {
        if (breakAt <= start)
        {
            output.Append('\n');
            return output.Length;
        }

        if (breakIsSpace)
        {
            output[breakAt] = '\n';
        }
        else
        {
            output.Insert(breakAt, '\n');
        }

        // Spaces at either side of a break would only push a centred line off its middle.
        int end = breakAt;
        while (end > start && output[end - 1] == ' ')
        {
            end--;
        }

        output.Remove(end, breakAt - end);
        int next = end + 1;
        while (next < output.Length && output[next] == ' ')
        {
            output.Remove(next, 1);
        }

        return next;
    }

    private static bool HasInk(StringBuilder output, int start)
    {
        for (int i = start; i < output.Length; i++)
        {
            if (output[i] != ' ')
            {
                return true;
            }
        }

        return false;
    }

    private static float Measure(StringBuilder output, int start, Func<Rune, float> advance)
    {
        float width = 0f;
        foreach (Rune rune in output.ToString(start, output.Length - start).EnumerateRunes())
        {
            width += advance(rune);
        }

        return width;
    }

    // Ideographs, kana and full-width forms: a line may break between any two of them.
    private static bool IsWide(Rune rune) => rune.Value >= 0x2E80 && rune.Value is < 0xD800 or >= 0xF900;

    // Punctuation that closes what came before it never starts a line.
    private static bool IsClosing(Rune rune) => rune.Value is '，' or '。' or '：' or '；' or '、' or '！' or '？' or '）' or '」' or ',' or '.' or ':' or ';' or '!' or '?' or ')';
}

using System.Globalization;
using System.Text;

namespace Twirlix.Engine.Logging;

/// <summary>Shapes text for the log: one line per event, and outside text cut to a readable length.</summary>
public static class LogText
{
    /// <summary>How much of a text from outside the game (a response body, a path, an option) a line keeps.</summary>
    public const int OutsideChars = 300;

    /// <summary>
    /// The text itself when it has at most <paramref name="maxChars"/> characters; otherwise its start, cut there,
    /// with the whole length given, so the line says how much there was.
    /// </summary>
    public static string Excerpt(string? text, int maxChars = OutsideChars)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxChars);
        text ??= "";
        if (text.Length <= maxChars)
        {
            return text;
        }

        int cut = maxChars;

        // A surrogate pair stays whole, so the kept start is still valid text.
        if (cut > 0 && char.IsHighSurrogate(text[cut - 1]))
        {
            cut--;
        }

        return string.Create(CultureInfo.InvariantCulture, $"{text.AsSpan(0, cut)}… ({text.Length} characters in all)");
    }

    /// <summary>
    /// The text on one line: line breaks, tabs and other control characters are written as escapes
    /// (<c>\n</c>, <c>\r</c>, <c>\t</c>, <c>\u001B</c>), so no message can start a line of its own or move the terminal.
    /// </summary>
    public static string OneLine(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        int first = IndexOfControl(text);
        if (first < 0)
        {
            return text;
        }

        var line = new StringBuilder(text.Length + 16);
        line.Append(text, 0, first);
        for (int i = first; i < text.Length; i++)
        {
            char c = text[i];
            switch (c)
            {
                case '\n':
                    line.Append("\\n");
                    break;
                case '\r':
                    line.Append("\\r");
                    break;
                case '\t':
                    line.Append("\\t");
                    break;
                default:
                    if (IsControl(c))
                    {
                        line.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:X4}");
                    }
                    else
                    {
                        line.Append(c);
                    }

                    break;
            }
        }

        return line.ToString();
    }

    // C0 and C1 controls, DEL, and the Unicode line and paragraph separators, which some viewers break lines at.
    private static bool IsControl(char c) => c < ' ' || c is >= '\u007F' and <= '\u009F' || c is '\u2028' or '\u2029';

    private static int IndexOfControl(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            if (IsControl(text[i]))
            {
                return i;
            }
        }

        return -1;
    }
}

namespace Twirlix.Engine.UI;

/// <summary>Where a text's lines sit inside its rectangle: the one alignment rule every text layout follows.</summary>
public static class TextPlacement
{
    /// <summary>The top of a block of lines <paramref name="blockHeight"/> tall, by the text's vertical alignment.</summary>
    public static float BlockTop(Text text, RectPlacement rect, float blockHeight)
    {
        var min = rect.Min;
        var max = rect.Max;
        return text.VerticalAlignment switch
        {
            TextVerticalAlign.Top => max.Y,
            TextVerticalAlign.Bottom => min.Y + blockHeight,
            _ => ((min.Y + max.Y) / 2f) + (blockHeight / 2f),
        };
    }

    /// <summary>The left end of a line <paramref name="lineWidth"/> wide, by the text's alignment.</summary>
    public static float LineStart(Text text, RectPlacement rect, float lineWidth)
    {
        var min = rect.Min;
        var max = rect.Max;
        return text.Alignment switch
        {
            TextAlign.Left => min.X,
            TextAlign.Right => max.X - lineWidth,
            _ => ((min.X + max.X) / 2f) - (lineWidth / 2f),
        };
    }

    /// <summary>
    /// The next line of <paramref name="rest"/>, which moves past it and its line break. Lines are walked as spans of
    /// the value, so a text laid out every frame allocates nothing.
    /// </summary>
    public static ReadOnlySpan<char> NextLine(ref ReadOnlySpan<char> rest)
    {
        int end = rest.IndexOf('\n');
        var line = end < 0 ? rest : rest[..end];
        rest = end < 0 ? [] : rest[(end + 1)..];
        return line;
    }
}

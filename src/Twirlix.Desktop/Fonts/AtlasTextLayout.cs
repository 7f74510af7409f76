using System.Globalization;
using System.Numerics;
using System.Text;
using Twirlix.Engine.Logging;
using Twirlix.Engine.UI;

namespace Twirlix.Desktop.Fonts;

/// <summary>
/// Lays out texts as glyph quads from the atlas, in the text's own canvas units. Each text is rasterized at
/// its size on screen (<see cref="ViewScale"/> pixels per canvas unit), rounded up to a small set of sizes.
/// Lines split at '\n'; a tab advances as far as four spaces; the block of lines is aligned within the rectangle.
/// A character no font has is drawn as a hollow box and logged once.
/// </summary>
internal sealed class AtlasTextLayout : ITextLayout
{
    private const int MaxPixelSize = 256;
    private const int TabSpaces = 4;

    private readonly IGlyphSource _glyphs;
    private readonly ILog? _log;
    private readonly HashSet<int> _reportedMissing = [];

    public AtlasTextLayout(IGlyphSource glyphs, ILog? log = null)
    {
        _glyphs = glyphs;
        _log = log;
    }

    /// <summary>Window pixels per canvas unit. A change needs every text laid out again (the renderer does that).</summary>
    public float ViewScale { get; set; } = 1f;

    /// <summary>The rasterized size for a glyph shown <paramref name="pixels"/> tall: never smaller, so glyphs are not magnified.</summary>
    public static int PixelSizeFor(float pixels)
    {
        float px = Math.Clamp(pixels, 6f, MaxPixelSize);
        int step = px <= 32f ? 2 : px <= 64f ? 4 : px <= 128f ? 8 : 16;
        return Math.Min(MaxPixelSize, (int)MathF.Ceiling(px / step) * step);
    }

    private float WidestLine(ReadOnlySpan<char> value, int pixelSize)
    {
        float widest = 0f;
        var rest = value;
        while (!rest.IsEmpty)
        {
            widest = MathF.Max(widest, MeasureLine(TextPlacement.NextLine(ref rest), pixelSize));
        }

        return widest;
    }

    public void Layout(Text text, RectPlacement rect, List<UIVertex> output)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(rect);
        ArgumentNullException.ThrowIfNull(output);
        float size = text.FontSize;
        if (!(size > 0f) || text.Chars.IsEmpty)
        {
            return;
        }

        int pixelSize = PixelSizeFor(size * ViewScale);
        float unitsPerPixel = size / pixelSize;
        var value = text.Chars;
        if (text.FitsWidth)
        {
            // Sizes come in whole pixels, whose widths do not scale exactly: a few tries settle within the room.
            float room = rect.Max.X - rect.Min.X;
            for (int attempt = 0; attempt < 4; attempt++)
            {
                float widest = WidestLine(value, pixelSize) * unitsPerPixel;
                if (widest <= room)
                {
                    break;
                }

                size *= room / widest * (attempt == 0 ? 1f : 0.97f);
                pixelSize = PixelSizeFor(size * ViewScale);
                unitsPerPixel = size / pixelSize;
            }
        }

        if (text.Wraps)
        {
            value = Wrapped(text, rect, value, ref size);
            pixelSize = PixelSizeFor(size * ViewScale);
            unitsPerPixel = size / pixelSize;
        }

        int lineCount = value.Count('\n') + 1;
        float lineAdvance = size * text.LineSpacing;
        float blockHeight = size + ((lineCount - 1) * lineAdvance);
        float top = TextPlacement.BlockTop(text, rect, blockHeight);
        var color = text.Color32;
        var rest = value;
        for (int l = 0; l < lineCount; l++)
        {
            var line = TextPlacement.NextLine(ref rest);
            float width = MeasureLine(line, pixelSize) * unitsPerPixel;
            float x = TextPlacement.LineStart(text, rect, width);
            float lineTop = top - (l * lineAdvance);
            foreach (var rune in line.EnumerateRunes())
            {
                if (rune.Value == '\r')
                {
                    continue;
                }

                if (rune.Value == '\t')
                {
                    x += TabAdvance(pixelSize) * unitsPerPixel;
                    continue;
                }

                var glyph = Glyph(rune.Value, pixelSize);
                if (glyph.Visible)
                {
                    float x0 = x + (glyph.OffsetX * unitsPerPixel);
                    float y1 = lineTop - (glyph.OffsetY * unitsPerPixel);
                    var bottomLeft = new Vector2(x0, y1 - (glyph.Height * unitsPerPixel));
                    var topRight = new Vector2(x0 + (glyph.Width * unitsPerPixel), y1);
                    Quads.Add(output, bottomLeft, topRight, glyph.UvMin, glyph.UvMax, color);
                }

                x += glyph.Advance * unitsPerPixel;
            }
        }
    }

    /// <summary>
    /// The text broken into lines that fit the rectangle's width, and the size at which those lines also fit its
    /// height; a few tries, since a smaller size can need fewer lines.
    /// </summary>
    private string Wrapped(Text text, RectPlacement rect, ReadOnlySpan<char> value, ref float size)
    {
        float roomX = rect.Max.X - rect.Min.X;
        float roomY = rect.Max.Y - rect.Min.Y;
        string lines = value.ToString();
        for (int attempt = 0; attempt < 8; attempt++)
        {
            int pixelSize = PixelSizeFor(size * ViewScale);
            float unitsPerPixel = size / pixelSize;
            lines = TextWrap.Wrap(value, roomX, rune => Glyph(rune.Value, pixelSize).Advance * unitsPerPixel);
            float height = size * (1f + ((TextWrap.LineCount(lines) - 1) * text.LineSpacing));
            if (height <= roomY || roomY <= 0f)
            {
                break;
            }

            size *= MathF.Min(roomY / height, 0.97f);
        }

        return lines;
    }

    /// <summary>The advance of a line in pixels at the given size.</summary>
    internal float MeasureLine(string line, int pixelSize) => MeasureLine(line.AsSpan(), pixelSize);

    private float MeasureLine(ReadOnlySpan<char> line, int pixelSize)
    {
        float width = 0f;
        foreach (var rune in line.EnumerateRunes())
        {
            if (rune.Value != '\r')
            {
                width += rune.Value == '\t' ? TabAdvance(pixelSize) : Glyph(rune.Value, pixelSize).Advance;
            }
        }

        return width;
    }

    private float TabAdvance(int pixelSize) => TabSpaces * _glyphs.Get(' ', pixelSize).Advance;

    private AtlasGlyph Glyph(int codepoint, int pixelSize)
    {
        var glyph = _glyphs.Get(codepoint, pixelSize);
        if (glyph.Found || Rune.IsControl(new Rune(codepoint)))
        {
            return glyph;
        }

        if (_reportedMissing.Add(codepoint))
        {
            _log?.Error(string.Create(CultureInfo.InvariantCulture, $"no font has U+{codepoint:X4} '{new Rune(codepoint)}': drawn as a box"));
        }

        return _glyphs.Get(IGlyphSource.MissingBox, pixelSize);
    }
}

/*
 * Holds a picture as one byte array and offers just enough drawing to label and plot a chart.
 * Fill, Line and Text end in Set, which drops points off the canvas, so callers may draw across an
 * edge without clipping first. Colours are 0xRRGGBBAA and overwrite what is there; alpha is
 * stored, not blended, so the order of drawing decides what shows. ToPng hands the array to the
 * encoder once drawing is done.
 */
using Twirlix.Engine.Capture;

namespace Twirlix.Pacing;

/// <summary>
/// A small RGBA canvas with lines, boxes and a 3x5 pixel font, written out by the engine's PNG encoder: enough to
/// draw the pacing's three charts without a plotting package.
/// </summary>
public sealed class Plot
{
    /// <summary>
    /// Each glyph is five rows of three dots, top row first, joined in one string. Text indexes up
    /// to position 14, so an entry needs 15 characters. Letters are keyed in upper case because
    /// Text converts its input before the lookup.
    /// </summary>
    private static readonly Dictionary<char, string> Glyphs = new()
    {
        ['0'] = "111101101101111", ['1'] = "010110010010111", ['2'] = "111001111100111", ['3'] = "111001111001111",
        ['4'] = "101101111001001", ['5'] = "111100111001111", ['6'] = "111100111101111", ['7'] = "111001010010010",
        ['8'] = "111101111101111", ['9'] = "111101111001111", ['A'] = "010101111101101", ['B'] = "110101110101110",
        ['C'] = "011100100100011", ['D'] = "110101101101110", ['E'] = "111100110100111", ['F'] = "111100110100100",
        ['G'] = "011100101101011", ['H'] = "101101111101101", ['I'] = "111010010010111", ['K'] = "101101110101101",
        ['L'] = "100100100100111", ['M'] = "101111111101101", ['N'] = "110101101101101", ['O'] = "010101101101010",
        ['P'] = "110101110100100", ['R'] = "110101110101101", ['S'] = "011100010001110", ['T'] = "111010010010010",
        ['U'] = "101101101101111", ['V'] = "101101101101010", ['W'] = "101101111111101", ['X'] = "101101010101101",
        ['Y'] = "101101010010010", ['Z'] = "111001010100111", [' '] = "000000000000000", ['.'] = "000000000000010",
        ['/'] = "001001010100100", ['-'] = "000000111000000", ['^'] = "010101000000000", ['('] = "010100100100010",
        [')'] = "010001001001010", [','] = "000000000010100", [':'] = "000010000010000", ['<'] = "001010100010001",
    };

    /// <summary>
    /// Rows from the top, four bytes a pixel in the order red, green, blue, alpha; pixel (x, y)
    /// starts at (y * Width + x) * 4.
    /// </summary>
    private readonly byte[] _rgba;

    public Plot(int width, int height, uint background)
    {
        Width = width;
        Height = height;
        _rgba = new byte[width * height * 4];
        Fill(0, 0, width, height, background);
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>
    /// Packs the four bytes back in the order Set split them. The point has to lie on the canvas,
    /// since the bounds check is in Set alone.
    /// </summary>
    public uint this[int x, int y] =>
        (uint)((_rgba[((y * Width) + x) * 4] << 24) | (_rgba[(((y * Width) + x) * 4) + 1] << 16) | (_rgba[(((y * Width) + x) * 4) + 2] << 8) | _rgba[(((y * Width) + x) * 4) + 3]);

    public void Set(int x, int y, uint rgba)
    {
        if (x < 0 || y < 0 || x >= Width || y >= Height)
        {
            return;
        }

        int i = ((y * Width) + x) * 4;
        _rgba[i] = (byte)(rgba >> 24);
        _rgba[i + 1] = (byte)(rgba >> 16);
        _rgba[i + 2] = (byte)(rgba >> 8);
        _rgba[i + 3] = (byte)rgba;
    }

    /// <summary>
    /// Covers x to x + w - 1 and y to y + h - 1; a width or height of zero or less paints nothing.
    /// </summary>
    public void Fill(int x, int y, int w, int h, uint rgba)
    {
        for (int j = y; j < y + h; j++)
        {
            for (int i = x; i < x + w; i++)
            {
                Set(i, j, rgba);
            }
        }
    }

    /// <summary>A line two pixels thick from one point to the other, stepped along its longer side.</summary>
    public void Line(double x0, double y0, double x1, double y1, uint rgba)
    {
        // One step more than the longer side needs, so neighbouring points are less than a pixel
        // apart and leave no gap, and a line of no length still divides by 1. From (0,0) to (10,4)
        // takes 11 steps of 0.91 pixels across.
        int steps = (int)Math.Ceiling(Math.Max(Math.Abs(x1 - x0), Math.Abs(y1 - y0))) + 1;
        for (int s = 0; s <= steps; s++)
        {
            double t = s / (double)steps;
            int x = (int)Math.Round(x0 + ((x1 - x0) * t));
            int y = (int)Math.Round(y0 + ((y1 - y0) * t));
            Set(x, y, rgba);
            Set(x + 1, y, rgba);
            Set(x, y + 1, rgba);
        }
    }

    /// <summary>Writes <paramref name="text"/> in the 3x5 font at <paramref name="scale"/> pixels a dot; unknown characters are blank.</summary>
    public void Text(int x, int y, string text, uint rgba, int scale = 2)
    {
        ArgumentNullException.ThrowIfNull(text);
        foreach (char c in text.ToUpperInvariant())
        {
            if (Glyphs.TryGetValue(c, out var dots))
            {
                for (int row = 0; row < 5; row++)
                {
                    for (int col = 0; col < 3; col++)
                    {
                        if (dots[(row * 3) + col] == '1')
                        {
                            Fill(x + (col * scale), y + (row * scale), scale, scale, rgba);
                        }
                    }
                }
            }

            // Three dots and a blank column. Characters without a glyph advance too, which keeps
            // the drawn text in step with TextWidth.
            x += 4 * scale;
        }
    }

    /// <summary>
    /// Counts the blank column after the last character as well: "10MIN" at scale 2 is 5 * 4 * 2 =
    /// 40 pixels. Null counts as empty here, whereas Text throws on it.
    /// </summary>
    public static int TextWidth(string text, int scale = 2) => (text ?? "").Length * 4 * scale;

    public byte[] ToPng() => PngEncoder.Encode(new CapturedImage(Width, Height, _rgba));
}

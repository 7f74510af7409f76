using System.Buffers.Binary;

namespace Twirlix.TestSupport;

/// <summary>
/// Reads which characters a TrueType or OpenType file can draw, from its character map alone, so tests can check the
/// bundled fonts. Written apart from the game's own reader (the desktop's character map) on purpose: the font tests
/// hold that reader to this one.
/// </summary>
public static class FontCoverage
{
    private const int MaxCodepoint = 0x10FFFF;

    /// <summary>
    /// Returns every Unicode code point that the font's Unicode character maps send to a real glyph
    /// (not glyph 0). Only formats 4 and 12 of platform 3 (encodings 1 and 10) and platform 0 are read;
    /// the union of all such tables is returned.
    /// </summary>
    /// <param name="ttfPath">A single-font .ttf or .otf file; collections (.ttc) are not read.</param>
    /// <exception cref="InvalidDataException">The file is not a font, is cut short, or has no Unicode map this reader knows.</exception>
    public static IReadOnlySet<int> ReadCodepoints(string ttfPath)
    {
        return ReadCodepoints(Engine.Files.FileGate.ReadAllBytes(ttfPath, log: null));
    }

    public static IReadOnlySet<int> ReadCodepoints(ReadOnlySpan<byte> font)
    {
        uint version = U32(font, 0);
        if (version is not (0x00010000u or 0x74727565u or 0x4F54544Fu))
        {
            throw new InvalidDataException($"Not a single TrueType/OpenType font (tag 0x{version:X8}).");
        }

        int cmap = FindTable(font, 0x636D6170u);
        var codepoints = new HashSet<int>();
        bool readAny = false;
        int subtableCount = U16(font, cmap + 2);
        for (int i = 0; i < subtableCount; i++)
        {
            int record = cmap + 4 + (i * 8);
            int platform = U16(font, record);
            int encoding = U16(font, record + 2);
            if (!(platform == 0 || (platform == 3 && encoding is 1 or 10)))
            {
                continue;
            }

            int subtable = Offset(cmap, U32(font, record + 4));
            switch (U16(font, subtable))
            {
                case 4:
                    ReadFormat4(font, subtable, codepoints);
                    readAny = true;
                    break;
                case 12:
                    ReadFormat12(font, subtable, codepoints);
                    readAny = true;
                    break;
                default:
                    break;
            }
        }

        if (!readAny)
        {
            throw new InvalidDataException("The font has no Unicode character map in format 4 or 12.");
        }

        return codepoints;
    }

    private static int FindTable(ReadOnlySpan<byte> font, uint tag)
    {
        int tableCount = U16(font, 4);
        for (int i = 0; i < tableCount; i++)
        {
            int record = 12 + (i * 16);
            if (U32(font, record) == tag)
            {
                return Offset(0, U32(font, record + 8));
            }
        }

        throw new InvalidDataException("The font has no cmap table.");
    }

    private static void ReadFormat4(ReadOnlySpan<byte> font, int table, HashSet<int> codepoints)
    {
        int segments = U16(font, table + 6) / 2;
        int ends = table + 14;
        int starts = ends + (segments * 2) + 2;
        int deltas = starts + (segments * 2);
        int rangeOffsets = deltas + (segments * 2);
        for (int s = 0; s < segments; s++)
        {
            int end = U16(font, ends + (s * 2));
            int start = U16(font, starts + (s * 2));
            int delta = U16(font, deltas + (s * 2));
            int rangeOffsetAt = rangeOffsets + (s * 2);
            int rangeOffset = U16(font, rangeOffsetAt);
            for (int c = start; c <= end; c++)
            {
                int glyph;
                if (rangeOffset == 0)
                {
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    // The offset counts from its own position in the table to the glyph id array.
                    glyph = U16(font, rangeOffsetAt + rangeOffset + ((c - start) * 2));
                    if (glyph != 0)
                    {
                        glyph = (glyph + delta) & 0xFFFF;
                    }
                }

                if (glyph != 0)
                {
                    codepoints.Add(c);
                }
            }
        }
    }

    private static void ReadFormat12(ReadOnlySpan<byte> font, int table, HashSet<int> codepoints)
    {
        long groups = U32(font, table + 12);
        for (long g = 0; g < groups; g++)
        {
            int group = Offset(table, 16 + (g * 12));
            long start = U32(font, group);
            long end = Math.Min(U32(font, group + 4), MaxCodepoint);
            long startGlyph = U32(font, group + 8);
            for (long c = start; c <= end; c++)
            {
                if (startGlyph + (c - start) != 0)
                {
                    codepoints.Add((int)c);
                }
            }
        }
    }

    private static int Offset(int baseOffset, long relative)
    {
        long offset = baseOffset + relative;
        if (offset > int.MaxValue)
        {
            throw new InvalidDataException($"The font points past its end (offset {offset}).");
        }

        return (int)offset;
    }

    private static int U16(ReadOnlySpan<byte> font, int offset)
    {
        if (offset < 0 || offset > font.Length - 2)
        {
            throw new InvalidDataException($"The font ends before offset {offset}.");
        }

        return BinaryPrimitives.ReadUInt16BigEndian(font[offset..]);
    }

    private static uint U32(ReadOnlySpan<byte> font, int offset)
    {
        if (offset < 0 || offset > font.Length - 4)
        {
            throw new InvalidDataException($"The font ends before offset {offset}.");
        }

        return BinaryPrimitives.ReadUInt32BigEndian(font[offset..]);
    }
}

/*
 * Read walks the records of the font's cmap table, keeps the subtables it can parse and hands each
 * to the reader for its format. Both readers expand ranges into single code points and pass them
 * to Add, which filters glyph ids and fills the shared dictionary. The first mapping stored for a
 * code point stays. A read outside the table throws InvalidDataException, which ends the whole
 * load.
 */
namespace Twirlix.Desktop.Fonts;

/// <summary>
/// The font's Unicode character maps (formats 4 and 12 of platform 3, encodings 1 and 10, and of platform 0)
/// read into one table from code point to glyph. Where tables disagree, a full-range (format 12) table wins.
/// </summary>
internal static class CharacterMap
{
    private const int MaxCodepoint = 0x10FFFF;

    public static Dictionary<int, int> Read(FontBytes cmap, int glyphCount)
    {
        var subtables = new List<(int Format, FontBytes Table)>();
        int count = cmap.U16(2);
        for (int i = 0; i < count; i++)
        {
            int record = 4 + (i * 8);
            int platform = cmap.U16(record);
            int encoding = cmap.U16(record + 2);
            if (!(platform == 0 || (platform == 3 && encoding is 1 or 10)))
            {
                continue;
            }

            uint offset = cmap.U32(record + 4);
            // The window runs to the end of the table; an offset past that end gives a negative
            // length, which Slice rejects.
            var rest = cmap.Slice(offset, cmap.Length - (long)offset, "character map");
            int format = rest.U16(0);
            if (format is 4 or 12)
            {
                subtables.Add((format, rest));
            }
        }

        if (subtables.Count == 0)
        {
            throw new InvalidDataException("The font has no Unicode character map in format 4 or 12.");
        }

        var map = new Dictionary<int, int>();
        // Format 12 goes first because Add keeps the earlier entry; the sort is stable, so equal
        // formats stay in record order.
        foreach (var (format, table) in subtables.OrderByDescending(s => s.Format))
        {
            if (format == 12)
            {
                ReadFormat12(table, glyphCount, map);
            }
            else
            {
                ReadFormat4(table, glyphCount, map);
            }
        }

        return map;
    }

    private static void ReadFormat4(FontBytes table, int glyphCount, Dictionary<int, int> map)
    {
        int segments = table.U16(6) / 2;
        int ends = 14;
        // Two bytes separate the end codes from the start codes: with 3 segments, starts lie at
        // 22, deltas at 28, range offsets at 34.
        int starts = ends + (segments * 2) + 2;
        int deltas = starts + (segments * 2);
        int rangeOffsets = deltas + (segments * 2);
        int previousEnd = -1;
        for (int s = 0; s < segments; s++)
        {
            int end = table.U16(ends + (s * 2));
            int first = table.U16(starts + (s * 2));
            // Segments are sorted; starting past the previous one bounds the work on a file whose ranges overlap.
            int start = Math.Max(first, previousEnd + 1);
            int delta = table.U16(deltas + (s * 2));
            int rangeOffsetAt = rangeOffsets + (s * 2);
            int rangeOffset = table.U16(rangeOffsetAt);
            for (int c = start; c <= end; c++)
            {
                int glyph;
                if (rangeOffset == 0)
                {
                    // Sums wrap at 65536, so an unsigned delta can also lower the value: 65 +
                    // 65507 = 65572, masked to 36.
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    // The offset counts from its own position in the table to the glyph id array.
                    glyph = table.U16(rangeOffsetAt + rangeOffset + ((c - first) * 2));
                    // Zero means no glyph, so it must not be shifted by the delta into a real id.
                    if (glyph != 0)
                    {
                        glyph = (glyph + delta) & 0xFFFF;
                    }
                }

                Add(map, c, glyph, glyphCount);
            }

            previousEnd = Math.Max(previousEnd, end);
        }
    }

    private static void ReadFormat12(FontBytes table, int glyphCount, Dictionary<int, int> map)
    {
        long groups = table.U32(12);
        // Computed in long, so a huge count cannot overflow; passing it also keeps the int offsets
        // below in range.
        if (16 + (groups * 12) > table.Length)
        {
            throw new InvalidDataException($"The font's character map claims {groups} groups, more than it holds.");
        }

        long previousEnd = -1;
        for (int g = 0; g < groups; g++)
        {
            int group = 16 + (g * 12);
            long first = table.U32(group);
            long start = Math.Max(first, previousEnd + 1);
            long end = Math.Min(table.U32(group + 4), MaxCodepoint);
            long startGlyph = table.U32(group + 8);
            for (long c = start; c <= end; c++)
            {
                // Counted from first, not start, so a clipped group keeps its ids: first 10, start
                // 13 and startGlyph 50 give 53.
                Add(map, (int)c, startGlyph + (c - first), glyphCount);
            }

            previousEnd = Math.Max(previousEnd, end);
        }
    }

    private static void Add(Dictionary<int, int> map, int codepoint, long glyph, int glyphCount)
    {
        // A skipped id leaves the code point free for a later subtable. The range is tested before
        // the cast, which could wrap a large value.
        if (glyph > 0 && glyph < glyphCount)
        {
            map.TryAdd(codepoint, (int)glyph);
        }
    }
}

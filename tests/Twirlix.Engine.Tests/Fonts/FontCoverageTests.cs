/*
 * Checks which characters the two bundled fonts can draw, and checks the FontCoverage reader that
 * answers this. The first tests read the real fonts under assets/fonts and compare their code
 * points with the texts the game needs. The others feed the reader tiny fonts built in memory:
 * Format4 or Format12 makes a character table, Font wraps it in a file, and Put16 and Put32 write
 * the numbers. BrokenFonts damages such a font at fixed byte positions, so it depends on the exact
 * layout that Font writes.
 */
using System.Buffers.Binary;
using System.Text;

namespace Twirlix.Engine.Tests.Fonts;

public class FontCoverageTests
{
    /// <summary>
    /// Static fields are initialised in the order they are written, so this must stay above the two
    /// font paths, which are built from it.
    /// </summary>
    private static readonly string RepoRoot = FindRepoRoot();
    private static readonly string MainFont = Path.Combine(RepoRoot, "assets", "fonts", "twirlix-cjk.ttf");
    private static readonly string FallbackFont = Path.Combine(RepoRoot, "assets", "fonts", "twirlix-fallback.ttf");

    [Fact]
    public void Bundled_fonts_together_cover_every_extra_game_character()
    {
        var main = FontCoverage.ReadCodepoints(MainFont);
        var fallback = FontCoverage.ReadCodepoints(FallbackFont);
        string text = File.ReadAllText(Path.Combine(RepoRoot, "tools", "font-extra-chars.txt"));

        // Runes rather than chars, so that a character beyond U+FFFF counts as one code point
        // instead of two surrogates. Line breaks and spaces in the list need no glyph and are
        // skipped.
        var missing = text.EnumerateRunes()
            .Where(r => !Rune.IsWhiteSpace(r) && !Rune.IsControl(r))
            .Select(r => r.Value)
            .Where(cp => !main.Contains(cp) && !fallback.Contains(cp))
            .Distinct()
            .Select(cp => $"U+{cp:X4}")
            .ToList();

        Assert.Empty(missing);
    }

    [Fact]
    public void Main_font_has_printable_ascii_and_fallback_only_what_main_lacks()
    {
        var main = FontCoverage.ReadCodepoints(MainFont);
        var fallback = FontCoverage.ReadCodepoints(FallbackFont);

        // The range holds 0x7F - 0x20 = 95 code points, from the space at 0x20 to the tilde at
        // 0x7E.
        Assert.All(Enumerable.Range(0x20, 0x7F - 0x20), cp => Assert.Contains(cp, main));
        Assert.Contains(0x273F, fallback);
        Assert.DoesNotContain(0x273F, main);
        // No code point may be in both fonts, so a character added to the main font has to leave
        // the fallback.
        Assert.Empty(main.Intersect(fallback));
    }

    // The clean build machine cannot rebuild the font, so a new text in everyday Chinese must find its characters there
    // already: GB2312's 3755 level-1 hanzi, the punctuation a Chinese sentence uses and full-width ASCII.
    [Fact]
    public void Main_font_draws_common_chinese_so_a_new_text_needs_no_rebuild()
    {
        var main = FontCoverage.ReadCodepoints(MainFont);
        var fallback = FontCoverage.ReadCodepoints(FallbackFont);
        // Code page 936 reads GB2312's rows as GB2312 does.
        var gb = CodePagesEncodingProvider.Instance.GetEncoding(936)!;
        var hanzi = new List<int>();
        for (int row = 0xB0; row <= 0xD7; row++)
        {
            // Rows 0xB0 to 0xD6 are 39 full rows of 94 cells, and the last row stops at 0xF9 after
            // 89: 39 * 94 + 89 = 3755.
            for (int cell = 0xA1; cell <= (row == 0xD7 ? 0xF9 : 0xFE); cell++)
            {
                hanzi.Add(char.ConvertToUtf32(gb.GetString([(byte)row, (byte)cell]), 0));
            }
        }

        Assert.Equal(3755, hanzi.Distinct().Count());
        // A byte pair that failed to decode would give a character outside this block, such as
        // U+FFFD, and be caught here.
        Assert.All(hanzi, cp => Assert.InRange(cp, 0x4E00, 0x9FFF));
        var punctuation = "，。、；：？！（）《》〈〉「」『』【】“”‘’…—·～　".EnumerateRunes().Select(r => r.Value);
        var fullWidth = Enumerable.Range(0xFF01, 0xFF5E - 0xFF01 + 1);

        // Either font will do for a character. The failure message shows the first 20 that are
        // missing, as a wrong font could lack thousands.
        var missing = hanzi.Concat(punctuation).Concat(fullWidth)
            .Where(cp => !main.Contains(cp) && !fallback.Contains(cp))
            .Select(cp => $"{char.ConvertFromUtf32(cp)} U+{cp:X4}")
            .ToList();

        Assert.True(missing.Count == 0, $"{missing.Count} not in the bundled fonts (tools/make-fonts.sh): {string.Join(", ", missing.Take(20))}");
    }

    [Fact]
    public void Format_4_follows_deltas_and_glyph_array_and_skips_glyph_zero()
    {
        // A character's glyph is taken modulo 65536. 0x41 to 0x43 with delta -0x40 give glyphs 1
        // to 3. The array [5, 0, 7] leaves out 0x4E01, whose entry is 0. With delta 2, 9 becomes
        // 11, but 0xFFFE becomes 0x10000, which wraps to 0 and drops 0x3001. 0x60 - 0x60 is 0 as
        // well. Glyph 0 means "no such character".
        byte[] font = Font((3, 1, Format4(
            (0x41, 0x43, -0x40, null),
            (0x4E00, 0x4E02, 0, [5, 0, 7]),
            (0x3000, 0x3001, 2, [9, 0xFFFE]),
            (0x60, 0x60, -0x60, null))));

        var codepoints = FontCoverage.ReadCodepoints(font);

        Assert.Equal([0x41, 0x42, 0x43, 0x3000, 0x4E00, 0x4E02], codepoints.Order());
    }

    [Fact]
    public void Format_12_reads_groups_beyond_the_basic_plane()
    {
        // The first group maps code point 0 to glyph 0, so it must not show up. The last one gives
        // glyphs 10 to 12 to three code points that do not fit in 16 bits.
        byte[] font = Font((3, 10, Format12((0, 0, 0), (0x273F, 0x273F, 4), (0x1F600, 0x1F602, 10))));

        var codepoints = FontCoverage.ReadCodepoints(font);

        Assert.Equal([0x273F, 0x1F600, 0x1F601, 0x1F602], codepoints.Order());
    }

    [Fact]
    public void Unicode_tables_are_united_and_other_platforms_ignored()
    {
        // 0x61 stands in the platform 1 table alone, so finding it in the result would show that
        // this table had been read.
        byte[] font = Font(
            (1, 0, Format4((0x61, 0x61, 1, null))),
            (3, 1, Format4((0x41, 0x41, 1, null))),
            (0, 4, Format12((0x1F600, 0x1F600, 2))));

        var codepoints = FontCoverage.ReadCodepoints(font);

        Assert.Equal([0x41, 0x1F600], codepoints.Order());
    }

    [Theory]
    [InlineData(3, 1, true)]
    [InlineData(3, 10, true)]
    [InlineData(0, 3, true)]
    [InlineData(0, 6, true)]
    [InlineData(3, 0, false)]
    [InlineData(1, 0, false)]
    public void Only_unicode_platform_encodings_are_read(int platform, int encoding, bool read)
    {
        byte[] font = Font((platform, encoding, Format4((0x41, 0x41, 1, null))));

        if (read)
        {
            Assert.Equal([0x41], FontCoverage.ReadCodepoints(font).Order());
        }
        else
        {
            // A font without a readable Unicode table is an error, not an empty set, which could
            // pass for a font that draws nothing.
            Assert.Throws<InvalidDataException>(() => FontCoverage.ReadCodepoints(font));
        }
    }

    public static TheoryData<string, byte[]> BrokenFonts()
    {
        // In the file that Font builds, the table's tag is at byte 12, its offset at 20 and its
        // data from 28. The cases below overwrite these places.
        byte[] good = Font((3, 1, Format4((0x41, 0x5A, 1, null))));
        byte[] collection = (byte[])good.Clone();
        "ttcf"u8.CopyTo(collection);
        byte[] noCmap = (byte[])good.Clone();
        "glyf"u8.CopyTo(noCmap.AsSpan(12));
        byte[] farOffset = (byte[])good.Clone();
        // So close to the top of 32 bits that adding a length to it in 32-bit arithmetic would
        // wrap round to a small number and seem to lie inside the file.
        BinaryPrimitives.WriteUInt32BigEndian(farOffset.AsSpan(20), 0xFFFFFFF0);
        return new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "collection", collection },
            { "no cmap", noCmap },
            { "cut short", good[..(good.Length - 6)] },
            { "cmap offset past the end", farOffset },
        };
    }

    [Theory]
    [MemberData(nameof(BrokenFonts))]
    public void Broken_files_are_rejected_as_invalid_data(string why, byte[] font)
    {
        _ = why; // Only names the case in the test output.
        Assert.Throws<InvalidDataException>(() => FontCoverage.ReadCodepoints(font));
    }

    private static string FindRepoRoot()
    {
        // Walks up from the test binaries; Parent is null above the root, which ends the loop and
        // leads to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (Directory.Exists(Path.Combine(dir.FullName, "assets", "fonts")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException("No folder above the test binaries holds assets/fonts.");
    }

    // A font file holding nothing but a cmap table with the given subtables.
    private static byte[] Font(params (int Platform, int Encoding, byte[] Subtable)[] subtables)
    {
        var cmap = new List<byte>();
        Put16(cmap, 0);
        Put16(cmap, subtables.Length);
        // Subtable offsets count from the start of the cmap table: 4 bytes of header and 8 for
        // each record. With three subtables the first begins at 4 + 3 * 8 = 28.
        int offset = 4 + (subtables.Length * 8);
        foreach (var (platform, encoding, subtable) in subtables)
        {
            Put16(cmap, platform);
            Put16(cmap, encoding);
            Put32(cmap, (uint)offset);
            offset += subtable.Length;
        }

        foreach (var (_, _, subtable) in subtables)
        {
            cmap.AddRange(subtable);
        }

        var file = new List<byte>();
        Put32(file, 0x00010000);
        Put16(file, 1);
        Put16(file, 16);
        Put16(file, 0);
        Put16(file, 0);
        file.AddRange("cmap"u8.ToArray());
        Put32(file, 0);
        // The table data follows the 12-byte file header and one 16-byte table record: 12 + 16 =
        // 28.
        Put32(file, 28);
        Put32(file, (uint)cmap.Count);
        file.AddRange(cmap);
        return [.. file];
    }

    // Segments as (first, last, delta, glyph ids or null for delta-only); the closing 0xFFFF segment is added.
    private static byte[] Format4(params (int Start, int End, int Delta, int[]? Glyphs)[] segments)
    {
        // The closing segment's delta of 1 takes 0xFFFF to 0x10000, which wraps to glyph 0, so it
        // adds no character to the result.
        var all = segments.Append((0xFFFF, 0xFFFF, 1, null)).ToArray();
        int count = all.Length;
        var glyphArray = new List<int>();
        var rangeOffsets = new int[count];
        for (int s = 0; s < count; s++)
        {
            if (all[s].Glyphs is { } glyphs)
            {
                // The offset is in bytes from this segment's own slot to its first glyph: over the
                // remaining slots, then over the glyphs already stored. With five segments and
                // three glyphs stored, segment 2 gets (5 - 2) * 2 + 3 * 2 = 12. Segments without
                // glyphs keep 0, which means delta only.
                rangeOffsets[s] = ((count - s) * 2) + (glyphArray.Count * 2);
                glyphArray.AddRange(glyphs);
            }
        }

        var t = new List<byte>();
        Put16(t, 4);
        // 14 bytes of header, 2 of padding, four 2-byte values for each segment, then the glyph
        // array.
        Put16(t, 16 + (count * 8) + (glyphArray.Count * 2));
        Put16(t, 0);
        Put16(t, count * 2);
        Put16(t, 0);
        Put16(t, 0);
        Put16(t, 0);
        foreach (var seg in all)
        {
            Put16(t, seg.End);
        }

        Put16(t, 0);
        foreach (var seg in all)
        {
            Put16(t, seg.Start);
        }

        foreach (var seg in all)
        {
            // Keeps the low 16 bits: -0x40 is stored as 0xFFC0, and 0x41 + 0xFFC0 = 0x10001 wraps
            // to glyph 1.
            Put16(t, seg.Delta & 0xFFFF);
        }

        foreach (int rangeOffset in rangeOffsets)
        {
            Put16(t, rangeOffset);
        }

        // Must come straight after the range offsets, because those were worked out on that basis.
        foreach (int glyph in glyphArray)
        {
            Put16(t, glyph);
        }

        return [.. t];
    }

    private static byte[] Format12(params (int Start, int End, int StartGlyph)[] groups)
    {
        var t = new List<byte>();
        Put16(t, 12);
        Put16(t, 0);
        // A header of 16 bytes and 12 for each group: three groups make 52.
        Put32(t, (uint)(16 + (groups.Length * 12)));
        Put32(t, 0);
        Put32(t, (uint)groups.Length);
        foreach (var (start, end, startGlyph) in groups)
        {
            Put32(t, (uint)start);
            Put32(t, (uint)end);
            Put32(t, (uint)startGlyph);
        }

        return [.. t];
    }

    /// <summary>
    /// Big-endian, as font files are: 0x4E00 becomes 4E 00. Bits above the lowest 16 are dropped.
    /// </summary>
    private static void Put16(List<byte> bytes, int value)
    {
        bytes.Add((byte)(value >> 8));
        bytes.Add((byte)value);
    }

    private static void Put32(List<byte> bytes, uint value)
    {
        Put16(bytes, (int)(value >> 16));
        Put16(bytes, (int)(value & 0xFFFF));
    }
}

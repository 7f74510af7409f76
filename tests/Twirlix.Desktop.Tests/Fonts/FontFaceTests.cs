/*
 * Tests FontFace against the two fonts bundled with the game, from loading a file to the coverage
 * bitmap of a single glyph. Known boxes and advances, the shapes of a few characters and a sweep
 * over all the characters pin down correct output. Files that are cut, foreign or randomly damaged
 * check that loading refuses with InvalidDataException and that drawing does not throw. The fonts
 * are found by walking up from the test binaries, and each test case loads and disposes its own
 * pair of faces.
 */
using System.Text;
using Twirlix.Desktop.Fonts;

namespace Twirlix.Desktop.Tests.Fonts;

public sealed class FontFaceTests : IDisposable
{
    /// <summary>
    /// Static, so the search runs once for the class. If it throws, the tests here fail with a
    /// TypeInitializationException that carries the real reason inside.
    /// </summary>
    private static readonly string FontDirectory = FindFontDirectory();
    private readonly FontFace _cjk = FontFace.Load(System.IO.Path.Combine(FontDirectory, "twirlix-cjk.ttf"));
    private readonly FontFace _fallback = FontFace.Load(System.IO.Path.Combine(FontDirectory, "twirlix-fallback.ttf"));

    public void Dispose()
    {
        _cjk.Dispose();
        _fallback.Dispose();
    }

    // Box and advance from the glyf, hmtx and hhea tables as fontTools dumps them: scaled by size / (ascent - descent),
    // the box rounded outwards, the ascent added to the top and the advance cut to whole pixels.
    [Theory]
    [InlineData("cjk", 'A', 16, 9, 10, 0, 2, 8)]
    [InlineData("cjk", 'A', 31, 17, 19, 0, 5, 16)]
    [InlineData("cjk", 'A', 96, 50, 59, 0, 17, 49)]
    [InlineData("cjk", '0', 16, 7, 11, 0, 2, 7)]
    [InlineData("cjk", '0', 96, 39, 61, 3, 16, 45)]
    [InlineData("cjk", 0x8F6C, 16, 14, 14, 0, 0, 13)]
    [InlineData("cjk", 0x8F6C, 31, 25, 25, 1, 2, 26)]
    [InlineData("cjk", 0x8F6C, 96, 75, 75, 4, 9, 81)]
    [InlineData("cjk", 0x4E00, 31, 23, 3, 2, 12, 26)]
    [InlineData("cjk", 0x4E00, 96, 69, 7, 6, 40, 81)]
    [InlineData("fallback", 0x273F, 16, 11, 10, 0, 2, 11)]
    [InlineData("fallback", 0x273F, 96, 61, 59, 4, 17, 69)]
    [InlineData("cjk", ' ', 16, 0, 0, 0, 0, 3)]
    [InlineData("cjk", ' ', 96, 0, 0, 0, 0, 21)]
    public void A_glyph_has_the_box_offsets_and_advance_its_font_gives(string font, int codepoint, int pixelSize, int width, int height, int offsetX, int offsetY, int advance)
    {
        var glyph = Face(font).RasterizeGlyph(codepoint, pixelSize);

        Assert.NotNull(glyph);
        var g = glyph.Value;
        Assert.Equal((width, height, offsetX, offsetY, advance), (g.Width, g.Height, g.OffsetX, g.OffsetY, g.AdvanceX));
        // One coverage byte per pixel, with no padding at the row ends: the A at 16 pixels is 9 x
        // 10, so 90 bytes. The space has an empty box and therefore no bytes.
        Assert.Equal(width * height, g.Coverage.Count);
    }

    [Theory]
    [InlineData("cjk", 0x273F)]
    [InlineData("cjk", 0x1F600)]
    [InlineData("fallback", 'A')]
    public void A_character_the_font_lacks_has_no_glyph(string font, int codepoint)
    {
        Assert.DoesNotContain(codepoint, Face(font).Codepoints);
        // The listed characters and the rasterizer must agree: an unlisted character gives null,
        // not an empty bitmap, so a caller can tell it from a space.
        Assert.Null(Face(font).RasterizeGlyph(codepoint, 24));
    }

    [Theory]
    [InlineData("twirlix-cjk.ttf")]
    [InlineData("twirlix-fallback.ttf")]
    public void The_characters_a_font_offers_are_those_its_character_map_lists(string file)
    {
        string path = System.IO.Path.Combine(FontDirectory, file);
        using var face = FontFace.Load(path);

        // SetEquals ignores order and repeats but fails on a character that is extra or missing on
        // either side.
        Assert.True(face.Codepoints.SetEquals(FontCoverage.ReadCodepoints(path)));
    }

    [Theory]
    [InlineData(8)]
    [InlineData(24)]
    [InlineData(200)]
    public void Every_character_of_the_bundled_fonts_draws_ink_and_every_space_only_advances(int pixelSize)
    {
        // The bundled fonts hold what the game shows (checked where the game's texts are collected) and the common
        // Chinese a new text may use: every one of them must draw, or a new text would show a gap where WenQuanYi has an
        // empty glyph (its U+2103 ℃ is one).
        var faces = new[] { _cjk, _fallback };
        // Failures are collected and not asserted one by one, so a bad font shows its whole list
        // of broken characters in one run.
        var failures = new List<string>();
        foreach (var face in faces)
        {
            foreach (int codepoint in face.Codepoints)
            {
                var glyph = face.RasterizeGlyph(codepoint, pixelSize);
                bool space = Rune.IsWhiteSpace(new Rune(codepoint));
                // A null glyph fails the pattern and counts as a failure. An advance is required
                // of both kinds; a space must have an entirely empty box, while anything else
                // needs at least one pixel with some coverage, as a box alone could still be
                // blank.
                bool fine = glyph is { } g && g.AdvanceX > 0 && (space
                    ? g.Width == 0 && g.Height == 0 && g.Coverage.Count == 0
                    : g.Width > 0 && g.Height > 0 && g.Coverage.Any(c => c > 0));
                if (!fine)
                {
                    failures.Add($"U+{codepoint:X4} {glyph}");
                }
            }
        }

        Assert.Empty(failures);
    }

    [Fact]
    public void A_workspace_used_for_glyph_after_glyph_draws_each_as_a_fresh_one_would()
    {
        // Big and small, simple and built from parts, from both fonts, a space between: nothing one glyph leaves
        // in the reused outline and buffers may show in the next.
        (FontFace Face, int Codepoint, int PixelSize)[] glyphs =
        [
            (_cjk, 0x8F6C, 96), (_cjk, '0', 16), (_cjk, 0x52A8, 64), (_fallback, 0x273F, 40), (_cjk, ' ', 31),
            (_cjk, 'O', 31), (_cjk, 0x8F6C, 16), (_cjk, 'A', 96),
        ];
        // Shared by all the glyphs below, whose order matters: a small glyph straight after a
        // large one would show leftovers from the larger buffers.
        var workspace = new GlyphWorkspace();

        foreach (var (face, codepoint, pixelSize) in glyphs)
        {
            var fresh = face.RasterizeGlyph(codepoint, pixelSize)!.Value;
            var reused = face.RasterizeGlyph(codepoint, pixelSize, workspace)!.Value;

            Assert.Equal((fresh.Width, fresh.Height, fresh.OffsetX, fresh.OffsetY, fresh.AdvanceX), (reused.Width, reused.Height, reused.OffsetX, reused.OffsetY, reused.AdvanceX));
            // The reused bitmap is copied out before the next glyph is drawn, so the comparison
            // holds even if its coverage lies in the workspace's buffer.
            Assert.Equal(fresh.Coverage.ToArray(), reused.Coverage.ToArray());
        }
    }

    [Fact]
    public void The_letter_O_is_a_ring_round_an_empty_middle()
    {
        var o = _cjk.RasterizeGlyph('O', 96)!.Value;

        Assert.Equal(0, At(o, o.Width / 2, o.Height / 2));
        // A line through the middle crosses the ring twice, left and right in the row, top and
        // bottom in the column. A filled shape would give one run and a missing side also one.
        Assert.Equal(2, InkRuns(Enumerable.Range(0, o.Width).Select(x => At(o, x, o.Height / 2))));
        Assert.Equal(2, InkRuns(Enumerable.Range(0, o.Height).Select(y => At(o, o.Width / 2, y))));
    }

    [Fact]
    public void The_character_for_one_is_a_solid_horizontal_bar()
    {
        var bar = _cjk.RasterizeGlyph(0x4E00, 96)!.Value;

        Assert.True(bar.Width > 8 * bar.Height);
        // Skips two columns at either end, where the stroke's edge may cover a pixel in part. For
        // the 69 x 7 bitmap that leaves columns 2 to 66 of row 3, each of which must be fully
        // covered.
        Assert.All(Enumerable.Range(2, bar.Width - 4), x => Assert.Equal(255, At(bar, x, bar.Height / 2)));
    }

    [Fact]
    public void A_glyph_built_from_parts_draws_every_part()
    {
        // 动 is stored as two parts: 云 on the left and 力 on the right.
        var glyph = _cjk.RasterizeGlyph(0x52A8, 64)!.Value;

        int half = glyph.Width / 2;
        // Counts the pixels more than half covered in columns from up to but not including to, so
        // the two halves share no column.
        int Ink(int from, int to) => Enumerable.Range(0, glyph.Height).Sum(y => Enumerable.Range(from, to - from).Count(x => At(glyph, x, y) > 128));
        Assert.True(Ink(0, half) > 100, "left part");
        Assert.True(Ink(half, glyph.Width) > 100, "right part");
    }

    public static TheoryData<string, byte[]> BadFiles()
    {
        byte[] font = File.ReadAllBytes(System.IO.Path.Combine(FindFontDirectory(), "twirlix-cjk.ttf"));
        var garbage = new byte[4096];
        new Random(7).NextBytes(garbage);
        // Works on a copy because the untouched bytes are sliced again below. Replacing the first
        // four bytes changes the type tag alone: OTTO marks a font with CFF outlines, and ttcf a
        // collection of fonts.
        byte[] cff = (byte[])font.Clone();
        "OTTO"u8.CopyTo(cff);
        byte[] collection = (byte[])font.Clone();
        "ttcf"u8.CopyTo(collection);
        return new TheoryData<string, byte[]>
        {
            { "too short", [] },
            { "too short", font[..11] },
            { "not a TrueType font", garbage },
            { "CFF", cff },
            { "collection", collection },
            { "outside the file", font[..200] },
            { "outside the file", font[..(font.Length / 2)] },
        };
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_file_that_is_not_a_whole_TrueType_font_is_refused_with_a_reason(string reason, byte[] bytes)
    {
        string path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"twirlix-font-{Guid.NewGuid():N}.ttf");
        File.WriteAllBytes(path, bytes);
        try
        {
            var error = Assert.Throws<InvalidDataException>(() => FontFace.Load(path));
            Assert.Contains(reason, error.Message, StringComparison.Ordinal);
        }
        finally
        {
            // In a finally block, so the temporary file goes even when the load did not throw as
            // expected.
            File.Delete(path);
        }
    }

    [Fact]
    public void A_damaged_font_is_refused_or_draws_what_it_can_without_failing()
    {
        byte[] font = File.ReadAllBytes(System.IO.Path.Combine(FontDirectory, "twirlix-cjk.ttf"));
        // Taken from the intact font, so damaged faces are also asked for characters that their
        // own map may have lost.
        var characters = _cjk.Codepoints.ToArray();
        string path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"twirlix-font-{Guid.NewGuid():N}.ttf");
        // The fixed seed repeats the same damage on each run, so a failing round can be
        // reproduced.
        var random = new Random(12345);
        int loaded = 0;
        try
        {
            for (int round = 0; round < 150; round++)
            {
                byte[] damaged = (byte[])font.Clone();
                for (int i = 0; i < 6; i++)
                {
                    // Up to six bytes change per round, as a position may come up twice or receive
                    // the value it had.
                    damaged[random.Next(damaged.Length)] = (byte)random.Next(256);
                }

                File.WriteAllBytes(path, damaged);
                FontFace face;
                try
                {
                    face = FontFace.Load(path);
                }
                catch (InvalidDataException)
                {
                    continue;
                }

                // The face is released before the next round overwrites the same path.
                using (face)
                {
                    loaded++;
                    foreach (int codepoint in characters)
                    {
                        _ = face.RasterizeGlyph(codepoint, 40);
                    }
                }
            }
        }
        finally
        {
            File.Delete(path);
        }

        // Most changed bytes land in glyph data, so most damaged files still load and have their glyphs drawn.
        Assert.True(loaded > 50, $"{loaded} of 150 damaged files loaded");
    }

    /// <summary>
    /// Names other than cjk fall through to the fallback font, so a mistyped name in the test data
    /// would not be reported.
    /// </summary>
    private FontFace Face(string font) => font == "cjk" ? _cjk : _fallback;

    /// <summary>
    /// Rows follow one another from the top: in a bitmap 9 wide, x = 2 and y = 3 is byte 29.
    /// </summary>
    private static byte At(GlyphBitmap glyph, int x, int y) => glyph.Coverage[(y * glyph.Width) + x];

    /// <summary>
    /// Counts separate stretches of ink along a line, where coverage from 128 up is ink. The values
    /// 0, 255, 255, 0, 200 give 2, since a run is counted as it begins.
    /// </summary>
    private static int InkRuns(IEnumerable<byte> line)
    {
        int runs = 0;
        bool inInk = false;
        foreach (byte c in line)
        {
            bool ink = c >= 128;
            if (ink && !inInk)
            {
                runs++;
            }

            inInk = ink;
        }

        return runs;
    }

    private static string FindFontDirectory()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string fonts = System.IO.Path.Combine(dir.FullName, "assets", "fonts");
            // Looks for the font file itself, so a folder that merely has the same name higher up
            // does not end the search.
            if (File.Exists(System.IO.Path.Combine(fonts, "twirlix-cjk.ttf")))
            {
                return fonts;
            }
        }

        throw new DirectoryNotFoundException("assets/fonts not found above " + AppContext.BaseDirectory);
    }
}

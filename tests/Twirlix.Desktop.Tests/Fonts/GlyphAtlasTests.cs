/*
 * Checks how GlyphAtlas picks a font, packs, uploads and outlines glyphs, with real font files
 * behind it and a fake texture in front. A test asks the atlas for a glyph by code point and pixel
 * size, then compares the answer with what RecordingTexture noted. Its Writes list is in upload
 * order, so tests pick out a cell by its position there. xUnit builds a new instance for each test
 * case, so recorded uploads do not carry over from one case to the next.
 */
using Twirlix.Desktop.Fonts;

namespace Twirlix.Desktop.Tests.Fonts;

public sealed class GlyphAtlasTests : IDisposable
{
    /// <summary>
    /// Looked up beside the test binaries, so the font files have to be copied to the output
    /// folder.
    /// </summary>
    private static readonly string Fonts = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");
    private readonly FontFace _cjk = FontFace.Load(Path.Combine(Fonts, "twirlix-cjk.ttf"));
    private readonly FontFace _fallback = FontFace.Load(Path.Combine(Fonts, "twirlix-fallback.ttf"));
    private readonly RecordingTexture _texture = new();

    public void Dispose()
    {
        _cjk.Dispose();
        _fallback.Dispose();
    }

    [Theory]
    [InlineData('转', 32)]
    [InlineData('A', 18)]
    [InlineData(0x273F, 40)] // only the fallback font has it
    public void A_glyph_goes_up_once_as_premultiplied_white_with_its_coverage_inside_a_clear_border(int codepoint, int pixelSize)
    {
        using var atlas = new GlyphAtlas(_texture, _cjk, _fallback);
        // Repeats the choice expected of the atlas, the main face first and then the fallback, so
        // the bitmap compared below comes from the same font.
        var face = _cjk.Codepoints.Contains(codepoint) ? _cjk : _fallback;
        var bitmap = face.RasterizeGlyph(codepoint, pixelSize)!.Value;

        var glyph = atlas.Get(codepoint, pixelSize);
        // The repeated request must be answered from the atlas; a second upload would fail
        // Assert.Single below.
        atlas.Get(codepoint, pixelSize);

        var write = Assert.Single(_texture.Writes);
        Assert.True(glyph.Visible);
        Assert.Equal((bitmap.Width + 4, bitmap.Height + 4), (write.Width, write.Height));
        Assert.Equal((write.Width, write.Height), ((int)glyph.Width, (int)glyph.Height));
        // Texture coordinates are the cell's pixel edges divided by the atlas side, border
        // included.
        Assert.Equal(write.X / (float)atlas.Size, glyph.UvMin.X);
        Assert.Equal((write.Y + write.Height) / (float)atlas.Size, glyph.UvMax.Y);
        for (int y = 0; y < write.Height; y++)
        {
            for (int x = 0; x < write.Width; x++)
            {
                // Shifts cell coordinates back by the two-pixel border: (2, 2) reads Coverage[0],
                // while (1, 2) lies in the border and must be 0.
                int inside = x - 2 >= 0 && x - 2 < bitmap.Width && y - 2 >= 0 && y - 2 < bitmap.Height
                    ? bitmap.Coverage[((y - 2) * bitmap.Width) + (x - 2)]
                    : 0;
                int at = ((y * write.Width) + x) * 4;
                Assert.True(
                    write.Rgba[at] == inside && write.Rgba[at + 1] == inside && write.Rgba[at + 2] == inside && write.Rgba[at + 3] == inside,
                    $"pixel ({x}, {y}) is {write.Rgba[at]},{write.Rgba[at + 1]},{write.Rgba[at + 2]},{write.Rgba[at + 3]}, not {inside} in every channel");
            }
        }
    }

    [Theory]
    [InlineData("/home/张伟/")]
    [InlineData("/home/张喆/")] // 喆 is beyond the common hanzi the bundled set holds
    [InlineData("é")]
    [InlineData("Дмитрий")]
    [InlineData("김민준")]
    public void Names_from_outside_the_game_draw_from_the_wide_face_read_only_then(string name)
    {
        bool read = false;
        // The factory sets the flag when it runs, which shows the moment the wide face is first
        // needed.
        using var atlas = new GlyphAtlas(_texture, _cjk, _fallback)
        {
            Wide = new(() =>
            {
                read = true;
                return FontFace.Load(Path.Combine(Fonts, "twirlix-wide.ttf"));
            }),
        };

        atlas.Get('A', 24);
        Assert.False(read, "the wide face was read for a character the bundled set has");
        foreach (var rune in name.EnumerateRunes())
        {
            var glyph = atlas.Get(rune.Value, 24);
            Assert.True(glyph.Found && glyph.Visible, $"'{rune}' is not drawn");
            // A loose range for 24-pixel text: it catches a zero advance or one in the wrong units
            // without pinning the font's exact metrics.
            Assert.InRange(glyph.Advance, 4f, 30f);
        }

        // This goes by UTF-16 unit while the loop above goes by rune. The two agree because none
        // of these names needs a surrogate pair.
        Assert.Equal(name.Any(c => !_cjk.Codepoints.Contains(c)), read);
    }

    [Fact]
    public void The_box_for_a_missing_character_is_a_hollow_rectangle_on_the_baseline()
    {
        // A factory that gives null leaves no wide face to turn to, so the character below stays
        // missing.
        using var atlas = new GlyphAtlas(_texture, _cjk, _fallback) { Wide = new(() => null) };

        Assert.False(atlas.Get(0x10348, 40).Found);
        var box = atlas.Get(IGlyphSource.MissingBox, 40);

        Assert.True(box.Found && box.Visible);
        // Both lookups together leave one upload. This has to be checked before 'H' is requested,
        // which adds another.
        var write = Assert.Single(_texture.Writes);
        byte Alpha(int x, int y) => write.Rgba[(((y * write.Width) + x) * 4) + 3];
        // Inside the two-pixel clear border: a solid frame around an empty middle.
        Assert.Equal(255, Alpha(2, write.Height / 2));
        Assert.Equal(255, Alpha(write.Width / 2, 2));
        // The last column inside the border: in a cell 20 wide, columns 18 and 19 are clear and 17
        // belongs to the frame.
        Assert.Equal(255, Alpha(write.Width - 3, write.Height - 3));
        Assert.Equal(0, Alpha(write.Width / 2, write.Height / 2));
        // Its bottom sits on the baseline of the main face, as a capital letter's does.
        var capital = atlas.Get('H', 40);
        Assert.Equal(capital.OffsetY + capital.Height, box.OffsetY + box.Height, 2f);
    }

    [Fact]
    public void Glyphs_never_overlap_and_a_full_atlas_grows_once_then_starts_over_with_a_new_generation_each_time()
    {
        using var atlas = new GlyphAtlas(_texture, _cjk, _fallback);
        Assert.Equal(GlyphAtlas.FirstSize, atlas.Size);

        // The glyph that no longer fits makes the atlas grow and start over, so it is the only one
        // held afterwards and sits at (0, 0).
        var small = FillUntilNewGeneration(atlas, 6);
        Assert.Equal(GlyphAtlas.MaxSize, atlas.Size);
        Assert.Equal([GlyphAtlas.MaxSize], _texture.Resizes);
        // These cells were placed before the growth, so they are held to the first size although
        // atlas.Size is already the larger one.
        AssertApartAndInside(small, GlyphAtlas.FirstSize);
        Assert.Equal((0, 0), (_texture.Writes[^1].X, _texture.Writes[^1].Y));
        Assert.Equal(1, atlas.GlyphCount);

        // Drops the first round's records so the second list holds only later uploads. Resizes is
        // kept, to show that the second overflow adds no resize.
        _texture.Writes.Clear();
        var large = FillUntilNewGeneration(atlas, 6);
        Assert.Equal(GlyphAtlas.MaxSize, atlas.Size);
        Assert.Equal([GlyphAtlas.MaxSize], _texture.Resizes);
        Assert.True(large.Count > small.Count, $"{large.Count} glyphs in the grown atlas, {small.Count} in the first");
        AssertApartAndInside(large, GlyphAtlas.MaxSize);
        Assert.Equal((0, 0), (_texture.Writes[^1].X, _texture.Writes[^1].Y));
        Assert.Equal(1, atlas.GlyphCount);
    }

    /// <summary>Adds the same glyph at growing sizes until the atlas starts over; returns the cells written before that.</summary>
    private List<(int X, int Y, int Width, int Height, byte[] Rgba)> FillUntilNewGeneration(GlyphAtlas atlas, int size)
    {
        int generation = atlas.Generation;
        while (atlas.Generation == generation)
        {
            // Turns an atlas that never starts over into a failed test instead of an endless loop.
            Assert.True(size < 1000, "the atlas never filled");
            atlas.Get('转', size);
            // A new size is a new glyph to the atlas, so the requests keep using up space.
            size++;
        }

        // The loop stops right after the request that changed the generation, so the last write
        // belongs to the new one and is left out.
        return _texture.Writes.Take(_texture.Writes.Count - 1).ToList();
    }

    private static void AssertApartAndInside(List<(int X, int Y, int Width, int Height, byte[] Rgba)> cells, int side)
    {
        for (int i = 0; i < cells.Count; i++)
        {
            for (int j = i + 1; j < cells.Count; j++)
            {
                var a = cells[i];
                var b = cells[j];
                // Cells that only touch do not overlap: with one at X 0 and width 10 and the next
                // at X 10, 10 < 10 is false.
                bool overlap = a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
                Assert.False(overlap, $"cells {i} and {j} overlap");
            }
        }

        Assert.All(cells, w => Assert.True(w.X + w.Width <= side && w.Y + w.Height <= side));
    }

    [Fact]
    public void An_outline_is_baked_once_per_glyph_radius_and_opacity_and_only_for_a_glyph_of_the_atlas()
    {
        using var atlas = new GlyphAtlas(_texture, _cjk, _fallback);
        // Outline finds its glyph by the UvMin corner, so the glyph must be in the atlas first.
        var glyph = atlas.Get('转', 32);

        var first = atlas.Outline(glyph.UvMin, 1.5f, 0.85f);
        var again = atlas.Outline(glyph.UvMin, 1.55f, 0.85f); // the same quarter pixel
        var wider = atlas.Outline(glyph.UvMin, 2.5f, 0.85f);
        var fainter = atlas.Outline(glyph.UvMin, 1.5f, 0.5f);

        Assert.NotNull(first);
        Assert.Equal(first, again);
        Assert.NotEqual(first, wider);
        Assert.NotEqual(first, fainter);
        // One write for the glyph and three for outlines; the 1.55 request reuses the outline
        // baked for 1.5.
        Assert.Equal(4, _texture.Writes.Count);
        Assert.Equal(OutlineBaker.Extent(1.5f), first.Value.Grow);
        // The outline's cell is the glyph's grown by its reach on every side.
        var cell = _texture.Writes[1];
        Assert.Equal(((int)glyph.Width + (2 * first.Value.Grow), (int)glyph.Height + (2 * first.Value.Grow)), (cell.Width, cell.Height));
        // No glyph starts at this corner, so there is nothing to outline.
        Assert.Null(atlas.Outline(new System.Numerics.Vector2(0.9f, 0.9f), 1.5f, 0.85f));
    }

    private sealed class RecordingTexture : IAtlasTexture
    {
        public List<(int X, int Y, int Width, int Height, byte[] Rgba)> Writes { get; } = [];

        public List<int> Resizes { get; } = [];

        /// <summary>
        /// Copies the bytes because a span cannot be stored in a list, and its memory may be reused
        /// after the call.
        /// </summary>
        public void Write(int x, int y, int width, int height, ReadOnlySpan<byte> rgba) => Writes.Add((x, y, width, height, rgba.ToArray()));

        public void Resize(int size) => Resizes.Add(size);

        public void Dispose()
        {
        }
    }
}

/*
 * Checks how AtlasTextLayout turns a Text component into vertices, using a fake glyph source with
 * round sizes so that expected positions can be worked out by hand. MakeText builds a 200 x 100
 * rectangle with its lower left corner at the origin and y running up, at font size 20. There a
 * letter is 10 wide and 20 tall, and a space 5 wide. The Layout helper folds the vertices back
 * into one rectangle per drawn glyph, relying on the vertex order that one of the tests pins down.
 */
using System.Numerics;
using Twirlix.Desktop.Fonts;
using Twirlix.Engine;
using Twirlix.Engine.Logging;
using Twirlix.Engine.Storage;
using Twirlix.Engine.UI;

namespace Twirlix.Desktop.Tests.Fonts;

public class AtlasTextLayoutTests
{
    private readonly GameEngine _engine = new(new EngineServices { Log = new MemoryLog(), Preferences = new MemoryPreferenceStore() });
    private readonly BoxGlyphs _glyphs = new();

    [Theory]
    [InlineData(TextAlign.Left, TextVerticalAlign.Top, 0f, 100f)]
    [InlineData(TextAlign.Center, TextVerticalAlign.Middle, 90f, 60f)]
    [InlineData(TextAlign.Right, TextVerticalAlign.Bottom, 180f, 20f)]
    public void A_line_is_aligned_in_its_rectangle(TextAlign align, TextVerticalAlign vertical, float left, float top)
    {
        var text = MakeText("ab", align, vertical);

        var quads = Layout(text);

        Assert.Equal(2, quads.Count);
        // The two letters are 20 wide and 20 tall. Centred, the left edge is (200 - 20) / 2 = 90
        // and the top (100 + 20) / 2 = 60; at the right and bottom they are 200 - 20 = 180 and 20.
        Assert.Equal(new Vector2(left, top - 20f), quads[0].Min);
        Assert.Equal(new Vector2(left + 10f, top), quads[0].Max);
        Assert.Equal(left + 10f, quads[1].Min.X);
    }

    [Fact]
    public void Lines_step_down_by_the_line_spacing_and_centre_as_a_block()
    {
        var text = MakeText("ab\nc", TextAlign.Center, TextVerticalAlign.Middle);
        text.LineSpacing = 1.5f;

        var quads = Layout(text);

        // Two lines: 20 tall plus one advance of 30, centred on y = 50.
        Assert.Equal(75f, quads[0].Max.Y);
        // The second line's top is one advance lower, 75 - 20 * 1.5 = 45. The line break yields no
        // quad, so index 2 is the c, centred by its own width: (200 - 10) / 2 = 95.
        Assert.Equal(45f, quads[2].Max.Y);
        Assert.Equal(95f, quads[2].Min.X);
    }

    [Fact]
    public void Tabs_advance_four_spaces_and_spaces_draw_nothing()
    {
        var text = MakeText("a\tb c", TextAlign.Left, TextVerticalAlign.Top);

        var quads = Layout(text);

        // The a ends at 10, the tab adds 4 * 5 and puts b at 30, and b ends at 40, so the space
        // puts c at 45. Three quads for five characters show that neither blank was drawn.
        Assert.Equal([0f, 30f, 45f], quads.Select(q => q.Min.X));
    }

    [Fact]
    public void Glyphs_are_six_vertices_from_bottom_left_in_the_text_colour()
    {
        var text = MakeText("a", TextAlign.Left, TextVerticalAlign.Top);
        text.Color = new Color(1f, 0.5f, 0f, 1f);
        var output = new List<UIVertex>();

        new AtlasTextLayout(_glyphs).Layout(text, text.Rect, output);

        Assert.Equal(6, output.Count);
        var corners = output.Select(v => new Vector2(v.Position.X, v.Position.Y)).ToArray();
        // Two triangles: bottom left, top left, top right, then top right, bottom right, bottom
        // left. The Layout helper reads indices 0 and 2 as opposite corners, so a change of order
        // has to be made there too.
        Assert.Equal([new(0f, 80f), new(0f, 100f), new(10f, 100f), new(10f, 100f), new(10f, 80f), new(0f, 80f)], corners);
        Assert.All(output, v => Assert.Equal(new Color32(255, 128, 0, 255), v.Color));
        // The top-left corner samples the top-left of the glyph's cell.
        Assert.Equal(BoxGlyphs.UvMin, output[1].Uv0);
        Assert.Equal(BoxGlyphs.UvMax, output[4].Uv0);
    }

    [Fact]
    public void A_character_no_font_has_is_drawn_as_a_box_and_logged_once()
    {
        var log = new MemoryLog();
        var layout = new AtlasTextLayout(_glyphs, log);
        var text = MakeText("a\u2603\u2603", TextAlign.Left, TextVerticalAlign.Top);
        var output = new List<UIVertex>();

        layout.Layout(text, text.Rect, output);
        layout.Layout(text, text.Rect, output);

        // Two layouts of three characters with six vertices each: the missing ones still take up a
        // full quad.
        Assert.Equal(2 * 3 * 6, output.Count);
        Assert.Contains((IGlyphSource.MissingBox, 20), _glyphs.Asked);
        // Four misses, two in each pass, give one error, because the same layout object remembers
        // what it has reported.
        Assert.Equal(["no font has U+2603 '\u2603': drawn as a box"], log.Errors);
    }

    [Fact]
    public void Glyphs_are_rasterized_at_their_size_on_screen_and_keep_their_canvas_size()
    {
        var text = MakeText("ab", TextAlign.Left, TextVerticalAlign.Top);
        var layout = new AtlasTextLayout(_glyphs) { ViewScale = 2f };
        var output = new List<UIVertex>();

        layout.Layout(text, text.Rect, output);

        // Font size 20 at view scale 2 asks for 40 pixels, which is a bucket size already. The
        // positions are divided by the scale again, so b still starts at 10 and the glyph's bottom
        // stays at 80.
        Assert.All(_glyphs.Asked, a => Assert.Equal(40, a.PixelSize));
        Assert.Equal(10f, output[6].Position.X, 4);
        Assert.Equal(80f, output[0].Position.Y, 4);
    }

    [Theory]
    [InlineData(20f, 20)]
    [InlineData(21f, 22)]
    [InlineData(33f, 36)]
    [InlineData(100f, 104)]
    [InlineData(129f, 144)]
    [InlineData(1000f, 256)]
    [InlineData(1f, 6)]
    public void Pixel_sizes_round_up_to_a_few_buckets(float onScreen, int rasterized)
    {
        // The size goes up to the next bucket, such as 21 to 22 or 129 to 144, so nearby sizes can
        // share a rasterized glyph. The result stays between 6 and 256, whatever the size on
        // screen.
        Assert.Equal(rasterized, AtlasTextLayout.PixelSizeFor(onScreen));
    }

    private Text MakeText(string value, TextAlign align, TextVerticalAlign vertical)
    {
        var text = _engine.Scene.CreateObject("text").AddComponent<Text>();
        text.Rect.Size = new Vector2(200f, 100f);
        text.Rect.Pivot = Vector2.Zero;
        text.FontSize = 20f;
        text.Value = value;
        text.Alignment = align;
        text.VerticalAlignment = vertical;
        return text;
    }

    private List<(Vector2 Min, Vector2 Max)> Layout(Text text)
    {
        var output = new List<UIVertex>();
        new AtlasTextLayout(_glyphs).Layout(text, text.Rect, output);
        var quads = new List<(Vector2, Vector2)>();
        // Steps over whole glyphs, six vertices at a time.
        for (int i = 0; i < output.Count; i += 6)
        {
            var bottomLeft = output[i].Position;
            var topRight = output[i + 2].Position;
            quads.Add((new Vector2(bottomLeft.X, bottomLeft.Y), new Vector2(topRight.X, topRight.Y)));
        }

        return quads;
    }

    /// <summary>Every glyph a box half as wide as tall, its top on the line top; a space is a quarter wide; a snowman is missing.</summary>
    private sealed class BoxGlyphs : IGlyphSource
    {
        public static readonly Vector2 UvMin = new(0.25f, 0.5f);
        public static readonly Vector2 UvMax = new(0.5f, 0.75f);

        /// <summary>
        /// Keeps each request in order, repeats included, so that tests can see which size and
        /// which substitute the layout asked for.
        /// </summary>
        public List<(int Codepoint, int PixelSize)> Asked { get; } = [];

        public AtlasGlyph Get(int codepoint, int pixelSize)
        {
            Asked.Add((codepoint, pixelSize));
            // A default glyph tells the layout that the character is missing. The substitute box
            // falls into the last arm and gets a letter's shape, so it can be drawn.
            return codepoint switch
            {
                ' ' => new AtlasGlyph(true, false, 0f, 0f, pixelSize * 0.25f, 0f, 0f, Vector2.Zero, Vector2.Zero),
                0x2603 => default,
                _ => new AtlasGlyph(true, true, 0f, 0f, pixelSize * 0.5f, pixelSize * 0.5f, pixelSize, UvMin, UvMax),
            };
        }
    }
}

/*
 * Checks the gradient that GradientMultiLine paints over each glyph of a text, from bottomColor at
 * the glyph's lower edge to topColor at its upper edge. Most tests build vertices with Quad, hand
 * them straight to ModifyVertices and compare the colours by position in the list, six vertices to
 * a glyph. The tests that need a real Text go through GetMesh instead, to see when the effect
 * takes part in building the mesh and how it combines with a fade.
 */
using System.Numerics;
using Twirlix.Engine.UI;
using Twirlix.Game.Presentation.Texts;

namespace Twirlix.Game.Tests.Presentation.Texts;

public class GradientMultiLineTests
{
    private static readonly Color32 Black = new(0, 0, 0, 255);
    private static readonly Color32 White = new(255, 255, 255, 255);
    /// <summary>
    /// Differs from both default gradient colours in all four channels, alpha included, so a vertex
    /// that is still Grey was not painted.
    /// </summary>
    private static readonly Color32 Grey = new(90, 90, 90, 90);

    /// <summary>
    /// xUnit creates the class anew for each test case, so errors found in this log belong to that
    /// case alone.
    /// </summary>
    private readonly BareEngine _engine = new();

    private GradientMultiLine Effect() => _engine.Add<GradientMultiLine>();

    // One glyph as the UI writes it: two triangles over the corners, bottom-left first.
    private static IEnumerable<UIVertex> Quad(float x, float bottom, float top) =>
        new[] { (x, bottom), (x, top), (x + 10f, top), (x + 10f, top), (x + 10f, bottom), (x, bottom) }
            .Select(p => new UIVertex { Position = new Vector3(p.Item1, p.Item2, 0f), Color = Grey, Uv0 = new Vector2(p.Item1, p.Item2) });

    /// <summary>
    /// Keeps the list's order: glyph g owns entries 6g to 6g + 5, of which the first and the last
    /// two are bottom corners and the middle three are top corners.
    /// </summary>
    private static Color32[] Colors(List<UIVertex> vertices) => [.. vertices.Select(v => v.Color)];

    [Fact]
    public void A_glyph_in_the_default_colours_is_black_at_its_bottom_and_white_at_its_top()
    {
        var vertices = Quad(0f, 20f, 52f).ToList();
        var untouched = vertices.ToList();

        Effect().ModifyVertices(vertices);

        Assert.Equal([Black, White, White, White, Black, Black], Colors(vertices));
        // The gradient may change colours only; a moved corner or texture coordinate would distort
        // the glyph.
        Assert.Equal(untouched.Select(v => (v.Position, v.Uv0)), vertices.Select(v => (v.Position, v.Uv0)));
    }

    [Fact]
    public void A_vertex_halfway_up_its_glyph_gets_127_in_each_channel()
    {
        var vertices = Quad(0f, 0f, 10f).ToList();
        var middle = vertices[1];
        middle.Position.Y = 5f;
        vertices[1] = middle;

        var effect = Effect();
        // The default bottom is opaque, which would hold alpha at 255 all the way up; with 0 here
        // the alpha is interpolated too.
        effect.bottomColor = new Color32(0, 0, 0, 0);
        effect.ModifyVertices(vertices);

        // Halfway between 0 and 255 is 127.5, and the fraction is dropped: rounding would give
        // 128.
        Assert.Equal(new Color32(127, 127, 127, 127), vertices[1].Color);
    }

    [Fact]
    public void Every_line_of_a_text_shows_the_same_gradient()
    {
        // Each line has its own heights; the glyphs above and below shade alike, and so do taller and shorter ones.
        var vertices = Quad(0f, 100f, 130f).Concat(Quad(10f, 100f, 130f)).Concat(Quad(0f, 40f, 70f)).Concat(Quad(10f, -5f, 55f)).ToList();

        var effect = Effect();
        effect.topColor = new Color32(255, 200, 40, 255);
        effect.bottomColor = new Color32(255, 90, 0, 200);
        effect.ModifyVertices(vertices);

        var first = Colors(vertices)[..6];
        for (int glyph = 1; glyph < 4; glyph++)
        {
            Assert.Equal(first, Colors(vertices)[(glyph * 6)..((glyph + 1) * 6)]);
        }

        // Were the gradient stretched over the whole text, from -5 to 130, this corner at y 100
        // would lie 105 / 135, about 78%, of the way up and could not have the pure bottom colour.
        Assert.Equal(effect.bottomColor, first[0]);
        Assert.Equal(effect.topColor, first[1]);
    }

    [Fact]
    public void A_glyph_of_no_height_becomes_transparent_black_and_leaves_its_neighbours_alone()
    {
        var vertices = Quad(0f, 30f, 30f).Concat(Quad(10f, 0f, 30f)).ToList();

        Effect().ModifyVertices(vertices);

        // Bottom and top are both 30, so a position within the glyph would be 0 / 0. The expected
        // result is zero in each channel, not one of the two end colours.
        Assert.All(Colors(vertices)[..6], c => Assert.Equal(new Color32(0, 0, 0, 0), c));
        Assert.Equal([Black, White, White, White, Black, Black], Colors(vertices)[6..]);
    }

    [Fact]
    public void Equal_top_and_bottom_colours_paint_the_whole_glyph_in_that_colour()
    {
        var vertices = Quad(0f, 3f, 17f).ToList();
        var gold = new Color32(250, 190, 30, 255);

        var effect = Effect();
        effect.topColor = gold;
        effect.bottomColor = gold;
        effect.ModifyVertices(vertices);

        // The gradient replaces the colour the vertices came with: no Grey is mixed in.
        Assert.All(Colors(vertices), c => Assert.Equal(gold, c));
    }

    /// <summary>
    /// Six vertices make a glyph, so 3 (one triangle) and 5 (one corner short) hold no whole glyph
    /// to shade.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(5)]
    public void An_empty_list_or_a_trailing_partial_quad_is_left_as_it_is(int extra)
    {
        var vertices = Quad(0f, 0f, 10f).Take(extra).ToList();
        var effect = Effect();

        effect.ModifyVertices(vertices);

        Assert.Equal(extra, vertices.Count);
        Assert.All(Colors(vertices), c => Assert.Equal(Grey, c));
        Assert.Empty(_engine.Log.Errors);
    }

    [Fact]
    public void A_partial_quad_after_whole_ones_keeps_its_colours_while_the_whole_ones_are_shaded()
    {
        // Ten vertices: the first six form a whole glyph, the last four do not.
        var vertices = Quad(0f, 0f, 10f).Concat(Quad(10f, 0f, 10f).Take(4)).ToList();

        Effect().ModifyVertices(vertices);

        Assert.Equal([Black, White, White, White, Black, Black, Grey, Grey, Grey, Grey], Colors(vertices));
    }

    [Fact]
    public void The_mesh_of_a_text_is_recoloured_when_it_is_rebuilt_and_not_when_the_effect_is_off()
    {
        var text = _engine.Add<Text>("Label");
        text.Value = "AB";
        // Half-transparent red is neither end of the gradient, so shaded and plain meshes can be
        // told apart.
        text.Color = new Color(1f, 0f, 0f, 0.5f);
        var effect = text.GameObject.AddComponent<GradientMultiLine>();

        var shaded = text.GetMesh(_engine.Engine.TextLayout).ToList();
        Assert.NotEmpty(shaded);
        Assert.Equal(0, shaded.Count % 6);
        Assert.Contains(Black, Colors(shaded));
        Assert.Contains(White, Colors(shaded));

        effect.Enabled = false;
        // Marks the text for a rebuild; the effect acts while the mesh is built, so its switch
        // shows in the next build.
        text.SetDirty();
        var plain = text.GetMesh(_engine.Engine.TextLayout).ToList();
        Assert.Equal(shaded.Count, plain.Count);
        Assert.All(Colors(plain), c => Assert.Equal(text.Color32, c));

        effect.Enabled = true;
        // The effect itself is enabled again here, but it must also stay out while its object is
        // inactive.
        text.GameObject.SetActive(false);
        text.SetDirty();
        Assert.All(Colors([.. text.GetMesh(_engine.Engine.TextLayout)]), c => Assert.Equal(text.Color32, c));
    }

    /// <summary>
    /// Here no Text stands between the caller and the effect, so ModifyVertices itself has to
    /// respect the switch.
    /// </summary>
    [Fact]
    public void A_disabled_effect_leaves_a_list_handed_to_it_unchanged()
    {
        var vertices = Quad(0f, 0f, 10f).ToList();
        var effect = Effect();
        effect.Enabled = false;

        effect.ModifyVertices(vertices);

        Assert.All(Colors(vertices), c => Assert.Equal(Grey, c));
    }

    [Theory]
    [InlineData(0f, 0, 0)]
    [InlineData(0.5f, 128, 100)]
    [InlineData(1f, 255, 200)]
    public void Behind_the_gradient_the_text_still_fades_with_its_own_alpha(float alpha, int topAlpha, int bottomAlpha)
    {
        var text = _engine.Add<Text>("Combo");
        text.Value = "A";
        var gradient = text.GameObject.AddComponent<GradientMultiLine>();
        gradient.bottomColor = new Color32(255, 90, 0, 200);
        // The gradient overwrites vertex alpha with its own, so the fade has to scale the
        // gradient's result. At 0.5 the top gives 255 * 0.5 = 127.5, shown as 128, and the bottom
        // 200 * 0.5 = 100.
        text.GameObject.AddComponent<FadeWithGraphicAlpha>();

        text.Color = Color.White.WithAlpha(alpha);
        var vertices = text.GetMesh(_engine.Engine.TextLayout).ToList();

        Assert.Equal((byte)topAlpha, vertices.Max(v => v.Color.A));
        Assert.Equal((byte)bottomAlpha, vertices.Min(v => v.Color.A));
        // 90 is the bottom colour's green: the fade scales alpha and leaves the other channels
        // whole, even at alpha 0.
        Assert.Equal((byte)90, vertices.Min(v => v.Color.G));
    }
}

using Twirlix.Engine.UI;

namespace Twirlix.Game.Tests.Presentation.Texts;

/// <summary>The gradient texts of the scene, as their meshes reach the screen: the top colour sits on top.</summary>
public class GradientOrientationTests
{
    [Theory]
    [InlineData("combo")]
    [InlineData("notice")]
    public void Each_glyph_shows_its_top_colour_at_its_top_edge_on_screen(string which)
    {
        var game = new GameFixture();
        Text text;
        if (which == "combo")
        {
            game.Scene.Messages.BroadcastComboMessage();
            game.TickSeconds(0.5f);
            text = game.Scene.Combo.Text;
        }
        else
        {
            game.Scene.TM.ShowUpgradeFillAmountText();
            text = game.Scene.TM.UpgradeFillAmountText;
        }

        var gradient = text.GameObject.GetComponent<Twirlix.Game.Presentation.Texts.GradientMultiLine>()!;
        var mesh = text.GetMesh(game.Engine.TextLayout).ToList();
        Assert.NotEmpty(mesh);
        Assert.True(mesh.Count % 6 == 0);
        Assert.NotEqual(gradient.topColor, gradient.bottomColor);

        // Canvas y runs up the screen: the vertex with the largest y of each glyph is its top edge.
        for (int d = 0; d < mesh.Count; d += 6)
        {
            var quad = mesh.GetRange(d, 6);
            float top = quad.Max(v => v.Position.Y);
            float bottom = quad.Min(v => v.Position.Y);
            Assert.True(top > bottom);
            Assert.All(quad.Where(v => v.Position.Y == top), v => Assert.Equal(gradient.topColor, v.Color with { A = gradient.topColor.A }));
            Assert.All(quad.Where(v => v.Position.Y == bottom), v => Assert.Equal(gradient.bottomColor, v.Color with { A = gradient.bottomColor.A }));
        }
    }

    [Fact]
    public void The_combo_text_s_first_line_lies_above_its_second()
    {
        var game = new GameFixture();
        game.Scene.Messages.BroadcastComboMessage();
        game.TickSeconds(0.5f);

        var mesh = game.Scene.Combo.Text.GetMesh(game.Engine.TextLayout).ToList();

        // The first glyph belongs to the first line, the last one to the second: higher y, higher on screen.
        Assert.True(mesh.Take(6).Min(v => v.Position.Y) > mesh.TakeLast(6).Max(v => v.Position.Y));
    }
}

/*
 * Checks the spinner's motion blur at three levels: the blend amount as a pure function, the swap
 * between figure and smear in the running scene, and the pixels of a generated smear. The scene
 * test sets the body's velocity directly and ticks once, so the images must follow within that
 * tick.
 */
using Twirlix.Engine.UI;
using Twirlix.Game.Presentation.Art;
using Twirlix.Game.Presentation.Motion;

namespace Twirlix.Game.Tests.Presentation.Motion;

public class SpinnerBlurTests
{
    [Theory]
    // Three lobes repeat every 120 degrees: from 30 degrees a frame the smear begins, from 60 it is all there is.
    [InlineData(0f, 3, 0f)]
    [InlineData(14f, 3, 0f)]
    [InlineData(30f, 3, 0f)]
    [InlineData(45f, 3, 0.5f)]
    [InlineData(60f, 3, 1f)]
    [InlineData(250f, 3, 1f)]
    [InlineData(45f, 6, 1f)]
    [InlineData(45f, 2, 0f)]
    [InlineData(60f, 0, 0f)]
    public void The_smear_is_blended_in_between_a_quarter_and_a_half_of_the_figures_repeat_a_frame(float degreesPerFrame, int lobes, float amount)
    {
        // The repeat is 360 divided by the lobes. At 45 degrees, three lobes give 45 / 120 =
        // 0.375, midway between a quarter and a half, so 0.5; six give 0.75, held at 1; two give
        // exactly a quarter, so 0. Zero lobes must give 0 too.
        Assert.Equal(amount, SpinnerBlur.AmountAt(degreesPerFrame, lobes), 4);
    }

    [Fact]
    public void At_rest_and_at_low_speed_the_figure_is_drawn_alone_and_at_high_speed_the_smear_takes_its_place()
    {
        var game = new GameFixture();
        var stage = game.Scene.Stage;
        var figure = stage.Object.GetChild(0).RequireComponent<Image>();
        game.Tick(2);
        Assert.False(stage.BlurImage.GameObject.ActiveSelf);
        Assert.Equal(1f, figure.Color.A);

        stage.Body.AngularVelocity = 850f;
        game.Tick();
        Assert.False(stage.BlurImage.GameObject.ActiveSelf);
        Assert.Equal(1f, figure.Color.A);

        stage.Body.AngularVelocity = 20000f;
        game.Tick();
        Assert.True(stage.BlurImage.GameObject.ActiveSelf);
        Assert.Same(game.Scene.Ui.Art.Blurred(0), stage.BlurImage.Sprite);
        Assert.True(figure.Color.A < 0.05f, $"the figure still shows at {figure.Color.A}");
        Assert.True(stage.BlurImage.Color.A > 0.95f);

        stage.Body.AngularVelocity = 0f;
        game.Tick();
        Assert.False(stage.BlurImage.GameObject.ActiveSelf);
        Assert.Equal(1f, figure.Color.A);
    }

    [Fact]
    public void The_smear_spreads_every_ring_of_the_figure_evenly_round_it()
    {
        // An opaque half, red on the left: every ring of the smear is half covered, so half opaque and red.
        const int size = 64;
        var rgba = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size / 2; x++)
            {
                int o = ((y * size) + x) * 4;
                (rgba[o], rgba[o + 3]) = (255, 255);
            }
        }

        var smeared = SpinnerBlurArt.Smear(new Sprite("half", size, size, rgba), "smeared");
        var pixels = smeared.Pixels.Span;
        // The points lie at radii 10, 20, 25 and about 20 from the centre. All but the third were
        // transparent in the source, so their colour can only come from the smear.
        foreach (var (x, y) in new[] { (32 + 10, 32), (32, 32 - 20), (32 - 25, 32), (32 + 14, 32 + 14) })
        {
            int o = ((y * size) + x) * 4;
            Assert.InRange(pixels[o + 3], 120, 136);
            // Red must stay near 255 although half of each ring is transparent black: a plain
            // average of the colour bytes would drop it to about 127.
            Assert.InRange(pixels[o], 250, 255);
        }
    }
}

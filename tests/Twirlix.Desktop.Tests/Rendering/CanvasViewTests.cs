/*
 * Checks the arithmetic that places the 540 x 960 canvas in a window and chooses the first
 * window's size. Fit yields one scale and a centring offset, and ToWindow and ToCanvas use them in
 * opposite directions, with y flipped between them. InitialWindowSize is checked separately, on
 * plain numbers.
 */
using System.Numerics;
using Twirlix.Desktop.Rendering;

namespace Twirlix.Desktop.Tests.Rendering;

public class CanvasViewTests
{
    /// <summary>
    /// The smaller of width / 540 and height / 960 is the scale. At 1920 x 1080 that is 1.125, the
    /// canvas is 607.5 wide, and half of the remaining 1312.5 gives the offset 656.25.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 1f, 0f, 0f)]
    [InlineData(1080, 1920, 2f, 0f, 0f)]
    [InlineData(1080, 960, 1f, 270f, 0f)]
    [InlineData(540, 1200, 1f, 0f, 120f)]
    [InlineData(1920, 1080, 1.125f, 656.25f, 0f)]
    public void Canvas_fits_centred_with_bars_on_the_long_side(int width, int height, float scale, float offsetX, float offsetY)
    {
        var view = CanvasView.Fit(width, height);

        Assert.Equal(scale, view.Scale, 4);
        Assert.Equal(offsetX, view.Offset.X, 3);
        Assert.Equal(offsetY, view.Offset.Y, 3);
        // The canvas's far corner lands on the far edge of the centred area.
        var topRight = view.ToWindow(new Vector2(540f, 960f));
        // The canvas's top edge has the smallest window y, so the top right corner lands at
        // offsetY and not at height - offsetY.
        Assert.Equal(width - offsetX, topRight.X, 3);
        Assert.Equal(offsetY, topRight.Y, 3);
    }

    [Fact]
    public void Canvas_y_runs_up_from_the_bottom_and_maps_back()
    {
        var view = CanvasView.Fit(1000, 1400);
        var bottomLeft = view.ToWindow(Vector2.Zero);

        Assert.Equal(view.Offset.X, bottomLeft.X, 3);
        Assert.Equal(view.Offset.Y + (960f * view.Scale), bottomLeft.Y, 3);
        // The last point lies outside the canvas: the mapping must not clamp, or it would not come
        // back.
        foreach (var p in new[] { new Vector2(12f, 34f), new Vector2(270f, 560f), new Vector2(-10f, 1000f) })
        {
            var back = view.ToCanvas(view.ToWindow(p));
            Assert.Equal(p.X, back.X, 3);
            Assert.Equal(p.Y, back.Y, 3);
        }
    }

    /// <summary>
    /// For 1366 x 728, 80 percent of the height is 582.4 and 540/960 of that is 327.6, rounded to
    /// 582 and 328. At 600 x 1600 the height alone would ask for a width of 720, more than the
    /// screen has.
    /// </summary>
    [Theory]
    [InlineData(3840, 2160, 972, 1728)]
    [InlineData(1920, 1040, 468, 832)]
    [InlineData(1366, 728, 328, 582)]
    [InlineData(1080, 1920, 864, 1536)]
    // A screen narrower than the canvas's shape: the width decides.
    [InlineData(600, 1600, 540, 960)]
    [InlineData(0, 0, 540, 960)]
    public void The_first_window_is_the_canvas_shape_at_80_percent_of_the_usable_height(int usableWidth, int usableHeight, int width, int height)
    {
        Assert.Equal((width, height), CanvasView.InitialWindowSize(usableWidth, usableHeight));
    }

    [Fact]
    public void On_a_screen_too_small_for_it_the_first_window_is_still_the_smallest_readable_one()
    {
        // 80 percent of 480 is 384, a scale of 0.4. The minimum of 0.6 wins and gives 324 x 576,
        // taller than the screen itself.
        Assert.Equal((324, 576), CanvasView.InitialWindowSize(800, 480, minimum: 0.6f));
    }
}

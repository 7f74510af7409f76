using System.Numerics;
using Twirlix.Desktop.Rendering;

namespace Twirlix.Desktop.Tests.Rendering;

public class CanvasViewTests
{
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
        foreach (var p in new[] { new Vector2(12f, 34f), new Vector2(270f, 560f), new Vector2(-10f, 1000f) })
        {
            var back = view.ToCanvas(view.ToWindow(p));
            Assert.Equal(p.X, back.X, 3);
            Assert.Equal(p.Y, back.Y, 3);
        }
    }

    [Theory]
    [InlineData(1920, 1080, 540, 960)]
    [InlineData(3840, 2160, 540, 960)]
    [InlineData(1366, 768, 389, 691)]
    [InlineData(0, 0, 540, 960)]
    public void First_window_is_the_canvas_size_or_smaller_to_fit_the_monitor(int monitorWidth, int monitorHeight, int width, int height)
    {
        Assert.Equal((width, height), CanvasView.InitialWindowSize(monitorWidth, monitorHeight));
    }

    // A screen at twice the content scale counts its desktop units in twice the pixels: the canvas is shown as large there.
    [Theory]
    [InlineData(3840, 2160, 2f, 1080, 1920)]
    [InlineData(1920, 1080, 2f, 547, 972)]
    [InlineData(2560, 1440, 1.5f, 729, 1296)]
    [InlineData(1920, 1080, 0f, 540, 960)]
    [InlineData(1920, 1080, float.NaN, 540, 960)]
    public void At_a_high_content_scale_the_first_window_grows_with_it_as_far_as_the_monitor_allows(int monitorWidth, int monitorHeight, float contentScale, int width, int height)
    {
        Assert.Equal((width, height), CanvasView.InitialWindowSize(monitorWidth, monitorHeight, contentScale: contentScale));
    }
}

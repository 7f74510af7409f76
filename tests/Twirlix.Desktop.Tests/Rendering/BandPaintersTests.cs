/*
 * Paints the same scene twice into equal copies of a window and demands identical pixels.
 * SurfacePainter draws each step at once, clip by clip. BandPainters takes the same steps with the
 * whole clip list, gets its target only in Paint, and there splits the rows into bands across
 * threads. Any step lost, reordered or cut wrongly at a band edge shows as a differing pixel.
 */
using SDL;
using Twirlix.Desktop.Rendering;

namespace Twirlix.Desktop.Tests.Rendering;

public sealed unsafe class BandPaintersTests : IDisposable
{
    private readonly PaintScenes _scenes = new();

    public void Dispose() => _scenes.Dispose();

    [Theory]
    // Bands of rows split between threads: the halo and spinner cross every band edge, the copy and the fill too.
    [InlineData(2, 3)]
    [InlineData(6, 6)]
    // Fewer bands used than the threads there are, and one alone (the caller's).
    [InlineData(6, 2)]
    [InlineData(3, 1)]
    public void Steps_painted_in_bands_give_the_pixels_of_one_painter_in_order(int threads, int bands)
    {
        const int W = PaintScenes.Width;
        const int H = PaintScenes.Height;
        // The two clips leave rows 400 to 419 between them, where only the fill, which takes no
        // clip, may change pixels.
        var clips = new List<SDL_Rect> { new() { x = 20, y = 100, w = 500, h = 300 }, new() { x = 0, y = 420, w = W, h = 400 } };
        var fill = new SDL_Rect { x = 40, y = 150, w = 200, h = 600 };
        var copyArea = new SDL_Rect { x = 0, y = 0, w = W, h = H };
        var one = PaintScenes.Window(5);
        // Both painters must start from the same pixels, since blending depends on what is already
        // there.
        var banded = (uint[])one.Clone();

        var painter = new SurfacePainter();
        using var band = new BandPainters(threads);
        fixed (uint* a = one)
        fixed (uint* b = banded)
        fixed (uint* copy = _scenes.Copy)
        {
            painter.Target(a, W, W, H);
            painter.Fill(fill, 10, 200, 30);
            band.Fill(fill, 10, 200, 30);
            foreach (var kind in new[] { PaintKind.Background, PaintKind.Halo, PaintKind.Spinner, PaintKind.Text, PaintKind.Tinted })
            {
                fixed (SDL_Vertex* v = _scenes.Quads[kind])
                {
                    foreach (var clip in clips)
                    {
                        painter.Triangles(v, _scenes.Quads[kind].Length, _scenes.TexelsOf(kind), clip);
                    }

                    band.Triangles(v, _scenes.Quads[kind].Length, _scenes.TexelsOf(kind), clips);
                }

                // The composite comes between the halo and the spinner, so the order of different
                // kinds of step is tested too.
                if (kind == PaintKind.Halo)
                {
                    foreach (var clip in clips)
                    {
                        painter.Composite(copy, copyArea, clip);
                    }

                    band.Composite(copy, copyArea, clips);
                }
            }

            // Rows 100 to 820 span both clips and the fill, so the band limits cut off none of the
            // steps. The count of 0 afterwards shows that Paint used up the queued steps.
            band.Paint(b, W, W, H, 100, 820, bands);
            Assert.Equal(0, band.Count);
        }

        Assert.Equal(one, banded);
        // Guards against an empty pass: two untouched windows would be equal as well.
        Assert.NotEqual(PaintScenes.Window(5), banded);
    }
}

/*
 * Checks how a scene's graphics are split for drawing and how the canvas around a box is cut into
 * bands. DrawPlan.Make takes a moving flag and a reach rectangle per graphic, both in scene order,
 * and fills three index lists, which Order joins as below, direct, above. Two tests pin small
 * hand-made scenes and one tries random ones; the last leaves the plan aside and counts the pixels
 * that Renderer.Around covers.
 */
using SDL;
using Twirlix.Desktop.Rendering;

namespace Twirlix.Desktop.Tests.Rendering;

public class DrawPlanTests
{
    private static SDL_Rect R(int x, int y, int w, int h) => new() { x = x, y = y, w = w, h = h };

    private static List<int> Order(DrawPlan plan) => [.. plan.Below, .. plan.Direct, .. plan.Above];

    [Fact]
    public void At_rest_only_what_lies_over_the_turning_halo_stays_out_of_the_layer_below()
    {
        // Backdrop, halo (turning), spinner over the halo, a panel at the top, a text under the spinner.
        List<SDL_Rect> reach = [R(0, 0, 540, 960), R(33, 163, 474, 474), R(88, 218, 364, 364), R(18, 11, 214, 58), R(225, 658, 90, 61)];
        var plan = new DrawPlan();

        plan.Make([false, true, false, false, false], reach);

        // Panel 3 and text 4 come after the halo in the scene, yet may sink below it because
        // neither touches it: the halo spans y 163 to 637, the panel ends at 69 and the text
        // starts at 658.
        Assert.Equal([0, 3, 4], plan.Below);
        Assert.Equal([1], plan.Direct);
        Assert.Equal([2], plan.Above);
    }

    [Fact]
    public void A_still_graphic_overlapped_between_two_moving_ones_is_drawn_directly_in_its_place()
    {
        List<SDL_Rect> reach = [R(0, 0, 100, 100), R(50, 50, 100, 100), R(120, 120, 50, 50), R(300, 300, 10, 10)];
        var plan = new DrawPlan();

        plan.Make([true, false, true, false], reach);

        Assert.Equal([3], plan.Below);
        // Graphic 1 is still, but it lies over part of 0 and under part of 2, so moving it below
        // or above both would break the scene order.
        Assert.Equal([0, 1, 2], plan.Direct);
        Assert.Empty(plan.Above);
    }

    [Fact]
    public void Any_two_graphics_that_overlap_are_drawn_in_scene_order()
    {
        var random = new Random(12);
        var plan = new DrawPlan();
        for (int round = 0; round < 500; round++)
        {
            int count = random.Next(1, 24);
            var reach = new List<SDL_Rect>();
            var moving = new List<bool>();
            for (int i = 0; i < count; i++)
            {
                reach.Add(R(random.Next(0, 500), random.Next(0, 900), random.Next(1, 200), random.Next(1, 200)));
                moving.Add(random.Next(4) == 0);
            }

            plan.Make(moving, reach);

            var order = Order(plan);
            // Sorted, the joined lists must be 0 to count - 1: no graphic lost or drawn twice. The
            // position table below relies on this.
            Assert.Equal(Enumerable.Range(0, count), order.Order());
            Assert.All(Enumerable.Range(0, count).Where(i => moving[i]), i => Assert.Contains(i, plan.Direct));
            var position = new int[count];
            for (int p = 0; p < order.Count; p++)
            {
                position[order[p]] = p;
            }

            for (int i = 0; i < count; i++)
            {
                for (int j = i + 1; j < count; j++)
                {
                    // Only overlapping pairs are held to scene order; the others may swap without
                    // changing the picture.
                    if (DrawPlan.Overlap(reach[i], reach[j]))
                    {
                        Assert.True(position[i] < position[j], $"round {round}: {i} and {j} overlap but are drawn out of order");
                    }
                }
            }
        }
    }

    [Theory]
    // A box in the middle, touching one side, touching two, and covering the canvas.
    [InlineData(100, 200, 300, 400)]
    [InlineData(0, 200, 300, 400)]
    [InlineData(0, 0, 540, 400)]
    [InlineData(0, 0, 540, 960)]
    public void The_bands_around_a_box_cover_the_rest_of_the_canvas_once(int x, int y, int w, int h)
    {
        var clip = R(0, 0, 540, 960);
        var box = R(x, y, w, h);

        var bands = Renderer.Around(box, clip, []);

        // One counter per canvas pixel: a gap leaves 0, an overlap gives 2, and a band reaching
        // off the canvas fails on the array bounds.
        var count = new int[540, 960];
        foreach (var r in bands.Append(box))
        {
            for (int px = r.x; px < r.x + r.w; px++)
            {
                for (int py = r.y; py < r.y + r.h; py++)
                {
                    count[px, py]++;
                }
            }
        }

        Assert.All(count.Cast<int>(), c => Assert.Equal(1, c));
    }
}

/*
 * Paints the same input through a slow reference painter and through SurfacePainter, and requires
 * equal pixels. Each painting test starts two buffers with the same contents, lets each painter
 * work on its own, and hands both to AssertSame, which names the first pixel that differs. Random
 * input comes from fixed seeds, so a failing case repeats. Steps, which yields texture positions
 * in groups of eight, is checked apart from any painting, by AssertSteps against a running float
 * sum.
 */
using SDL;
using Twirlix.Desktop.Rendering;

namespace Twirlix.Desktop.Tests.Rendering;

/// <summary>
/// The painter's fast paths against its old one-pixel-at-a-time self (<see cref="ReferencePainter"/>): the same
/// pixels to the bit, with and without vector instructions, blended or stored, whole or clipped.
/// </summary>
public unsafe class SurfacePainterTests
{
    /// <summary>
    /// Pairs each kind of work with vectors on and off, blended and stored. Composite gets the
    /// blended rows only: two rows where another kind has four.
    /// </summary>
    public static TheoryData<PaintKind, bool, bool> Scenes()
    {
        var data = new TheoryData<PaintKind, bool, bool>();
        foreach (var kind in Enum.GetValues<PaintKind>())
        {
            foreach (bool vectors in new[] { true, false })
            {
                data.Add(kind, vectors, false);
                if (kind != PaintKind.Composite)
                {
                    data.Add(kind, vectors, true);
                }
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Each_kind_of_work_paints_the_old_pixels(PaintKind kind, bool vectors, bool store)
    {
        using var scenes = new PaintScenes();
        var expected = PaintScenes.Window(2);
        var actual = (uint[])expected.Clone();
        if (store)
        {
            Array.Clear(expected);
            Array.Clear(actual);
        }

        // Columns 13 to 512 and rows 7 to 907. The width of 500 is 62 groups of eight and 4 pixels
        // over, so a full clipped row ends in a part group.
        var clip = new SDL_Rect { x = 13, y = 7, w = 500, h = 901 };
        scenes.Paint(new ReferencePainter(), expected, kind, store, clip);
        scenes.Paint(new FastPainter(new SurfacePainter { Vectors = vectors }), actual, kind, store, clip);
        AssertSame(expected, actual, PaintScenes.Width);
        // Two painters that both drew nothing would agree; when blending, this catches that. The
        // window is made again from the same number, since both buffers have been painted over.
        Assert.NotEqual(PaintScenes.Window(2), actual);
    }

    public static TheoryData<int, bool, bool> Seeds()
    {
        var data = new TheoryData<int, bool, bool>();
        for (int seed = 1; seed <= 4; seed++)
        {
            data.Add(seed, true, false);
            data.Add(seed, true, true);
            data.Add(seed, false, false);
        }

        return data;
    }

    /// <summary>
    /// Quads turned, scaled, mirrored, reaching beyond the texture (clamped) or the window, faded, tinted, with
    /// corners of different colours and texture coordinates far out: every path and its edges.
    /// </summary>
    [Theory]
    [MemberData(nameof(Seeds))]
    public void Random_quads_paint_the_old_pixels(int seed, bool vectors, bool store)
    {
        using var scenes = new PaintScenes();
        // One generator is passed to the textures, then drawn on for each quad, its clip and its
        // texture, in that order. A call added or moved changes all that follows for the seed.
        var random = new Random(seed);
        const int W = 160;
        const int H = 120;
        var texels = new[]
        {
            scenes.Picture(37, 23, random, (x, y) => (x + y) % 5 == 0 ? 0 : (x * 40) + y),
            scenes.Picture(3, 2, random, (x, _) => x * 120),
            scenes.Picture(64, 64, random, (x, y) => x < 32 && y < 32 ? 0 : 255),
        };
        var expected = store ? new uint[W * H] : PaintScenes.Window(seed)[..(W * H)];
        var actual = (uint[])expected.Clone();
        var reference = new ReferencePainter();
        var painter = new SurfacePainter { Vectors = vectors };
        for (int q = 0; q < 300; q++)
        {
            var quad = RandomQuad(random);
            // About a quarter of the clips lie at random: they may be empty (w or h of 0) or run
            // past the target, as x = 150 with w = 100 does. The rest reach 5 pixels beyond it on
            // each side, so the painter has to hold to the target's own bounds.
            var clip = random.Next(4) == 0
                ? new SDL_Rect { x = random.Next(W), y = random.Next(H), w = random.Next(W), h = random.Next(H) }
                : new SDL_Rect { x = -5, y = -5, w = W + 10, h = H + 10 };
            var texture = random.Next(6) == 0 ? new Texels(null, 0, 0, 0) : texels[random.Next(texels.Length)];
            if (store)
            {
                // A stored copy is made of one graphic whose triangles do not overlap: one quad at a time.
                Array.Clear(expected);
                Array.Clear(actual);
            }

            // The arrays are pinned for this one quad and may move afterwards, so Target takes
            // fresh addresses each time. The painters live through all 300 quads, so state left by
            // one quad meets the next.
            fixed (uint* e = expected)
            fixed (uint* a = actual)
            fixed (SDL_Vertex* v = quad)
            {
                reference.Target(e, W, W, H, store);
                reference.Triangles(v, quad.Length, texture, clip);
                painter.Target(a, W, W, H, store);
                painter.Triangles(v, quad.Length, texture, clip);
            }

            // Compared after each quad, not at the end: blended quads pile up, and a later one
            // could cover a difference.
            AssertSame(expected, actual, W);
        }
    }

    /// <summary>
    /// The first copy is cut by the clip on all sides and the second lies within it. The third
    /// hangs over its left and bottom, so only columns 1 to 179 and rows 900 to 951 can be painted.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 540, 960)]
    [InlineData(3, 5, 101, 37)]
    [InlineData(-20, 900, 200, 200)]
    public void A_kept_copy_blends_as_before(int x, int y, int w, int h)
    {
        var random = new Random(w);
        var copy = new uint[w * h];
        for (int i = 0; i < copy.Length; i++)
        {
            int a = random.Next(4) switch { 0 => 0, 1 => 255, _ => random.Next(256) };
            // Next(a + 1) gives 0 to a, so no colour exceeds its alpha, as premultiplied pixels
            // require: at alpha 128 a channel is at most 128. A clear pixel is zero in all its
            // channels.
            copy[i] = a == 0 ? 0u : ((uint)a << 24) | ((uint)(random.Next(a + 1)) << 16) | ((uint)random.Next(a + 1) << 8) | (uint)random.Next(a + 1);
        }

        var expected = PaintScenes.Window(9);
        var actual = (uint[])expected.Clone();
        var area = new SDL_Rect { x = x, y = y, w = w, h = h };
        var clip = new SDL_Rect { x = 1, y = 2, w = 530, h = 950 };
        fixed (uint* e = expected)
        fixed (uint* a = actual)
        {
            var reference = new ReferencePainter();
            reference.Target(e, PaintScenes.Width, PaintScenes.Width, PaintScenes.Height);
            reference.Composite(copy, area, clip);
            var painter = new SurfacePainter();
            painter.Target(a, PaintScenes.Width, PaintScenes.Width, PaintScenes.Height);
            painter.Composite(copy, area, clip);
        }

        AssertSame(expected, actual, PaintScenes.Width);
        Assert.NotEqual(PaintScenes.Window(9), actual);
    }

    /// <summary>
    /// Texture coordinates far outside the texture (clamped to its edge texels): beyond what a float-to-int
    /// conversion holds, and not numbers at all.
    /// </summary>
    [Theory]
    [InlineData(3000f, false)]
    [InlineData(1e6f, false)]
    [InlineData(-1e9f, false)]
    [InlineData(1e9f, true)]
    [InlineData(float.NaN, false)]
    [InlineData(float.PositiveInfinity, true)]
    public void Texture_coordinates_far_out_paint_the_old_pixels(float offset, bool store)
    {
        using var scenes = new PaintScenes();
        // Only u goes far out; v stays within the texture. At 1e9 neighbouring floats are 64
        // apart, so the added 0.8 is lost and both ends are equal; times 37 texels that is some
        // 3.7e10, past the 2.1e9 an int holds.
        var quad = PaintScenes.Quad(80.3f, 60.7f, 120f, 90f, 0.4f, PaintScenes.White, offset, 0.1f, offset + 0.8f, 0.9f);
        var texture = scenes.Picture(37, 23, new Random(3), (x, y) => (x * 40) + y);
        var expected = store ? new uint[160 * 120] : PaintScenes.Window(4)[..(160 * 120)];
        var actual = (uint[])expected.Clone();
        var clip = new SDL_Rect { x = 0, y = 0, w = 160, h = 120 };
        fixed (uint* e = expected)
        fixed (uint* a = actual)
        fixed (SDL_Vertex* v = quad)
        {
            var reference = new ReferencePainter();
            reference.Target(e, 160, 160, 120, store);
            reference.Triangles(v, quad.Length, texture, clip);
            var painter = new SurfacePainter();
            painter.Target(a, 160, 160, 120, store);
            painter.Triangles(v, quad.Length, texture, clip);
        }

        AssertSame(expected, actual, 160);
    }

    /// <summary>Texture positions stepped eight at a time against one float addition a pixel, bit for bit.</summary>
    [Theory]
    [InlineData(0.75f, 1f / 3f)]
    [InlineData(-300.3f, 1.001f)]
    [InlineData(255.99f, 0.01f)] // into the next binade
    [InlineData(256.01f, -0.01f)] // into the one below
    [InlineData(-0.5f, 0.1f)] // through zero
    [InlineData(0f, 1f)]
    [InlineData(-0f, 0f)]
    [InlineData(12.5f, 0f)]
    [InlineData(1.50000012f, 3f / (1 << 24))] // from an odd value by 1.5 units: ties, rounded to even, so by 1 then 2
    [InlineData(1.50000012f, 1f / (1 << 24))] // by half a unit: a tie, then none
    [InlineData(1.5f, 3f / (1 << 24))]
    [InlineData(1.5f, 0.9f / (1 << 24))] // under half a unit: no change at all
    [InlineData(1f, -0.4f / (1 << 23))] // down from the bottom of a binade, into finer units
    [InlineData(1.9999999f, 0.6f / (1 << 23))] // up from its top
    [InlineData(1e-38f, 1e-39f)] // small, then subnormal
    [InlineData(1048000f, 123.4567f)]
    public void Stepping_eight_at_a_time_adds_as_one_at_a_time(float value, float step)
    {
        AssertSteps(value, step, 64);
    }

    [Fact]
    public void Stepping_eight_at_a_time_holds_for_random_values_and_steps()
    {
        var random = new Random(11);
        for (int i = 0; i < 20000; i++)
        {
            // Values reach about 2^20 and steps 2^4 in size, both of either sign and down to tiny
            // fractions, so steps too small to change the value are mixed with steps that cross
            // several binades.
            float value = (float)((random.NextDouble() - 0.3) * Math.Pow(2, random.Next(-20, 21)));
            float step = (float)((random.NextDouble() - 0.5) * Math.Pow(2, random.Next(-30, 6)));
            AssertSteps(value, step, 24);
        }
    }

    /// <summary>
    /// The expected value grows by one addition at a time, rounded at each, which value + k * step
    /// would not reproduce. Count goes up in eights: 20 would check 24 values.
    /// </summary>
    private static void AssertSteps(float value, float step, int count)
    {
        var steps = new SurfacePainter.Steps(value, step);
        float expected = value;
        for (int k = 0; k < count; k += 8)
        {
            var eight = steps.Next();
            for (int lane = 0; lane < 8; lane++)
            {
                // Bits are compared rather than numbers, since == takes 0 and -0 as equal.
                Assert.True(BitConverter.SingleToInt32Bits(expected) == BitConverter.SingleToInt32Bits(eight[lane]), $"from {value:R} by {step:R}, value {k + lane}: {eight[lane]:R}, not {expected:R}");
                expected += step;
            }

            // Between groups, Value must already be the start of the next one: after the first
            // group, the value eight steps on.
            Assert.Equal(BitConverter.SingleToInt32Bits(expected), BitConverter.SingleToInt32Bits(steps.Value));
        }
    }

    private static SDL_Vertex[] RandomQuad(Random random)
    {
        float Next(float from, float to) => from + ((float)random.NextDouble() * (to - from));
        float u0 = Next(-0.3f, 0.9f);
        float v0 = Next(-0.3f, 0.9f);
        // About one quad in five has u1 below u0 and is mirrored; v1 can fall below v0 too, by up
        // to 0.5.
        float u1 = random.Next(5) == 0 ? u0 - Next(0.1f, 1f) : u0 + Next(0.01f, 1.4f);
        float v1 = v0 + Next(-0.5f, 1.4f);
        if (random.Next(10) == 0)
        {
            u0 += 3000f;
            u1 += 3000f;
        }

        var colour = random.Next(3) == 0 ? PaintScenes.White : new SDL_FColor { r = Next(0f, 1f), g = Next(0f, 1f), b = Next(0f, 1f), a = Next(0f, 1f) };
        var quad = PaintScenes.Quad(Next(-20f, 180f), Next(-20f, 140f), Next(1f, 150f), Next(1f, 120f), random.Next(3) == 0 ? 0f : Next(-4f, 4f), colour, u0, v0, u1, v1);
        if (random.Next(4) == 0)
        {
            // Corners of different colours.
            for (int i = 0; i < quad.Length; i++)
            {
                quad[i].color = new SDL_FColor { r = Next(0f, 1f), g = Next(0f, 1f), b = Next(0f, 1f), a = Next(0f, 1f) };
            }
        }

        return quad;
    }

    /// <summary>
    /// Width only turns an index into a place: 335 at width 160 is pixel (15, 2).
    /// </summary>
    private static void AssertSame(uint[] expected, uint[] actual, int width)
    {
        int first = FirstDifference(expected, actual);
        // The message is built even when the check passes, so the inner test keeps index -1 from
        // being read.
        Assert.True(first < 0, first < 0 ? "" : $"pixel ({first % width}, {first / width}): old {expected[first]:X8}, new {actual[first]:X8}");
    }

    private static int FirstDifference(uint[] expected, uint[] actual)
    {
        for (int i = 0; i < expected.Length; i++)
        {
            if (expected[i] != actual[i])
            {
                return i;
            }
        }

        return -1;
    }
}

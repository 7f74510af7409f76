/*
 * Draws a small sprite with TurnedCopies.Fill, turned and scaled, onto a plain ground, and checks
 * the pixels in two ways. Expected works a pixel out from the texture in doubles, and the drawing
 * may stray from it by a few levels. Fill is also compared with itself, where pixels must be
 * equal: whole or in clips, wide or not, on one thread or in bands. A source from Read can serve
 * several fills and is freed after the last.
 */
using SDL;
using Twirlix.Desktop.Rendering;

namespace Twirlix.Desktop.Tests.Rendering;

public unsafe class TurnedCopiesTests
{
    private const int Side = 40;
    /// <summary>
    /// The ground also marks a pixel as untouched. Its channels, 32, 64 and 96, differ, so two
    /// swapped ones show.
    /// </summary>
    private const uint Ground = 0xFF204060;

    // A 9x6 sprite, blue first: opaque and half-transparent texels of different colours, a clear corner.
    private static uint[] Sprite()
    {
        var texels = new uint[9 * 6];
        for (int y = 0; y < 6; y++)
        {
            for (int x = 0; x < 9; x++)
            {
                uint a = x == 8 && y == 0 ? 0u : (x + y) % 3 == 0 ? 128u : 255u;
                // Colour is not multiplied by alpha here. The clear corner keeps red 224 and blue
                // 120, which would bleed into its neighbours if the filter did not weigh colour by
                // alpha.
                texels[(y * 9) + x] = (a << 24) | ((uint)(x * 28) << 16) | ((uint)(y * 40) << 8) | (uint)(200 - (x * 10));
            }
        }

        return texels;
    }

    /// <summary>
    /// Clips are filled one after another on the same target, so they must not overlap:
    /// half-transparent texels would blend twice.
    /// </summary>
    private static uint[] Draw(SDL_FRect to, double degrees, bool flip, Color32Mod color, bool wide, params SDL_Rect[] clips)
    {
        var texels = Sprite();
        var target = Enumerable.Repeat(Ground, Side * Side).ToArray();
        fixed (uint* pixels = texels)
        fixed (uint* into = target)
        {
            var source = TurnedCopies.Read(pixels, 9 * 4, 9, 6);
            foreach (var clip in clips)
            {
                TurnedCopies.Fill(into, Side * 4, clip, source, new SDL_FRect { x = 0, y = 0, w = 9, h = 6 }, to, degrees, flip, color, wide: wide);
            }

            source.Free();
        }

        return target;
    }

    private static SDL_Rect All => new() { x = 0, y = 0, w = Side, h = Side };

    // What a GPU draws: a pixel whose centre lies in the turned quad gets the texture sampled there with linear
    // filtering of premultiplied texels, clamped at the edge, tinted, over the ground; worked out in doubles.
    private static uint Expected(int px, int py, SDL_FRect to, double degrees, bool flip, (double R, double G, double B, double A) tint)
    {
        var texels = Sprite();
        double cx = to.x + (to.w / 2d);
        double cy = to.y + (to.h / 2d);
        double r = degrees * Math.PI / 180d;
        double dx = px + 0.5 - cx;
        double dy = py + 0.5 - cy;
        // Turns the pixel's centre back by the angle, into the upright quad. At 90 degrees a pixel
        // 1 below the centre gives qx = 1, qy = 0: the sprite's right side has turned downwards.
        double qx = (Math.Cos(r) * dx) + (Math.Sin(r) * dy);
        double qy = (-Math.Sin(r) * dx) + (Math.Cos(r) * dy);
        if (Math.Abs(qx) > to.w / 2d || Math.Abs(qy) > to.h / 2d)
        {
            return Ground;
        }

        // Texel centres lie at halves, hence the - 0.5: the quad's middle gives u = 4, the centre
        // of texel 4, and its left edge -0.5. Floor makes that x0 = -1 with fx = 0.5, where a cast
        // would give 0; the clamp below then reads texel 0.
        double u = ((qx / to.w) + 0.5) * 9d - 0.5;
        double v = ((flip ? -qy : qy) / to.h + 0.5) * 6d - 0.5;
        int x0 = (int)Math.Floor(u);
        int y0 = (int)Math.Floor(v);
        double fx = u - x0;
        double fy = v - y0;
        var sum = new double[4];
        for (int k = 0; k < 4; k++)
        {
            // Bit 0 of k picks the right column, bit 1 the lower row: k = 2 is the lower left
            // texel, weighted (1 - fx) * fy.
            int tx = Math.Clamp(x0 + (k & 1), 0, 8);
            int ty = Math.Clamp(y0 + (k >> 1), 0, 5);
            double w = ((k & 1) == 1 ? fx : 1 - fx) * ((k >> 1) == 1 ? fy : 1 - fy);
            uint c = texels[(ty * 9) + tx];
            double a = (c >> 24) / 255d;
            sum[0] += w * a * ((c >> 16) & 0xFF) * tint.R;
            sum[1] += w * a * ((c >> 8) & 0xFF) * tint.G;
            sum[2] += w * a * (c & 0xFF) * tint.B;
            sum[3] += w * a;
        }

        double alpha = sum[3] * tint.A;
        // The tint's alpha scales the colour and, through alpha, what the ground keeps: an opaque
        // texel at 160/255 leaves 95/255 of the ground.
        uint Channel(double pm, int shift) => (uint)Math.Round((pm * tint.A) + (((Ground >> shift) & 0xFF) * (1 - alpha)));
        return 0xFF000000 | (Channel(sum[0], 16) << 16) | (Channel(sum[1], 8) << 8) | Channel(sum[2], 0);
    }

    /// <summary>
    /// Alpha is left out. The bytes become int before the subtraction, as a uint difference below
    /// zero would wrap.
    /// </summary>
    private static int Largest(uint a, uint b) =>
        new[] { 0, 8, 16 }.Max(shift => Math.Abs((int)((a >> shift) & 0xFF) - (int)((b >> shift) & 0xFF)));

    [Theory]
    // Turned either way, past a quarter, scaled up, mirrored, tinted and faded.
    [InlineData(17.0, false, 255, 255, 255, 255)]
    [InlineData(-63.5, false, 255, 255, 255, 255)]
    [InlineData(123.0, true, 255, 255, 255, 255)]
    [InlineData(200.0, false, 255, 128, 64, 160)]
    public void Each_pixel_is_the_texture_filtered_where_its_centre_falls_in_the_turned_quad(double degrees, bool flip, byte r, byte g, byte b, byte a)
    {
        // The centre is (19.8, 18.8) and half the diagonal about 16.2, so at any angle the quad
        // stays inside the 40 x 40 target and the count of touched pixels loses nothing at its
        // borders.
        var to = new SDL_FRect { x = 6.3f, y = 9.8f, w = 27f, h = 18f };
        var color = new Color32Mod(r, g, b, a);

        var drawn = Draw(to, degrees, flip, color, wide: true, All);

        int worst = 0;
        int touched = 0;
        for (int y = 0; y < Side; y++)
        {
            for (int x = 0; x < Side; x++)
            {
                uint expected = Expected(x, y, to, degrees, flip, (r / 255d, g / 255d, b / 255d, a / 255d));
                worst = Math.Max(worst, Largest(drawn[(y * Side) + x], expected));
                touched += drawn[(y * Side) + x] != Ground ? 1 : 0;
            }
        }

        // Eight-bit weights and rounding at each step; the quad covers 27 x 18 pixels.
        Assert.InRange(worst, 0, 3);
        // The bounds come to 388 and 534 around 486 pixels; a pixel left as ground by the clear
        // corner is not counted.
        Assert.InRange(touched, 27 * 18 * 8 / 10, 27 * 18 * 11 / 10);
    }

    [Theory]
    [InlineData(33.0, false, 255, 255, 255, 255)]
    [InlineData(-150.0, true, 255, 128, 64, 160)]
    public void Drawn_in_pieces_eight_at_a_time_or_one_by_one_it_comes_out_the_same(double degrees, bool flip, byte r, byte g, byte b, byte a)
    {
        var to = new SDL_FRect { x = 4.5f, y = 7.25f, w = 31f, h = 22f };
        var color = new Color32Mod(r, g, b, a);
        var whole = Draw(to, degrees, flip, color, wide: true, All);

        // Columns that split rows at every offset from the eight-pixel steps, and bands across them.
        var pieces = new List<SDL_Rect>();
        // x moves by the old width before w grows: pieces 1 to 8 wide start at 0, 1, 3, 6 and so
        // on, and the ninth, at 36, is cut to 4. With the band below they cover each pixel once.
        for (int x = 0, w = 1; x < Side; x += w, w = (w % 9) + 1)
        {
            pieces.Add(new SDL_Rect { x = x, y = 0, w = Math.Min(w, Side - x), h = 20 });
        }

        pieces.Add(new SDL_Rect { x = 0, y = 20, w = Side, h = Side - 20 });

        Assert.Equal(whole, Draw(to, degrees, flip, color, wide: true, [.. pieces]));
        Assert.Equal(whole, Draw(to, degrees, flip, color, wide: false, All));
    }

    [Fact]
    public void A_large_quad_drawn_in_bands_on_several_threads_is_the_quad_drawn_on_one()
    {
        const int Large = 700;
        var texels = Sprite();
        var to = new SDL_FRect { x = 40.5f, y = 60.25f, w = 610f, h = 420f };
        var color = new Color32Mod(255, 255, 255, 255);
        var clip = new SDL_Rect { x = 0, y = 0, w = Large, h = Large };
        var one = Enumerable.Repeat(Ground, Large * Large).ToArray();
        var several = Enumerable.Repeat(Ground, Large * Large).ToArray();
        var bands = new Lazy<RowBands>(() => new RowBands(3));
        fixed (uint* pixels = texels)
        fixed (uint* a = one)
        fixed (uint* b = several)
        {
            var source = TurnedCopies.Read(pixels, 9 * 4, 9, 6);
            TurnedCopies.Fill(a, Large * 4, clip, source, new SDL_FRect { x = 0, y = 0, w = 9, h = 6 }, to, 21.0, false, color);
            TurnedCopies.Fill(b, Large * 4, clip, source, new SDL_FRect { x = 0, y = 0, w = 9, h = 6 }, to, 21.0, false, color, bands);
            source.Free();
        }

        // Without this the test could compare one thread with one. It comes before bands.Value,
        // which would create the pool itself.
        Assert.True(bands.IsValueCreated);
        bands.Value.Dispose();
        Assert.Equal(one, several);
    }

    /// <summary>
    /// Six texel rows lie on six pixel rows from a whole y, so v has no fraction: pixel row 7 gives
    /// v = 0. Across, 9 texels spread over 23 pixels.
    /// </summary>
    [Fact]
    public void A_sprite_squeezed_sideways_on_whole_rows_is_filtered_along_them_only()
    {
        // Texel rows fall on pixel rows: each pixel filters between two texels of one row.
        var to = new SDL_FRect { x = 4.5f, y = 7f, w = 23f, h = 6f };
        var color = new Color32Mod(255, 255, 255, 255);

        var drawn = Draw(to, 0.0, false, color, wide: true, All);

        Assert.Equal(drawn, Draw(to, 0.0, false, color, wide: false, All));
        for (int y = 0; y < Side; y++)
        {
            for (int x = 0; x < Side; x++)
            {
                Assert.InRange(Largest(drawn[(y * Side) + x], Expected(x, y, to, 0.0, false, (1d, 1d, 1d, 1d))), 0, 2);
            }
        }
    }
}

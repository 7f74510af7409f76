using System.Globalization;
using Twirlix.Engine.UI;

namespace Twirlix.Game.Presentation.Art;

/// <summary>
/// The spinner figures as they look turning faster than the eye follows: each figure smeared round its centre into a
/// disc, every ring of it the average colour of that ring of the figure. Drawn once per figure and kept.
/// </summary>
public static class SpinnerBlurArt
{
    // Rings half a pixel apart, each sampled at a fifth of a degree: finer than the figure's own pixels at its rim.
    private const int RingsPerPixel = 2;
    private const int SamplesPerRing = 1800;

    /// <summary>The smeared figure of <paramref name="design"/>, the same size as its figure.</summary>
    public static Sprite Blurred(this ArtLibrary art, int design)
    {
        var figure = art.Figure(design);
        return art.GetOrDraw(ArtLibrary.Key("spinnerblur", design), () => Smear(figure, "spinnerblur" + design.ToString(CultureInfo.InvariantCulture)));
    }

    /// <summary>Every ring of <paramref name="figure"/> about its centre, averaged in premultiplied colour and spread back over the ring.</summary>
    public static Sprite Smear(Sprite figure, string name)
    {
        ArgumentNullException.ThrowIfNull(figure);
        int w = figure.Width;
        int h = figure.Height;
        var source = new byte[figure.ByteCount];
        figure.CopyPixelsTo(source);
        float cx = w / 2f;
        float cy = h / 2f;
        int rings = ((int)MathF.Ceiling(MathF.Sqrt((cx * cx) + (cy * cy))) * RingsPerPixel) + 2;
        var profile = new (float R, float G, float B, float A)[rings];
        for (int ring = 0; ring < rings; ring++)
        {
            float radius = ring / (float)RingsPerPixel;
            float r = 0f, g = 0f, b = 0f, a = 0f;
            for (int s = 0; s < SamplesPerRing; s++)
            {
                float angle = s * MathF.Tau / SamplesPerRing;
                int x = (int)(cx + (radius * MathF.Cos(angle)));
                int y = (int)(cy + (radius * MathF.Sin(angle)));
                if ((uint)x >= (uint)w || (uint)y >= (uint)h)
                {
                    continue;
                }

                int o = ((y * w) + x) * 4;
                float alpha = source[o + 3] / 255f;
                r += source[o] * alpha;
                g += source[o + 1] * alpha;
                b += source[o + 2] * alpha;
                a += alpha;
            }

            profile[ring] = (r / SamplesPerRing, g / SamplesPerRing, b / SamplesPerRing, a / SamplesPerRing);
        }

        var bytes = new byte[figure.ByteCount];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                float dx = x + 0.5f - cx;
                float dy = y + 0.5f - cy;
                float at = MathF.Sqrt((dx * dx) + (dy * dy)) * RingsPerPixel;
                int i = Math.Min((int)at, rings - 2);
                float f = Math.Clamp(at - i, 0f, 1f);
                var (r0, g0, b0, a0) = profile[i];
                var (r1, g1, b1, a1) = profile[i + 1];
                float a = a0 + ((a1 - a0) * f);
                if (a <= 0.002f)
                {
                    continue;
                }

                int o = ((y * w) + x) * 4;
                bytes[o] = (byte)Math.Clamp((r0 + ((r1 - r0) * f)) / a, 0f, 255f);
                bytes[o + 1] = (byte)Math.Clamp((g0 + ((g1 - g0) * f)) / a, 0f, 255f);
                bytes[o + 2] = (byte)Math.Clamp((b0 + ((b1 - b0) * f)) / a, 0f, 255f);
                bytes[o + 3] = (byte)Math.Clamp(a * 255f, 0f, 255f);
            }
        }

        return new Sprite(name, w, h, bytes, figure.PixelsPerUnit);
    }
}

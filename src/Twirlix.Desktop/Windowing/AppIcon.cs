using Twirlix.Engine.Capture;
using Twirlix.Engine.UI;
using Twirlix.Game.Presentation.Art;
using Twirlix.Engine.Files;

namespace Twirlix.Desktop.Windowing;

/// <summary>
/// The application's icon: the fresh game's spinner on a rounded tile of the play screen's backdrop, drawn by the
/// same code as the game's art. The corners outside the tile stay transparent.
/// </summary>
internal static class AppIcon
{
    public const int DefaultSize = 256;

    /// <summary>The icon at <paramref name="size"/> pixels square, its figure taken from <paramref name="art"/>.</summary>
    public static CapturedImage Draw(ArtLibrary art, int size = DefaultSize)
    {
        ArgumentNullException.ThrowIfNull(art);
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 16);
        var tile = new Raster(art.Buffers, size, size, 1f);
        float s = size;
        tile.Fill(
            Shape.RoundedRect(s / 2f, s / 2f, s * 0.94f, s * 0.94f, s * 0.2f),
            Paint.Linear(0f, s, ArtColors.BackgroundTop, 0f, 0f, ArtColors.BackgroundBottom));
        tile.Glow(s / 2f, s / 2f, s * 0.5f, ArtColors.Hex(0x4B3FB8, 0.45f));
        byte[] rgba = tile.ToSprite("icon-tile").Pixels.ToArray();

        // The figure is drawn large once; an area average brings it to the icon's size without jagged edges.
        var figure = art.Figure(0);
        int inner = (int)MathF.Round(s * 0.86f);
        int offset = (size - inner) / 2;
        OverlayScaled(figure, rgba, size, offset, inner);
        return new CapturedImage(size, size, rgba);
    }

    public static void WritePng(string path, int size = DefaultSize)
    {
        WholeFile.Write(path, PngEncoder.Encode(Draw(new ArtLibrary(), size)));
    }

    /// <summary>Draws <paramref name="sprite"/> shrunk to a square of <paramref name="inner"/> pixels over straight RGBA.</summary>
    private static void OverlayScaled(Sprite sprite, byte[] into, int size, int offset, int inner)
    {
        var src = sprite.Pixels.Span;
        double scaleX = sprite.Width / (double)inner;
        double scaleY = sprite.Height / (double)inner;
        for (int y = 0; y < inner; y++)
        {
            int sy0 = (int)(y * scaleY);
            int sy1 = Math.Max(sy0 + 1, (int)((y + 1) * scaleY));
            for (int x = 0; x < inner; x++)
            {
                int sx0 = (int)(x * scaleX);
                int sx1 = Math.Max(sx0 + 1, (int)((x + 1) * scaleX));
                // Averaged with alpha as weight, so transparent pixels lend no colour to the edge.
                double r = 0, g = 0, b = 0, a = 0;
                int n = 0;
                for (int sy = sy0; sy < sy1; sy++)
                {
                    for (int sx = sx0; sx < sx1; sx++)
                    {
                        int i = ((sy * sprite.Width) + sx) * 4;
                        double alpha = src[i + 3] / 255.0;
                        r += src[i] * alpha;
                        g += src[i + 1] * alpha;
                        b += src[i + 2] * alpha;
                        a += alpha;
                        n++;
                    }
                }

                if (a <= 0)
                {
                    continue;
                }

                double coverage = a / n;
                int o = (((y + offset) * size) + x + offset) * 4;
                double below = into[o + 3] / 255.0;
                double outAlpha = coverage + (below * (1 - coverage));
                into[o] = Mix(r / a, into[o], coverage, below, outAlpha);
                into[o + 1] = Mix(g / a, into[o + 1], coverage, below, outAlpha);
                into[o + 2] = Mix(b / a, into[o + 2], coverage, below, outAlpha);
                into[o + 3] = (byte)Math.Round(outAlpha * 255);
            }
        }
    }

    private static byte Mix(double over, byte under, double overAlpha, double underAlpha, double outAlpha) =>
        (byte)Math.Clamp(Math.Round(((over * overAlpha) + (under * underAlpha * (1 - overAlpha))) / outAlpha), 0, 255);
}

/*
 * For each paint kind, Measure has its local function Time run the reference painter and then the
 * fast one, and Median reduces the collected timings to one row of text. Both painters draw the
 * same scenes into one shared window buffer, one after the other.
 */
using System.Diagnostics;
using System.Globalization;
using SDL;
using Twirlix.Desktop.Rendering;
using Twirlix.Desktop.Tests.Rendering;

namespace Twirlix.Benchmarks;

/// <summary>
/// The painter against the old one on each kind of work, in alternating pairs (the machine is shared): per pair
/// the ns a pixel of each and their ratio old / new; printed with medians and ranges.
/// </summary>
public static class PainterPairs
{
    /// <summary>
    /// Needs at least one pair: with zero, Median would index an empty list at -1 and throw.
    /// </summary>
    public static string Measure(int pairs)
    {
        using var scenes = new PaintScenes();
        var window = PaintScenes.Window(1);
        var whole = new SDL_Rect { x = 0, y = 0, w = PaintScenes.Width, h = PaintScenes.Height };
        IPainting old = new ReferencePainter();
        IPainting now = new FastPainter(new SurfacePainter());
        var text = new System.Text.StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"painter, {pairs} pairs, vectors {SurfacePainter.VectorsSupported}; ns a pixel old, new; old / new: median (range)\n");
        foreach (var kind in Enum.GetValues<PaintKind>())
        {
            var olds = new List<double>();
            var nows = new List<double>();
            var ratios = new List<double>();
            for (int i = 0; i < pairs; i++)
            {
                double a = Time(old);
                double b = Time(now);
                olds.Add(a);
                nows.Add(b);
                // Dividing within a pair lets a slowdown that hits both runs largely cancel out; 6
                // ns against 2 ns gives 3, and above 1 the new painter is faster.
                ratios.Add(a / b);
            }

            text.Append(CultureInfo.InvariantCulture, $"{kind,-11} {Median(olds),7:F2} {Median(nows),7:F2}   {Median(ratios),6:F2}x ({ratios.Min():F2}-{ratios.Max():F2})\n");

            double Time(IPainting painter)
            {
                // One paint before the clock starts keeps first-call costs out of the figure.
                scenes.Paint(painter, window, kind, store: false, whole);
                var clock = Stopwatch.StartNew();
                int n = 0;
                while (clock.ElapsedMilliseconds < 100)
                {
                    scenes.Paint(painter, window, kind, store: false, whole);
                    n++;
                }

                // 50 paints of 20,000 pixels in 100 ms give 100 ns a pixel.
                return clock.Elapsed.TotalNanoseconds / n / PaintScenes.Pixels(kind);
            }
        }

        return text.ToString();
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        // An even count averages the middle two: 1, 2, 4, 9 gives 3.
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[(sorted.Count / 2) - 1] + sorted[sorted.Count / 2]) / 2;
    }
}

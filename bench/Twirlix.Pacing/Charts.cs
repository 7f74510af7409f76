/*
 * Turns a finished simulation's recorded lists into one picture for the --plot option. Draw takes
 * coins from Minutes and multiplier and run length from Runs, turns each into (minute, value)
 * points, and calls Chart once per series with its own value range and marks. Chart places itself
 * by its index, maps minutes and values to pixels, and paints grid, marks, axes and curve in that
 * order, so later strokes cover earlier ones. The simulation is only read, and the caller encodes
 * the returned Plot.
 */
using System.Globalization;

namespace Twirlix.Pacing;

/// <summary>
/// Coins, multiplier and run length against play time, three charts one above the other on a time axis that is
/// logarithmic from one minute on, so the first half hour and the hundredth hour both show.
/// </summary>
public static class Charts
{
    private const int Width = 1200;
    private const int ChartHeight = 260;
    private const int Left = 90;
    private const int Right = 30;
    private const int Top = 40;
    private const int Gap = 50;
    private const uint Background = 0x14182AFF;
    private const uint Axis = 0x8A93B8FF;
    private const uint Grid = 0x2A3150FF;
    private const uint Label = 0xD8DCF0FF;
    private const uint Limit = 0xFF5A5AFF;
    private const uint Band = 0x3A8F5AFF;

    public static Plot Draw(Simulation sim, double hours, PlayerModel model)
    {
        ArgumentNullException.ThrowIfNull(sim);
        var plot = new Plot(Width, Top + (3 * (ChartHeight + Gap)) + 10, Background);
        // At least 2, because X divides by the logarithm of this number and the logarithm of 1 is
        // zero.
        double endMinutes = Math.Max(2, hours * 60);
        plot.Text(Left, 10, string.Create(CultureInfo.InvariantCulture, $"TWIRLIX PACING, {model} PLAYER, {hours:0.##} H OF PLAY (TIME AXIS LOG, MINUTES)"), Label);

        // Zero coins has no finite logarithm, so it counts as one coin and sits on the zero line.
        var coins = sim.Minutes.Select(m => (m.Minute * 1.0, Math.Log10(Math.Max(1, m.Coins)))).ToList();
        Chart(plot, 0, endMinutes, "COINS (LOG10)", 0, 10, coins, 0xFFC940FF, [(Math.Log10(int.MaxValue), Limit)]);

        var multiplier = sim.Runs.Select(r => (r.PlayMinutes, (double)r.Multiplier)).ToList();
        // Rounded up to a multiple of 4, so the five grid lines fall on whole levels: a top
        // multiplier of 5 gives an axis to 8, with lines at 0, 2, 4, 6 and 8. No runs gives 4.
        double topMultiplier = Math.Max(4, Math.Ceiling(sim.Runs.Select(r => r.Multiplier).DefaultIfEmpty(0).Max() / 4.0) * 4);
        Chart(plot, 1, endMinutes, "MULTIPLIER LEVEL", 0, topMultiplier, multiplier, 0x6AD0FFFF, []);

        var runs = sim.Runs.Select(r => (r.PlayMinutes, r.SecondsFromLastSwipe)).ToList();
        Chart(plot, 2, endMinutes, "RUN S AFTER LAST SWIPE", 0, 200, runs, 0xFF7AD0FF, [(8, Band), (60, Band), (180, Limit)]);
        return plot;
    }

    private static void Chart(Plot plot, int index, double endMinutes, string title, double low, double high, List<(double Minute, double Value)> points, uint colour, (double Value, uint Colour)[] marks)
    {
        int top = Top + (index * (ChartHeight + Gap)) + 16;
        int bottom = top + ChartHeight;
        int right = Width - Right;
        // Anything before minute 1 lands on the left edge. With an end of 600 minutes, minute 60
        // is ln 60 / ln 600 = 0.64 of the 1080 pixels, so x is about 781.
        double X(double minute) => Left + ((right - Left) * Math.Log(Math.Max(1, minute)) / Math.Log(endMinutes));
        // Pixel rows grow downward, hence the subtraction from bottom; values outside the range
        // are held at its edge, so a 250 s run draws at 200.
        double Y(double value) => bottom - ((bottom - top) * (Math.Clamp(value, low, high) - low) / (high - low));

        plot.Text(Left, top - 16, title, Label);
        foreach (double minute in new double[] { 1, 3, 10, 30, 60, 180, 600, 1800, 6000, 12000 }.Where(m => m <= endMinutes))
        {
            int x = (int)X(minute);
            plot.Fill(x, top, 1, ChartHeight, Grid);
            string name = minute < 60 ? $"{minute}MIN" : $"{minute / 60}H";
            plot.Text(x - (Plot.TextWidth(name) / 2), bottom + 6, name, Axis);
        }

        for (int i = 0; i <= 4; i++)
        {
            double value = low + ((high - low) * i / 4);
            int y = (int)Y(value);
            plot.Fill(Left, y, right - Left, 1, Grid);
            string name = value.ToString("0.#", CultureInfo.InvariantCulture);
            plot.Text(Left - 8 - Plot.TextWidth(name), y - 5, name, Axis);
        }

        foreach (var (value, markColour) in marks)
        {
            plot.Fill(Left, (int)Y(value), right - Left, 2, markColour);
        }

        plot.Fill(Left, top, 1, ChartHeight, Axis);
        plot.Fill(Left, bottom, right - Left, 1, Axis);
        // Starts at the second point, so a series of one point or none leaves no curve.
        for (int i = 1; i < points.Count; i++)
        {
            plot.Line(X(points[i - 1].Minute), Y(points[i - 1].Value), X(points[i].Minute), Y(points[i].Value), colour);
        }
    }
}

/*
 * Condenses a simulation's records into text: Timeline gives a table row per checkpoint,
 * Milestones the minutes at which levels were reached, Goals a met or MISSED line per target, and
 * Summary one closing line. Timeline and Goals share Checkpoints and AwayPay, so their ratios of
 * away pay to active pay use the same marks and the same cap. Minutes here are minutes of play;
 * breaks move the simulation's clock but not its frame count. The lists are expected in the order
 * of play, as the simulation appends them.
 */
using System.Globalization;
using System.Text;

namespace Twirlix.Pacing;

/// <summary>The timeline, the goals and the summary line of one simulation.</summary>
public static class Report
{
    public const int NightMinutes = 480;
    public const int ActiveMinutes = 10;

    private static readonly CultureInfo C = CultureInfo.InvariantCulture;

    /// <summary>Minutes of play at which the timeline has a row: every 3 minutes to 30, then hours.</summary>
    public static IEnumerable<int> Checkpoints(double hours)
    {
        // The end is a mark of its own, and the sorted set merges it with an equal one. For 1.5
        // hours the marks are 3, 6 and so on to 30, then 60 and 90.
        int end = (int)Math.Round(hours * 60);
        var marks = new SortedSet<int>();
        for (int m = 3; m <= 30; m += 3)
        {
            marks.Add(m);
        }

        foreach (int h in new[] { 1, 2, 4, 8, 10, 20, 50, 100, 150, 200, 300, 500 })
        {
            marks.Add(h * 60);
        }

        marks.Add(end);
        return marks.Where(m => m <= end);
    }

    public static string Timeline(Simulation sim, double hours, int maxEarnedCoins)
    {
        ArgumentNullException.ThrowIfNull(sim);
        var text = new StringBuilder();
        text.AppendLine("| play | coins | speed | grease | restless | spinners | mult | spins/run | coins/run | run s (after last swipe) | coins/min active | 8 h away pays | away / 10 min active | purchases | longest save-up (runs) |");
        text.AppendLine("|---|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|");
        int from = 0;
        foreach (int mark in Checkpoints(hours))
        {
            // Rounding the end can put it past the last whole minute recorded; marks rise, so no
            // later one could have a record either.
            if (mark > sim.Minutes.Count)
            {
                break;
            }

            // Minutes starts with minute 1, so the state at the end of minute 30 is at index 29.
            var at = sim.Minutes[mark - 1];
            // Open at the start and closed at the end, so a run finishing exactly on a mark counts
            // in that row and not again in the next.
            var runs = sim.Runs.Where(r => r.PlayMinutes > from && r.PlayMinutes <= mark).ToList();
            double perMinute = runs.Sum(r => (double)r.Paid) / (mark - from);
            // A restless rate of 100 gives 480 * 100 = 48000 coins, or the card's cap if that is
            // lower.
            long away = AwayPay(at.RestlessRate, maxEarnedCoins);
            int saveUp = sim.Purchases.Where(p => p.PlayMinutes > from && p.PlayMinutes <= mark).Select(p => p.RunsSaved).DefaultIfEmpty(0).Max();
            string runLength = runs.Count == 0 ? "-" : $"{runs.Min(r => r.SecondsFromLastSwipe):F0}-{runs.Max(r => r.SecondsFromLastSwipe):F0}";
            // Coins, levels and the purchase count are the state at the mark, the count running
            // from the start of play; run figures, coins per minute and save-up cover only the
            // span since the previous row. A span without pay shows a ratio of 0 instead of
            // dividing by zero.
            text.AppendLine(C, $"| {Clock(mark)} | {at.Coins} | {at.Speed} | {at.Grease} | {at.Restless} | {at.Spinners} | {at.Multiplier} | {Mean(runs, r => r.Spins)} | {Mean(runs, r => r.Paid)} | {runLength} | {perMinute:F0} | {away} | {(perMinute > 0 ? away / (perMinute * ActiveMinutes) : 0):F2} | {at.Purchases} | {saveUp} |");
            from = mark;
        }

        return text.ToString();
    }

    /// <summary>What a night away pays at the rate of a fresh start at this restless level, within the card's cap.</summary>
    public static long AwayPay(int rate, int maxEarnedCoins) => Math.Min((long)NightMinutes * rate, maxEarnedCoins);

    public static string Milestones(Simulation sim)
    {
        ArgumentNullException.ThrowIfNull(sim);
        var text = new StringBuilder();
        foreach (var key in new[] { "SPEEDLEVEL", "GREASELEVEL", "RESTLESSLEVEL" })
        {
            // Lists levels 1 to 10 singly and then every tenth, to keep the line short.
            var levels = sim.Purchases.Where(p => p.What == key).Where(p => p.Level <= 10 || p.Level % 10 == 0);
            text.AppendLine(C, $"{key} (level at minute): {string.Join(", ", levels.Select(p => $"{p.Level}@{p.PlayMinutes:F1}"))}");
        }

        text.AppendLine(C, $"spinners (index at minute): {string.Join(", ", sim.Purchases.Where(p => p.What == "spinner").Select(p => $"{p.Level}@{p.PlayMinutes:F1}"))}");
        // Groups keep the order in which their keys first appear, so each group's first run is the
        // earliest finished at that multiplier.
        var multipliers = sim.Runs.GroupBy(r => r.Multiplier).Select(g => g.First());
        text.AppendLine(C, $"multiplier (level at minute): {string.Join(", ", multipliers.Select(r => $"{r.Multiplier}@{r.PlayMinutes:F1}"))}");
        return text.ToString();
    }

    /// <summary>Each pacing goal with what the simulation shows for it.</summary>
    public static string Goals(Simulation sim, double hours, int maxEarnedCoins)
    {
        ArgumentNullException.ThrowIfNull(sim);
        var text = new StringBuilder();
        // The record is a struct: with no upgrade bought it is all defaults, minute 0 precedes
        // every run, and the count of 0 misses the goal.
        var first = sim.Purchases.FirstOrDefault(p => p.What != "spinner");
        int runsBeforeFirst = sim.Runs.Count(r => r.PlayMinutes <= first.PlayMinutes);
        Goal(text, runsBeforeFirst == 1, $"first purchase after run {runsBeforeFirst}, minute {first.PlayMinutes:F1}");

        // The start and the end of the window count as events, so waits before the first purchase
        // and after the last are measured too. Purchases at 2, 4 and 9 in a longer play give 0, 2,
        // 4, 9, 30 and a longest wait of 21.
        var early = sim.Purchases.Where(p => p.PlayMinutes <= 30).Select(p => p.PlayMinutes).Prepend(0).Append(Math.Min(30, sim.PlayMinutes)).ToList();
        double gap = early.Zip(early.Skip(1), (a, b) => b - a).Max();
        Goal(text, gap <= 3, $"longest wait for a purchase or unlock in the first 30 minutes: {gap:F1} min");

        // Made nullable so that a missing unlock is null and not minute 0; null <= 5 is false, so
        // the goal is missed and the text says never.
        var second = sim.Purchases.Where(p => p.What == "spinner" && p.Level == 1).Select(p => (double?)p.PlayMinutes).FirstOrDefault();
        Goal(text, second <= 5, $"second spinner at minute {second?.ToString("F1", C) ?? "never"}");

        var firstHour = sim.Runs.Where(r => r.PlayMinutes <= 60).ToList();
        Goal(text, firstHour.All(r => r.SecondsFromLastSwipe is >= 8 and <= 60), $"first hour's runs last {firstHour.Min(r => r.SecondsFromLastSwipe):F1}-{firstHour.Max(r => r.SecondsFromLastSwipe):F1} s after the last swipe");
        double longest = sim.Runs.Max(r => r.SecondsFromLastSwipe);
        Goal(text, longest <= 180, $"longest run after the last swipe: {longest:F1} s");

        int most = sim.Minutes.Max(m => m.Coins);
        Goal(text, most < int.MaxValue, $"most coins held: {most} in {hours:F0} h");

        // Hours from a, exclusive, to b, inclusive. A range without upgrade purchases prints no
        // line at all.
        foreach (var (a, b) in new[] { (0.0, 1.0), (1, 10), (10, 100), (100, 200) })
        {
            var saves = sim.Purchases.Where(p => p.What != "spinner" && p.PlayMinutes > a * 60 && p.PlayMinutes <= b * 60).ToList();
            if (saves.Count > 0)
            {
                int r = saves.Max(p => p.RunsSaved);
                Goal(text, r <= 12, $"hours {a:F0}-{b:F0}: {saves.Count} purchases, longest save-up {r} runs, median {Median(saves.Select(p => (double)p.RunsSaved)):F0}");
            }
        }

        var ratios = new List<double>();
        // Marks before minute 10 are left out, as the window of active play would reach back
        // before the start. At mark 12 it covers minutes 2 to 12.
        foreach (int mark in Checkpoints(hours).Where(m => m >= 10 && m <= sim.Minutes.Count))
        {
            var runs = sim.Runs.Where(r => r.PlayMinutes > mark - ActiveMinutes && r.PlayMinutes <= mark);
            double active = runs.Sum(r => (double)r.Paid);
            if (active > 0)
            {
                ratios.Add(AwayPay(sim.Minutes[mark - 1].RestlessRate, maxEarnedCoins) / active);
            }
        }

        // All is true for an empty list, so the count check keeps a simulation without any ratio
        // from passing.
        Goal(text, ratios.Count > 0 && ratios.All(r => r is >= 0.25 and <= 2), $"8 h away / last 10 min active at each timeline row: {string.Join(" ", ratios.Select(r => r.ToString("F2", C)))}");
        return text.ToString();
    }

    /// <summary>The one-line summary: play hours, coins, purchases, longest save-up in runs, longest run in seconds.</summary>
    public static string Summary(Simulation sim, double hours)
    {
        ArgumentNullException.ThrowIfNull(sim);
        // Spinner unlocks are free, so they are not counted; below they may stay in, as they are
        // recorded with 0 runs saved and cannot raise the maximum.
        int purchases = sim.Purchases.Count(p => p.What != "spinner");
        int saveUp = sim.Purchases.Select(p => p.RunsSaved).DefaultIfEmpty(0).Max();
        double longest = sim.Runs.Select(r => r.SecondsFromLastSwipe).DefaultIfEmpty(0).Max();
        return string.Create(C, $"pacing: {hours:0.##} h, coins {sim.Coins}, purchases {purchases}, longest save-up {saveUp} runs, longest run {longest:F0} s");
    }

    public static string Clock(int minutes) => minutes < 60 ? $"{minutes} min" : string.Create(C, $"{minutes / 60.0:0.##} h");

    private static void Goal(StringBuilder text, bool met, string what) => text.AppendLine(C, $"{(met ? "met   " : "MISSED")} {what}");

    private static string Mean(List<RunRecord> runs, Func<RunRecord, int> value) => runs.Count == 0 ? "-" : runs.Average(r => (double)value(r)).ToString("F0", C);

    /// <summary>
    /// For an even count this takes the upper of the two middle values: 1, 2, 3, 9 gives 3.
    /// </summary>
    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length == 0 ? 0 : sorted[sorted.Length / 2];
    }
}

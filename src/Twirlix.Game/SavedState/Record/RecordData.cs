namespace Twirlix.Game.SavedState.Record;

/// <summary>The record in memory: the entries kept in full, oldest first, and the days older entries were folded into.</summary>
public sealed class RecordData
{
    public List<RunEntry> Runs { get; } = [];

    public List<PurchaseEntry> Purchases { get; } = [];

    public List<PayoutEntry> Payouts { get; } = [];

    public SortedDictionary<int, DayTotals> Days { get; } = [];

    /// <summary>The highest session number any start has taken.</summary>
    public int Session { get; set; }

    /// <summary>The latest time stamp given; new ones never go below it, whatever the clock says.</summary>
    public long LastAtMs { get; set; }

    /// <summary>Rows read past because their values cannot come from play.</summary>
    public int Skipped { get; set; }

    public void Clear()
    {
        Runs.Clear();
        Purchases.Clear();
        Payouts.Clear();
        Days.Clear();
        Session = 0;
        LastAtMs = 0;
        Skipped = 0;
    }

    public DayTotals Day(int day)
    {
        if (!Days.TryGetValue(day, out var totals))
        {
            totals = new DayTotals { Day = day };
            Days[day] = totals;
        }

        return totals;
    }

    public RecordTotals Totals()
    {
        long runs = 0, spins = 0, earned = 0, spent = 0, playMs = 0, awayMinutes = 0, awayCoins = 0;
        int bestSpins = 0, bestPay = 0, peak = 0;
        foreach (var day in Days.Values)
        {
            runs += day.Runs;
            spins += day.Spins;
            earned += day.Paid;
            playMs += day.PlayMs;
            spent += day.Spent;
            awayMinutes += day.AwayMinutes;
            awayCoins += day.AwayCoins;
            bestSpins = Math.Max(bestSpins, day.BestSpins);
            bestPay = Math.Max(bestPay, day.BestPay);
            peak = Math.Max(peak, day.PeakSpeed);
        }

        foreach (var run in Runs)
        {
            runs++;
            spins += run.Spins;
            earned += run.Paid;
            playMs += run.LengthMs;
            bestSpins = Math.Max(bestSpins, run.Spins);
            bestPay = Math.Max(bestPay, run.Paid);
            peak = Math.Max(peak, run.PeakSpeed);
        }

        foreach (var purchase in Purchases)
        {
            spent += purchase.Price;
        }

        foreach (var payout in Payouts)
        {
            awayMinutes += payout.AwayMinutes;
            awayCoins += payout.Coins;
        }

        // Offline coins are earned too, and say so on their own line as well.
        return new RecordTotals(runs, spins, earned + awayCoins, spent, playMs, awayMinutes, awayCoins, bestSpins, bestPay, peak);
    }
}

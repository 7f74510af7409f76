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
        // The entries kept in full are summed as one more day would be, so both are counted by the same rules.
        var all = new DayTotals();
        foreach (var day in Days.Values)
        {
            all.Add(day);
        }

        foreach (var run in Runs)
        {
            all.Add(run);
        }

        foreach (var purchase in Purchases)
        {
            all.Add(purchase);
        }

        foreach (var payout in Payouts)
        {
            all.Add(payout);
        }

        // Offline coins are earned too, and say so on their own line as well.
        return new RecordTotals(all.Runs, all.Spins, all.Paid + all.AwayCoins, all.Spent, all.PlayMs, all.AwayMinutes, all.AwayCoins, all.BestSpins, all.BestPay, all.PeakSpeed);
    }
}

namespace Twirlix.Game.SavedState.Record;

/// <summary>
/// What the entries of one local day came to once they were folded out of the record; <see cref="Day"/> is the
/// date as yyyymmdd. Sums are 64-bit, as a thousand hours of play can pass what 32 bits hold.
/// </summary>
public sealed class DayTotals
{
    public int Day { get; init; }

    public long Runs { get; set; }

    public long Spins { get; set; }

    public long Paid { get; set; }

    public long PlayMs { get; set; }

    public int BestSpins { get; set; }

    public int BestPay { get; set; }

    public int PeakSpeed { get; set; }

    public long Purchases { get; set; }

    public long Spent { get; set; }

    public long Payouts { get; set; }

    public long AwayMinutes { get; set; }

    public long AwayCoins { get; set; }

    public bool IsPossible =>
        Day is >= 19700101 and <= 99991231 && Runs >= 0 && Spins >= 0 && Paid >= 0 && PlayMs >= 0 && BestSpins >= 0 &&
        BestPay >= 0 && PeakSpeed >= 0 && Purchases >= 0 && Spent >= 0 && Payouts >= 0 && AwayMinutes >= 0 && AwayCoins >= 0;

    /// <summary>Adds another day's sums; the bests are the higher of the two.</summary>
    public void Add(DayTotals other)
    {
        ArgumentNullException.ThrowIfNull(other);
        Runs += other.Runs;
        Spins += other.Spins;
        Paid += other.Paid;
        PlayMs += other.PlayMs;
        BestSpins = Math.Max(BestSpins, other.BestSpins);
        BestPay = Math.Max(BestPay, other.BestPay);
        PeakSpeed = Math.Max(PeakSpeed, other.PeakSpeed);
        Purchases += other.Purchases;
        Spent += other.Spent;
        Payouts += other.Payouts;
        AwayMinutes += other.AwayMinutes;
        AwayCoins += other.AwayCoins;
    }

    public void Add(in RunEntry run)
    {
        Runs++;
        Spins += run.Spins;
        Paid += run.Paid;
        PlayMs += run.LengthMs;
        BestSpins = Math.Max(BestSpins, run.Spins);
        BestPay = Math.Max(BestPay, run.Paid);
        PeakSpeed = Math.Max(PeakSpeed, run.PeakSpeed);
    }

    public void Add(in PurchaseEntry purchase)
    {
        Purchases++;
        Spent += purchase.Price;
    }

    public void Add(in PayoutEntry payout)
    {
        Payouts++;
        AwayMinutes += payout.AwayMinutes;
        AwayCoins += payout.Coins;
    }
}

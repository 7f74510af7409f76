namespace Twirlix.Game.SavedState.Record;

/// <summary>The whole record summed: the days folded away and the entries kept in full.</summary>
public readonly record struct RecordTotals(
    long Runs,
    long Spins,
    long Earned,
    long Spent,
    long PlayMs,
    long AwayMinutes,
    long AwayCoins,
    int BestSpins,
    int BestPay,
    int PeakSpeed);

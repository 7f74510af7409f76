namespace Twirlix.Game.SavedState.Record;

/// <summary>Coins paid for time away, as collected.</summary>
public readonly record struct PayoutEntry(long Id, long AtMs, int AwayMinutes, int Coins)
{
    public bool IsPossible => Id > 0 && AtMs >= 0 && AwayMinutes >= 0 && Coins >= 0;
}

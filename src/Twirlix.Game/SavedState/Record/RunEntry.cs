namespace Twirlix.Game.SavedState.Record;

/// <summary>
/// One finished run as the record keeps it. Times are UTC milliseconds since 1970, never earlier than the entry
/// before; the length is game time from the first swipe to rest, so a clock set back cannot make it negative.
/// </summary>
public readonly record struct RunEntry(
    long Id,
    long EndedAtMs,
    int Session,
    int Swipes,
    int Spins,
    int PeakSpeed,
    long LengthMs,
    int MultiplierBefore,
    int MultiplierAfter,
    int Paid,
    bool Plain,
    int Spinner)
{
    /// <summary>Values the game cannot produce: such a row is read past, not shown.</summary>
    public bool IsPossible =>
        Id > 0 && EndedAtMs >= 0 && Session > 0 && Swipes >= 0 && Spins >= 0 && PeakSpeed >= 0 && LengthMs >= 0 &&
        LengthMs <= TimeSpan.FromDays(1).TotalMilliseconds && MultiplierBefore >= 0 &&
        MultiplierAfter >= MultiplierBefore && MultiplierAfter <= MultiplierBefore + 1 && Paid >= 0 && Spinner >= -1;
}

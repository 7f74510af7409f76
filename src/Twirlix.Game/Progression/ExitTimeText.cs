using System.Globalization;
using Twirlix.Engine.Timing;

namespace Twirlix.Game.Progression;

/// <summary>
/// The saved text form of the exit time: a signed 64-bit decimal whose bit 63 marks a local time and whose
/// bits 61-0 count 100 ns ticks since 0001-01-01 UTC, that is the local reading minus the zone's offset.
/// </summary>
public static class ExitTimeText
{
    private const long LocalMark = unchecked((long)0x8000_0000_0000_0000UL);
    private const long TickMask = 0x3FFF_FFFF_FFFF_FFFFL;
    private const long TickCeiling = 0x4000_0000_0000_0000L;

    /// <summary>The text for the clock's present moment, its local reading and offset taken from one reading.</summary>
    public static string Now(IClock clock)
    {
        ArgumentNullException.ThrowIfNull(clock);
        return At(clock.UtcNow, clock.LocalZone);
    }

    /// <summary>The text for a moment in UTC as a clock in the given zone shows it.</summary>
    public static string At(DateTime utc, TimeZoneInfo zone)
    {
        ArgumentNullException.ThrowIfNull(zone);
        TimeSpan offset = zone.GetUtcOffset(utc);
        return Format(DateTime.SpecifyKind(utc + offset, DateTimeKind.Local), offset);
    }

    /// <summary>The text for a local reading and the offset its zone had at that moment.</summary>
    public static string Format(DateTime localReading, TimeSpan offset)
    {
        long ticks = localReading.Ticks - offset.Ticks;
        if (ticks < 0)
        {
            ticks += TickCeiling;
        }

        return (ticks | LocalMark).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Reads a saved text back as a local reading in <paramref name="zone"/>, with the offset the zone has at the
    /// saved moment. False for a text that is not a decimal 64-bit integer, lacks the local mark, or names a moment
    /// that has no local reading.
    /// </summary>
    public static bool TryParse(string text, TimeZoneInfo zone, out DateTime localReading)
    {
        ArgumentNullException.ThrowIfNull(zone);
        localReading = default;
        if (!TryParseUtcTicks(text, out long utcTicks))
        {
            return false;
        }

        DateTime offsetMoment = utcTicks < 0 ? DateTime.MinValue : new DateTime(utcTicks, DateTimeKind.Utc);
        long localTicks = utcTicks + zone.GetUtcOffset(DateTime.SpecifyKind(offsetMoment, DateTimeKind.Utc)).Ticks;
        if (localTicks < DateTime.MinValue.Ticks || localTicks > DateTime.MaxValue.Ticks)
        {
            return false;
        }

        localReading = new DateTime(localTicks, DateTimeKind.Local);
        return true;
    }

    /// <summary>The saved moment as ticks since 0001-01-01 UTC; negative for the few moments before year 1 that wrapped.</summary>
    public static bool TryParseUtcTicks(string text, out long utcTicks)
    {
        utcTicks = 0;
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long value) || (value & LocalMark) == 0)
        {
            return false;
        }

        utcTicks = value & TickMask;

        // A count just under the ceiling is a moment shortly before year 1 that was wrapped on saving.
        if (utcTicks > TickCeiling - TimeSpan.TicksPerDay)
        {
            utcTicks -= TickCeiling;
        }

        return true;
    }
}

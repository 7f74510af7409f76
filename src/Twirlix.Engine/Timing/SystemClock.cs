/*
 * Takes both the UTC time and the zone from one TimeProvider, the system's by default.
 */
namespace Twirlix.Engine.Timing;

/// <summary>The machine's clock and time zone.</summary>
public sealed class SystemClock : IClock
{
    private readonly TimeProvider _provider;

    public SystemClock(TimeProvider? provider = null)
    {
        _provider = provider ?? TimeProvider.System;
    }

    public DateTime UtcNow => _provider.GetUtcNow().UtcDateTime;

    public TimeZoneInfo LocalZone => _provider.LocalTimeZone;

    /// <summary>
    /// The conversion gives kind Unspecified or Utc for zones other than TimeZoneInfo.Local, so
    /// Local is set explicitly.
    /// </summary>
    public DateTime LocalNow => DateTime.SpecifyKind(TimeZoneInfo.ConvertTimeFromUtc(UtcNow, LocalZone), DateTimeKind.Local);
}

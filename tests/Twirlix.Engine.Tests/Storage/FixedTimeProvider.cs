namespace Twirlix.Engine.Tests.Storage;

/// <summary>A clock stopped at one instant, in UTC, so file names made from it are known in advance.</summary>
internal sealed class FixedTimeProvider(DateTimeOffset now) : TimeProvider
{
    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    public override DateTimeOffset GetUtcNow() => now;
}

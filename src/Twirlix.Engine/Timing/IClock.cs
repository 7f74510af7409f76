namespace Twirlix.Engine.Timing;

/// <summary>The local wall clock. Injected so tests can set the date, the time and the zone.</summary>
public interface IClock
{
    DateTime UtcNow { get; }

    TimeZoneInfo LocalZone { get; }

    /// <summary>The local reading of <see cref="UtcNow"/> in <see cref="LocalZone"/>, of kind Local.</summary>
    DateTime LocalNow { get; }
}

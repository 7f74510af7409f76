using Twirlix.Engine.Logging;

namespace Twirlix.Desktop.Startup;

/// <summary>
/// The game's version as the build stamped it, the version with the commit after a '+': the same text the log's
/// session lines carry.
/// </summary>
internal static class AppVersion
{
    public static string Text { get; } = SessionLog.VersionOf(typeof(AppVersion).Assembly);
}

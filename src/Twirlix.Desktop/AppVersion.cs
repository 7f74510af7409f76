using System.Reflection;

namespace Twirlix.Desktop;

/// <summary>The game's version as the build stamped it: the version with the commit after a '+' when the build had one.</summary>
internal static class AppVersion
{
    public static string Text { get; } = Read(typeof(AppVersion).Assembly);

    internal static string Read(Assembly assembly) =>
        assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion is { Length: > 0 } informational
            ? informational
            : assembly.GetName().Version?.ToString() ?? "unknown";
}

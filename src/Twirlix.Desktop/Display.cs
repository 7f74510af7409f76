namespace Twirlix.Desktop;

/// <summary>Whether a window can be opened at all, checked before the window library is touched.</summary>
internal static class Display
{
    public const string MissingMessage =
        "Twirlix needs a display to open its window, and none was found (neither DISPLAY nor WAYLAND_DISPLAY is set). " +
        "Run it in a desktop session, or under a virtual display such as: xvfb-run -a dotnet Twirlix.Desktop.dll";

    public static bool IsAvailable(Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return true;
        }

        return !string.IsNullOrEmpty(environment("DISPLAY")) || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"));
    }
}

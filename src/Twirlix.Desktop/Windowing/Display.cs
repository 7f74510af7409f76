using static SDL.SDL3;


namespace Twirlix.Desktop.Windowing;

/// <summary>Whether a window can be opened at all, checked before anything else is set up.</summary>
internal static class Display
{
    public const string MissingMessage =
        "Twirlix needs a display to open its window, and none was found (neither DISPLAY nor WAYLAND_DISPLAY is set). " +
        "Run it in a desktop session, or under a virtual display such as: xvfb-run -a dotnet Twirlix.Desktop.dll";

    public const string UnreachablePrefix = "Twirlix needs a display to open its window, and the display did not answer";

    public static bool IsAvailable(Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return true;
        }

        return !string.IsNullOrEmpty(environment("DISPLAY")) || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"));
    }

    /// <summary>What to tell the player when the window system could not be started.</summary>
    public static string UnreachableMessage(Func<string, string?> environment, string reason)
    {
        ArgumentNullException.ThrowIfNull(environment);
        var named = new List<string>();
        foreach (string variable in (string[])["DISPLAY", "WAYLAND_DISPLAY"])
        {
            if (environment(variable) is { Length: > 0 } value)
            {
                named.Add($"{variable}={value}");
            }
        }

        string where = named.Count > 0 ? $" ({string.Join(", ", named)})" : "";
        string why = string.IsNullOrWhiteSpace(reason) ? "" : $": {reason.Trim()}";
        return $"{UnreachablePrefix}{where}{why}. " +
            "Run it in a desktop session, or under a virtual display such as: xvfb-run -a dotnet Twirlix.Desktop.dll";
    }

    /// <summary>Starts the window system; on failure returns false with its reason. Touches no window.</summary>
    public static bool TryStartVideo(out string reason)
    {
        // Quit signals belong to the game's own handler, which quits the way closing the window does.
        SDL_SetHint(SDL_HINT_NO_SIGNAL_HANDLERS, "1"u8);
        if (SDL_Init(SDL.SDL_InitFlags.SDL_INIT_VIDEO))
        {
            reason = "";
            return true;
        }

        reason = SDL_GetError() ?? "";
        return false;
    }

    public static void StopVideo() => SDL_Quit();
}

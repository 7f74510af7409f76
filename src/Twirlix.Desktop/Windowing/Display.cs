using static SDL.SDL3;


namespace Twirlix.Desktop.Windowing;

/// <summary>Whether a window can be opened at all, checked before anything else is set up.</summary>
internal static class Display
{
    public static string MissingMessage(string command) =>
        "Twirlix needs a display to open its window, and none was found (neither DISPLAY nor WAYLAND_DISPLAY is set). " +
        RunUnder(command);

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
    public static string UnreachableMessage(Func<string, string?> environment, string reason, string command)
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
        return $"{UnreachablePrefix}{where}{why}. " + RunUnder(command);
    }

    /// <summary>
    /// The command that started this copy of the game, as a shell would take it: the released executable, the
    /// built one of a clone, or dotnet with the game's DLL. So the advice below names something that exists here.
    /// </summary>
    public static string ThisCommand() => ThisCommand(Environment.ProcessPath, Environment.GetCommandLineArgs()[0]);

    /// <inheritdoc cref="ThisCommand()"/>
    public static string ThisCommand(string? processPath, string entryPath)
    {
        ArgumentNullException.ThrowIfNull(entryPath);
        if (processPath is null || Path.GetFileNameWithoutExtension(processPath).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
        {
            return $"dotnet {Quoted(entryPath)}";
        }

        return Quoted(processPath);
    }

    private static string RunUnder(string command) =>
        $"Run it in a desktop session, or under a virtual display such as: xvfb-run -a {command}";

    private static string Quoted(string path) =>
        path.Length > 0 && path.All(c => char.IsAsciiLetterOrDigit(c) || "/._-+=:,@".Contains(c, StringComparison.Ordinal))
            ? path
            : $"'{path.Replace("'", "'\\''", StringComparison.Ordinal)}'";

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

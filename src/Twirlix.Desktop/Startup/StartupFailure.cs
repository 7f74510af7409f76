using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using SDL;
using Twirlix.Game.Language;
using static SDL.SDL3;
using Twirlix.Engine.Files;

namespace Twirlix.Desktop.Startup;

/// <summary>
/// Says why the game cannot start, in every place a player might look: stderr, a line in the data folder's log,
/// and a message box where stderr reaches no one (Windows and macOS, started from the desktop). A box needs the
/// window library, unless that is what is missing: then the system's own box is used.
/// </summary>
internal static partial class StartupFailure
{
    /// <summary>Reports the failure and returns the exit code, 2.</summary>
    /// <param name="message">What the player reads.</param>
    /// <param name="detail">What else the log and stderr keep, for whoever looks into it.</param>
    /// <param name="dataDir">Where the log goes; null when no data folder can be named.</param>
    /// <param name="windowLibraryLoaded">Whether SDL's message box can be used.</param>
    public static int Report(string message, string? detail, string? dataDir, bool windowLibraryLoaded)
    {
        Console.Error.WriteLine($"Twirlix: {message}");
        if (detail is not null)
        {
            Console.Error.WriteLine(detail);
        }

        Log(detail is null ? message : $"{message} ({detail})", dataDir);
        ShowBox(message, windowLibraryLoaded);
        return 2;
    }

    /// <summary>The message in a box, where stderr reaches no one (see <see cref="ShouldShowBox"/>).</summary>
    public static void ShowBox(string message, bool windowLibraryLoaded)
    {
        if (ShouldShowBox(Console.IsErrorRedirected))
        {
            Show(message, windowLibraryLoaded);
        }
    }

    /// <summary>The player-facing sentence for a window library that is missing or damaged, with the system's detail.</summary>
    public static string NoWindowLibrary(TextTable words, Exception ex) =>
        words.Format(TextId.StartupNoWindowLibrary, WindowLibraryName) + "\n" + Detail(ex).Split('\n')[0].Trim();

    /// <summary>The player-facing sentence for a window or renderer that cannot be made, with SDL's reason.</summary>
    public static string NoWindow(TextTable words, string reason) => words[TextId.StartupNoWindow] + "\n" + reason;

    public static string WindowLibraryName =>
        OperatingSystem.IsWindows() ? "SDL3.dll" : OperatingSystem.IsMacOS() ? "libSDL3.dylib" : "libSDL3.so";

    /// <summary>A box on Windows and macOS, unless stderr goes somewhere a person reads it (a terminal, a file).</summary>
    internal static bool ShouldShowBox(bool errorRedirected) =>
        Environment.GetEnvironmentVariable("TWIRLIX_NO_DIALOGS") is not { Length: > 0 }
        && (OperatingSystem.IsWindows() ? !errorRedirected : OperatingSystem.IsMacOS() && errorRedirected);

    public static string Detail(Exception ex) => (ex is TypeInitializationException { InnerException: { } inner } ? inner : ex).Message;

    private static void Log(string message, string? dataDir)
    {
        if (dataDir is null)
        {
            return;
        }

        try
        {
            Directory.CreateDirectory(dataDir);
            string time = DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
            string line = $"{time} [{Environment.ProcessId}] ERROR {message.ReplaceLineEndings(" ")}{Environment.NewLine}";
            using FileStream log = FileGate.Open(Path.Combine(dataDir, "twirlix.log"), FileMode.Append, FileAccess.Write, FileShare.ReadWrite, log: null);
            log.Write(System.Text.Encoding.UTF8.GetBytes(line));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // stderr and the box have said it.
        }
    }

    private static unsafe void Show(string message, bool windowLibraryLoaded)
    {
        try
        {
            if (windowLibraryLoaded)
            {
                SDL_ShowSimpleMessageBox(SDL_MessageBoxFlags.SDL_MESSAGEBOX_ERROR, "Twirlix", message, null);
            }
            else if (OperatingSystem.IsWindows())
            {
                _ = MessageBox(0, message, "Twirlix", 0x10);
            }
            else if (OperatingSystem.IsMacOS())
            {
                string quoted = message.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\"", "\\\"", StringComparison.Ordinal);
                using var alert = Process.Start("osascript", ["-e", $"display alert \"Twirlix\" message \"{quoted}\" as critical"]);
                alert?.WaitForExit();
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or System.ComponentModel.Win32Exception)
        {
            // No box to be had: stderr and the log have it.
        }
    }

    [LibraryImport("user32.dll", EntryPoint = "MessageBoxW", StringMarshalling = StringMarshalling.Utf16)]
    private static partial int MessageBox(nint window, string text, string caption, uint type);
}

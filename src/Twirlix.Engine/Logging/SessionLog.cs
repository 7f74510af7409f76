using System.Diagnostics;
using System.Globalization;
using System.Reflection;

namespace Twirlix.Engine.Logging;

/// <summary>
/// Marks a session in the log: a first line that names the version, the process, the data folder and the
/// options, and a last line when the game quits. Sessions of several days in one file so read apart; a start
/// line without a quit line before it is a session that did not end (killed or crashed).
/// </summary>
public sealed class SessionLog
{
    private readonly ILog _log;
    private readonly string _name;
    private readonly Stopwatch _running = Stopwatch.StartNew();
    private int _ended;

    private SessionLog(ILog log, string name)
    {
        _log = log;
        _name = name;
    }

    /// <summary>Writes the session's first line.</summary>
    /// <param name="log">Where the lines go.</param>
    /// <param name="dataFolder">Where the game keeps its saves, the log and screenshots.</param>
    /// <param name="options">The command line; the process's own arguments when null.</param>
    /// <param name="version">The game's version; the entry assembly's informational version when null.</param>
    public static SessionLog Start(ILog log, string dataFolder, IReadOnlyList<string>? options = null, string? version = null)
    {
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(dataFolder);
        options ??= Environment.GetCommandLineArgs().Skip(1).ToArray();
        version ??= VersionOf(Assembly.GetEntryAssembly());
        string pid = Environment.ProcessId.ToString(CultureInfo.InvariantCulture);
        var session = new SessionLog(log, $"Twirlix {LogText.Excerpt(version, 80)} (pid {pid})");
        string shown = options.Count == 0 ? "none" : LogText.Excerpt(string.Join(' ', options.Select(Quote)));
        log.Info($"{session._name} started; data folder {Quote(LogText.Excerpt(dataFolder))}; options: {shown}");
        return session;
    }

    /// <summary>The informational version of an assembly (version and commit when the build gives one).</summary>
    public static string VersionOf(Assembly? assembly)
    {
        string? version = assembly?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? assembly?.GetName().Version?.ToString();
        return string.IsNullOrWhiteSpace(version) ? "(version unknown)" : version;
    }

    /// <summary>Writes the session's last line; only the first call writes. A repetition held back is written before it.</summary>
    public void End(int exitCode)
    {
        if (Interlocked.Exchange(ref _ended, 1) != 0)
        {
            return;
        }

        _log.Info(string.Create(CultureInfo.InvariantCulture, $"{_name} quit with exit code {exitCode} after {_running.Elapsed.TotalSeconds:F1} s"));
    }

    // An option with a space or a quote in it is quoted, so the line shows where each one ends.
    private static string Quote(string text) =>
        text.Length > 0 && !text.Any(c => char.IsWhiteSpace(c) || c is '"' or '\'') ? text : "\"" + text.Replace("\"", "\\\"", StringComparison.Ordinal) + "\"";
}

using System.Diagnostics;
using System.Globalization;

namespace Twirlix.Desktop.Tests;

/// <summary>
/// The built game running in its window in a process of its own, for tests that act on it from outside while it
/// plays: signals, kills. It runs on a virtual display of its own. The game's process id comes from the shell that
/// then becomes the game (exec), so a signal reaches the game itself and not a wrapper; a shell around that one
/// reports the game's exit code.
/// </summary>
internal sealed class RunningGame : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(2);

    private readonly Process _process;
    private readonly VirtualDisplay _display;
    private readonly Task<string> _stderr;
    private readonly Task<string> _stdout;
    private int _logLinesRead;
    private string? _window;

    private RunningGame(Process process, VirtualDisplay display, int gamePid, string? logPath)
    {
        _process = process;
        LogPath = logPath;
        _display = display;
        GamePid = gamePid;
        _stderr = process.StandardError.ReadToEndAsync();

        // Drained all along, so the game never blocks on a full pipe.
        _stdout = process.StandardOutput.ReadToEndAsync();
    }

    public int GamePid { get; }

    /// <summary>The game's log file in the data folder it was given, or null without one.</summary>
    public string? LogPath { get; }

    /// <summary>The virtual display the game runs on, for tools that act on its window.</summary>
    public string DisplayName => _display.Name;

    public static RunningGame Start(params string[] gameArgs) => StartNeeding([], gameArgs);

    /// <summary>Starts the game once the virtual display and these tools are known to be there.</summary>
    public static RunningGame StartNeeding(string[] tools, params string[] gameArgs) => Launch(tools, gameArgs, null);

    /// <summary>Starts the game from a shell that ignores the signal, as a shell does for a job it sends to the background.</summary>
    public static RunningGame StartIgnoring(string signal, params string[] gameArgs) => Launch([], gameArgs, signal);

    private static RunningGame Launch(string[] tools, string[] gameArgs, string? ignoredBeforeStart)
    {
        DesktopProcess.NeedVirtualDisplay(tools);
        // The quit signals are set to their default ending before the game starts: a test run started from a shell
        // that ignores SIGINT (a job sent to the background without job control) hands that on, and the runtime
        // keeps an inherited "ignore", so the game would never see the signal a terminal's Ctrl+C sends.
        string ignore = ignoredBeforeStart is null ? "" : $"trap '' {ignoredBeforeStart}; ";
        string game = ignore + "sh -c 'echo \"pid $$\"; exec env --default-signal=HUP,INT,TERM \"$0\" \"$@\"' \"$0\" \"$@\"; echo \"exit $?\"";
        var (program, firstArgs) = DesktopProcess.GameCommand();
        string[] command = ["sh", "-c", game, program, .. firstArgs, .. gameArgs];
        var display = VirtualDisplay.Start();
        var start = new ProcessStartInfo(command[0])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        foreach (string a in command.Skip(1))
        {
            start.ArgumentList.Add(a);
        }

        start.Environment["DISPLAY"] = display.Name;
        start.Environment.Remove("WAYLAND_DISPLAY");
        start.Environment["TWIRLIX_CACHE_DIR"] = DesktopProcess.CacheFor(gameArgs);
        var process = Process.Start(start);
        if (process is null)
        {
            display.Dispose();
            throw new InvalidOperationException($"could not start {command[0]}");
        }

        process.StandardInput.Close();
        string first = process.StandardOutput.ReadLine() ?? "";
        if (!first.StartsWith("pid ", StringComparison.Ordinal))
        {
            process.Dispose();
            display.Dispose();
            throw new InvalidOperationException($"the launcher did not report the game's process: \"{first}\"");
        }

        int at = Array.IndexOf(gameArgs, "--data-dir");
        string? log = at >= 0 && at + 1 < gameArgs.Length ? Path.Combine(gameArgs[at + 1], "twirlix.log") : null;
        return new RunningGame(process, display, int.Parse(first.AsSpan(4), CultureInfo.InvariantCulture), log);
    }

    /// <summary>
    /// Waits for the next line of the game's log, after the last one a wait returned, that passes
    /// <paramref name="match"/>, and returns it; fails saying <paramref name="what"/> was awaited, with the log's
    /// last lines, when the game ends or the time runs out first.
    /// </summary>
    public string WaitForLogLine(Func<string, bool> match, string what)
    {
        Assert.True(LogPath is not null, "the game was started without a data folder, so there is no log to wait on");
        var waited = Stopwatch.StartNew();
        while (true)
        {
            bool ended = _process.HasExited;
            string[] lines = File.Exists(LogPath) ? ReadShared(LogPath).Split('\n') : [];
            // The last piece may be a line still being written.
            for (int i = _logLinesRead; i < lines.Length - 1; i++)
            {
                if (match(lines[i]))
                {
                    _logLinesRead = i + 1;
                    return lines[i];
                }
            }

            if (ended || waited.Elapsed >= Timeout)
            {
                string tail = string.Join('\n', lines.TakeLast(12));
                Assert.Fail($"{(ended ? "the game ended" : $"{Timeout.TotalSeconds} s passed")} before {what}; the log ends:\n{tail}");
            }

            Thread.Sleep(50);
        }
    }

    /// <summary>Waits for the next log line that holds <paramref name="text"/>.</summary>
    public string WaitForLogText(string text) => WaitForLogLine(l => l.Contains(text, StringComparison.Ordinal), $"\"{text}\" in the log");

    /// <summary>
    /// Waits until the controls that take a click come to rest (the game started with --report-ui) as
    /// <paramref name="ready"/> wants them, and returns them.
    /// </summary>
    public ReportedControls WaitForControls(Func<ReportedControls, bool> ready, string what)
    {
        string line = WaitForLogLine(l => ReportedControls.Parse(l) is { } c && ready(c), what);
        return ReportedControls.Parse(line)!;
    }

    /// <summary>Waits until the game (with --report-ui) has run this many seconds of its own clock.</summary>
    public void WaitForGameSeconds(int seconds) =>
        WaitForLogLine(l => ReportedControls.GameSecond(l) >= seconds, $"{seconds} s of game time");

    /// <summary>Runs a tool such as xdotool on the game's display; fails on a non-zero exit; returns its output.</summary>
    public string Tool(string program, params string[] args)
    {
        var run = DesktopProcess.RunTool(DisplayName, program, args);
        Assert.True(run.ExitCode == 0, $"{program} {string.Join(' ', args)}: exit {run.ExitCode} {run.Stderr}");
        return run.Stdout;
    }

    /// <summary>The X window id of the game's window, once it is mapped.</summary>
    public string Window() => _window ??=
        Tool("xdotool", "search", "--sync", "--onlyvisible", "--name", "Twirlix").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim();

    /// <summary>Clicks the named control where the report put it, and waits until the game has taken the click.</summary>
    public void Click(ReportedControls controls, string name)
    {
        var (x, y) = controls.Centre(name);
        Tool("xdotool", "mousemove", "--window", Window(), x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture), "click", "1");
        WaitForLogLine(l => l.EndsWith("report: clicked " + name, StringComparison.Ordinal), $"the click on {name}");
    }

    /// <summary>Sends a signal by name (INT, TERM, HUP, KILL) to the game's own process.</summary>
    public void Signal(string name)
    {
        using var kill = Process.Start("kill", ["-s", name, GamePid.ToString(CultureInfo.InvariantCulture)]) ?? throw new InvalidOperationException("no kill command");
        kill.WaitForExit();
        Assert.Equal(0, kill.ExitCode);
    }

    /// <summary>The game's exit code and its stderr.</summary>
    public (int ExitCode, string Stderr) WaitForExit()
    {
        if (!_process.WaitForExit(Timeout))
        {
            _process.Kill(entireProcessTree: true);
            Assert.Fail($"the game did not end within {Timeout.TotalSeconds} s");
        }

        _process.WaitForExit();
        string reported = _stdout.Result.Split('\n').LastOrDefault(l => l.StartsWith("exit ", StringComparison.Ordinal)) ?? "";
        Assert.True(reported.Length > 0, $"no exit code reported; launcher exit {_process.ExitCode}\n{_stderr.Result}");
        return (int.Parse(reported.AsSpan(5).Trim(), CultureInfo.InvariantCulture), _stderr.Result);
    }

    public static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }

        _process.Dispose();
        _display.Dispose();
    }
}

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

    private RunningGame(Process process, VirtualDisplay display, int gamePid)
    {
        _process = process;
        _display = display;
        GamePid = gamePid;
        _stderr = process.StandardError.ReadToEndAsync();

        // Drained all along, so the game never blocks on a full pipe.
        _stdout = process.StandardOutput.ReadToEndAsync();
    }

    public int GamePid { get; }

    /// <summary>The virtual display the game runs on, for tools that act on its window.</summary>
    public string DisplayName => _display.Name;

    public static RunningGame Start(params string[] gameArgs) => StartNeeding([], gameArgs);

    /// <summary>Starts the game once the virtual display and these tools are known to be there.</summary>
    public static RunningGame StartNeeding(string[] tools, params string[] gameArgs)
    {
        DesktopProcess.NeedVirtualDisplay(tools);
        const string Game = "sh -c 'echo \"pid $$\"; exec \"$0\" \"$@\"' \"$0\" \"$@\"; echo \"exit $?\"";
        var (program, firstArgs) = DesktopProcess.GameCommand();
        string[] command = ["sh", "-c", Game, program, .. firstArgs, .. gameArgs];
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

        return new RunningGame(process, display, int.Parse(first.AsSpan(4), CultureInfo.InvariantCulture));
    }

    /// <summary>Waits until the file holds <paramref name="text"/>; false if the game ended or the time ran out first.</summary>
    public bool WaitForFileText(string path, string text)
    {
        var waited = Stopwatch.StartNew();
        while (waited.Elapsed < Timeout)
        {
            if (File.Exists(path) && ReadShared(path).Contains(text, StringComparison.Ordinal))
            {
                return true;
            }

            if (_process.HasExited)
            {
                return false;
            }

            Thread.Sleep(100);
        }

        return false;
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

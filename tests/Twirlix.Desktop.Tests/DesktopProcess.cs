using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text;

namespace Twirlix.Desktop.Tests;

/// <summary>Runs the built game executable as its own process, on a virtual display of its own or on none.</summary>
internal static class DesktopProcess
{
    // A run is waited on while it still writes: a game under --report-ui logs each second of its clock, so a long
    // run on a loaded machine is not taken for a hung one. Silent this long, it is hung.
    private static readonly TimeSpan SilentTimeout = TimeSpan.FromMinutes(2);

    // However much it writes, no run of a test goes on longer than this.
    private static readonly TimeSpan LongestRun = TimeSpan.FromMinutes(15);

    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    /// <summary>The game's entry assembly: beside the tests when the build copied it, else in its own project's output.</summary>
    public static string ExecutablePath()
    {
        string beside = Path.Combine(AppContext.BaseDirectory, "Twirlix.Desktop.dll");
        if (File.Exists(beside) && File.Exists(Path.ChangeExtension(beside, ".runtimeconfig.json")))
        {
            return beside;
        }

        // bin/<Configuration>/<framework>/ of this project mirrors the game project's output folders.
        var output = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string framework = output.Name;
        string configuration = output.Parent!.Name;
        for (var dir = output; dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "src", "Twirlix.Desktop", "bin", configuration, framework, "Twirlix.Desktop.dll");
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        throw new FileNotFoundException("Twirlix.Desktop.dll is not built");
    }

    /// <summary>
    /// What starts the game: dotnet with the built DLL, or the executable whose full path TWIRLIX_GAME_EXE gives
    /// (an unpacked release), so the same tests check what players get.
    /// </summary>
    public static (string Program, string[] FirstArgs) GameCommand() =>
        Environment.GetEnvironmentVariable("TWIRLIX_GAME_EXE") is { Length: > 0 } exe
            ? (Path.GetFullPath(exe), [])
            : ("dotnet", [ExecutablePath()]);

    /// <summary>
    /// Skips a test that needs a window where no virtual display can be started, saying why; in CI (CI=true)
    /// that is a failure instead.
    /// </summary>
    public static void NeedVirtualDisplay(params string[] tools)
    {
        string? why = VirtualDisplay.Unavailable();
        foreach (string tool in tools)
        {
            if (why is null && VirtualDisplay.FindOnPath(tool) is null)
            {
                why = $"{tool} is not installed (apt-get install {tool})";
            }
        }

        if (why is not null && string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase))
        {
            Assert.Fail($"CI needs a virtual display for this test: {why}");
        }

        if (why is not null)
        {
            Console.Error.WriteLine($"window test skipped: {why}");
        }

        Skip.If(why is not null, why);
    }

    /// <summary>Runs the game to its end on a virtual display started for this run alone.</summary>
    public static Result RunWithWindow(params string[] args)
    {
        NeedVirtualDisplay();
        using var display = VirtualDisplay.Start();
        using var game = Start(display, args);
        return game.WaitForResult();
    }

    /// <summary>Starts the game on the given display and returns at once, for tests that act on the window meanwhile.</summary>
    public static Running Start(VirtualDisplay display, params string[] args) => Start(display, new Dictionary<string, string>(), args);

    /// <summary>As <see cref="Start(VirtualDisplay, string[])"/>, with some environment variables set for the game.</summary>
    public static Running Start(VirtualDisplay display, IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        var (program, first) = GameCommand();
        var start = StartInfo(program, [.. first, .. args]);
        foreach (var (name, value) in environment)
        {
            start.Environment[name] = value;
        }

        start.Environment["DISPLAY"] = display.Name;
        // A Wayland session of the user's would take the window otherwise.
        start.Environment.Remove("WAYLAND_DISPLAY");
        return new Running(start);
    }

    /// <summary>Runs the game straight, with some environment variables set (a null value removes one).</summary>
    public static Result RunWith(IReadOnlyDictionary<string, string?> environment, params string[] args)
    {
        var (program, first) = GameCommand();
        var start = StartInfo(program, [.. first, .. args]);
        foreach (var (name, value) in environment)
        {
            if (value is null)
            {
                start.Environment.Remove(name);
            }
            else
            {
                start.Environment[name] = value;
            }
        }

        using var game = new Running(start);
        return game.WaitForResult();
    }

    /// <summary>Runs the game straight, with some environment variables removed.</summary>
    public static Result RunWithout(IEnumerable<string> removedVariables, params string[] args) =>
        RunWith(removedVariables.ToDictionary(v => v, string? (_) => null), args);

    /// <summary>Runs a tool to its end, such as xdotool; returns its exit code and output.</summary>
    public static Result RunTool(string display, string program, params string[] args)
    {
        var start = StartInfo(program, args);
        start.Environment["DISPLAY"] = display;
        using var tool = new Running(start);
        return tool.WaitForResult();
    }

    private static ProcessStartInfo StartInfo(string program, IEnumerable<string> args)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }

        start.Environment["TWIRLIX_CACHE_DIR"] = CacheFor(start.ArgumentList);
        return start;
    }

    /// <summary>
    /// The art cache of a test's game: beside its data folder, so a test's launches share one and no test reads
    /// another's (or the user's); without a data folder, one for every such launch.
    /// </summary>
    public static string CacheFor(IList<string> args)
    {
        int at = args.IndexOf("--data-dir");
        if (at < 0 || at + 1 >= args.Count)
        {
            return Path.Combine(Path.GetTempPath(), "twirlix-desktop-tests", "cache");
        }

        string cache = Path.TrimEndingDirectorySeparator(Path.GetFullPath(args[at + 1])) + "-cache";
        LeftBehind.TryAdd(cache, 0);
        return cache;
    }

    // The tests remove their data folders, but not the art caches their games made beside them: 2.4 MB a launch,
    // gigabytes after a few full runs. They go when the test process ends.
    private static readonly ConcurrentDictionary<string, byte> LeftBehind = MakeLeftBehind();

    private static ConcurrentDictionary<string, byte> MakeLeftBehind()
    {
        var caches = new ConcurrentDictionary<string, byte>(StringComparer.Ordinal);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            foreach (string cache in caches.Keys)
            {
                try
                {
                    Directory.Delete(cache, recursive: true);
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    // Never made, or already gone: nothing is left to remove.
                }
            }
        };
        return caches;
    }

    /// <summary>A started process whose output is being collected.</summary>
    public sealed class Running : IDisposable
    {
        private readonly Process _process;
        private readonly StringBuilder _stdout = new();
        private readonly StringBuilder _stderr = new();
        private readonly string _description;
        private long _lastOutput = Stopwatch.GetTimestamp();

        public Running(ProcessStartInfo start)
        {
            _description = $"{start.FileName} {string.Join(' ', start.ArgumentList)}";
            _process = new Process { StartInfo = start };
            _process.OutputDataReceived += (_, e) => Collect(_stdout, e.Data);
            _process.ErrorDataReceived += (_, e) => Collect(_stderr, e.Data);
            if (!_process.Start())
            {
                throw new InvalidOperationException($"could not start {start.FileName}");
            }

            _process.StandardInput.Close();
            _process.BeginOutputReadLine();
            _process.BeginErrorReadLine();
        }

        public bool HasExited => _process.HasExited;

        public Result WaitForResult()
        {
            var started = Stopwatch.StartNew();
            while (!_process.WaitForExit(TimeSpan.FromMilliseconds(200)))
            {
                var silent = Stopwatch.GetElapsedTime(Interlocked.Read(ref _lastOutput));
                if (silent > SilentTimeout || started.Elapsed > LongestRun)
                {
                    _process.Kill(entireProcessTree: true);
                    _process.WaitForExit();
                    Assert.Fail($"{_description} {(silent > SilentTimeout ? $"wrote nothing for {silent.TotalSeconds:F0} s" : $"ran over {LongestRun.TotalMinutes} minutes")}; its last output:\n{Tail(_stderr)}");
                }
            }

            // Waits for the output's last lines too.
            _process.WaitForExit();
            return new Result(_process.ExitCode, Text(_stdout), Text(_stderr));
        }

        private void Collect(StringBuilder into, string? line)
        {
            if (line is null)
            {
                return;
            }

            lock (into)
            {
                into.Append(line).Append('\n');
            }

            Interlocked.Exchange(ref _lastOutput, Stopwatch.GetTimestamp());
        }

        private static string Text(StringBuilder from)
        {
            lock (from)
            {
                return from.ToString();
            }
        }

        private static string Tail(StringBuilder from) => string.Join('\n', Text(from).Split('\n').TakeLast(12));

        public void Dispose()
        {
            if (!_process.HasExited)
            {
                _process.Kill(entireProcessTree: true);
                _process.WaitForExit();
            }

            _process.Dispose();
        }
    }
}

using System.Diagnostics;

namespace Twirlix.Desktop.Tests;

/// <summary>Runs the built game executable as its own process, on the display if there is one, else under Xvfb.</summary>
internal static class DesktopProcess
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(2);

    // xvfb-run -a picks the first free display number; two started at once can pick the same one and one fails.
    internal static readonly Lock XvfbGate = new();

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

    /// <summary>How a window can be had here: the session's display, a virtual one, or none (with the reason).</summary>
    public static (bool Usable, bool UseXvfbRun, string Why) WindowSupport()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return (true, false, "");
        }

        if (FindOnPath("xvfb-run") is not null)
        {
            return (true, true, "");
        }

        return (false, false, "no DISPLAY and no xvfb-run (apt-get install xvfb xauth)");
    }

    /// <summary>Skips a test that needs a window where none can be had, except in CI, where that is a failure.</summary>
    public static bool NeedWindow()
    {
        var (usable, xvfb, why) = WindowSupport();
        if (!usable && string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase))
        {
            Assert.Fail($"CI needs a window for this test: {why}");
        }

        Skip.IfNot(usable, why);
        return xvfb;
    }

    public static Result RunWithWindow(params string[] args)
    {
        bool xvfb = NeedWindow();
        if (!xvfb)
        {
            return Run("dotnet", [ExecutablePath(), .. args], null);
        }

        lock (XvfbGate)
        {
            return Run("xvfb-run", ["-a", "-s", "-screen 0 1080x1920x24", "dotnet", ExecutablePath(), .. args], null);
        }
    }

    /// <summary>Runs the game straight, with some environment variables removed.</summary>
    public static Result RunWithout(IEnumerable<string> removedVariables, params string[] args) =>
        Run("dotnet", [ExecutablePath(), .. args], removedVariables);

    private static Result Run(string program, IEnumerable<string> args, IEnumerable<string>? removedVariables)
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

        foreach (string name in removedVariables ?? [])
        {
            start.Environment.Remove(name);
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException($"could not start {program}");
        process.StandardInput.Close();
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Timeout))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"{program} {string.Join(' ', args)} did not end within {Timeout.TotalSeconds} s");
        }

        process.WaitForExit();
        return new Result(process.ExitCode, stdout.Result, stderr.Result);
    }

    private static string? FindOnPath(string name)
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            string candidate = Path.Combine(dir, name);
            if (dir.Length > 0 && File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }
}

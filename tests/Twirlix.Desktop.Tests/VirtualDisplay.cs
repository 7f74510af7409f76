using System.Diagnostics;
using System.Globalization;

namespace Twirlix.Desktop.Tests;

/// <summary>
/// An Xvfb server of the test's own, on a display number Xvfb picks as free (it reports the number on its
/// standard output), so a window test never draws on the user's desktop nor depends on its size.
/// </summary>
internal sealed class VirtualDisplay : IDisposable
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(20);

    private static readonly TimeSpan StopTimeout = TimeSpan.FromSeconds(30);

    private readonly Process _server;

    private VirtualDisplay(Process server, string name)
    {
        _server = server;
        Name = name;
    }

    /// <summary>The DISPLAY value to give clients, such as ":3".</summary>
    public string Name { get; }

    /// <summary>Why no virtual display can be started here, or null when one can.</summary>
    public static string? Unavailable()
    {
        if (!OperatingSystem.IsLinux())
        {
            return "window tests run under Xvfb, which is Linux only";
        }

        return FindOnPath("Xvfb") is null ? "Xvfb is not installed (apt-get install xvfb)" : null;
    }

    public static VirtualDisplay Start(int width = 1080, int height = 1200)
    {
        var start = new ProcessStartInfo(FindOnPath("Xvfb") ?? "Xvfb")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in (string[])["-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp"])
        {
            start.ArgumentList.Add(a);
        }

        var server = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start");
        // Xvfb complains of missing extensions and fonts on stderr; nobody needs to read it, but the pipe must not fill.
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(StartTimeout) || !int.TryParse(line.Result, NumberStyles.None, CultureInfo.InvariantCulture, out int number))
        {
            server.Kill();
            server.Dispose();
            throw new InvalidOperationException("Xvfb did not report its display number");
        }

        return new VirtualDisplay(server, $":{number}");
    }

    /// <summary>Where the server's socket lives while it runs; it is gone once the server has stopped.</summary>
    public string SocketPath => $"/tmp/.X11-unix/X{Name[1..]}";

    public void Dispose()
    {
        try
        {
            if (!_server.HasExited)
            {
                // Asked to stop, Xvfb removes its socket; killed outright it leaves it behind, so it is given the time a
                // loaded machine may take before that.
                using (var term = Process.Start(new ProcessStartInfo("kill", ["-TERM", _server.Id.ToString(CultureInfo.InvariantCulture)]) { UseShellExecute = false }))
                {
                    term?.WaitForExit(5000);
                }

                if (!_server.WaitForExit(StopTimeout))
                {
                    _server.Kill();
                    _server.WaitForExit(5000);
                }
            }
        }
        finally
        {
            _server.Dispose();
        }
    }

    public static string? FindOnPath(string name)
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

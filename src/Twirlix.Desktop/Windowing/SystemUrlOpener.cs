using System.Diagnostics;
using Twirlix.Engine.App;
using Twirlix.Engine.Logging;

namespace Twirlix.Desktop.Windowing;

/// <summary>
/// Opens web addresses in the user's browser through the platform's opener (xdg-open, open, explorer).
/// The address goes as one argument with no shell in between, and anything but http or https is refused,
/// so a link can never run a command or open a local file.
/// </summary>
internal sealed class SystemUrlOpener : IUrlOpener
{
    private readonly ILog _log;
    private readonly Func<ProcessStartInfo, IDisposable?> _start;

    public SystemUrlOpener(ILog log, Func<ProcessStartInfo, IDisposable?>? start = null)
    {
        _log = log;
        _start = start ?? Process.Start;
    }

    public bool Open(string url)
    {
        ProcessStartInfo? info = StartInfoFor(url, CurrentOpener());
        if (info is null)
        {
            _log.Error($"SystemUrlOpener: refused to open \"{url}\": only http and https addresses are opened");
            return false;
        }

        try
        {
            // The opener hands the address to the browser and exits; nothing waits for it.
            using IDisposable? process = _start(info);
            return true;
        }
        catch (Exception ex)
        {
            _log.Error($"SystemUrlOpener: could not run {info.FileName} for \"{url}\": {ex.Message}");
            return false;
        }
    }

    /// <summary>The command that opens <paramref name="url"/> with <paramref name="opener"/>, or null for an address that is not http or https.</summary>
    internal static ProcessStartInfo? StartInfoFor(string? url, string opener)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            return null;
        }

        var info = new ProcessStartInfo(opener)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        info.ArgumentList.Add(uri.AbsoluteUri);
        return info;
    }

    internal static string CurrentOpener() =>
        OperatingSystem.IsWindows() ? "explorer"
        : OperatingSystem.IsMacOS() ? "open"
        : "xdg-open";
}

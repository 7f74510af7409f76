using Twirlix.Desktop.Rendering;

namespace Twirlix.Desktop.Host;

// The --screenshot picture, written after the last frame.
internal sealed unsafe partial class DesktopHost
{
    private void SaveScreenshot()
    {
        if (_options.ScreenshotPath is not { } path)
        {
            return;
        }

        var image = _capture.Capture();
        string full = Path.GetFullPath(path);
        if (SdlScreenCapture.SavePng(image, full, out string? why))
        {
            _log.Info($"screenshot written to {full} ({image.Width}x{image.Height})");
            return;
        }

        _log.Error($"could not write the screenshot {full}: {why}");

        // The game still quits as it should; the exit code tells the caller the picture is missing.
        _screenshotFailed = true;
    }
}

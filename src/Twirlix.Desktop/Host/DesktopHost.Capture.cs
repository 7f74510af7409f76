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
        try
        {
            if (Path.GetDirectoryName(full) is { } folder)
            {
                Directory.CreateDirectory(folder);
            }

            if (SdlScreenCapture.SavePng(image, full))
            {
                _log.Info($"screenshot written to {full} ({image.Width}x{image.Height})");
                return;
            }

            _log.Error($"could not write the screenshot {full}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Error($"could not write the screenshot {full}: {ex.Message}");
        }

        // The game still quits as it should; the exit code tells the caller the picture is missing.
        _screenshotFailed = true;
    }
}

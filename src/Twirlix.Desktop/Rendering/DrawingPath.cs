namespace Twirlix.Desktop.Rendering;

/// <summary>
/// Which of the two ways to draw a window takes: a GPU draws the whole frame every frame on the accelerated
/// renderer; a software rasterizer draws only what changed, with SDL's software renderer into the window surface,
/// which keeps the picture between frames.
/// </summary>
internal static class DrawingPath
{
    // What the OpenGL drivers that rasterize on the processor call themselves.
    private static readonly string[] SoftwareRasterizers = ["llvmpipe", "softpipe", "swrast", "software rasterizer", "lavapipe"];

    /// <summary>
    /// Why there can be no GPU to draw with, or null when there may be one: on Linux, an X11 or Wayland display with
    /// no device under /dev/dri leaves OpenGL nothing but the processor. Known so, the accelerated renderer need not
    /// be made (and its driver loaded) only to be asked.
    /// </summary>
    public static string? NoGpu(bool linux, string? videoDriver, IEnumerable<string> driDevices)
    {
        if (!linux || videoDriver is not ("x11" or "wayland"))
        {
            return null;
        }

        return driDevices.Any(name => name.StartsWith("renderD", StringComparison.Ordinal) || name.StartsWith("card", StringComparison.Ordinal))
            ? null
            : $"no GPU device in /dev/dri ({videoDriver})";
    }

    /// <summary>The names in /dev/dri, or none.</summary>
    public static IEnumerable<string> DriDevices()
    {
        try
        {
            return Directory.Exists("/dev/dri") ? Directory.EnumerateFileSystemEntries("/dev/dri").Select(Path.GetFileName).OfType<string>().ToList() : [];
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }

    /// <summary>
    /// Whether to draw in software, and why: <paramref name="forced"/> ("software" or "gpu") decides if given;
    /// else the accelerated renderer's name and, for OpenGL, the driver's own renderer string.
    /// </summary>
    public static (bool Software, string Reason) Choose(string? forced, string rendererName, string? glRenderer)
    {
        if (forced is "software" or "gpu")
        {
            return (forced == "software", $"--renderer {forced}");
        }

        if (rendererName == "software")
        {
            return (true, "no accelerated renderer, only SDL's software one");
        }

        // At every size: measured at 1080 x 1920 and 2160 x 3840, OpenGL on the processor took 17-34 and 72-132 ms
        // a frame with zero to six workers (and never 60 fps at the larger), the window surface 4-9 and 12-26.
        if (glRenderer is { } gl && SoftwareRasterizers.Any(name => gl.Contains(name, StringComparison.OrdinalIgnoreCase)))
        {
            return (true, $"{rendererName} runs on the processor ({gl})");
        }

        return (false, glRenderer is null ? $"accelerated renderer {rendererName}" : $"{rendererName} on {glRenderer}");
    }
}

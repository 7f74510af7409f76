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

    /// <summary>Whether a window of <paramref name="pixels"/> needs more than the one thread the window surface is drawn on.</summary>
    public static bool TooLargeForOneThread(long pixels) => SoftwareRasterizer.ThreadsFor(pixels, Environment.ProcessorCount) > 0;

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
    public static (bool Software, string Reason) Choose(string? forced, string rendererName, string? glRenderer, long pixels = 0)
    {
        if (forced is "software" or "gpu")
        {
            return (forced == "software", $"--renderer {forced}");
        }

        if (rendererName == "software")
        {
            return (true, "no accelerated renderer, only SDL's software one");
        }

        if (glRenderer is { } gl && SoftwareRasterizers.Any(name => gl.Contains(name, StringComparison.OrdinalIgnoreCase)))
        {
            // The window surface is drawn on one thread; a window too large for one keeps 60 fps only with the
            // rasterizer's own workers.
            return TooLargeForOneThread(pixels)
                ? (false, $"{rendererName} runs on the processor ({gl}), with workers for {pixels} pixels")
                : (true, $"{rendererName} runs on the processor ({gl})");
        }

        return (false, glRenderer is null ? $"accelerated renderer {rendererName}" : $"{rendererName} on {glRenderer}");
    }
}

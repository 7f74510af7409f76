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

        if (glRenderer is { } gl && SoftwareRasterizers.Any(name => gl.Contains(name, StringComparison.OrdinalIgnoreCase)))
        {
            return (true, $"{rendererName} runs on the processor ({gl})");
        }

        return (false, glRenderer is null ? $"accelerated renderer {rendererName}" : $"{rendererName} on {glRenderer}");
    }
}

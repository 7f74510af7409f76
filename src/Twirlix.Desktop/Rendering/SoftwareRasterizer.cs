using static SDL.SDL3;


namespace Twirlix.Desktop.Rendering;

/// <summary>
/// Settings for Mesa's software rasterizer, the renderer on machines without a GPU. Its worker threads cost more
/// in waking and waiting than they save on frames this small: drawing on the calling thread keeps the picture
/// and the frame rate and takes far less processor time. A value the player set is left as it is.
/// </summary>
internal static class SoftwareRasterizer
{
    /// <summary>Sets the process environment the driver reads when it loads; call before the renderer is made.</summary>
    public static void PreferOneThread() => SetUnlessSet("LP_NUM_THREADS", "0");

    /// <summary>
    /// Sets a variable in the native environment, which a driver reads (the runtime's own copy would not reach
    /// it), unless it is set already.
    /// </summary>
    internal static void SetUnlessSet(string name, string value) => SDL_setenv_unsafe(name, value, 0);
}

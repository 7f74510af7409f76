using static SDL.SDL3;


namespace Twirlix.Desktop.Rendering;

/// <summary>
/// Settings for Mesa's software rasterizer, the renderer on machines without a GPU. Its worker threads cost more
/// in waking and waiting than they save on frames this small: drawing on the calling thread keeps the picture
/// and the frame rate and takes far less processor time. A large window, though, is more than one thread can fill
/// sixty times a second (a 2160 x 3840 one takes some 56 ms a frame on one), so threads are added by its size.
/// A value the player set is left as it is.
/// </summary>
internal static class SoftwareRasterizer
{
    // Up to this many pixels one thread fills a frame in time (540 x 960 takes about 4 ms); past it, a worker
    // for each so many pixels.
    private const long PixelsForOneThread = 1_500_000;
    private const long PixelsPerWorker = 1_600_000;

    /// <summary>
    /// Sets the process environment the driver reads when it loads, for a window of <paramref name="pixels"/>;
    /// call before the renderer is made.
    /// </summary>
    public static void PreferThreadsFor(long pixels) =>
        SetUnlessSet("LP_NUM_THREADS", ThreadsFor(pixels, Environment.ProcessorCount).ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>Mesa's worker threads for a window this size: none (drawing on the calling thread) while one thread keeps up.</summary>
    internal static int ThreadsFor(long pixels, int processors) =>
        pixels <= PixelsForOneThread ? 0 : (int)Math.Clamp((pixels + PixelsPerWorker - 1) / PixelsPerWorker, 1, Math.Max(1, processors));

    /// <summary>
    /// Sets a variable in the native environment, which a driver reads (the runtime's own copy would not reach
    /// it), unless it is set already.
    /// </summary>
    internal static void SetUnlessSet(string name, string value) => SDL_setenv_unsafe(name, value, 0);
}

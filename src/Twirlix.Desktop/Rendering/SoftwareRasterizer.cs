using static SDL.SDL3;


namespace Twirlix.Desktop.Rendering;

/// <summary>
/// Settings for Mesa's software rasterizer, which draws OpenGL where there is no GPU: only when that path is forced
/// (the window surface is drawn otherwise) or the surface could not be had. Its worker threads cost more in waking
/// and waiting than they save on frames this small, so a small window is drawn on the calling thread. Measured
/// with zero to six workers: 1080 x 1920 held 47-54 fps with none or one, 57-60 at rest with two and 52-60
/// spinning only with three to six; 2160 x 3840 never reached 60, 13-29 fps at rest with six, the most tried.
/// A value the player set is left as it is.
/// </summary>
internal static class SoftwareRasterizer
{
    // Up to this many pixels the calling thread fills a frame in time (540 x 960 takes about 4 ms); past it, a
    // worker for each so many pixels, which gives 1080 x 1920 the six it needs spinning.
    private const long PixelsForOneThread = 1_500_000;
    private const long PixelsPerWorker = 350_000;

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

/// <summary>
/// How many threads paint a frame on the window surface, in bands of rows, by the pixels it paints. Measured
/// (1080 x 1920 and 2160 x 3840, one to six bands, frames of 1-7 million pixels painted): one thread keeps 60 fps up
/// to some 2 million a frame (1080 x 1920 spinning, 1.7 million, at 59.8 fps); 2160 x 3840 at rest (3.6 million)
/// keeps 60 with two, spinning (6.5-6.9 million) reached 45, 51, 50 and 55 fps with two, three, four and six,
/// and 27 with one. Each band past what the frame needs costs some 0.1-0.4 ms a frame in waking and waiting.
/// </summary>
internal static class SurfaceBands
{
    private const long PixelsForOneThread = 2_000_000;
    private const long PixelsPerBand = 1_150_000;

    /// <summary>Bands for a frame that paints <paramref name="pixels"/>: 1 while one thread keeps up.</summary>
    public static int For(long pixels, int processors) =>
        pixels <= PixelsForOneThread ? 1 : (int)Math.Clamp((pixels + PixelsPerBand - 1) / PixelsPerBand, 1, Most(processors));

    /// <summary>The most bands: half the processors, for the rest of the machine and the display server, and never over six.</summary>
    public static int Most(int processors) => Math.Clamp(processors / 2, 1, 6);
}

using System.Diagnostics;
using System.Globalization;
using Twirlix.Desktop.Rendering;

namespace Twirlix.Desktop.Host;

/// <summary>
/// What a session's frames cost once the start-up is behind them: frames, seconds, processor time, bytes
/// allocated and garbage collections, counted from the end of the warm-up to the quit, for the log's last lines
/// and the window benchmark.
/// </summary>
internal sealed class FrameStats
{
    /// <summary>Frames left out at the start: the first second uploads pictures and fills caches.</summary>
    public const int WarmupFrames = 60;

    private readonly Func<long> _allocated;
    private int _frames;
    private long _startTimestamp;
    private TimeSpan _startProcessor;
    private long _startAllocated;
    private int _startGen0;
    private int _startGen1;
    private int _startGen2;

    private SurfaceCounts _startSurface;
    private SurfaceCounts _endSurface;
    private SurfaceCounts _lastSurface;

    private (long Timestamp, TimeSpan Processor, long Allocated, int Gen0, int Gen1, int Gen2)? _end;

    /// <param name="allocatedBytes">Bytes allocated so far; the whole process's by default.</param>
    public FrameStats(Func<long>? allocatedBytes = null)
    {
        _allocated = allocatedBytes ?? (static () => GC.GetTotalAllocatedBytes(precise: true));
    }

    public int FramesAfterWarmup => Math.Max(0, _frames - WarmupFrames);

    /// <summary>What the window surface has drawn so far, for <see cref="SurfaceSummary"/>; none by default.</summary>
    public Func<SurfaceCounts>? Surface { get; init; }

    /// <summary>Ends the count here; frames and work after it are left out of <see cref="Summary"/>.</summary>
    public void Stop()
    {
        if (_end is null && _frames >= WarmupFrames)
        {
            _end = (Stopwatch.GetTimestamp(), Environment.CpuUsage.TotalTime, _allocated(), GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
            _endSurface = _lastSurface;
        }
    }

    public void FrameDrawn()
    {
        if (_end is not null)
        {
            return;
        }

        _frames++;
        _lastSurface = Surface?.Invoke() ?? default;
        if (_frames == WarmupFrames)
        {
            // Read without a Process object, so the reading itself allocates nothing.
            _startProcessor = Environment.CpuUsage.TotalTime;
            _startTimestamp = Stopwatch.GetTimestamp();
            _startGen0 = GC.CollectionCount(0);
            _startGen1 = GC.CollectionCount(1);
            _startGen2 = GC.CollectionCount(2);
            _startAllocated = _allocated();
            _startSurface = _lastSurface;
        }
    }

    /// <summary>One line on the frames after the warm-up, or null when there were none.</summary>
    public string? Summary()
    {
        int frames = FramesAfterWarmup;
        if (frames == 0)
        {
            return null;
        }

        Stop();
        var end = _end!.Value;
        long allocated = end.Allocated - _startAllocated;
        int gen0 = end.Gen0 - _startGen0;
        int gen1 = end.Gen1 - _startGen1;
        int gen2 = end.Gen2 - _startGen2;
        double seconds = Stopwatch.GetElapsedTime(_startTimestamp, end.Timestamp).TotalSeconds;
        double processor = (end.Processor - _startProcessor).TotalSeconds;
        return string.Create(
            CultureInfo.InvariantCulture,
            $"after warm-up: {frames} frames in {seconds:F2} s ({frames / seconds:F1} fps), CPU {processor:F3} s ({processor * 1000 / frames:F2} ms a frame, {processor / seconds * 100:F0} % of a core), {allocated} bytes allocated, {gen0}/{gen1}/{gen2} collections (gen0/1/2)");
    }

    /// <summary>
    /// One line on what the window surface drew in the frames after the warm-up (see <see cref="SurfaceCounts"/>),
    /// or null when there were no such frames or nothing is drawn on a window surface.
    /// </summary>
    public string? SurfaceSummary()
    {
        int frames = FramesAfterWarmup;
        if (frames == 0 || Surface is null)
        {
            return null;
        }

        Stop();
        var counts = _endSurface.Since(_startSurface);
        return string.Create(
            CultureInfo.InvariantCulture,
            $"window surface after warm-up: {counts.Frames} of {frames} frames drawn, {counts.Rectangles / (double)Math.Max(1, counts.Frames):F1} rectangles a frame drawn; {counts.Painted / frames} pixels painted and {counts.Presented / frames} presented a frame");
    }
}

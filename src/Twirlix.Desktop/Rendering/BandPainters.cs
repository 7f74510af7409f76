using SDL;

namespace Twirlix.Desktop.Rendering;

/// <summary>
/// A frame's painting on the window surface, gathered and then done on several threads at once: each thread
/// paints every gathered step in its own band of rows, so no two write the same pixel and each pixel still gets
/// its steps in order. The calling thread paints the first band. A window too large for one thread to fill
/// sixty times a second keeps its frame rate so. Nothing is allocated once the lists have grown to a frame's size.
/// </summary>
internal sealed unsafe class BandPainters : IDisposable
{
    private readonly SurfacePainter[] _painters;
    private readonly Thread[] _threads;
    private readonly SemaphoreSlim[] _go;
    private readonly ManualResetEventSlim _finished = new(false);
    // Sized for a large window's busiest frames from the start (the blur at speed over a turning spinner at
    // 2160 x 3840), so a frame in play does not grow them.
    private readonly List<Step> _steps = new(512);
    private readonly List<SDL_Rect> _clips = new(4096);
    private SDL_Vertex[] _vertices = new SDL_Vertex[65536];
    private int _vertexCount;
    private int _pending;
    private int _active;
    private int _top;
    private int _bottom;
    private volatile bool _stopping;

    /// <param name="bands">How many threads can paint, the caller's among them; at least two.</param>
    public BandPainters(int bands)
    {
        Bands = Math.Max(2, bands);
        _painters = new SurfacePainter[Bands];
        _go = new SemaphoreSlim[Bands];
        _threads = new Thread[Bands];
        for (int i = 0; i < Bands; i++)
        {
            _painters[i] = new SurfacePainter();
            _go[i] = new SemaphoreSlim(0);
        }

        for (int i = 1; i < Bands; i++)
        {
            int band = i;
            _threads[i] = new Thread(() => Work(band)) { IsBackground = true, Name = "surface band " + band.ToString(System.Globalization.CultureInfo.InvariantCulture) };
            _threads[i].Start();
        }
    }

    public int Bands { get; }

    /// <summary>Steps gathered since the last <see cref="Paint"/>.</summary>
    public int Count => _steps.Count;

    /// <summary>Gathers a fill of <paramref name="rect"/> in one opaque colour.</summary>
    public void Fill(SDL_Rect rect, byte red, byte green, byte blue)
    {
        int from = _clips.Count;
        _clips.Add(rect);
        _steps.Add(new Step(Kind.Fill, 0, 0, default, from, 1, 0, default, red, green, blue));
    }

    /// <summary>Gathers triangles (copied) to paint cut to each of <paramref name="clips"/>.</summary>
    public void Triangles(SDL_Vertex* vertices, int count, in Texels texels, List<SDL_Rect> clips)
    {
        if (_vertices.Length < _vertexCount + count)
        {
            Array.Resize(ref _vertices, Math.Max(_vertexCount + count, _vertices.Length * 2));
        }

        new ReadOnlySpan<SDL_Vertex>(vertices, count).CopyTo(_vertices.AsSpan(_vertexCount));
        _steps.Add(new Step(Kind.Triangles, _vertexCount, count, texels, AddClips(clips), clips.Count, 0, default, 0, 0, 0));
        _vertexCount += count;
    }

    /// <summary>Gathers a kept copy (see <see cref="SurfacePainter.Composite(uint*, SDL_Rect, SDL_Rect)"/>) to blend cut to each of <paramref name="clips"/>.</summary>
    public void Composite(uint* copy, SDL_Rect area, List<SDL_Rect> clips) =>
        _steps.Add(new Step(Kind.Composite, 0, 0, default, AddClips(clips), clips.Count, (nint)copy, area, 0, 0, 0));

    /// <summary>
    /// Paints every gathered step into the target, the rows from <paramref name="top"/> to <paramref name="bottom"/>
    /// (where the steps lie) shared out in <paramref name="bands"/> bands, and forgets them.
    /// </summary>
    public void Paint(uint* pixels, int stride, int width, int height, int top, int bottom, int bands)
    {
        _active = Math.Clamp(bands, 1, Bands);
        if (_steps.Count > 0 && bottom > top)
        {
            foreach (var painter in _painters)
            {
                painter.Target(pixels, stride, width, height);
            }

            _top = top;
            _bottom = bottom;
            _finished.Reset();
            Volatile.Write(ref _pending, _active - 1);
            for (int i = 1; i < _active; i++)
            {
                _go[i].Release();
            }

            PaintBand(0);
            if (_active > 1)
            {
                _finished.Wait();
            }
        }

        _steps.Clear();
        _clips.Clear();
        _vertexCount = 0;
    }

    public void Dispose()
    {
        _stopping = true;
        for (int i = 1; i < Bands; i++)
        {
            _go[i].Release();
            _threads[i].Join();
        }

        foreach (var go in _go)
        {
            go.Dispose();
        }

        _finished.Dispose();
    }

    private int AddClips(List<SDL_Rect> clips)
    {
        int from = _clips.Count;
        _clips.AddRange(clips);
        return from;
    }

    private void Work(int band)
    {
        while (true)
        {
            _go[band].Wait();
            if (_stopping)
            {
                return;
            }

            PaintBand(band);
            if (Interlocked.Decrement(ref _pending) == 0)
            {
                _finished.Set();
            }
        }
    }

    private void PaintBand(int band)
    {
        int rows = _bottom - _top;
        int y0 = _top + (int)((long)rows * band / _active);
        int y1 = _top + (int)((long)rows * (band + 1) / _active);
        if (y1 <= y0)
        {
            return;
        }

        var painter = _painters[band];
        var rowsOf = new SDL_Rect { x = int.MinValue / 2, y = y0, w = int.MaxValue, h = y1 - y0 };
        fixed (SDL_Vertex* vertices = _vertices)
        {
            foreach (var step in _steps)
            {
                for (int c = step.ClipsFrom; c < step.ClipsFrom + step.ClipCount; c++)
                {
                    var cut = DrawPlan.Intersection(_clips[c], rowsOf);
                    if (cut.w <= 0 || cut.h <= 0)
                    {
                        continue;
                    }

                    switch (step.Kind)
                    {
                        case Kind.Fill:
                            painter.Fill(cut, step.Red, step.Green, step.Blue);
                            break;
                        case Kind.Triangles:
                            painter.Triangles(vertices + step.VerticesFrom, step.VertexCount, step.Texels, cut);
                            break;
                        default:
                            painter.Composite((uint*)step.Copy, step.Area, cut);
                            break;
                    }
                }
            }
        }
    }

    private enum Kind : byte { Fill, Triangles, Composite }

    private readonly record struct Step(Kind Kind, int VerticesFrom, int VertexCount, Texels Texels, int ClipsFrom, int ClipCount, nint Copy, SDL_Rect Area, byte Red, byte Green, byte Blue);
}

namespace Twirlix.Desktop.Rendering;

/// <summary>
/// Threads of its own that fill the rows of one picture in bands, the calling thread with them: for windows too
/// large for one thread to fill sixty times a second. Kept waiting between pictures, so a frame allocates nothing.
/// </summary>
internal sealed class RowBands : IDisposable
{
    private readonly Thread[] _workers;
    private readonly SemaphoreSlim _start = new(0);
    // Counts down as each worker woken for a picture is through with it, so none still reads the last picture's
    // numbers when the next one is set.
    private readonly CountdownEvent _idle = new(1);
    private Action<int, int>? _rows;
    private int _from;
    private int _to;
    private int _bands;
    private int _next;
    private volatile bool _stopping;

    public RowBands(int workers)
    {
        _workers = new Thread[Math.Max(0, workers)];
        for (int i = 0; i < _workers.Length; i++)
        {
            _workers[i] = new Thread(Work) { IsBackground = true, Name = "drawing band " + (i + 1) };
            _workers[i].Start();
        }
    }

    /// <summary>Threads that draw, the caller's included.</summary>
    public int Threads => _workers.Length + 1;

    /// <summary>
    /// Calls <paramref name="rows"/> (first row, row after the last) for each of <paramref name="bands"/> bands of
    /// rows <paramref name="from"/> to <paramref name="to"/>, on the workers and the calling thread, and returns when all are done.
    /// </summary>
    public void Run(int from, int to, int bands, Action<int, int> rows)
    {
        bands = Math.Clamp(bands, 1, Math.Max(1, to - from));
        if (bands == 1 || _workers.Length == 0)
        {
            rows(from, to);
            return;
        }

        (_rows, _from, _to, _bands, _next) = (rows, from, to, bands, 0);
        int woken = Math.Min(_workers.Length, bands - 1);
        _idle.Reset(woken);
        _start.Release(woken);
        Take();
        _idle.Wait();
        _rows = null;
    }

    public void Dispose()
    {
        _stopping = true;
        _start.Release(_workers.Length);
        foreach (var worker in _workers)
        {
            worker.Join();
        }

        _start.Dispose();
        _idle.Dispose();
    }

    private void Work()
    {
        while (true)
        {
            _start.Wait();
            if (_stopping)
            {
                return;
            }

            Take();
            _idle.Signal();
        }
    }

    private void Take()
    {
        int band;
        while ((band = Interlocked.Increment(ref _next) - 1) < _bands)
        {
            int height = _to - _from;
            _rows!(_from + (height * band / _bands), _from + (height * (band + 1) / _bands));
        }
    }
}

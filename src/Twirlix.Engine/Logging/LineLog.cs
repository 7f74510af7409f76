using System.Globalization;

namespace Twirlix.Engine.Logging;

/// <summary>
/// The common part of the text logs: one line per event, at most <see cref="MaxLineChars"/> characters, repetition
/// folded, and a write that fails is dropped and counted instead of thrown, since the log must never stop the game
/// it reports on. Once writing works again, one line says how many lines were lost and why. Safe to call from
/// several threads.
/// </summary>
public abstract class LineLog : ILog, IDisposable
{
    /// <summary>A longer message (a stack trace, at most) is cut, with its length given.</summary>
    public const int MaxLineChars = 4000;

    private readonly Lock _gate = new();
    private readonly RepeatFolder _folder;
    private readonly TimeProvider _time;
    private long _dropped;
    private string? _dropReason;
    private bool _disposed;

    /// <param name="time">The clock that stamps lines and times the folding of repeats.</param>
    protected LineLog(TimeProvider? time)
    {
        _time = time ?? TimeProvider.System;
        _folder = new RepeatFolder(Emit);
    }

    /// <summary>Lines lost since the last one that could be written.</summary>
    public long DroppedLines
    {
        get
        {
            lock (_gate)
            {
                return _dropped;
            }
        }
    }

    public void Info(string message) => Add(false, message);

    public void Error(string message) => Add(true, message);

    /// <summary>Writes the count of a repetition in progress, so it is not lost if the process ends.</summary>
    public void Flush()
    {
        lock (_gate)
        {
            if (!_disposed)
            {
                _folder.Close();
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }

            _folder.Close();
            _disposed = true;
        }

        OnClosed();
        GC.SuppressFinalize(this);
    }

    /// <summary>The text of one line, without its line break.</summary>
    private protected virtual string Format(DateTimeOffset time, bool isError, string message) =>
        (isError ? "ERROR " : "INFO ") + message;

    /// <summary>Writes one whole line, its line break included; throws when it cannot.</summary>
    protected abstract void WriteLine(string line);

    /// <summary>Releases what the log holds, once, after its last line.</summary>
    protected virtual void OnClosed()
    {
    }

    /// <summary>The stamp of a line: local time to the millisecond.</summary>
    protected static string Stamp(DateTimeOffset time) => time.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);

    private void Add(bool isError, string message)
    {
        string text = LogText.OneLine(LogText.Excerpt(message ?? "", MaxLineChars));
        lock (_gate)
        {
            // Lines logged while the host shuts down still reach the other logs; this one is closed.
            if (_disposed)
            {
                return;
            }

            _folder.Add(new LogEntry(_time.GetLocalNow(), isError, text));
        }
    }

    private void Emit(LogEntry entry)
    {
        if (_dropped > 0)
        {
            string notice = string.Create(
                CultureInfo.InvariantCulture,
                $"{_dropped} log line{(_dropped == 1 ? "" : "s")} could not be written and {(_dropped == 1 ? "was" : "were")} dropped: {_dropReason}");
            if (!TryWrite(Format(entry.Time, true, LogText.OneLine(notice))))
            {
                _dropped++;
                return;
            }

            _dropped = 0;
            _dropReason = null;
        }

        if (!TryWrite(Format(entry.Time, entry.IsError, entry.Message)))
        {
            _dropped++;
        }
    }

    private bool TryWrite(string line)
    {
        try
        {
            WriteLine(line);
            return true;
        }
        catch (Exception ex)
        {
            _dropReason ??= LogText.Excerpt(ex.Message);
            return false;
        }
    }
}

using System.Globalization;

namespace Twirlix.Engine.Logging;

/// <summary>
/// Writes each line to a text writer at once, flushed, so a crash loses nothing that was logged.
/// Lines read <c>[time ]INFO message</c> or <c>[time ]ERROR message</c>; safe to call from several threads.
/// </summary>
public sealed class TextWriterLog : ILog, IDisposable
{
    private readonly Lock _gate = new();
    private readonly TextWriter _writer;
    private readonly bool _ownsWriter;
    private readonly TimeProvider? _time;
    private bool _disposed;

    /// <param name="writer">Where the lines go.</param>
    /// <param name="ownsWriter">Whether <see cref="Dispose"/> closes the writer (a file) or leaves it open (the console).</param>
    /// <param name="time">Stamps each line with the local time when given; none when null.</param>
    public TextWriterLog(TextWriter writer, bool ownsWriter = false, TimeProvider? time = null)
    {
        ArgumentNullException.ThrowIfNull(writer);
        _writer = writer;
        _ownsWriter = ownsWriter;
        _time = time;
    }

    /// <summary>Appends to the file at <paramref name="path"/>, creating it; the log owns the file.</summary>
    /// <exception cref="IOException">The file cannot be opened for writing.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder or file is not writable.</exception>
    public static TextWriterLog AppendToFile(string path, TimeProvider? time = null)
    {
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        return new TextWriterLog(new StreamWriter(stream), ownsWriter: true, time);
    }

    public void Info(string message) => Write("INFO", message);

    public void Error(string message) => Write("ERROR", message);

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }

            _disposed = true;
            if (_ownsWriter)
            {
                _writer.Dispose();
            }
            else
            {
                _writer.Flush();
            }
        }
    }

    private void Write(string level, string message)
    {
        lock (_gate)
        {
            // Lines logged while the host shuts down still reach the other logs; this one is closed.
            if (_disposed)
            {
                return;
            }

            if (_time is { } time)
            {
                _writer.Write(time.GetLocalNow().ToString("yyyy-MM-dd HH:mm:ss.fff ", CultureInfo.InvariantCulture));
            }

            _writer.Write(level);
            _writer.Write(' ');
            _writer.WriteLine(message);
            _writer.Flush();
        }
    }
}

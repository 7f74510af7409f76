namespace Twirlix.Engine.Logging;

/// <summary>
/// Writes each line to a text writer (the console) at once, flushed, so a crash loses nothing that was logged.
/// Lines read <c>[time ]INFO message</c> or <c>[time ]ERROR message</c>.
/// </summary>
public sealed class TextWriterLog : LineLog
{
    private readonly TextWriter _writer;
    private readonly bool _ownsWriter;
    private readonly bool _stamped;

    /// <param name="writer">Where the lines go.</param>
    /// <param name="ownsWriter">Whether <see cref="LineLog.Dispose()"/> closes the writer or leaves it open (the console).</param>
    /// <param name="time">Stamps each line with the local time when given; none when null.</param>
    public TextWriterLog(TextWriter writer, bool ownsWriter = false, TimeProvider? time = null)
        : base(time)
    {
        ArgumentNullException.ThrowIfNull(writer);
        _writer = writer;
        _ownsWriter = ownsWriter;
        _stamped = time is not null;
    }

    private protected override string Format(DateTimeOffset time, bool isError, string message) =>
        _stamped ? Stamp(time) + " " + base.Format(time, isError, message) : base.Format(time, isError, message);

    protected override void WriteLine(string line)
    {
        _writer.WriteLine(line);
        _writer.Flush();
    }

    protected override void OnClosed()
    {
        try
        {
            if (_ownsWriter)
            {
                _writer.Dispose();
            }
            else
            {
                _writer.Flush();
            }
        }
        catch (IOException)
        {
            // A console that went away cannot take the last flush; there is nothing left to tell it.
        }
    }
}

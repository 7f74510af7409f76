namespace Twirlix.Engine.Logging;

/// <summary>Keeps every line in memory, for tests and for the in-game console. Safe to write from several threads.</summary>
public sealed class MemoryLog : ILog
{
    private readonly Lock _gate = new();
    private readonly List<LogLine> _lines = [];

    /// <summary>The lines so far, as a copy: the store's writer may add one meanwhile.</summary>
    public IReadOnlyList<LogLine> Lines
    {
        get
        {
            lock (_gate)
            {
                return [.. _lines];
            }
        }
    }

    public IEnumerable<string> Errors => Lines.Where(l => l.IsError).Select(l => l.Message);

    public IEnumerable<string> Infos => Lines.Where(l => !l.IsError).Select(l => l.Message);

    public void Info(string message) => Add(new LogLine(false, message));

    public void Error(string message) => Add(new LogLine(true, message));

    public void Clear()
    {
        lock (_gate)
        {
            _lines.Clear();
        }
    }

    private void Add(LogLine line)
    {
        lock (_gate)
        {
            _lines.Add(line);
        }
    }
}

public readonly record struct LogLine(bool IsError, string Message);

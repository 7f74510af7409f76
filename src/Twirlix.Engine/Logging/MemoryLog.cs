/*
 * Info and Error append to one unbounded list, messages unaltered, and the properties read that
 * list back in order.
 */
namespace Twirlix.Engine.Logging;

/// <summary>Keeps every line in memory, for tests and for the in-game console.</summary>
public sealed class MemoryLog : ILog
{
    private readonly List<LogLine> _lines = [];

    /// <summary>
    /// The live list, not a snapshot: later lines and Clear show through it.
    /// </summary>
    public IReadOnlyList<LogLine> Lines => _lines;

    /// <summary>
    /// Lazy: each enumeration filters the lines held at that moment.
    /// </summary>
    public IEnumerable<string> Errors => _lines.Where(l => l.IsError).Select(l => l.Message);

    public IEnumerable<string> Infos => _lines.Where(l => !l.IsError).Select(l => l.Message);

    public void Info(string message) => _lines.Add(new LogLine(false, message));

    public void Error(string message) => _lines.Add(new LogLine(true, message));

    public void Clear() => _lines.Clear();
}

public readonly record struct LogLine(bool IsError, string Message);

using System.Globalization;

namespace Twirlix.Engine.Logging;

/// <summary>One event as the text logs see it: when, how serious, what.</summary>
internal readonly record struct LogEntry(DateTimeOffset Time, bool IsError, string Message)
{
    public bool SameAs(LogEntry other) => IsError == other.IsError && string.Equals(Message, other.Message, StringComparison.Ordinal);
}

/// <summary>
/// Folds repetition: a line, or a group of up to <see cref="MaxPeriod"/> lines, that comes again and again is
/// written once and then summed up as "last line repeated N times". Nothing is lost: a repetition that breaks off
/// part-way writes the lines it had held back, and a single repeat is written as it came. A long repetition is
/// summed up once a minute, so the count reaches the file even if the game never logs anything else.
/// Not thread-safe: the log that owns it calls it under its lock.
/// </summary>
internal sealed class RepeatFolder(Action<LogEntry> emit)
{
    public const int MaxPeriod = 4;

    public static readonly TimeSpan SummaryInterval = TimeSpan.FromMinutes(1);

    private readonly List<LogEntry> _history = new(MaxPeriod);
    private Fold? _fold;

    public void Add(LogEntry entry)
    {
        if (_fold is { } fold)
        {
            if (fold.Pattern[fold.Position].SameAs(entry))
            {
                fold.Take(entry);
                if (fold.Position == 0 && entry.Time - fold.WindowStart >= SummaryInterval)
                {
                    EmitCount(fold);
                    fold.Restart(entry.Time);
                }

                return;
            }

            Close();
        }

        for (int period = 1; period <= Math.Min(MaxPeriod, _history.Count); period++)
        {
            if (_history[^period].SameAs(entry))
            {
                _fold = new Fold([.. _history.GetRange(_history.Count - period, period)], entry.Time);
                _fold.Take(entry);
                return;
            }
        }

        Write(entry);
    }

    /// <summary>Writes what a repetition in progress holds back: its count and any part-way lines.</summary>
    public void Close()
    {
        if (_fold is not { } fold)
        {
            return;
        }

        _fold = null;
        EmitCount(fold);
        foreach (var line in fold.Partial)
        {
            Write(line);
        }
    }

    private void EmitCount(Fold fold)
    {
        if (fold.Cycles == 1 && fold.FirstCycle is { } single)
        {
            // One repeat reads better as the lines themselves.
            foreach (var line in single)
            {
                emit(line);
            }
        }
        else if (fold.Cycles > 1)
        {
            emit(fold.Summary());
        }
    }

    private void Write(LogEntry entry)
    {
        if (_history.Count == MaxPeriod)
        {
            _history.RemoveAt(0);
        }

        _history.Add(entry);
        emit(entry);
    }

    private sealed class Fold(LogEntry[] pattern, DateTimeOffset start)
    {
        public LogEntry[] Pattern { get; } = pattern;

        public int Position { get; private set; }

        public int Cycles { get; private set; }

        public DateTimeOffset WindowStart { get; private set; } = start;

        public DateTimeOffset LastSeen { get; private set; } = start;

        /// <summary>The lines of the first repeat, kept until a second one shows it is a repetition.</summary>
        public List<LogEntry>? FirstCycle { get; private set; }

        public List<LogEntry> Partial { get; } = [];

        public void Take(LogEntry entry)
        {
            Partial.Add(entry);
            LastSeen = entry.Time;
            Position++;
            if (Position < Pattern.Length)
            {
                return;
            }

            Position = 0;
            Cycles++;
            FirstCycle = Cycles == 1 ? [.. Partial] : null;
            Partial.Clear();
        }

        public void Restart(DateTimeOffset time)
        {
            Cycles = 0;
            FirstCycle = null;
            WindowStart = time;
        }

        public LogEntry Summary()
        {
            string what = Pattern.Length == 1 ? "last line" : string.Create(CultureInfo.InvariantCulture, $"last {Pattern.Length} lines");
            string times = Cycles == 1 ? "1 time" : string.Create(CultureInfo.InvariantCulture, $"{Cycles} times");
            return new LogEntry(LastSeen, Pattern.Any(p => p.IsError), $"{what} repeated {times}");
        }
    }
}

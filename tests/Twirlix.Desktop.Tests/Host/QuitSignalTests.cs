using System.Diagnostics;
using System.Runtime.InteropServices;
using Twirlix.Desktop.Host;
using Twirlix.Engine.Logging;
using Twirlix.Engine.Storage;
using Twirlix.Game.Progression;

namespace Twirlix.Desktop.Tests.Host;

public sealed class QuitSignalTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "twirlix-desktop-tests", Guid.NewGuid().ToString("N"));

    public QuitSignalTests()
    {
        Directory.CreateDirectory(_folder);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData(PosixSignal.SIGHUP, 129)]
    [InlineData(PosixSignal.SIGINT, 130)]
    [InlineData(PosixSignal.SIGTERM, 143)]
    public void The_first_signal_is_taken_over_and_gives_128_plus_its_number(PosixSignal signal, int code)
    {
        var log = new MemoryLog();
        var quit = new QuitSignals(log, TimeSpan.FromSeconds(5));
        Assert.False(quit.Requested);
        Assert.Equal(0, quit.Code);

        Assert.True(quit.Receive(signal, Stopwatch.GetTimestamp()));

        Assert.True(quit.Requested);
        Assert.True(quit.Requested);
        Assert.Equal(code, quit.Code);
        Assert.Single(log.Infos);
    }

    [Fact]
    public void Signals_after_the_first_add_nothing_until_the_quit_looks_stuck()
    {
        var quit = new QuitSignals(new MemoryLog(), TimeSpan.FromSeconds(5));
        long first = Stopwatch.GetTimestamp();
        Assert.True(quit.Receive(PosixSignal.SIGINT, first));

        Assert.True(quit.Receive(PosixSignal.SIGTERM, first + Stopwatch.Frequency));
        Assert.Equal(130, quit.Code);

        // A loop that has not stopped five seconds on lets the next signal end the process the default way.
        Assert.False(quit.Receive(PosixSignal.SIGINT, first + (6 * Stopwatch.Frequency)));
        Assert.Equal(130, quit.Code);
    }

    // The game in its window, signalled from outside some seconds into its first session, as Ctrl+C in a terminal
    // does; the seconds are the game's own, past the exit time it saves a second in, so the quit's own save shows.
    [SkippableTheory]
    [InlineData("INT", 1, 5, 130, false)]
    [InlineData("TERM", 1, 5, 143, false)]
    [InlineData("HUP", 1, 2, 129, false)]
    [InlineData("INT", 2, 2, 130, false)]
    // The tests started from a shell that ignores SIGINT, as it does a job sent to the background: the game is still
    // started as a terminal starts it.
    [InlineData("INT", 1, 2, 130, true)]
    public void A_quit_signal_saves_the_exit_time_and_closes_the_store_as_closing_the_window_does(string signal, int count, int seconds, int code, bool ignoredByTheTests)
    {
        string logFile = Path.Combine(_folder, "twirlix.log");
        DateTime sentAt;
        int exitCode;
        string stderr;
        string[] args = ["--report-ui", "--data-dir", _folder];
        using (var game = ignoredByTheTests ? RunningGame.StartIgnoring(signal, args) : RunningGame.Start(args))
        {
            game.WaitForGameSeconds(seconds);
            sentAt = DateTime.UtcNow;
            for (int i = 0; i < count; i++)
            {
                game.Signal(signal);
            }

            (exitCode, stderr) = game.WaitForExit();
        }

        Assert.True(exitCode == code, $"exit {exitCode}\n{stderr}");
        string log = RunningGame.ReadShared(logFile);
        Assert.Single(log.Split('\n'), line => line.Contains("received: quitting", StringComparison.Ordinal));
        Assert.DoesNotContain("ERROR", log, StringComparison.Ordinal);

        // Closed as a normal quit closes it: the journal folded back into the file.
        Assert.False(File.Exists(Path.Combine(_folder, "prefs.db-wal")), "the store was left open");
        var saved = SavedExitUtc();
        Assert.True(saved >= sentAt.AddSeconds(-0.2), $"the exit time {saved:O} is older than the signal at {sentAt:O}: the quit did not save it");
    }

    [SkippableFact]
    public void A_killed_first_session_still_leaves_the_exit_time_of_its_first_second()
    {
        DateTime drawnAt;
        DateTime killedAt;
        using (var game = RunningGame.Start("--report-ui", "--data-dir", _folder))
        {
            game.WaitForLogText("first frame drawn");
            drawnAt = DateTime.UtcNow;
            // Past the second at which the first save of the exit time falls, on the game's clock.
            game.WaitForGameSeconds(2);
            killedAt = DateTime.UtcNow;
            game.Signal("KILL");
            game.WaitForExit();
        }

        var saved = SavedExitUtc();
        Assert.InRange(saved, drawnAt.AddSeconds(-2), killedAt);
    }

    private DateTime SavedExitUtc()
    {
        var log = new MemoryLog();
        using var store = SqlitePreferenceStore.Open(_folder, log);
        string text = store.GetString("EXITDATETIME");
        Assert.True(ExitTimeText.TryParseUtcTicks(text, out long ticks), $"no exit time in the store: \"{text}\"");
        return new DateTime(ticks, DateTimeKind.Utc);
    }
}

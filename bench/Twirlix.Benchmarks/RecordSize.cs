using System.Globalization;
using Twirlix.Desktop.Host;
using Twirlix.Engine;
using Twirlix.Engine.Logging;
using Twirlix.Engine.Storage;
using Twirlix.Engine.Timing;
using Twirlix.Game.SavedState.Record;
using Twirlix.Game.Scene;

namespace Twirlix.Benchmarks;

/// <summary>
/// The store's size after a thousand hours of play. Ten minutes are played headless by the window's autoplay on a
/// real store; the rest of the thousand hours repeats those minutes' runs and purchases through the record, at the
/// same rate and with the clock moving on by each run's length, as eight-hour days. The file is then closed and measured.
/// </summary>
public static class RecordSize
{
    private const float Step = 1f / 60f;

    public static string Measure(int hours)
    {
        string folder = Path.Combine(Path.GetTempPath(), "twirlix-record-size-" + Guid.NewGuid().ToString("N"));
        var clock = new ManualClock(new DateTime(2026, 1, 1, 8, 0, 0, DateTimeKind.Utc));
        var log = new MemoryLog();
        long bytes;
        int played, runs, purchases;
        using (var store = SqlitePreferenceStore.Open(folder, log))
        {
            var engine = new GameEngine(new EngineServices { Log = log, Preferences = store, Clock = clock });
            var scene = GameScene.Build(engine);
            var autoplay = new Autoplay(engine);
            var record = scene.Record;
            for (int frame = 0; frame < 10 * 60 * 60; frame++)
            {
                autoplay.Step(Step);
                engine.Tick(Step);
                clock.Advance(TimeSpan.FromSeconds(Step));
            }

            RunEntry[] sample = [.. record.Data.Runs];
            played = sample.Length;
            int bought = record.Data.Purchases.Count;
            double playedMs = sample.Sum(r => r.LengthMs);
            long totalMs = (long)hours * 3600_000;
            long doneMs = (long)playedMs;
            runs = played;
            purchases = bought;
            // The autoplay buys nothing; a player who buys an upgrade every fifth run is the larger record.
            double purchasesPerRun = Math.Max(0.2, played == 0 ? 0 : bought / (double)played);
            double owed = 0;
            for (int i = 0; doneMs < totalMs && played > 0; i++)
            {
                var run = sample[i % played];
                // Eight hours of play a day, then the night.
                long dayMs = doneMs % (8 * 3600_000L);
                if (dayMs + run.LengthMs >= 8 * 3600_000L)
                {
                    clock.Advance(TimeSpan.FromHours(16));
                }

                clock.Advance(TimeSpan.FromMilliseconds(Math.Max(1000, run.LengthMs)));
                doneMs += Math.Max(1000, run.LengthMs);
                using (record.Together())
                {
                    record.Swiped();
                    record.RunEnded(run.Spins, run.MultiplierBefore, run.MultiplierAfter, run.Paid, run.Spinner);
                }

                runs++;
                for (owed += purchasesPerRun; owed >= 1; owed--)
                {
                    record.Purchased("speed", purchases % 50, 100 + purchases);
                    purchases++;
                }

                if (runs % 500 == 0)
                {
                    record.OfflinePaid(600, 5000);
                }
            }
        }

        bytes = Directory.GetFiles(folder).Where(f => Path.GetFileName(f).StartsWith(SqlitePreferenceStore.FileName, StringComparison.Ordinal)).Sum(f => new FileInfo(f).Length);
        long main = new FileInfo(Path.Combine(folder, SqlitePreferenceStore.FileName)).Length;
        Directory.Delete(folder, recursive: true);
        return string.Create(CultureInfo.InvariantCulture, $"{hours} hours: {runs} runs ({played} played in the first 10 minutes), {purchases} purchases; prefs.db {main} bytes, with its side files {bytes} bytes ({bytes / 1048576.0:F3} MiB)\n");
    }
}

using System.Diagnostics;
using System.Globalization;
using Twirlix.Desktop.Host;
using Twirlix.Engine;
using Twirlix.Engine.Logging;
using Twirlix.Engine.Storage;
using Twirlix.Engine.Timing;
using Twirlix.Game.Play;
using Twirlix.Game.Scene;

namespace Twirlix.Benchmarks;

/// <summary>
/// One hour of real play, headless: the window's own autoplay script swipes and takes the game-over card's
/// choice, so the hour is a string of full runs. Reports its first and last minute side by side; a figure that
/// grows from one to the other is a leak or a pile-up.
/// </summary>
public static class HourOfPlay
{
    public const float Step = 1f / 60f;
    public const int FramesPerMinute = 60 * 60;
    public const int Minutes = 60;

    /// <summary>One minute of play: frame times in microseconds, and the most the engine held in any of its frames.</summary>
    public sealed record Minute(double MeanMicros, double MedianMicros, double MaxMicros, int Objects, int Sequences, int Tweens, int ScheduledCalls, int RunsEnded);

    public sealed record Report(Minute First, Minute Last, Minute Hour, int Runs, int Swipes, int Errors, double TotalSeconds);

    public static GameEngine NewEngine(ILog log) => new(new EngineServices
    {
        Log = log,
        Preferences = new MemoryPreferenceStore(log),
        Clock = new ManualClock(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc)),
    });

    /// <summary>Plays the hour without measuring, for the benchmark's own timing.</summary>
    public static int PlayUnmeasured()
    {
        var engine = NewEngine(new MemoryLog());
        GameScene.Build(engine);
        var autoplay = new Autoplay(engine);
        for (int frame = 0; frame < Minutes * FramesPerMinute; frame++)
        {
            autoplay.Step(Step);
            engine.Tick(Step);
        }

        return autoplay.Taps;
    }

    /// <summary>
    /// The hour, measured after one unmeasured hour on a scene of its own: until the runtime has recompiled the hot
    /// code (in the background, some way into the first session) frames cost ten times as much, and that is the
    /// compiler's start, not the game's.
    /// </summary>
    public static Report Play()
    {
        PlayUnmeasured();
        Thread.Sleep(500);

        var log = new MemoryLog();
        var engine = NewEngine(log);
        var scene = GameScene.Build(engine);
        var autoplay = new Autoplay(engine);
        var frameTicks = new long[FramesPerMinute];
        Minute? first = null;
        Minute? last = null;
        var hourMost = new Counts(0, 0, 0, 0);
        double hourMaxMicros = 0;
        int runs = 0;
        var previous = scene.Controller.GameState;
        var total = Stopwatch.StartNew();
        for (int minute = 0; minute < Minutes; minute++)
        {
            int runsBefore = runs;
            var most = new Counts(0, 0, 0, 0);
            for (int frame = 0; frame < FramesPerMinute; frame++)
            {
                autoplay.Step(Step);
                long start = Stopwatch.GetTimestamp();
                engine.Tick(Step);
                frameTicks[frame] = Stopwatch.GetTimestamp() - start;
                if (scene.Controller.GameState == State.GAMEOVER && previous != State.GAMEOVER)
                {
                    runs++;
                }

                previous = scene.Controller.GameState;
                most = most.Max(Counts.Of(engine));
            }

            hourMost = hourMost.Max(most);
            hourMaxMicros = Math.Max(hourMaxMicros, frameTicks.Max() * 1e6 / Stopwatch.Frequency);

            if (minute == 0 || minute == Minutes - 1)
            {
                var sample = Sample(most, frameTicks, runs - runsBefore);
                if (minute == 0)
                {
                    first = sample;
                }
                else
                {
                    last = sample;
                }
            }
        }

        var hour = new Minute(double.NaN, double.NaN, hourMaxMicros, hourMost.Objects, hourMost.Sequences, hourMost.Tweens, hourMost.ScheduledCalls, runs);
        return new Report(first!, last!, hour, runs, autoplay.Swipes, log.Errors.Count(), total.Elapsed.TotalSeconds);
    }

    public static string Format(Report report)
    {
        var c = CultureInfo.InvariantCulture;
        var rows = new (string Name, Func<Minute, string> Value)[]
        {
            ("frame time, mean (us)", m => m.MeanMicros.ToString("F2", c)),
            ("frame time, median (us)", m => m.MedianMicros.ToString("F2", c)),
            ("frame time, max (us)", m => m.MaxMicros.ToString("F0", c)),
            ("scene objects, most in a frame", m => m.Objects.ToString(c)),
            ("timed sequences, most in a frame", m => m.Sequences.ToString(c)),
            ("tweens, most in a frame", m => m.Tweens.ToString(c)),
            ("scheduled calls, most in a frame", m => m.ScheduledCalls.ToString(c)),
            ("runs ended in the minute", m => m.RunsEnded.ToString(c)),
        };
        var text = new System.Text.StringBuilder();
        text.AppendLine(c, $"| figure | first minute | last minute | whole hour |");
        text.AppendLine("|---|---:|---:|---:|");
        foreach (var (name, value) in rows)
        {
            string hour = value(report.Hour);
            text.AppendLine(c, $"| {name} | {value(report.First)} | {value(report.Last)} | {(hour == "NaN" ? "" : hour)} |");
        }

        text.AppendLine(c, $"{report.Runs} runs, {report.Swipes} swipes, {report.Errors} error lines, {report.TotalSeconds:F1} s for the hour with measuring");
        return text.ToString();
    }

    private static Minute Sample(Counts most, long[] frameTicks, int runsEnded)
    {
        var micros = frameTicks.Select(t => t * 1e6 / Stopwatch.Frequency).Order().ToArray();
        return new Minute(micros.Average(), micros[micros.Length / 2], micros[^1], most.Objects, most.Sequences, most.Tweens, most.ScheduledCalls, runsEnded);
    }

    private readonly record struct Counts(int Objects, int Sequences, int Tweens, int ScheduledCalls)
    {
        public static Counts Of(GameEngine engine) => new(engine.Scene.ObjectsInOrder.Count, engine.Sequences.Count, engine.Tweens.Count, engine.Scheduler.Count);

        public Counts Max(Counts other) => new(Math.Max(Objects, other.Objects), Math.Max(Sequences, other.Sequences), Math.Max(Tweens, other.Tweens), Math.Max(ScheduledCalls, other.ScheduledCalls));
    }
}

using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Twirlix.Game.Scene;

namespace Twirlix.Benchmarks;

/// <summary>
/// Ten seconds of play at a frame rate, the spinner pushed from 910 deg/s up to 33,000,000 deg/s (more than ten
/// full-length swipes at speed level 60 give). The HalfTurnsLost column is the half turns the body made, from its
/// whole rotation, minus those the game counted: every frame rate should show 0.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(Columns))]
public class HalfTurnCountBenchmarks
{
    private static readonly float[] Speeds = [910f, 4010f, 9000f, 18000f, 250_000f, 33_000_000f];

    [Params(30, 60, 144, 240)]
    public int Fps { get; set; }

    [Benchmark]
    public long TenSecondsOfSpinning() => Run(Fps).Lost;

    /// <summary>Half turns made and half turns counted over the run.</summary>
    public static (long Made, long Lost) Run(int fps)
    {
        var engine = FrameBenchmarks.NewEngine();
        var scene = GameScene.Build(engine);
        var body = scene.Stage.Body;
        engine.Tick(1f / fps);
        double start = body.TotalRotation;
        double countedStart = scene.Stage.Control.totalRotation;
        int framesPerSpeed = fps * 10 / Speeds.Length;
        foreach (float speed in Speeds)
        {
            body.AngularDrag = 0.05f;
            body.AngularVelocity = speed;
            for (int i = 0; i < framesPerSpeed; i++)
            {
                engine.Tick(1f / fps);
            }
        }

        long made = (long)Math.Floor((body.TotalRotation - 90.0) / 180.0) - (long)Math.Floor((start - 90.0) / 180.0);
        long counted = (long)Math.Round((scene.Stage.Control.totalRotation - countedStart) / 180.0);
        return (made, made - counted);
    }

    private sealed class Columns : ManualConfig
    {
        public Columns()
        {
            AddColumn(new CountColumn("HalfTurnsMade", r => r.Made), new CountColumn("HalfTurnsLost", r => r.Lost));
        }
    }

    private sealed class CountColumn(string name, Func<(long Made, long Lost), long> pick) : IColumn
    {
        public string Id => name;

        public string ColumnName => name;

        public bool AlwaysShow => true;

        public ColumnCategory Category => ColumnCategory.Custom;

        public int PriorityInCategory => 0;

        public bool IsNumeric => true;

        public UnitType UnitType => UnitType.Dimensionless;

        public string Legend => name == "HalfTurnsLost" ? "half turns the body made that the game did not count" : "half turns the body made";

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
        {
            int fps = (int)benchmarkCase.Parameters["Fps"];
            return pick(Run(fps)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

        public bool IsAvailable(Summary summary) => true;
    }
}

using BenchmarkDotNet.Attributes;
using Twirlix.Engine;
using Twirlix.Engine.Logging;
using Twirlix.Engine.Physics;
using Twirlix.Engine.Storage;
using Twirlix.Engine.Timing;
using Twirlix.Game.Scene;

namespace Twirlix.Benchmarks;

/// <summary>One headless frame of the full scene while the spinner turns, and an hour of simulated play.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private const float Step = 1f / 60f;
    private GameEngine _engine = null!;
    private RigidBody2D _body = null!;

    [GlobalSetup]
    public void Setup()
    {
        _engine = NewEngine();
        var scene = GameScene.Build(_engine);
        _body = scene.SpinnerBody;
        _body.AngularDrag = 0.05f;
        for (int i = 0; i < 120; i++)
        {
            _engine.Tick(Step);
        }
    }

    [Benchmark]
    public void SteadyFrame()
    {
        // Every measured frame is one of a turning spinner, never of a resting one.
        if (_body.AngularVelocity < 1000f)
        {
            _body.AngularVelocity = 1500f;
        }

        _engine.Tick(Step);
    }

    /// <summary>An hour of full runs by the window's autoplay script, game-over card included.</summary>
    [Benchmark]
    public int OneHourOfRealPlay() => HourOfPlay.PlayUnmeasured();

    private static GameEngine NewEngine() => new(new EngineServices
    {
        Log = new MemoryLog(),
        Preferences = new MemoryPreferenceStore(),
        Clock = new ManualClock(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc)),
    });
}

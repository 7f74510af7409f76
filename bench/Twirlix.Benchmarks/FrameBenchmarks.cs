using BenchmarkDotNet.Attributes;
using Twirlix.Engine;
using Twirlix.Engine.Logging;
using Twirlix.Engine.Physics;
using Twirlix.Engine.Storage;
using Twirlix.Engine.Timing;
using Twirlix.Game.Presentation.Art;
using Twirlix.Game.Scene;

namespace Twirlix.Benchmarks;

/// <summary>
/// One headless frame of the full scene while the spinner turns, one while nothing changes, one at a speed of many
/// turns per physics step, and an hour of simulated play.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private const float Step = 1f / 60f;
    private GameEngine _engine = null!;
    private RigidBody2D _body = null!;
    private GameEngine _idleEngine = null!;
    private GameEngine _fastEngine = null!;
    private RigidBody2D _fastBody = null!;

    [GlobalSetup]
    public void Setup()
    {
        // The three scenes share their pictures, as the game's scenes do.
        var art = new ArtLibrary();
        _engine = NewEngine();
        _body = GameScene.Build(_engine, art: art).Stage.Body;
        _body.AngularDrag = 0.05f;
        Warm(_engine);

        _idleEngine = NewEngine();
        GameScene.Build(_idleEngine, art: art);
        Warm(_idleEngine);

        _fastEngine = NewEngine();
        _fastBody = GameScene.Build(_fastEngine, art: art).Stage.Body;
        _fastBody.AngularDrag = 0f;
        _fastBody.AngularVelocity = 33_000_000f;
        Warm(_fastEngine);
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

    [Benchmark]
    public void IdleFrame() => _idleEngine.Tick(Step);

    /// <summary>Thousands of half turns a frame, as the highest speed levels reach.</summary>
    [Benchmark]
    public void FastFrame() => _fastEngine.Tick(Step);

    /// <summary>An hour of full runs by the window's autoplay script, game-over card included.</summary>
    [Benchmark]
    public int OneHourOfRealPlay() => HourOfPlay.PlayUnmeasured();

    internal static GameEngine NewEngine() => new(new EngineServices
    {
        Log = new MemoryLog(),
        Preferences = new MemoryPreferenceStore(),
        Clock = new ManualClock(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc)),
    });

    // Past the start-up's delayed calls and the first texts of every number seen, so a measured frame only repeats.
    private static void Warm(GameEngine engine)
    {
        for (int i = 0; i < 600; i++)
        {
            engine.Tick(Step);
        }
    }
}

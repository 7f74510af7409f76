using BenchmarkDotNet.Attributes;
using Twirlix.Engine;
using Twirlix.Engine.Logging;
using Twirlix.Engine.Storage;
using Twirlix.Engine.Timing;
using Twirlix.Engine.UI;
using Twirlix.Game.Presentation.Shop;
using Twirlix.Game.Scene;

namespace Twirlix.Benchmarks;

/// <summary>
/// One frame as the window runs it, less the GPU: the engine's tick, then what the renderer asks of every graphic
/// (its alpha through the panel groups and its mesh). The allocated bytes column is the figure to watch: after
/// warm-up a frame spinning, sliding the shop or idle should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class DrawnFrameBenchmarks
{
    private const float Step = 1f / 60f;
    private GameEngine _engine = null!;
    private GameScene _scene = null!;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new GameEngine(new EngineServices
        {
            Log = new MemoryLog(),
            Preferences = new MemoryPreferenceStore(),
            Clock = new ManualClock(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc)),
        });
        _scene = GameScene.Build(_engine);
        // The scene's start steps run in the first frame; a tap comes after them.
        for (int i = 0; i < 120; i++)
        {
            Frame();
        }

        // Warm-up: every mesh the three cases show is built once, and the shop has slid both ways.
        for (int i = 0; i < 600; i++)
        {
            Sliding();
        }

        while (_scene.SM.panelState != PanelState.CLOSED)
        {
            if (_scene.SM.panelState == PanelState.OPENED)
            {
                _scene.SM.CloseShopPanelMethod();
            }

            Frame();
        }

        for (int i = 0; i < 120; i++)
        {
            Spinning();
        }

        _scene.Stage.Body.AngularVelocity = 0f;
        for (int i = 0; i < 600; i++)
        {
            Frame();
        }
    }

    [Benchmark]
    public void Spinning()
    {
        if (_scene.Stage.Body.AngularVelocity < 1000f)
        {
            _scene.Stage.Body.AngularVelocity = 1500f;
        }

        Frame();
    }

    /// <summary>The shop panel moving; when it comes to rest it is sent the other way, as a player's tap would.</summary>
    [Benchmark]
    public void Sliding()
    {
        if (_scene.SM.panelState == PanelState.CLOSED)
        {
            _scene.SM.OpenSpeedPanel();
        }
        else if (_scene.SM.panelState == PanelState.OPENED)
        {
            _scene.SM.CloseShopPanelMethod();
        }

        Frame();
    }

    /// <summary>The spinner at rest: only the decoration behind it turns.</summary>
    [Benchmark]
    public void Idle()
    {
        _scene.Stage.Body.AngularVelocity = 0f;
        Frame();
    }

    private void Frame() => DrawnFrame(_engine);

    /// <summary>One frame of <paramref name="engine"/> and the meshes the renderer would ask of every graphic it shows.</summary>
    internal static void DrawnFrame(GameEngine engine)
    {
        engine.Tick(Step);
        var objects = engine.Scene.ObjectsInOrder;
        for (int i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (!obj.ActiveInHierarchy || obj.GetComponent<Graphic>() is not { IsAlive: true, Enabled: true } graphic)
            {
                continue;
            }

            if (PanelGroup.EffectiveAlpha(obj) > 0f)
            {
                graphic.GetMesh(engine.TextLayout);
            }
        }
    }
}

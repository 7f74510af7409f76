using BenchmarkDotNet.Attributes;
using Twirlix.Engine;
using Twirlix.Engine.Logging;
using Twirlix.Engine.Storage;
using Twirlix.Engine.Timing;
using Twirlix.Game.Scene;

namespace Twirlix.Benchmarks;

/// <summary>
/// The statistics page over a full record (a thousand runs): a frame with the page shown, each view in turn, which
/// should allocate nothing, and the frame that fills the page anew after a run, which must stay far inside 16.7 ms.
/// </summary>
[MemoryDiagnoser]
public class StatsPageBenchmarks
{
    private const float Step = 1f / 60f;
    private GameEngine _engine = null!;
    private GameScene _scene = null!;
    private int _view;

    [GlobalSetup]
    public void Setup()
    {
        var clock = new ManualClock(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc));
        _engine = new GameEngine(new EngineServices { Log = new MemoryLog(), Preferences = new MemoryPreferenceStore(), Clock = clock });
        _scene = GameScene.Build(_engine);
        for (int i = 0; i < 120; i++)
        {
            Frame();
        }

        for (int i = 1; i <= 1000; i++)
        {
            clock.Advance(TimeSpan.FromSeconds(20));
            _scene.Record.Swiped();
            _scene.Record.RunEnded(20 + (i % 37), 0, 0, 40 + (i % 53), 0);
        }

        _scene.SM.OpenPage(_scene.Shop.Stats.Page, Twirlix.Game.Presentation.Shop.ShopTabs.Stats.Colour);
        for (int i = 0; i < 600; i++)
        {
            Shown();
        }
    }

    /// <summary>The page shown and nothing new in the record; the view changes every 60 frames, as a player would switch.</summary>
    [Benchmark]
    public void Shown()
    {
        if (++_view % 60 == 0)
        {
            var board = _scene.Shop.Stats.Board;
            switch (_view / 60 % 3)
            {
                case 0: board.ShowOverview(); break;
                case 1: board.ShowCharts(); break;
                default: board.ShowRecent(); break;
            }
        }

        Frame();
    }

    /// <summary>The page shown, on one view, and nothing new in the record.</summary>
    [Benchmark]
    public void ShownStill() => Frame();

    /// <summary>The frame after a run ended with the page open: every text and both charts made anew.</summary>
    [Benchmark]
    public void FilledAnew()
    {
        _scene.Shop.Stats.Board.Refresh();
        _scene.Shop.Stats.Board.ShowCharts();
        Frame();
    }

    private void Frame() => DrawnFrameBenchmarks.DrawnFrame(_engine);
}

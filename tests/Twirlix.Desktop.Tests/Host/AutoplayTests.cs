using Twirlix.Desktop.Host;
using Twirlix.Engine;
using Twirlix.Engine.Logging;
using Twirlix.Engine.Storage;
using Twirlix.Engine.Timing;
using Twirlix.Game.Play;
using Twirlix.Game.Presentation.Shop;
using Twirlix.Game.Scene;
using Twirlix.Tests.Shared;

namespace Twirlix.Desktop.Tests.Host;

public class AutoplayTests
{
    [Fact]
    public void Autoplay_swipes_through_runs_and_takes_the_game_over_choice()
    {
        var log = new MemoryLog();
        var engine = HeadlessEngine.Create(log);
        var scene = GameScene.Build(engine, art: SharedArt.Library);
        var autoplay = new Autoplay(engine);
        int gameOvers = 0;
        var previous = scene.Controller.GameState;

        // Headless, at most a minute and a half of play at 60 frames per second; a few frames more let the last tap land.
        for (int frame = 0, after = 0; frame < 90 * 60 && after < 10; frame++)
        {
            after += autoplay.Taps >= 2 ? 1 : 0;
            autoplay.Step(1f / 60f);
            engine.Tick(1f / 60f);
            if (scene.Controller.GameState == State.GAMEOVER && previous != State.GAMEOVER)
            {
                gameOvers++;
            }

            previous = scene.Controller.GameState;
        }

        Assert.Empty(log.Errors);
        Assert.Equal(2, autoplay.Taps);
        Assert.Equal(2, gameOvers);
        // The second tap started a new run, and the runs' spins were paid out.
        Assert.Equal(State.GAME, scene.Controller.GameState);
        Assert.True(scene.Controller.COINS > 0, "the runs paid coins");
        Assert.True(scene.Stage.Control.bestSpinAmount > 0, "the swipes turned the spinner");
        Assert.InRange(autoplay.Swipes, 2 * 10, 2 * 10 + 12);
    }

    [Fact]
    public void Autoplay_with_the_shop_visits_each_tab_between_runs_buys_and_plays_on()
    {
        var (log, store, engine) = RichEngine();
        var scene = GameScene.Build(engine, art: SharedArt.Library);
        var autoplay = new Autoplay(engine, scene);
        int tabs = scene.Tabs.All.Count;
        int closedRuns = 0;

        // As many runs as there are tabs and two more, so every tab is visited and the visits wrap round.
        for (int frame = 0; frame < 600 * 60 && autoplay.Taps < tabs + 2; frame++)
        {
            autoplay.Step(1f / 60f);
            engine.Tick(1f / 60f);
            if (scene.Controller.GameState == State.GAMEOVER && scene.SM.panelState != PanelState.CLOSED)
            {
                closedRuns++;
            }
        }

        Assert.Empty(log.Errors);
        Assert.Equal(tabs + 2, autoplay.Taps);
        // One visit before each run after the first: the last tap's run has not reached its first swipe yet.
        Assert.Equal(tabs + 1, autoplay.ShopVisits);
        // Each upgrade's tab came round once, or twice for the first ones, and its buy control took the tap.
        Assert.InRange(autoplay.BuyTaps, scene.UpgradeTable.Count, scene.UpgradeTable.Count + 1);
        Assert.All(scene.UpgradeTable, u => Assert.True(store.GetInt(u.SavedKey) >= 1, u.SavedKey + " was bought"));
        Assert.Equal(0, closedRuns);
        Assert.Equal(PanelState.CLOSED, scene.SM.panelState);
        Assert.True(autoplay.Swipes > (tabs + 1) * 10, "every run was played after its visit");
    }

    [Fact]
    public void A_close_tap_the_open_shop_refuses_is_tried_again_until_it_closes_and_play_goes_on()
    {
        var (log, store, engine) = RichEngine();
        var scene = GameScene.Build(engine);
        var autoplay = new Autoplay(engine, scene);
        var close = scene.Shop.CloseButton;
        float openFor = -1f;

        // The first time the shop stands open its close control refuses taps for 8 s, past the 6 s after which a
        // visit gives up; then it takes them again.
        for (int frame = 0; frame < 300 * 60 && autoplay.Taps < 3; frame++)
        {
            if (openFor < 0f && scene.SM.panelState == PanelState.OPENED)
            {
                openFor = 0f;
            }

            if (openFor >= 0f)
            {
                openFor += 1f / 60f;
                close.Interactable = openFor > 8f;
            }

            autoplay.Step(1f / 60f);
            engine.Tick(1f / 60f);
        }

        Assert.True(openFor > 8f, "the shop was visited");
        Assert.Equal(3, autoplay.Taps);
        Assert.Equal(2, autoplay.ShopVisits);
        Assert.Equal(PanelState.CLOSED, scene.SM.panelState);
        Assert.Contains(log.Infos, l => l.Contains("close control did not take a tap (interactable False)", StringComparison.Ordinal));
    }

    /// <summary>An engine whose player has coins enough to buy on every visit.</summary>
    private static (MemoryLog Log, MemoryPreferenceStore Store, GameEngine Engine) RichEngine()
    {
        var log = new MemoryLog();
        var store = new MemoryPreferenceStore(log);
        store.SetInt("COINS", 1_000_000);
        var engine = new GameEngine(new EngineServices
        {
            Log = log,
            Preferences = store,
            Clock = new ManualClock(new DateTime(2025, 3, 14, 9, 30, 0, DateTimeKind.Utc)),
        });
        return (log, store, engine);
    }
}

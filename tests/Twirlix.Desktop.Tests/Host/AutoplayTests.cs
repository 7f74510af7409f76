using Twirlix.Desktop.Host;
using Twirlix.Engine;
using Twirlix.Engine.Logging;
using Twirlix.Engine.Storage;
using Twirlix.Engine.Timing;
using Twirlix.Game.Play;
using Twirlix.Game.Scene;

namespace Twirlix.Desktop.Tests.Host;

[Collection("Scene")]
public class AutoplayTests
{
    [Fact]
    public void Autoplay_swipes_through_runs_and_takes_the_game_over_choice()
    {
        var log = new MemoryLog();
        var engine = new GameEngine(new EngineServices
        {
            Log = log,
            Preferences = new MemoryPreferenceStore(log),
            Clock = new ManualClock(new DateTime(2025, 3, 14, 9, 30, 0, DateTimeKind.Utc)),
        });
        var scene = GameScene.Build(engine);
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
}

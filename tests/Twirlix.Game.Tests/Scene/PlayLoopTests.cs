/*
 * Plays whole runs by swiping and ticking the real scene, from the first push through game over to
 * the next run. A swipe speeds the spinner up, its turns are counted as it slows, and once no
 * swipes are left and it has run down, the state becomes GAMEOVER and the coins are saved.
 * Collecting returns to GAME, with swiping blocked for a short while.
 */
using System.Globalization;
using Twirlix.Game.Play;
using Twirlix.Game.Scene.Panels;

namespace Twirlix.Game.Tests.Scene;

public class PlayLoopTests
{
    [Fact]
    public void A_firm_swipe_from_rest_at_the_first_speed_level_reaches_the_top_speed_and_gives_six_or_seven_spins()
    {
        var game = new GameFixture();

        game.FirmSwipe();
        // Two frames let the push reach the body. Without them the wait below, for a speed under
        // 5, could end at once on a spinner still at rest.
        game.Tick(2);
        Assert.InRange(game.Scene.Stage.Body.AngularVelocity, 850f, 860f);
        Assert.True(game.TickUntil(() => game.Scene.Stage.Body.AngularVelocity < 5f));

        Assert.InRange(game.Spinner.spinCounter, 6, 7);
        // One swipe leaves others to use, so coming nearly to rest does not end the run.
        Assert.Equal(State.GAME, game.Controller.GameState);
    }

    [Fact]
    public void A_run_of_firm_swipes_fills_the_bar_pays_doubled_and_saves_the_coins()
    {
        var game = new GameFixture();
        float peak = 0f;

        for (int i = 0; i < SpinnerStage.MaxSpins; i++)
        {
            game.FirmSwipe();
            // The next swipe comes after 52 frames, while the peak is sampled on each frame so
            // that no brief overshoot is missed.
            for (int frame = 0; frame < 52; frame++)
            {
                game.Tick();
                peak = MathF.Max(peak, game.Scene.Stage.Body.AngularVelocity);
            }
        }

        Assert.Equal(0, game.Spinner.swipesLeft);
        Assert.False(game.Spinner.canSpin);
        // With no swipes left, the button to end the spin takes the place of the swipe counter.
        Assert.True(game.Scene.Run.EndSpinningButton.GameObject.ActiveSelf);
        Assert.False(game.Scene.Run.SwipesLeft.ActiveSelf);
        Assert.True(game.TickUntil(() => game.Controller.GameState == State.GAMEOVER, maxFrames: 60 * 20));

        // The final count varies, so the coins and the best are checked against the number shown
        // rather than a fixed one.
        int spins = int.Parse(game.Scene.TM.SpinsAmountText.Value, CultureInfo.InvariantCulture);
        Assert.InRange(spins, 25, 60);
        // Exact equality means that the peak reaches the first level's top speed and never passes
        // it.
        Assert.Equal(SpinnerStage.Limits.TopSpeed(1), peak);
        Assert.Equal(1f, game.Scene.GameOver.Panel.Alpha);
        Assert.Equal(1, game.Controller.multiplier);
        // The bar filled during this run, so the new multiplier of 1 already doubles its own pay:
        // 30 spins would save 60 coins.
        Assert.Equal(spins * 2, game.Store.GetInt("COINS"));
        Assert.Equal(spins * 2, game.Controller.COINS);
        Assert.Equal(1, game.Store.GetInt("MULTIPLIER"));
        Assert.Equal(spins, game.Store.GetInt("BESTSPINAMOUNT"));
        Assert.Equal(SpinnerStage.MaxSpins, game.Spinner.swipesLeft);
        Assert.Empty(game.Log.Errors);
    }

    [Fact]
    public void Collecting_starts_the_next_run_with_the_coins_shown_and_swiping_back_after_half_a_second()
    {
        var game = new GameFixture();
        game.FirmSwipe();
        // Setting the swipes to 0 ends the run after this single push, without playing the rest.
        game.Spinner.swipesLeft = 0;
        Assert.True(game.TickUntil(() => game.Controller.GameState == State.GAMEOVER, maxFrames: 60 * 20));
        int paid = game.Store.GetInt("COINS");
        // Six or seven spins are too few to raise the multiplier, so the pay equals the spin
        // count.
        Assert.InRange(paid, 6, 7);
        game.TickSeconds(0.4f);

        game.Click(game.Scene.GameOver.CollectButton);

        Assert.Equal(State.GAME, game.Controller.GameState);
        Assert.Equal(0f, game.Scene.GameOver.Panel.Alpha);
        Assert.Equal(paid.ToString(CultureInfo.InvariantCulture), game.Scene.TM.CoinsText.Value);
        Assert.Equal("向左滑动: 10", game.Scene.TM.SwipesLeftText.Value);
        // Swiping is still blocked right after collecting, so the click that starts the run cannot
        // also count as a swipe.
        Assert.False(game.Spinner.canSpin);
        game.TickSeconds(0.5f);
        Assert.True(game.Spinner.canSpin);
        game.FirmSwipe();
        Assert.Equal(SpinnerStage.MaxSpins - 1, game.Spinner.swipesLeft);
    }
}

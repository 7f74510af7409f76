using System.Numerics;
using Twirlix.Engine.Audio;
using Twirlix.Game.Play;
using Twirlix.Game.Progression;
using Twirlix.Game.Scene.Panels;

namespace Twirlix.Game.Tests.Play;

[Collection("Scene")]
public class SwipeInputTests
{
    // Less than 10 canvas units between press and release is a tap: no swipe spent, no push, no roll.
    [Theory]
    [InlineData(0f, false)]
    [InlineData(6f, false)]
    [InlineData(9.9f, false)]
    [InlineData(10f, true)]
    [InlineData(40f, true)]
    public void A_press_released_within_10_units_is_a_tap_that_spends_no_swipe(float length, bool swipe)
    {
        var game = new GameFixture();
        SpinnerControl.SkillDouble = true;
        var from = new Vector2(270f, 560f);

        game.Swipe(from, from + new Vector2(length * 0.6f, length * 0.8f), moveFrames: 2);
        game.Tick(3);

        Assert.Equal(swipe ? SpinnerStage.MaxSpins - 1 : SpinnerStage.MaxSpins, SpinnerControl.swipesLeft);
        Assert.Equal(swipe, game.Scene.Stage.Body.AngularVelocity > 0f);
        Assert.Equal(swipe ? 1 : 0, game.Random.Calls);
        Assert.Equal(swipe ? "向左滑动: 9" : "向左滑动: 10", game.Scene.TM.SwipesLeftText.Value);
    }

    [Fact]
    public void Taps_on_the_spinner_never_use_up_the_run()
    {
        var game = new GameFixture();
        game.TickSeconds(0.6f);

        for (int i = 0; i < 3 * SpinnerStage.MaxSpins; i++)
        {
            game.Tap(new Vector2(200f + i, 560f));
        }

        game.TickSeconds(1f);
        Assert.Equal(SpinnerStage.MaxSpins, SpinnerControl.swipesLeft);
        Assert.Equal(State.GAME, GameController.GameState);
    }

    // Press, move and release all reach the game before one frame: a whole swipe, measured from press to release.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_whole_swipe_inside_one_frame_counts_as_a_swipe(bool withMove)
    {
        var game = new GameFixture();
        var pointer = game.Engine.Pointer;

        pointer.Press(new Vector2(120f, 560f));
        if (withMove)
        {
            pointer.MoveTo(new Vector2(300f, 560f));
        }

        pointer.Release(new Vector2(420f, 560f));
        pointer.MoveTo(new Vector2(500f, 100f)); // the mouse goes on after the release
        game.Tick();
        game.Tick(3);

        Assert.Equal(SpinnerStage.MaxSpins - 1, SpinnerControl.swipesLeft);
        Assert.Equal(300f, game.Scene.Stage.Control.force, 3);
        Assert.True(game.Scene.Stage.Body.AngularVelocity > 0f);
    }

    [Fact]
    public void A_release_and_the_next_press_in_one_frame_end_one_swipe_and_start_the_next()
    {
        var game = new GameFixture();
        var pointer = game.Engine.Pointer;
        pointer.Press(new Vector2(100f, 500f));
        game.Tick();

        pointer.Release(new Vector2(300f, 500f));
        pointer.Press(new Vector2(50f, 200f));
        game.Tick();
        Assert.Equal(SpinnerStage.MaxSpins - 1, SpinnerControl.swipesLeft);
        Assert.Equal(200f, game.Scene.Stage.Control.force, 3);

        pointer.Release(new Vector2(50f, 300f));
        game.Tick();
        Assert.Equal(SpinnerStage.MaxSpins - 2, SpinnerControl.swipesLeft);
        Assert.Equal(100f, game.Scene.Stage.Control.force, 3);
    }

    [Theory]
    [InlineData(0, 1f)]
    [InlineData(3, 0.97f)]
    [InlineData(90, 0.1f)]
    [InlineData(100, 0.05f)]
    [InlineData(250, 0.05f)]
    public void A_swipe_sets_the_drag_from_the_grease(int grease, float drag)
    {
        var game = new GameFixture();
        UpgradeManager.greaseMultiplier = grease;

        game.FirmSwipe();

        Assert.Equal(drag * SpinnerStage.SpinnerDrag, game.Scene.Stage.Body.AngularDrag, 5);
    }

    [Fact]
    public void While_the_offline_panel_is_up_presses_and_releases_are_ignored_and_a_later_release_counts_from_the_press_before()
    {
        var game = new GameFixture();
        var pointer = game.Engine.Pointer;

        pointer.Press(new Vector2(100f, 500f));
        game.Tick();
        RestlessEarningManager.offlineEarningPanelActive = true;
        pointer.Release(new Vector2(300f, 500f));
        game.Tick();
        pointer.Press(new Vector2(480f, 500f));
        game.Tick();
        Assert.Equal(SpinnerStage.MaxSpins, SpinnerControl.swipesLeft);

        RestlessEarningManager.offlineEarningPanelActive = false;
        pointer.Release(new Vector2(100f, 300f));
        game.Tick();

        Assert.Equal(SpinnerStage.MaxSpins - 1, SpinnerControl.swipesLeft);
        Assert.Equal(200f, game.Scene.Stage.Control.force, 3);
    }

    [Fact]
    public void The_best_spins_are_saved_as_soon_as_they_grow_during_the_run()
    {
        var game = new GameFixture();

        game.FirmSwipe();
        Assert.True(game.TickUntil(() => SpinnerControl.spinCounter >= 2, maxFrames: 600));

        Assert.True(game.Scene.Stage.Body.AngularVelocity > 5f);
        Assert.Equal(State.GAME, GameController.GameState);
        Assert.Equal(SpinnerControl.spinCounter, game.Store.GetInt("BESTSPINAMOUNT"));
        Assert.Equal(SpinnerControl.spinCounter, SpinnerControl.bestSpinAmount);
    }

    [Fact]
    public void The_end_button_stops_the_spinner_and_the_next_run_s_first_swipe_restores_the_drag()
    {
        var game = new GameFixture();
        for (int i = 0; i < SpinnerStage.MaxSpins; i++)
        {
            game.FirmSwipe();
        }

        game.Tick();
        Assert.True(game.Scene.Run.EndSpinningButton.GameObject.ActiveSelf);
        game.Click(game.Scene.Run.EndSpinningButton);
        Assert.Equal(50f, game.Scene.Stage.Body.AngularDrag);
        Assert.True(game.TickUntil(() => GameController.GameState == State.GAMEOVER, maxFrames: 120));

        game.TickSeconds(0.4f);
        game.Click(game.Scene.GameOver.CollectButton);
        game.TickSeconds(0.5f);
        Assert.Equal(50f, game.Scene.Stage.Body.AngularDrag);
        game.FirmSwipe();

        Assert.Equal(SpinnerStage.SpinnerDrag * 0.97f, game.Scene.Stage.Body.AngularDrag, 5);
        Assert.True(game.Scene.Run.SwipesLeft.ActiveSelf);
        Assert.False(game.Scene.Run.EndSpinningButton.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(0, 0, true, 0)]
    [InlineData(0, 1, false, 0)]
    [InlineData(80, 50, true, 50)]
    [InlineData(80, 51, false, 50)]
    [InlineData(12, 12, true, 12)]
    [InlineData(-1, 0, false, -1)]
    public void The_double_skill_gives_the_swipe_back_when_the_roll_is_at_or_below_the_capped_chance(int chance, int roll, bool hit, int storedChance)
    {
        var game = new GameFixture();
        SpinnerControl.SkillDouble = true;
        SpinnerControl.SkillDoubleRandim = chance;
        game.Random.Enqueue(roll);

        game.Swipe(new Vector2(250f, 560f), new Vector2(290f, 560f));

        Assert.Equal([(0, 100)], game.Random.Ranges); // a roll of 0..99
        Assert.Equal(storedChance, SpinnerControl.SkillDoubleRandim);
        Assert.Equal(hit ? SpinnerStage.MaxSpins : SpinnerStage.MaxSpins - 1, SpinnerControl.swipesLeft);
        Assert.Equal(hit, game.Log.Infos.Contains("连击！"));
        Assert.Equal(hit, game.Audio.EventsFor("DoubleKill").Any(e => e.Action == AudioEvent.Play));
        Assert.Empty(game.Log.Errors);
    }

    [Fact]
    public void Without_the_skill_no_roll_is_made()
    {
        var game = new GameFixture();

        game.Swipe(new Vector2(250f, 560f), new Vector2(290f, 560f));

        Assert.Equal(0, game.Random.Calls);
        Assert.DoesNotContain("连击！", game.Log.Infos);
    }

    [Fact]
    public void A_hit_on_the_last_swipe_keeps_the_run_going()
    {
        var game = new GameFixture();
        SpinnerControl.SkillDouble = true;
        SpinnerControl.SkillDoubleRandim = 50;
        SpinnerControl.swipesLeft = 1;
        game.Random.Enqueue(7);

        game.Swipe(new Vector2(250f, 560f), new Vector2(290f, 560f));
        game.TickSeconds(1f);

        Assert.Equal(1, SpinnerControl.swipesLeft);
        Assert.True(SpinnerControl.canSpin);
        Assert.Equal(State.GAME, GameController.GameState);
        Assert.False(game.Scene.Run.EndSpinningButton.GameObject.ActiveSelf);
    }
}

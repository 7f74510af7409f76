using System.Numerics;
using Twirlix.Engine.Audio;
using Twirlix.Game.Play;
using Twirlix.Game.Progression;
using Twirlix.Game.Scene;

namespace Twirlix.Game.Tests.Play;

[Collection("Scene")]
public class SwipeInputTests
{
    [Fact]
    public void A_tap_spends_a_swipe_and_adds_no_torque()
    {
        var game = new GameFixture();

        game.Tap(new Vector2(270f, 560f));
        game.Tick(3);

        Assert.Equal(GameScene.MaxSpins - 1, SpinnerControl.swipesLeft);
        Assert.Equal(0f, game.Scene.SpinnerBody.AngularVelocity);
        Assert.Equal(0f, game.Scene.Spinner.force);
        Assert.Equal("向左滑动: 9", game.Scene.TM.SwipesLeftText.Value);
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

        Assert.Equal(drag * GameScene.SpinnerDrag, game.Scene.SpinnerBody.AngularDrag, 5);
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
        Assert.Equal(GameScene.MaxSpins, SpinnerControl.swipesLeft);

        RestlessEarningManager.offlineEarningPanelActive = false;
        pointer.Release(new Vector2(100f, 300f));
        game.Tick();

        Assert.Equal(GameScene.MaxSpins - 1, SpinnerControl.swipesLeft);
        Assert.Equal(200f, game.Scene.Spinner.force, 3);
    }

    [Fact]
    public void The_best_spins_are_saved_as_soon_as_they_grow_during_the_run()
    {
        var game = new GameFixture();

        game.FirmSwipe();
        Assert.True(game.TickUntil(() => SpinnerControl.spinCounter >= 2, maxFrames: 600));

        Assert.True(game.Scene.SpinnerBody.AngularVelocity > 5f);
        Assert.Equal(State.GAME, GameController.GameState);
        Assert.Equal(SpinnerControl.spinCounter, game.Store.GetInt("BESTSPINAMOUNT"));
        Assert.Equal(SpinnerControl.spinCounter, SpinnerControl.bestSpinAmount);
    }

    [Fact]
    public void The_end_button_stops_the_spinner_and_the_next_run_s_first_swipe_restores_the_drag()
    {
        var game = new GameFixture();
        for (int i = 0; i < GameScene.MaxSpins; i++)
        {
            game.FirmSwipe();
        }

        game.Tick();
        Assert.True(game.Scene.EndSpinningButton.GameObject.ActiveSelf);
        game.Click(game.Scene.EndSpinningButton);
        Assert.Equal(50f, game.Scene.SpinnerBody.AngularDrag);
        Assert.True(game.TickUntil(() => GameController.GameState == State.GAMEOVER, maxFrames: 120));

        game.TickSeconds(0.4f);
        game.Click(game.Scene.CollectButton);
        game.TickSeconds(0.5f);
        Assert.Equal(50f, game.Scene.SpinnerBody.AngularDrag);
        game.FirmSwipe();

        Assert.Equal(GameScene.SpinnerDrag * 0.97f, game.Scene.SpinnerBody.AngularDrag, 5);
        Assert.True(game.Scene.SwipesLeftObject.ActiveSelf);
        Assert.False(game.Scene.EndSpinningButton.GameObject.ActiveSelf);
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

        game.Tap(new Vector2(270f, 560f));

        Assert.Equal(1, game.Random.Calls);
        Assert.Equal(storedChance, SpinnerControl.SkillDoubleRandim);
        Assert.Equal(hit ? GameScene.MaxSpins : GameScene.MaxSpins - 1, SpinnerControl.swipesLeft);
        Assert.Equal(hit, game.Log.Infos.Contains("连击！"));
        Assert.Equal(hit, game.Audio.EventsFor("DoubleKill").Any(e => e.Action == AudioEvent.Play));
        Assert.Empty(game.Log.Errors);
    }

    [Fact]
    public void Without_the_skill_no_roll_is_made()
    {
        var game = new GameFixture();

        game.Tap(new Vector2(270f, 560f));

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

        game.Tap(new Vector2(270f, 560f));
        game.TickSeconds(1f);

        Assert.Equal(1, SpinnerControl.swipesLeft);
        Assert.True(SpinnerControl.canSpin);
        Assert.Equal(State.GAME, GameController.GameState);
        Assert.False(game.Scene.EndSpinningButton.GameObject.ActiveSelf);
    }
}

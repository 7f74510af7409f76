/*
 * Sends pointer presses, moves, releases and cancels to the game and checks which gestures turn
 * into swipes. Pointer events wait for the next tick, which measures a finished gesture from press
 * to release: at 10 units or more, and if swipes are allowed, it spends one of the run's swipes,
 * sets the force and the drag, and leads to a push on the body. The skill roll can then hand the
 * swipe back. Tests that care which frame an event lands in drive the pointer themselves; others
 * use the fixture's Swipe and FirmSwipe, which run their own frames.
 */
using System.Numerics;
using Twirlix.Engine.Audio;
using Twirlix.Game.Play;
using Twirlix.Game.Presentation.Shop;
using Twirlix.Game.Progression;
using Twirlix.Game.Scene.Panels;

namespace Twirlix.Game.Tests.Play;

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
        game.Spinner.SkillDouble = true;
        var from = new Vector2(270f, 560f);

        // The 0.6 and 0.8 keep the straight length equal to the given one: 10 becomes 6 along x
        // and 8 along y, a swipe though neither side reaches 10.
        game.Swipe(from, from + new Vector2(length * 0.6f, length * 0.8f), moveFrames: 2);
        game.Tick(3);

        Assert.Equal(swipe ? SpinnerStage.MaxSpins - 1 : SpinnerStage.MaxSpins, game.Spinner.swipesLeft);
        Assert.Equal(swipe, game.Scene.Stage.Body.AngularVelocity > 0f);
        // The skill is on, so a spent swipe costs one roll; a tap must not even get as far as the
        // roll.
        Assert.Equal(swipe ? 1 : 0, game.Random.Calls);
        Assert.Equal(swipe ? "向左滑动: 9" : "向左滑动: 10", game.Scene.TM.SwipesLeftText.Value);
    }

    [Fact]
    public void Taps_on_the_spinner_never_use_up_the_run()
    {
        var game = new GameFixture();
        game.TickSeconds(0.6f);

        // Thirty taps are three times what a run holds, so if taps cost swipes they would all be
        // gone well before the loop ends.
        for (int i = 0; i < 3 * SpinnerStage.MaxSpins; i++)
        {
            game.Tap(new Vector2(200f + i, 560f));
        }

        game.TickSeconds(1f);
        Assert.Equal(SpinnerStage.MaxSpins, game.Spinner.swipesLeft);
        Assert.Equal(State.GAME, game.Controller.GameState);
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

        Assert.Equal(SpinnerStage.MaxSpins - 1, game.Spinner.swipesLeft);
        // 420 - 120 = 300 comes from the release itself. The move inside the swipe would have
        // given 180, and the later mouse position about 597.
        Assert.Equal(300f, game.Scene.Stage.Control.force, 3);
        Assert.True(game.Scene.Stage.Body.AngularVelocity > 0f);
    }

    // Several gestures reach one long frame (a stall, a slow machine): each is its own swipe or tap, in order, and
    // none is counted once the run's swipes are spent. Gestures: S a 300-unit swipe, T a tap.
    [Theory]
    [InlineData("S S", 10, 8, 300f)]
    [InlineData("S T S", 10, 8, 300f)]
    [InlineData("T T", 10, 10, 0f)]
    [InlineData("S S S", 2, 0, 300f)]
    [InlineData("S S", 1, 0, 300f)]
    public void Every_gesture_inside_one_frame_counts_on_its_own(string gestures, int swipesBefore, int swipesAfter, float lastForce)
    {
        var game = new GameFixture();
        var pointer = game.Engine.Pointer;
        game.Spinner.swipesLeft = swipesBefore;
        float y = 300f;
        foreach (string g in gestures.Split(' '))
        {
            pointer.Press(new Vector2(100f, y));
            pointer.Release(new Vector2(g == "S" ? 400f : 103f, y));
            // Each gesture gets its own row, 40 units on, so a swipe measured from the press
            // before it would come out too long: about 302.7 instead of 300.
            y += 40f;
        }

        game.Tick();

        // With one swipe left, "S S" spends it on the first gesture and drops the second, so the
        // count stops at 0 and does not go to -1.
        Assert.Equal(swipesAfter, game.Spinner.swipesLeft);
        Assert.Equal(lastForce, game.Scene.Stage.Control.force, 3);
        game.Tick(2);
        Assert.Equal(swipesAfter, game.Spinner.swipesLeft);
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
        Assert.Equal(SpinnerStage.MaxSpins - 1, game.Spinner.swipesLeft);
        // 200 is 300 - 100, taken from the press of the earlier frame. Had the new press replaced
        // it first, the length would be about 391.
        Assert.Equal(200f, game.Scene.Stage.Control.force, 3);

        pointer.Release(new Vector2(50f, 300f));
        game.Tick();
        Assert.Equal(SpinnerStage.MaxSpins - 2, game.Spinner.swipesLeft);
        // The second swipe runs from 200 to 300 along y; from the first press it would be about
        // 206.
        Assert.Equal(100f, game.Scene.Stage.Control.force, 3);
    }

    // The scene's drag is 0.25.
    [Theory]
    [InlineData(0, 0.25f)]
    [InlineData(3, 0.2425f)]
    [InlineData(50, 0.125f)]
    [InlineData(80, 0.05f)]
    [InlineData(81, 0.05f)]   // 0.0475 is below the floor
    [InlineData(100, 0.05f)]
    [InlineData(250, 0.05f)]
    public void A_swipe_sets_the_drag_from_the_grease(int grease, float drag)
    {
        var game = new GameFixture();
        // The drag is 0.25 x (1 - grease / 100) with a floor of 0.05: 3 gives 0.2425, 80 lands on
        // the floor, and 250 would go below zero without it.
        game.UM.greaseMultiplier = grease;

        game.FirmSwipe();

        Assert.Equal(drag, game.Scene.Stage.Body.AngularDrag, 5);
    }

    [Fact]
    public void While_the_offline_panel_is_up_presses_and_releases_are_ignored_and_a_later_release_counts_from_its_own_press()
    {
        var game = new GameFixture();
        var pointer = game.Engine.Pointer;

        pointer.Press(new Vector2(100f, 500f));
        game.Tick();
        game.Restless.offlineEarningPanelActive = true;
        pointer.Release(new Vector2(300f, 500f));
        game.Tick();
        // This press spends nothing while the panel is up, yet its position becomes the start for
        // the release that comes after.
        pointer.Press(new Vector2(480f, 500f));
        game.Tick();
        Assert.Equal(SpinnerStage.MaxSpins, game.Spinner.swipesLeft);

        game.Restless.offlineEarningPanelActive = false;
        pointer.Release(new Vector2(180f, 100f));
        game.Tick();

        Assert.Equal(SpinnerStage.MaxSpins - 1, game.Spinner.swipesLeft);
        // From (480, 500) to (180, 100) is 300 by 400, so 500. The stale press at (100, 500) would
        // have given about 408.
        Assert.Equal(500f, game.Scene.Stage.Control.force, 3);
    }

    // A press made while swipes were held back (the shop closing, a new run's first half second) and released once
    // they are taken is one gesture: its length is its own, so a still press is a tap and a drag pushes as far as it went.
    public static TheoryData<string, float, bool> GesturesStartedWhileHeldBack() => new()
    {
        { "shop", 0f, false },
        { "shop", 240f, true },
        { "next run", 0f, false },
        { "next run", 240f, true },
    };

    [Theory]
    [MemberData(nameof(GesturesStartedWhileHeldBack))]
    public void A_gesture_pressed_while_swipes_are_held_back_is_measured_from_its_own_press(string after, float drag, bool swipe)
    {
        var game = new GameFixture();
        var pointer = game.Engine.Pointer;
        if (after == "shop")
        {
            game.TickSeconds(0.6f);
            game.Click(game.Scene.Tabs.For(Upgrades.Speed));
            game.TickSeconds(1f);
            game.Click(game.Scene.Shop.CloseButton);
        }
        else
        {
            game.FirmSwipe();
            game.Spinner.swipesLeft = 0;
            Assert.True(game.TickUntil(() => game.Controller.GameState == State.GAMEOVER, maxFrames: 60 * 20));
            game.TickSeconds(0.4f);
            game.Click(game.Scene.GameOver.CollectButton);
        }

        Assert.False(game.Spinner.canSpin);
        var from = new Vector2(150f, 520f);
        pointer.Press(from);
        game.Tick();
        // Checked again after the frame that read the press, so the press is known to fall inside
        // the hold and not just after it.
        Assert.False(game.Spinner.canSpin);
        game.TickSeconds(0.6f);
        Assert.True(game.Spinner.canSpin);
        float before = game.Scene.Stage.Body.AngularVelocity; // what is left of the last run's turning, if anything
        pointer.Release(from + new Vector2(drag, 0f));

        // Three frames hold at least one physics step after the frame that read the release, whatever the phase.
        game.Tick(3);

        Assert.Equal(swipe ? SpinnerStage.MaxSpins - 1 : SpinnerStage.MaxSpins, game.Spinner.swipesLeft);
        // The margin of 100 deg/s keeps turning left over from the last run from passing as a
        // push.
        Assert.Equal(swipe, game.Scene.Stage.Body.AngularVelocity > before + 100f);
        if (swipe)
        {
            Assert.Equal(drag, game.Scene.Stage.Control.force, 3);
        }
    }

    // The new run lets swipes in half a second after it starts; a shop opened before then stays closed to them.
    [Theory]
    [InlineData("launch", 0f)]
    [InlineData("launch", 0.1f)]
    [InlineData("launch", 0.45f)]
    [InlineData("collect", 0f)]
    [InlineData("collect", 0.3f)]
    [InlineData("plain", 0.1f)]
    public void A_shop_opened_just_after_a_run_starts_takes_no_swipes(string start, float wait)
    {
        var game = new GameFixture();
        if (start != "launch")
        {
            game.FirmSwipe();
            game.Spinner.swipesLeft = 0;
            Assert.True(game.TickUntil(() => game.Controller.GameState == State.GAMEOVER, maxFrames: 60 * 20));
            game.TickSeconds(0.4f);
            game.Click(start == "collect" ? game.Scene.GameOver.CollectButton : game.Scene.GameOver.PlainButton);
        }

        // Each wait is shorter than the half second, so the delayed permission can come due with
        // the shop already asked for, and must not let swipes in then.
        game.TickSeconds(wait);
        game.Click(game.Scene.Tabs.For(Upgrades.Speed));
        game.TickSeconds(1f);
        Assert.Equal(PanelState.OPENED, game.Scene.SM.panelState);
        float before = game.Scene.Stage.Body.AngularVelocity;

        game.FirmSwipe();
        game.Tick(2);

        Assert.Equal(SpinnerStage.MaxSpins, game.Spinner.swipesLeft);
        Assert.False(game.Scene.Stage.Body.AngularVelocity > before);

        // Closing the shop lets them in again.
        game.Click(game.Scene.Shop.CloseButton);
        game.TickSeconds(0.2f);
        game.FirmSwipe();
        // The same swipe is taken now, which shows that the one above was refused because of the
        // shop and not by some lasting block.
        Assert.Equal(SpinnerStage.MaxSpins - 1, game.Spinner.swipesLeft);
    }

    // The run ends with the shop open: the game over closes it, and the card that comes up takes no swipe, however
    // soon after it shows.
    [Theory]
    [InlineData(0.05f)]
    [InlineData(0.15f)]
    [InlineData(0.25f)]
    [InlineData(0.4f)]
    public void The_game_over_card_takes_no_swipe_when_the_run_ended_with_the_shop_open(float after)
    {
        var game = new GameFixture();
        game.FirmSwipe();
        game.Spinner.swipesLeft = 0;
        game.Tick();
        // The tab is clicked while the spinner still turns; the run goes on under the shop and
        // ends when the speed runs out.
        game.Click(game.Scene.Tabs.For(Upgrades.Speed));
        Assert.True(game.TickUntil(() => game.Controller.GameState == State.GAMEOVER, maxFrames: 60 * 20));

        game.TickSeconds(after);
        float resting = game.Scene.Stage.Body.AngularVelocity;
        Assert.InRange(resting, 0f, 5f);
        game.Swipe(new Vector2(120f, 560f), new Vector2(420f, 560f), moveFrames: 0);
        game.Tick(2);

        // The body may still slow down by itself, so its speed just has to stay at or below what
        // it was; a push would lift it above.
        Assert.InRange(game.Scene.Stage.Body.AngularVelocity, 0f, resting);
        game.TickSeconds(0.5f);
        game.Click(game.Scene.GameOver.CollectButton);
        Assert.Equal(SpinnerStage.MaxSpins, game.Spinner.swipesLeft);
        Assert.Equal("向左滑动: 10", game.Scene.TM.SwipesLeftText.Value);
    }

    // The window lost the pointer (focus gone, the button let go unseen): a swipe in progress ends where the pointer
    // was last seen and counts; a control held down is let go without acting.
    [Fact]
    public void A_swipe_the_window_lost_counts_up_to_where_it_was_last_seen()
    {
        var game = new GameFixture();
        var pointer = game.Engine.Pointer;

        pointer.Press(new Vector2(100f, 500f));
        game.Tick();
        pointer.MoveTo(new Vector2(280f, 500f));
        game.Tick();
        // Cancel takes the place of a release that never came, and its position closes the
        // gesture: 280 - 100 = 180.
        pointer.Cancel(new Vector2(280f, 500f));
        game.Tick(2);

        Assert.Equal(SpinnerStage.MaxSpins - 1, game.Spinner.swipesLeft);
        Assert.Equal(180f, game.Scene.Stage.Control.force, 3);
    }

    [Fact]
    public void A_buy_button_held_down_when_the_window_loses_the_pointer_buys_nothing()
    {
        var store = new Engine.Storage.MemoryPreferenceStore();
        store.SetInt("COINS", 500);
        var game = new GameFixture(store);
        game.TickSeconds(0.6f);
        game.Click(game.Scene.Tabs.For(Upgrades.Speed));
        game.TickSeconds(1f);
        var at = game.Scene.UM.PurchaseSpeedButton.Transform.Position;

        game.Engine.Pointer.Press(new Vector2(at.X, at.Y));
        game.Tick();
        // The pointer is still over the button, so a plain release here would have bought the
        // level.
        game.Engine.Pointer.Cancel(new Vector2(at.X, at.Y));
        game.Tick(2);

        Assert.Equal(500, game.Store.GetInt("COINS"));
        Assert.Equal(1, game.UM.speedLevel);

        // A normal click does buy, so neither the price nor the button was what stopped the
        // purchase above.
        game.Click(game.Scene.UM.PurchaseSpeedButton);
        Assert.Equal(2, game.UM.speedLevel);
    }

    [Fact]
    public void The_best_spins_grow_in_memory_during_the_run_and_a_quit_mid_run_saves_them()
    {
        var game = new GameFixture();

        game.FirmSwipe();
        Assert.True(game.TickUntil(() => game.Spinner.spinCounter >= 2, maxFrames: 600));

        // The spinner is still above the 5 deg/s under which a run ends, so the best is looked at
        // in the middle of the run, when it must not be in the store yet.
        Assert.True(game.Scene.Stage.Body.AngularVelocity > 5f);
        Assert.Equal(State.GAME, game.Controller.GameState);
        Assert.Equal(game.Spinner.spinCounter, game.Spinner.bestSpinAmount);
        Assert.False(game.Store.HasKey("BESTSPINAMOUNT"));

        int best = game.Spinner.bestSpinAmount;
        game.Engine.Quit();
        Assert.Equal(best, game.Store.GetInt("BESTSPINAMOUNT"));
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
        Assert.True(game.TickUntil(() => game.Controller.GameState == State.GAMEOVER, maxFrames: 120));

        game.TickSeconds(0.4f);
        game.Click(game.Scene.GameOver.CollectButton);
        game.TickSeconds(0.5f);
        // The new run leaves the braking drag in place; it is the first swipe that works out the
        // drag anew, here 0.97 of the scene's value, the same as for a grease of 3.
        Assert.Equal(50f, game.Scene.Stage.Body.AngularDrag);
        game.FirmSwipe();

        Assert.Equal(SpinnerStage.SpinnerDrag * 0.97f, game.Scene.Stage.Body.AngularDrag, 5);
        Assert.True(game.Scene.Run.SwipesLeft.ActiveSelf);
        Assert.False(game.Scene.Run.EndSpinningButton.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The chance is capped at 50, and the roll hits when it is not above the chance. So 0 still
    /// hits on a roll of 0, 80 becomes 50 and misses on 51, and a chance below zero, such as -1,
    /// cannot hit.
    /// </summary>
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
        game.Spinner.SkillDouble = true;
        game.Spinner.SkillDoubleRandim = chance;
        game.Random.Enqueue(roll);

        game.Swipe(new Vector2(250f, 560f), new Vector2(290f, 560f));

        Assert.Equal([(0, 100)], game.Random.Ranges); // a roll of 0..99
        // The cap is written back to the field: 80 is stored as 50, while -1 stays as it is.
        Assert.Equal(storedChance, game.Spinner.SkillDoubleRandim);
        Assert.Equal(hit ? SpinnerStage.MaxSpins : SpinnerStage.MaxSpins - 1, game.Spinner.swipesLeft);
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
        game.Spinner.SkillDouble = true;
        game.Spinner.SkillDoubleRandim = 50;
        game.Spinner.swipesLeft = 1;
        // 7 is within the chance of 50, so the last swipe is spent and given back, and the count
        // ends at 1 again.
        game.Random.Enqueue(7);

        game.Swipe(new Vector2(250f, 560f), new Vector2(290f, 560f));
        // A full second leaves room for the game over or the end button to appear, had the count
        // been taken as 0 in between.
        game.TickSeconds(1f);

        Assert.Equal(1, game.Spinner.swipesLeft);
        Assert.True(game.Spinner.canSpin);
        Assert.Equal(State.GAME, game.Controller.GameState);
        Assert.False(game.Scene.Run.EndSpinningButton.GameObject.ActiveSelf);
    }

    /// <summary>
    /// A throwaway game supplies the keys, so a tab added to the scene gets its own case. Keys are
    /// passed and not tabs, because a tab belongs to the game it was built in and the test builds
    /// another.
    /// </summary>
    public static TheoryData<string> TabKeys() => [.. new GameFixture().Scene.Tabs.All.Select(t => t.Key)];

    // A press on a control is the control's: dragged off it across the spinner, it spends no swipe, pushes nothing
    // and, released away from the control, clicks nothing either.
    [Theory]
    [MemberData(nameof(TabKeys))]
    public void A_drag_that_starts_on_a_tab_spends_no_swipe_and_opens_nothing(string tab)
    {
        var game = new GameFixture();
        game.TickSeconds(0.6f);
        var start = game.Scene.Tabs.All.Single(t => t.Key == tab).Tab.Transform.Position;

        game.Swipe(new Vector2(start.X, start.Y), new Vector2(420f, 560f));
        game.Tick(3);

        Assert.Equal(SpinnerStage.MaxSpins, game.Spinner.swipesLeft);
        Assert.Equal(0f, game.Scene.Stage.Body.AngularVelocity);
        Assert.Equal(PanelState.CLOSED, game.Scene.SM.panelState);
        Assert.Equal("向左滑动: 10", game.Scene.TM.SwipesLeftText.Value);
    }

    // The other way round the gesture is the spinner's: a swipe from the spinner that ends on a tab pushes it once and
    // opens no shop.
    [Fact]
    public void A_swipe_from_the_spinner_that_ends_on_a_tab_is_a_swipe_and_opens_nothing()
    {
        var game = new GameFixture();
        game.TickSeconds(0.6f);
        var tab = game.Scene.Tabs.Settings.Transform.Position;

        // The press decides who owns the gesture, so the tab under the release must not react to
        // it.
        game.Swipe(new Vector2(270f, 560f), new Vector2(tab.X, tab.Y));
        game.Tick(3);

        Assert.Equal(SpinnerStage.MaxSpins - 1, game.Spinner.swipesLeft);
        Assert.True(game.Scene.Stage.Body.AngularVelocity > 0f);
        Assert.Equal(PanelState.CLOSED, game.Scene.SM.panelState);
    }
}

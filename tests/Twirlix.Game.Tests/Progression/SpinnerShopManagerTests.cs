/*
 * Checks the spinner collection: how turning fills the level bar, when a spinner can be unlocked,
 * and what a choice changes and saves. Spinner i needs level i + 1. A full bar raises the live
 * level at once, but the stored level follows only when the spinner belonging to that level is
 * unlocked, which also empties the bar. Unlocking changes the figure on the stage, while the
 * double skill changes only with ChooseSpinner; the two are saved under separate keys. Restart
 * tests hand the store of one fixture to the next.
 */
using Twirlix.Engine.Storage;
using Twirlix.Engine.UI;
using Twirlix.Game.Presentation.Art;
using Twirlix.Game.Progression;
using Twirlix.Game.SavedState;

namespace Twirlix.Game.Tests.Progression;

public class SpinnerShopManagerTests
{
    private static readonly Color Blue = Color.From32(new Color32(0, 160, 255, 255));
    private static readonly Color Yellow = Color.From32(new Color32(255, 130, 0, 255));

    /// <summary>A game past the delayed start-up calls, with the speed figure at rest.</summary>
    private static GameFixture Started(IPreferenceStore? store = null, params string[] expectedErrors)
    {
        // Tests that look at the first frame or measure time from it build GameFixture themselves
        // instead, because this helper has already used up 0.1 s.
        var game = new GameFixture(store, expectedErrors);
        game.TickSeconds(0.1f);
        return game;
    }

    /// <summary>
    /// A fill of 1 is a bar already full, so start-up raises the live level: level 1 with fill 1
    /// runs at level 2 while the store still says 1.
    /// </summary>
    private static MemoryPreferenceStore StoreAtLevel(int level, float fill = 0f)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("SPINNERLEVEL", level);
        store.SetFloat("SPINNERFILLAMOUNT", fill);
        return store;
    }

    [Fact]
    public void First_start_saves_level_1_with_an_empty_bar_and_owns_spinner_0_and_a_locked_press_names_its_level()
    {
        var game = Started();

        Assert.Equal(1, game.Store.GetInt("SPINNERLEVEL"));
        Assert.Equal(1, game.SpinnerShop.spinnerLevel);
        Assert.Equal(0f, game.Scene.Shop.Spinners.Manager.LevelFillImage.FillAmount);
        Assert.Equal(SpinnerArt.DesignCount, game.Scene.Shop.Spinners.Manager.Spinners.Length);
        // An empty store gets spinner 0 for free. A store that already holds a level but no unlock
        // flag, such as StoreAtLevel(1), keeps it locked.
        Assert.False(game.IsLocked(0));
        Assert.Equal(1, game.Store.GetInt("SPINNERUNLOCKED0"));

        // Spinner 3 needs level 4, so at level 1 the press must leave the lock in place, name that
        // level in the message and play the refusal sound once.
        game.Overlay(3).GameObject.RequireComponent<Button>().Click();
        game.Tick(1);
        Assert.True(game.IsLocked(3));
        Assert.Equal("达到等级 4 解锁", game.Scene.Feedback.Toasts.Current);
        Assert.Single(game.Audio.EventsFor("Refuse"), e => e.Action == Engine.Audio.AudioEvent.Play);
    }

    // 125000 per frame at level L is 0.25 / L of the bar: exact in binary, so the frame the bar fills is exact too.
    [Theory]
    [InlineData(1, 4)]
    [InlineData(2, 8)]
    [InlineData(4, 16)]
    public void A_full_bar_raises_the_level_once_and_the_bar_fills_slower_at_higher_levels(int level, int framesToFill)
    {
        var game = Started(StoreAtLevel(level));
        game.Spinner.angularVelocity = 125000;

        // One frame short of full: at level 2, for example, seven frames of 0.125 make 0.875.
        game.Tick(framesToFill - 1);
        Assert.True(game.Scene.Shop.Spinners.Manager.LevelFillImage.FillAmount < 1f);
        Assert.Equal(level, game.SpinnerShop.spinnerLevel);

        game.Tick(1);
        Assert.Equal(1f, game.Scene.Shop.Spinners.Manager.LevelFillImage.FillAmount);
        Assert.Equal(level + 1, game.SpinnerShop.spinnerLevel);

        // The spinner keeps its speed here, so a full bar that raised the level on each frame
        // would show at once.
        game.Tick(60);
        Assert.Equal(level + 1, game.SpinnerShop.spinnerLevel);
        // The stored level waits for the unlock. A restart before it finds the old level with a
        // full bar and raises the live level again.
        Assert.Equal(level, game.Store.GetInt("SPINNERLEVEL"));
    }

    // The bar fills by the time the spinner turns, as a 60 Hz frame stream would fill it: an unfocused window's
    // 20 frames a second or a loaded machine's 30 earn the same level progress per second as 60 or 144.
    [Theory]
    [InlineData(20)]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void The_bar_fills_at_the_same_pace_per_second_at_any_frame_rate(int fps)
    {
        var game = Started(StoreAtLevel(1));
        game.StepSeconds = 1f / fps;
        // The gain is measured from here, so that whatever start-up did to the bar does not count.
        float start = game.Scene.Shop.Spinners.Manager.LevelFillImage.FillAmount;

        // The spinner rests, so the speed figure keeps the value given here.
        game.Spinner.angularVelocity = 1000;
        game.Tick(2 * fps);

        // 2 s at 60 frames of 1000 / 500000 each.
        Assert.Equal(0.24f, game.Scene.Shop.Spinners.Manager.LevelFillImage.FillAmount - start, 0.003f);
    }

    [Fact]
    public void A_resting_spinner_leaves_the_bar_alone()
    {
        var game = Started(StoreAtLevel(1, 0.5f));
        game.Tick(30);

        Assert.Equal(0.5f, game.Scene.Shop.Spinners.Manager.LevelFillImage.FillAmount);
    }

    [Fact]
    public void The_spinner_button_blinks_while_the_bar_is_full_and_is_left_blue_after_the_unlock()
    {
        var game = Started(StoreAtLevel(1, 1f));
        var button = game.Scene.Shop.Spinners.Manager.SpinnerButtonImage;
        // The saved full bar has raised the level during start-up, and that is the state in which
        // the button blinks.
        Assert.Equal(2, game.SpinnerShop.spinnerLevel);

        var seen = new List<Color>();
        // The samples are a quarter of a second apart, the first straight after start-up, and the
        // colour must have changed between each two neighbours.
        for (int i = 0; i < 4; i++)
        {
            seen.Add(button.Color);
            game.TickSeconds(0.25f);
        }

        Assert.Equal([Blue, Yellow, Blue, Yellow], seen);

        game.Scene.Shop.Spinners.Manager.UnlockSpinner(1);
        // The wait is longer than two sampling steps, so a colour change already under way is over
        // before the button is read.
        game.TickSeconds(0.6f);
        Assert.Equal(Blue, button.Color);
        Assert.Equal(0f, game.Scene.Shop.Spinners.Manager.LevelFillImage.FillAmount);
    }

    [Fact]
    public void Unlocking_the_next_spinner_shows_it_empties_the_bar_and_saves_level_and_flag_but_not_the_skill()
    {
        var game = Started(StoreAtLevel(1, 1f));
        Assert.Equal(2, game.SpinnerShop.spinnerLevel);
        // The figure is the image on the spinner's first child; its sprite is what the stage must
        // show after the unlock.
        var figure = game.Scene.Shop.Spinners.Manager.Spinners[1].GetChild(0).RequireComponent<Image>();

        game.Overlay(1).GameObject.RequireComponent<Button>().Click();
        game.Tick(1);

        Assert.Equal(0f, game.Scene.Shop.Spinners.Manager.LevelFillImage.FillAmount);
        Assert.False(game.Scene.Shop.Spinners.Manager.levelAdded);
        // The unlock is the moment when the stored level catches up with the live one, from 1 to
        // 2.
        Assert.Equal(2, game.Store.GetInt("SPINNERLEVEL"));
        Assert.Equal(1, game.Store.GetInt("SPINNERUNLOCKED1"));
        // One overlay image serves as both lock and marker: unlocking swaps its sprite for the
        // marker and leaves it opaque, since the new spinner is also the one shown.
        Assert.Equal(1f, game.Overlay(1).Color.A);
        Assert.Equal(game.Scene.Shop.Spinners.Manager.SpinnerSelectedSprite, game.Overlay(1).Sprite);
        Assert.Equal(figure.Sprite, game.Scene.Stage.MainSpinnerImage.Sprite);
        // Exactly one child means that the figure shown before was replaced and not covered by a
        // second one.
        var shown = Assert.Single(game.Scene.Stage.MainSpinnerImage.GameObject.Children);
        Assert.Equal(figure.Sprite, shown.RequireComponent<Image>().Sprite);
        // An unlock puts the spinner on the stage without going through ChooseSpinner, so neither
        // the skill nor the log line of a choice may appear.
        Assert.False(game.Spinner.SkillDouble);
        Assert.DoesNotContain(SpinnerShopManager.ChooseLogLine, game.Log.Infos);
    }

    // Level 3 with spinner 1 unlocked: 0 was passed over, 2 belongs to the level, 3 and on are out of reach.
    [Theory]
    [InlineData(-1, false)]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    [InlineData(11, false)]
    [InlineData(12, false)]
    public void Every_locked_spinner_whose_level_has_been_reached_can_be_unlocked(int i, bool unlocks)
    {
        var store = StoreAtLevel(3, 0.5f);
        store.SetInt("SPINNERUNLOCKED1", 1);
        var game = Started(store);

        // The index must lie inside the collection, its spinner must still be locked and its
        // level, i + 1, must be reached: at level 3 spinner 2 passes and spinner 3, which needs
        // level 4, does not. Spinner 1 is refused because it is already open.
        Assert.Equal(unlocks, game.Scene.Shop.Spinners.Manager.CanUnlock(i));
        game.Scene.Shop.Spinners.Manager.UnlockSpinner(i);
        game.Tick(1);

        // The whole collection is checked on screen and in the store, so that neither a granted
        // nor a refused unlock touches another spinner.
        for (int k = 0; k < game.Scene.Shop.Spinners.Manager.Spinners.Length; k++)
        {
            Assert.Equal(k == 1 || (unlocks && k == i), !game.IsLocked(k));
            Assert.Equal(k == 1 || (unlocks && k == i), game.Store.GetInt("SPINNERUNLOCKED" + k) == 1);
        }

        // The level is 3 in every row: opening the passed-over spinner 0 must not pull it down to
        // 1.
        Assert.Equal(3, game.Store.GetInt("SPINNERLEVEL"));
        Assert.Equal(3, game.SpinnerShop.spinnerLevel);

        // Only the level's own spinner takes the bar; a passed-over one leaves it as it was.
        Assert.Equal(unlocks && i == 2 ? 0f : 0.5f, game.Scene.Shop.Spinners.Manager.LevelFillImage.FillAmount);
    }

    [Fact]
    public void A_bar_filled_before_spinner_0_was_unlocked_leaves_both_spinners_unlockable_and_the_bar_for_the_newer()
    {
        // A save of an earlier build, where spinner 0 waited for its press.
        var game = Started(StoreAtLevel(1));
        // At level 1 this speed fills a quarter of the bar in each frame, so the four frames below
        // fill it exactly.
        game.Spinner.angularVelocity = 125000;
        game.Tick(4);
        // The spinner is stopped, or the bar would begin to fill again as soon as the unlock of
        // spinner 1 had emptied it.
        game.Spinner.angularVelocity = 0;
        Assert.Equal(2, game.SpinnerShop.spinnerLevel);
        Assert.True(game.Scene.Shop.Spinners.Manager.CanUnlock(0));
        Assert.True(game.Scene.Shop.Spinners.Manager.CanUnlock(1));

        game.Overlay(0).GameObject.RequireComponent<Button>().Click();
        game.Tick(1);
        Assert.False(game.IsLocked(0));
        // Spinner 0 belongs to level 1 and the live level is 2, so the full bar is kept for
        // spinner 1 and the stored level stays at 1.
        Assert.Equal(1f, game.Scene.Shop.Spinners.Manager.LevelFillImage.FillAmount);
        Assert.Equal(1, game.Store.GetInt("SPINNERLEVEL"));

        game.Overlay(1).GameObject.RequireComponent<Button>().Click();
        game.Tick(1);
        Assert.False(game.IsLocked(1));
        Assert.Equal(0f, game.Scene.Shop.Spinners.Manager.LevelFillImage.FillAmount);
        // Spinner 1 belongs to the live level, so this unlock takes the bar and stores level 2.
        Assert.Equal(2, game.Store.GetInt("SPINNERLEVEL"));
        Assert.Equal(2, game.SpinnerShop.spinnerLevel);
    }

    [Fact]
    public void A_save_where_spinner_0_was_passed_over_offers_it_again_and_unlocking_it_keeps_the_saved_level()
    {
        // Spinners 1 and 2 are open and level 3 reaches no further, which leaves spinner 0 as the
        // one gap that can be opened.
        var store = StoreAtLevel(3, 0.25f);
        store.SetInt("SPINNERUNLOCKED1", 1);
        store.SetInt("SPINNERUNLOCKED2", 1);
        var game = Started(store);
        Assert.Equal(game.Scene.Shop.Spinners.Manager.UnlockableSprite, game.Overlay(0).Sprite);
        Assert.Equal(1f, game.Overlay(0).Color.A);

        game.Overlay(0).GameObject.RequireComponent<Button>().Click();
        game.Tick(1);

        Assert.False(game.IsLocked(0));
        Assert.Equal(1, game.Store.GetInt("SPINNERUNLOCKED0"));
        // Level and bar keep their saved values, 3 and 0.25, although spinner 0 alone would need
        // only level 1.
        Assert.Equal(3, game.Store.GetInt("SPINNERLEVEL"));
        Assert.Equal(0.25f, game.Scene.Shop.Spinners.Manager.LevelFillImage.FillAmount);
        Assert.Equal(game.Scene.Shop.Spinners.Manager.SpinnerSelectedSprite, game.Overlay(0).Sprite);
        Assert.Equal(game.Scene.Shop.Spinners.Manager.Spinners[0].GetChild(0).RequireComponent<Image>().Sprite, game.Scene.Stage.MainSpinnerImage.Sprite);
    }

    [Fact]
    public void Locks_that_can_be_opened_now_look_different_from_those_still_out_of_reach()
    {
        var game = Started();
        var ssm = game.Scene.Shop.Spinners.Manager;
        Assert.NotEqual(ssm.LockedSprite, ssm.UnlockableSprite);
        // Turns the first four overlays into one letter each: o open, U can be opened now, L out
        // of reach. A sprite that is neither lock becomes a question mark, so it fails the
        // comparison instead of passing for one of them.
        string Locks() => string.Concat(Enumerable.Range(0, 4).Select(i =>
            !game.IsLocked(i) ? 'o' : game.Overlay(i).Sprite == ssm.UnlockableSprite ? 'U' : game.Overlay(i).Sprite == ssm.LockedSprite ? 'L' : '?'));

        Assert.Equal("oLLL", Locks());

        // A full bar makes the next one unlockable in the frame the level rises.
        game.Spinner.angularVelocity = 125000;
        game.Tick(4);
        game.Spinner.angularVelocity = 0;
        Assert.Equal("oULL", Locks());

        ssm.UnlockSpinner(1);
        game.Tick(1);
        // Spinner 2 stays out of reach, because it needs level 3 and opening spinner 1 leaves the
        // level at 2.
        Assert.Equal("ooLL", Locks());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(7)]
    public void Choosing_spinner_k_switches_the_skill_on_with_chance_k_and_passes_the_advert_point(int k)
    {
        // Only spinner 0 is open in this game, so the rows for 3 and 7 choose locked spinners. The
        // skill and the figure follow the choice all the same; whether it is saved is tested
        // separately.
        var game = Started();
        // Start-up lines are dropped, so the list compared below holds just the two lines of this
        // choice, in their order.
        game.Log.Clear();

        game.Scene.Shop.Spinners.Manager.Spinners[k].RequireComponent<Button>().Click();
        game.Tick(1);

        Assert.True(game.Spinner.SkillDouble);
        Assert.Equal(k, game.Spinner.SkillDoubleRandim);
        Assert.Equal(["点击获得更多 播放广告", "点击更换陀螺 播放广告"], game.Log.Infos);
        Assert.Equal(game.Scene.Shop.Spinners.Manager.Spinners[k].GetChild(0).RequireComponent<Image>().Sprite, game.Scene.Stage.MainSpinnerImage.Sprite);
        Assert.Single(game.Scene.Stage.MainSpinnerImage.GameObject.Children);
    }

    [Fact]
    public void Choosing_another_spinner_clears_the_other_markers_but_leaves_every_lock_in_sight()
    {
        var store = StoreAtLevel(3, 1f);
        store.SetInt("SPINNERUNLOCKED0", 1);
        store.SetInt("SPINNERUNLOCKED2", 1);
        var game = Started(store);
        // The full bar has raised level 3 to 4: spinners 1 and 3 can be opened, 4 still needs
        // level 5.
        Assert.Equal(4, game.SpinnerShop.spinnerLevel);
        game.Scene.Shop.Spinners.Manager.ChooseSpinner(0);
        game.Scene.Shop.Spinners.Manager.ChooseSpinner(2);

        Assert.Equal(1f, game.Overlay(2).Color.A);
        Assert.Equal(0f, game.Overlay(0).Color.A);
        // The overlays of locked spinners are their locks, so clearing the markers by making every
        // other overlay transparent would hide these three.
        Assert.All([1, 3, 4], i => Assert.Equal(1f, game.Overlay(i).Color.A));
        Assert.True(game.IsLocked(1));
        Assert.True(game.IsLocked(3));
        Assert.True(game.Scene.Shop.Spinners.Manager.CanUnlock(1));
    }

    [Fact]
    public void A_save_without_a_choice_starts_with_the_scene_figure_no_marker_and_no_skill()
    {
        var game = Started();
        game.Scene.Shop.Spinners.Manager.UnlockSpinner(0);
        game.Tick(1);
        // This takes back the remembered choice, leaving a save with an open spinner but none
        // chosen.
        game.Store.SetInt("CHOSENSPINNER", SavedProgressManager.NoSpinner);

        var restarted = Started(game.Store);

        Assert.Equal(1, game.SpinnerShop.spinnerLevel);
        Assert.False(restarted.IsLocked(0));
        Assert.True(restarted.IsLocked(1));
        // The overlay of an open spinner carries the marker sprite even when it is not chosen;
        // only its alpha of 0 keeps it out of sight.
        Assert.Equal(0f, restarted.Overlay(0).Color.A);
        Assert.Equal(restarted.Scene.Shop.Spinners.Manager.SpinnerSelectedSprite, restarted.Overlay(0).Sprite);
        Assert.Equal(restarted.Scene.Ui.Art.Figure(0), restarted.Scene.Stage.MainSpinnerImage.Sprite);
        Assert.False(game.Spinner.SkillDouble);
        Assert.Equal(0, game.Spinner.SkillDoubleRandim);
        Assert.Empty(restarted.Log.Errors);
    }

    [Fact]
    public void A_restart_brings_back_the_chosen_spinner_with_its_marker_and_double_skill()
    {
        var store = StoreAtLevel(4);
        store.SetInt("SPINNERUNLOCKED0", 1);
        store.SetInt("SPINNERUNLOCKED2", 1);
        var game = Started(store);
        game.Scene.Shop.Spinners.Manager.ChooseSpinner(2);

        // Built without the helper, because the figure has to be on the stage before any time has
        // passed.
        var restarted = new GameFixture(game.Store);

        // Shown from the first frame, before the collection's delayed start-up calls.
        var figure = restarted.Scene.Shop.Spinners.Manager.GameObject.GetChild(2).GetChild(0).RequireComponent<Image>().Sprite;
        Assert.Equal(figure, restarted.Scene.Stage.MainSpinnerImage.Sprite);
        Assert.Equal(figure, Assert.Single(restarted.Scene.Stage.MainSpinnerImage.GameObject.Children).RequireComponent<Image>().Sprite);
        Assert.True(game.Spinner.SkillDouble);
        Assert.Equal(2, game.Spinner.SkillDoubleRandim);

        restarted.TickSeconds(0.1f);
        Assert.Equal(1f, restarted.Overlay(2).Color.A);
        Assert.Equal(0f, restarted.Overlay(0).Color.A);
        Assert.Empty(restarted.Log.Errors);
        // Bringing back a saved choice must not count as a new one, so the line that a choice logs
        // may not appear.
        Assert.DoesNotContain(SpinnerShopManager.ChooseLogLine, restarted.Log.Infos);
    }

    [Fact]
    public void Unlocking_shows_the_spinner_across_a_restart_and_leaves_the_skill_of_the_last_choice()
    {
        // The full bar lifts level 2 to 3, which is just what spinner 2 needs for the unlock
        // below.
        var store = StoreAtLevel(2, 1f);
        store.SetInt("SPINNERUNLOCKED0", 1);
        var game = Started(store);
        game.Scene.Shop.Spinners.Manager.ChooseSpinner(0);
        game.Scene.Shop.Spinners.Manager.UnlockSpinner(2);
        game.Tick(1);

        var restarted = Started(game.Store);

        Assert.Equal(restarted.Scene.Shop.Spinners.Manager.Spinners[2].GetChild(0).RequireComponent<Image>().Sprite, restarted.Scene.Stage.MainSpinnerImage.Sprite);
        // The stage shows spinner 2 while the skill stays at 0, the last spinner really chosen.
        // Saving both under one key would lose this difference.
        Assert.Equal(1f, restarted.Overlay(2).Color.A);
        Assert.True(game.Spinner.SkillDouble);
        Assert.Equal(0, game.Spinner.SkillDoubleRandim);
    }

    // Values the game never saves: beyond the collection, below it, a locked spinner's.
    [Theory]
    [InlineData("CHOSENSPINNER", 12)]
    [InlineData("CHOSENSPINNER", -7)]
    [InlineData("CHOSENSPINNER", 3)]
    [InlineData("DOUBLESKILL", 40)]
    [InlineData("DOUBLESKILL", -2)]
    [InlineData("DOUBLESKILL", 3)]
    public void A_bad_saved_choice_starts_with_the_default_logs_once_and_is_replaced(string key, int bad)
    {
        // Spinner 0 is the only one unlocked below, so index 3 is inside the collection and still
        // not a valid choice.
        var store = StoreAtLevel(2);
        store.SetInt("SPINNERUNLOCKED0", 1);
        store.SetInt(key, bad);

        var game = Started(store, "is not an unlocked spinner");

        Assert.Equal(game.Scene.Ui.Art.Figure(0), game.Scene.Stage.MainSpinnerImage.Sprite);
        Assert.False(game.Spinner.SkillDouble);
        var error = Assert.Single(game.Log.Errors);
        Assert.Contains(bad.ToString(System.Globalization.CultureInfo.InvariantCulture), error, StringComparison.Ordinal);
        // The bad value is overwritten with the mark for no spinner, which is why the second start
        // below has nothing to report.
        Assert.Equal(SavedProgressManager.NoSpinner, game.Store.GetInt(key));

        var again = Started(game.Store);
        Assert.Empty(again.Log.Errors);
    }

    [Fact]
    public void Choosing_a_spinner_that_is_still_locked_is_not_remembered()
    {
        var game = Started();
        game.Scene.Shop.Spinners.Manager.ChooseSpinner(5);

        // Neither key may be written, or the next start would find a locked spinner saved and
        // report it as a bad choice.
        Assert.False(game.Store.HasKey("CHOSENSPINNER"));
        Assert.False(game.Store.HasKey("DOUBLESKILL"));
    }

    [Fact]
    public void The_fill_is_saved_after_one_second_and_then_every_ten()
    {
        // Built without the helper so that the times below count from the first frame.
        var game = new GameFixture();
        game.Spinner.angularVelocity = 1000;
        game.TickSeconds(0.9f);
        Assert.False(game.Store.HasKey("SPINNERFILLAMOUNT"));

        // The total is now 1.1 s, just past the first save.
        game.TickSeconds(0.2f);
        float first = game.Store.GetFloat("SPINNERFILLAMOUNT");
        Assert.True(first > 0f);

        // At 10.6 s the next save, due ten seconds after the first at about 11 s, has not yet
        // come; one more second passes it.
        game.TickSeconds(9.5f);
        Assert.Equal(first, game.Store.GetFloat("SPINNERFILLAMOUNT"));
        game.TickSeconds(1f);
        Assert.True(game.Store.GetFloat("SPINNERFILLAMOUNT") > first);
    }
}

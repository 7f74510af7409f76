/*
 * Plays the real scene by keyboard and checks it through the shop's state, the cards, the coins,
 * the spinner and the window. Most tests start from Ready, send keys with Tap and wait for the
 * shop to finish sliding with Opened or Closed. The last test works by comparison: At brings a
 * scene to a moment, Outcome uses a control there and records the result a second later, and the
 * key must end up where a click does. Scenes share state, so one is finished before the next is
 * built.
 */
using System.Numerics;
using Twirlix.Engine.App;
using Twirlix.Engine.Input;
using Twirlix.Engine.Storage;
using Twirlix.Engine.UI;
using Twirlix.Game.Play;
using Twirlix.Game.Presentation.Shop;
using Twirlix.Game.Progression;

namespace Twirlix.Game.Tests.Presentation.Input;

/// <summary>The keys on the real scene: the engine's keyboard is fed as the window feeds it, and the test looks at what the player would see.</summary>
public class KeyboardControlsTests
{
    private static GameFixture Ready()
    {
        var game = new GameFixture();
        game.TickSeconds(0.6f);
        return game;
    }

    /// <summary>
    /// The press gets a frame of its own and so does the release. Without the release, a second tap
    /// of the same key would count as the key being held and do nothing.
    /// </summary>
    private static void Tap(GameFixture game, Key key, KeyModifiers modifiers = KeyModifiers.None)
    {
        game.Engine.Keyboard.Press(key, modifiers);
        game.Tick();
        game.Engine.Keyboard.Release(key);
        game.Tick();
    }

    private static PanelGroup[] Pages(GameFixture game) => [.. game.Scene.Shop.Pages];

    /// <summary>
    /// The index of the first page that is not fully transparent, or -1 when there is none. A page
    /// keeps its alpha when the shop closes, so this also tells which page was last shown.
    /// </summary>
    private static int ShownPage(GameFixture game) => Array.FindIndex(Pages(game), p => p.Alpha > 0f);

    private static HeadlessWindowControl Window(GameFixture game) => (HeadlessWindowControl)game.Engine.Window;

    /// <summary>
    /// Ticks until the slide is over, for 120 frames at most, and fails if the shop is not open by
    /// then.
    /// </summary>
    private static void Opened(GameFixture game)
    {
        Assert.True(game.TickUntil(() => game.Scene.SM.panelState == PanelState.OPENED, 120), "the shop did not open");
    }

    private static void Closed(GameFixture game)
    {
        Assert.True(game.TickUntil(() => game.Scene.SM.panelState == PanelState.CLOSED, 120), "the shop did not close");
    }

    /// <summary>Number key N opens tab N, for as many tabs as the bar has: the spinners, each upgrade, the settings.</summary>
    public static TheoryData<Key, int> TabKeys()
    {
        // Built from the upgrade table, so a new upgrade tab gets its case without a change here.
        // Key.D1 + i relies on the digit keys following one another in the enum.
        var keys = new TheoryData<Key, int>();
        for (int i = 0; i < Upgrades.TabKeys(Upgrades.All).Count; i++)
        {
            keys.Add(Key.D1 + i, i);
        }

        return keys;
    }

    [Theory]
    [MemberData(nameof(TabKeys))]
    public void A_number_key_opens_the_shop_on_its_tab_with_the_tab_sound(Key key, int page)
    {
        var game = Ready();

        Tap(game, key);
        Opened(game);

        Assert.Equal(page, ShownPage(game));
        Assert.Equal(1, game.Plays("SwitchTab"));
        Assert.False(game.Spinner.canSpin);
    }

    [Fact]
    public void The_left_arrow_swipes_the_spinner_as_a_firm_swipe_of_the_mouse_does()
    {
        var byKey = Ready();
        Tap(byKey, Key.Left);
        var byMouse = Ready();
        var centre = byMouse.Scene.Keys.SpinnerCentre;
        // A leftward drag of 300 units across the middle of the spinner.
        byMouse.Swipe(centre + new Vector2(150f, 0f), centre - new Vector2(150f, 0f));
        byMouse.Tick();

        Assert.Equal(byMouse.Play.SwipesLeft, byKey.Play.SwipesLeft);
        // Equal counts alone would also hold if neither input had done anything, so this checks
        // that a swipe was really spent.
        Assert.True(byKey.Play.SwipesLeft < byKey.Spinner.maxSpins);
        byKey.TickSeconds(1f);
        byMouse.TickSeconds(1f);
        // The same drive: the mouse's swipe took a few frames more, which the drag costs a little of.
        Assert.True(byKey.Play.SpeedFigure > 0);
        Assert.InRange(byKey.Play.SpeedFigure, byMouse.Play.SpeedFigure * 0.9, byMouse.Play.SpeedFigure * 1.1);
    }

    [Theory]
    // Where a swipe of the mouse would not turn the spinner, the key does not either, and it presses nothing under it.
    [InlineData("shop")]
    [InlineData("card")]
    [InlineData("spent")]
    public void The_left_arrow_swipes_only_where_a_swipe_would(string over)
    {
        var game = Ready();
        if (over == "shop")
        {
            // The spinners' page has its collection where the key's swipe would cross.
            Tap(game, Key.D1);
            Opened(game);
        }
        else if (over == "card")
        {
            game.EndRunWith(5);
            game.TickSeconds(0.5f);
        }
        else
        {
            // The number of taps is fixed before the first one, since SwipesLeft falls as they
            // land. The assertion after the loop confirms that each tap spent one.
            for (int i = game.Play.SwipesLeft; i > 0; i--)
            {
                Tap(game, Key.Left);
            }

            Assert.Equal(0, game.Play.SwipesLeft);
        }

        int swipes = game.Play.SwipesLeft;
        // Kept along with the swipe count, so that a key press which opened or closed a popup
        // would show too.
        var top = game.Scene.Popups.Top;
        Tap(game, Key.Left);
        game.TickSeconds(0.5f);

        Assert.Equal(swipes, game.Play.SwipesLeft);
        Assert.Same(top, game.Scene.Popups.Top);
        Assert.DoesNotContain(game.Log.Infos, l => l.Contains("点击更换陀螺", StringComparison.Ordinal));
        // With the swipes spent, the spinner may still be turning from the taps above, so its
        // speed says nothing in that case.
        if (over != "spent")
        {
            // At rest under the shop or the card, it stays at rest.
            Assert.Equal(0, game.Play.SpeedFigure);
        }
    }

    [Fact]
    public void Escape_closes_the_open_shop_and_swiping_comes_back()
    {
        var game = Ready();
        Tap(game, Key.D2);
        Opened(game);

        Tap(game, Key.Escape);
        Closed(game);
        game.TickSeconds(0.2f);

        Assert.True(game.Spinner.canSpin);
        Assert.Equal(0f, game.Scene.Shop.BackToGameImage.Color.A);
    }

    [Fact]
    public void Escape_while_the_shop_slides_open_does_what_the_close_control_does_then_nothing()
    {
        var game = Ready();
        Tap(game, Key.D1);
        // Tap runs only two frames, so the slide is still under way. This makes sure that Escape
        // really arrives during it.
        Assert.Equal(PanelState.OPENING, game.Scene.SM.panelState);

        Tap(game, Key.Escape);
        Opened(game);
        // Half a second more shows that the early Escape was dropped and not kept until the shop
        // had opened.
        game.TickSeconds(0.5f);

        Assert.Equal(PanelState.OPENED, game.Scene.SM.panelState);
    }

    [Fact]
    public void S_opens_the_shop_on_the_page_it_last_showed_and_closes_it_again()
    {
        var game = Ready();

        Tap(game, Key.S);
        Opened(game);
        Assert.Equal(0, ShownPage(game));

        Tap(game, Key.D4);
        // No wait is needed here: the shop is already open, so the page changes within the tap. D4
        // is the fourth tab, index 3.
        Assert.Equal(3, ShownPage(game));
        Tap(game, Key.S);
        Closed(game);

        Tap(game, Key.S);
        Opened(game);
        Assert.Equal(3, ShownPage(game));
    }

    // A held key sends repeats; a host that does not mark them still sends a second press before any release.
    [Theory]
    [InlineData(Key.M, true)]
    [InlineData(Key.M, false)]
    [InlineData(Key.F11, true)]
    [InlineData(Key.F11, false)]
    public void A_held_key_switches_once(Key key, bool hostMarksRepeats)
    {
        var game = Ready();
        bool soundBefore = game.Scene.Controller.SoundOn;

        // Four presses in all: a switch that took each one would end where it began.
        game.Engine.Keyboard.Press(key);
        game.Tick();
        // Two repeats fall in one frame and a third comes alone in a later one, so both ways of
        // arriving are covered.
        game.Engine.Keyboard.Press(key, repeat: hostMarksRepeats);
        game.Engine.Keyboard.Press(key, repeat: hostMarksRepeats);
        game.Tick();
        game.Engine.Keyboard.Press(key, repeat: hostMarksRepeats);

        game.Tick();
        game.Engine.Keyboard.Release(key);
        game.Tick();

        if (key == Key.M)
        {
            Assert.Equal(!soundBefore, game.Scene.Controller.SoundOn);
            Assert.Equal(!soundBefore, game.Scene.SoundObject.ActiveSelf);
        }
        else
        {
            // The count is checked as well as the state, because three toggles would also end in
            // fullscreen.
            Assert.Equal(1, Window(game).Toggles);
            Assert.True(Window(game).IsFullscreen);
        }
    }

    [Theory]
    [InlineData(Key.F11, KeyModifiers.None, 1)]
    [InlineData(Key.Enter, KeyModifiers.Alt, 1)]
    [InlineData(Key.Enter, KeyModifiers.None, 0)]
    [InlineData(Key.F11, KeyModifiers.Control, 0)]
    [InlineData(Key.Enter, KeyModifiers.Alt | KeyModifiers.Shift, 0)]
    public void Fullscreen_switches_on_F11_and_Alt_Enter_only(Key key, KeyModifiers modifiers, int toggles)
    {
        var game = Ready();

        Tap(game, key, modifiers);
        // Two taps must toggle twice and end windowed again. The modifiers have to match exactly:
        // Shift added to Alt and Enter, or Control added to F11, is a different combination.
        Tap(game, key, modifiers);

        Assert.Equal(2 * toggles, Window(game).Toggles);
        Assert.False(Window(game).IsFullscreen);
    }

    [Fact]
    public void A_key_with_control_held_is_not_the_key()
    {
        var game = Ready();
        bool sound = game.Scene.Controller.SoundOn;

        Tap(game, Key.S, KeyModifiers.Control);
        Tap(game, Key.M, KeyModifiers.Control);
        Tap(game, Key.D1, KeyModifiers.Shift);
        game.TickSeconds(0.5f);

        Assert.Equal(PanelState.CLOSED, game.Scene.SM.panelState);
        Assert.Equal(sound, game.Scene.Controller.SoundOn);
    }

    [Fact]
    public void Two_keys_in_one_frame_act_in_the_order_they_came()
    {
        var game = Ready();
        Tap(game, Key.S);
        Opened(game);

        // The tab first, then the close: the shop closes on the speed page, where the next S reopens it.
        game.Engine.Keyboard.Press(Key.D2);
        game.Engine.Keyboard.Press(Key.S);
        game.Tick();
        Closed(game);
        // Index 1 is the page of D2. It shows that the first key was acted on and not lost to the
        // second one in the same frame.
        Assert.Equal(1, ShownPage(game));
    }

    [Fact]
    public void Space_stops_the_spinner_only_while_the_end_spinning_button_shows()
    {
        var game = Ready();
        game.FirmSwipe();
        // The brake is seen as a change in the body's angular drag, so the value after the swipe
        // is the one to compare with.
        float drag = game.Scene.Stage.Body.AngularDrag;

        Tap(game, Key.Space);
        Assert.Equal(drag, game.Scene.Stage.Body.AngularDrag);

        // Spending the swipes brings up the button on the next frame, and from then on the same
        // key sets the drag to 50.
        game.Spinner.swipesLeft = 0;
        game.Tick();
        Assert.True(game.Scene.Run.EndSpinningButton.GameObject.ActiveInHierarchy);
        Tap(game, Key.Space);

        Assert.Equal(50f, game.Scene.Stage.Body.AngularDrag);
        Assert.True(game.TickUntil(() => game.Scene.GameOver.Panel.Alpha > 0f, 600), "the run did not end");
    }

    [Fact]
    public void Under_the_game_over_card_tabs_and_escape_do_nothing_and_enter_keeps_the_multiplied_coins()
    {
        var game = Ready();
        game.Controller.multiplier = 2;
        game.EndRunWith(7);
        Assert.True(game.TickUntil(() => game.Scene.GameOver.Panel.Alpha >= 1f, 120));
        // The coins are already credited when the card is fully shown, so the amount must stay at
        // 28 through the ignored keys and through Enter, which must neither add them again nor
        // take them away.
        int coins = game.Controller.COINS;
        Assert.Equal(28, coins);

        Tap(game, Key.D1);
        Tap(game, Key.S);
        Tap(game, Key.Space);
        Tap(game, Key.Escape);
        game.TickSeconds(0.5f);

        Assert.Equal(PanelState.CLOSED, game.Scene.SM.panelState);
        Assert.Equal(1f, game.Scene.GameOver.Panel.Alpha);
        Assert.Equal(coins, game.Controller.COINS);

        Tap(game, Key.Enter);

        Assert.Equal(0f, game.Scene.GameOver.Panel.Alpha);
        Assert.Equal(State.GAME, game.Controller.GameState);
        Assert.Equal(coins, game.Controller.COINS);
        Assert.Equal(coins, game.Store.GetInt("COINS"));
    }

    [Fact]
    public void Under_the_offline_card_escape_and_the_shop_keys_wait_and_enter_collects()
    {
        var store = new MemoryPreferenceStore();
        var now = new DateTime(2025, 3, 14, 9, 30, 0, DateTimeKind.Utc);
        // The exit time, 90 minutes before `now`, and the 1000 coins have to be in the store
        // before the game is built from it, as the offline card comes up at the start.
        store.SetString("EXITDATETIME", ExitTimeText.Format(DateTime.SpecifyKind(now - TimeSpan.FromMinutes(90), DateTimeKind.Local), TimeSpan.Zero));
        store.SetInt("COINS", 1000);
        var game = new GameFixture(store);
        Assert.True(game.TickUntil(() => game.Scene.Offline.Panel.Alpha >= 1f, 180), "the offline card did not show");
        // Read from the card's own text, so the test holds whatever the offline rate is.
        int earned = int.Parse(game.Scene.TM.CoinsEarnedOfflineText.Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(earned > 0);

        Tap(game, Key.Escape);
        Tap(game, Key.S);
        Tap(game, Key.D2);
        game.TickSeconds(0.5f);
        Assert.Equal(1f, game.Scene.Offline.Panel.Alpha);
        Assert.Equal(PanelState.CLOSED, game.Scene.SM.panelState);
        // Still the old amount: the offline coins are added when they are collected, not when the
        // card appears.
        Assert.Equal(1000, game.Store.GetInt("COINS"));

        Tap(game, Key.Enter);

        Assert.Equal(0f, game.Scene.Offline.Panel.Alpha);
        Assert.Equal(1000 + earned, game.Store.GetInt("COINS"));
    }

    /// <summary>
    /// The points of play at which a key is compared with a click. The first three are stages of
    /// the shop's slide, and the last two have the end spinning button up, without and with the
    /// shop over it.
    /// </summary>
    public enum Moment
    {
        Opening,
        Opened,
        Closing,
        SwipesSpent,
        SwipesSpentUnderTheShop,
    }

    // The scene brought to a moment by clicks and swipes, as a player would get there.
    private static GameFixture At(Moment moment)
    {
        var game = Ready();
        if (moment is Moment.SwipesSpent or Moment.SwipesSpentUnderTheShop)
        {
            // The swipe comes first so that the spinner is turning when its swipes run out.
            game.FirmSwipe();
            game.Spinner.swipesLeft = 0;
            game.Tick();
            Assert.True(game.Scene.Run.EndSpinningButton.GameObject.ActiveInHierarchy);
            if (moment == Moment.SwipesSpent)
            {
                return game;
            }
        }

        // The grease page is neither the spinners' nor the settings' page, so a control that leads
        // to either of them has a visible effect.
        game.Click(game.Scene.Tabs.For(Upgrades.Grease));
        // Returns right after the click, while the slide has only begun. The other moments wait
        // for it to finish.
        if (moment == Moment.Opening)
        {
            return game;
        }

        Opened(game);
        if (moment == Moment.Closing)
        {
            game.Click(game.Scene.Shop.CloseButton);
            Assert.Equal(PanelState.CLOSING, game.Scene.SM.panelState);
        }

        return game;
    }

    // What the player sees a second after the control was used: the shop's state, page and place, swiping, the brake.
    private static (PanelState, int, Vector3, bool, float) Outcome(Moment moment, Action<GameFixture> use)
    {
        // The result is a tuple, so one equality covers all five values, and the position and drag
        // are compared without tolerance. Both ways of using the control therefore have to act in
        // the same frame.
        var game = At(moment);
        use(game);
        game.Tick(60);
        return (game.Scene.SM.panelState, ShownPage(game), game.Scene.Shop.Root.Transform.Position, game.Spinner.canSpin, game.Scene.Stage.Body.AngularDrag);
    }

    [Theory]
    [InlineData(Key.D1, "spinners", Moment.Opening)]
    [InlineData(Key.D1, "spinners", Moment.Closing)]
    [InlineData(Key.None, "settings", Moment.Opened)] // the settings' number key: the last tab's
    [InlineData(Key.None, "settings", Moment.Closing)]
    [InlineData(Key.S, "close", Moment.Opening)]
    [InlineData(Key.S, "close", Moment.Opened)]
    [InlineData(Key.S, "close", Moment.Closing)]
    [InlineData(Key.Escape, "close", Moment.Opening)]
    [InlineData(Key.Escape, "close", Moment.Opened)]
    [InlineData(Key.Escape, "close", Moment.Closing)]
    [InlineData(Key.Space, "end spinning", Moment.SwipesSpent)]
    [InlineData(Key.Space, "end spinning", Moment.SwipesSpentUnderTheShop)]
    public void A_key_during_the_slide_does_what_a_click_on_its_control_does_at_that_moment(Key key, string control, Moment moment)
    {
        // Attribute arguments must be constants, but the settings' key depends on the number of
        // tabs. Key.None marks those rows and is replaced here: with five tabs, D1 + 5 - 1 is D5.
        key = key == Key.None ? Key.D1 + Upgrades.TabKeys(Upgrades.All).Count - 1 : key;
        Button Control(GameFixture g) => control switch
        {
            "spinners" => g.Scene.Tabs.Spinners,
            "settings" => g.Scene.Tabs.Settings,
            "close" => g.Scene.Shop.CloseButton,
            _ => g.Scene.Run.EndSpinningButton,
        };

        // One scene at a time, as the game's shared state allows. A click fires on its release, one frame after the
        // press, so the key goes down in that frame.
        var clicked = Outcome(moment, g => g.Click(Control(g)));
        var keyed = Outcome(moment, g =>
        {
            g.Tick();
            g.Engine.Keyboard.Press(key);
            g.Tick();
            g.Engine.Keyboard.Release(key);
        });

        Assert.Equal(clicked, keyed);
    }
}

/*
 * Plays the shop through presses on a built scene and checks what follows in panel state, saved
 * coins, levels, sounds, haptics and the spinner. Most tests start from Opened, which presses a
 * tab and waits for the slide to end, with Saved supplying stored values where a test needs coins
 * or a level. The checks then read the same fixture the presses went to, so ticking between press
 * and check is part of each test.
 */
using System.Numerics;
using Twirlix.Engine.Storage;
using Twirlix.Engine.UI;
using Twirlix.Game.Presentation.Art;
using Twirlix.Game.Presentation.Shop;
using Twirlix.Game.Progression;
using Twirlix.Game.Scene.Panels;

namespace Twirlix.Game.Tests.Scene;

/// <summary>The shop as the player meets it: every press goes through the pointer onto the built scene.</summary>
public class ShopSceneTests
{
    /// <summary>
    /// Takes the tab as a function because the fixture it belongs to is only built in here. The
    /// final assert makes each test begin with a fully open panel, so a later CLOSING can only come
    /// from the test's own press.
    /// </summary>
    private static GameFixture Opened(Func<GameFixture, Button> tab, IPreferenceStore? store = null)
    {
        var game = new GameFixture(store);
        game.TickSeconds(0.6f);
        game.Click(tab(game));
        game.TickSeconds(1f);
        Assert.Equal(PanelState.OPENED, game.Scene.SM.panelState);
        return game;
    }

    /// <summary>
    /// The store has to be filled before the fixture is built, since it is handed to the
    /// constructor.
    /// </summary>
    private static MemoryPreferenceStore Saved(params (string Key, int Value)[] values)
    {
        var store = new MemoryPreferenceStore();
        foreach (var (key, value) in values)
        {
            store.SetInt(key, value);
        }

        return store;
    }

    [Fact]
    public void Tabs_click_and_the_close_control_ticks()
    {
        var game = Opened(g => g.Scene.Tabs.For(Upgrades.Speed));
        game.Click(game.Scene.Tabs.For(Upgrades.Grease));
        // Two plays: one from the press in Opened that opened the shop, one from the press that
        // switched the page.
        Assert.Equal(2, game.Audio.EventsFor("SwitchTab").Count(e => e.Action == Engine.Audio.AudioEvent.Play));

        game.Click(game.Scene.Shop.CloseButton);

        var pulses = ((RecordingHapticsBackend)game.Engine.Haptics.Backend).Pulses;
        // The list holds exactly one pulse, so neither tab press made one.
        Assert.Equal([new Engine.Haptics.HapticPulse(20, 40)], pulses);
        Assert.Equal(PanelState.CLOSING, game.Scene.SM.panelState);
    }

    [Fact]
    public void The_open_shop_covers_the_play_screen_a_swipe_on_it_does_nothing_and_a_press_beside_it_closes_it()
    {
        var game = Opened(g => g.Scene.Tabs.For(Upgrades.Speed));
        var panel = game.Scene.Shop.Root.Transform.Position;
        Assert.Equal(new Vector3(270f, 455f, 0f), panel);
        Assert.Equal(0.8f, game.Scene.Shop.BackToGameImage.Color.A);

        // The same swipe is repeated after closing and does turn the spinner, which shows that it
        // is the open shop, not a weak swipe, that keeps it still here.
        game.FirmSwipe();
        game.Tick(5);
        Assert.Equal(0f, game.Scene.Stage.Body.AngularVelocity);
        Assert.Equal(SpinnerStage.MaxSpins, game.Spinner.swipesLeft);

        // This point lies beside the panel, so the press lands on what covers the play screen.
        game.Tap(new Vector2(270f, 900f));
        Assert.Equal(PanelState.CLOSING, game.Scene.SM.panelState);
        game.TickSeconds(1f);
        Assert.Equal(PanelState.CLOSED, game.Scene.SM.panelState);

        game.FirmSwipe();
        game.Tick(2);
        Assert.True(game.Scene.Stage.Body.AngularVelocity > 0f);
    }

    [Fact]
    public void The_close_control_closes_the_shop()
    {
        var game = Opened(g => g.Scene.Tabs.Settings);

        game.Click(game.Scene.Shop.CloseButton);
        game.TickSeconds(1f);

        Assert.Equal(PanelState.CLOSED, game.Scene.SM.panelState);
        Assert.Equal(game.Scene.SM.PanelClosedPos.Transform.Position, game.Scene.Shop.Root.Transform.Position);
        // A backdrop that still took presses would keep swipes from the spinner although it can no
        // longer be seen.
        Assert.False(game.Scene.Shop.BackToGameImage.RaycastTarget);
    }

    // All three buy buttons sit at the same place on their pages, so a press must reach only the page shown.
    [Fact]
    public void The_buy_button_of_the_shown_page_is_the_only_one_a_press_reaches()
    {
        var game = Opened(g => g.Scene.Tabs.For(Upgrades.Speed), Saved(("COINS", 30)));

        game.Click(game.Scene.UM.PurchaseSpeedButton);

        // The first speed level costs 10, so 30 coins become 20. The other two levels staying at 1
        // shows that the buttons stacked at the same place were not pressed.
        Assert.Equal(20, game.Store.GetInt("COINS"));
        Assert.Equal(2, game.UM.speedLevel);
        Assert.Equal(1, game.UM.greaseLevel);
        Assert.Equal(1, game.UM.restlessLevel);
        Assert.Equal("20", game.Scene.TM.CoinsText.Value);
        Assert.Equal("最高转速等级 (2)", game.Scene.TM.SpeedLevelText.Value);
    }

    [Fact]
    public void Unlocking_a_card_puts_that_design_on_the_spinner_and_it_turns_with_the_spinner()
    {
        var game = Opened(g => g.Scene.Tabs.Spinners, Saved(("SPINNERLEVEL", 4)));
        Assert.Equal("等级: 4", game.Scene.TM.SpinnerLevelText.Value);

        // A locked card's overlay carries its own button, so the first press unlocks; a frame
        // later the second press goes to the card itself.
        game.Click(game.Overlay(3));
        game.Tick();
        game.Click(game.Scene.Shop.Spinners.Manager.Spinners[3].RequireComponent<Button>());

        Assert.Equal(3, game.Spinner.SkillDoubleRandim);
        // Single also fails if a former figure were left under the spinner beside the new one.
        var shown = Assert.Single(game.Scene.Stage.MainSpinnerImage.GameObject.Children, c => c.GetComponent<Image>() is not null);
        var figure = shown.RequireComponent<Image>();
        Assert.Same(game.Scene.Ui.Art.Figure(3), figure.Sprite);
        Assert.Equal(new Vector2(SpinnerArt.FigureSize, SpinnerArt.FigureSize), figure.Rect.Size);

        game.Click(game.Scene.Shop.CloseButton);
        game.TickSeconds(0.5f);
        game.FirmSwipe();
        game.Tick(20);
        // Checked first, because two angles of zero would match in the next line even if nothing
        // turned.
        Assert.NotEqual(0f, shown.Transform.EulerAngles.Z);
        Assert.Equal(game.Scene.Stage.Control.Transform.EulerAngles.Z, shown.Transform.EulerAngles.Z, 3);
    }

    [Fact]
    public void A_run_that_pays_ten_coins_raises_the_arrows_of_speed_and_restless()
    {
        var game = new GameFixture();

        game.EndRunWith(10);
        game.Tick(3);

        Assert.Equal(1f, game.Arrow(game.Scene.Tabs.For(Upgrades.Speed).GameObject).Color.A);
        Assert.Equal(1f, game.Arrow(game.Scene.Tabs.For(Upgrades.Restless).GameObject).Color.A);
        // Grease's arrow staying clear shows that each arrow is decided for its own upgrade.
        Assert.Equal(0f, game.Arrow(game.Scene.Tabs.For(Upgrades.Grease).GameObject).Color.A);
        // Measured from the arrow's initial place, with 3 allowed either way, so the check does
        // not rest on an exact height.
        float offset = game.Arrow(game.Scene.Tabs.For(Upgrades.Speed).GameObject).Transform.Position.Y - game.Scene.UM.speedArrowInitialPos.Transform.Position.Y;
        Assert.InRange(offset, -3f, 3f);
    }

    [Fact]
    public void The_settings_page_holds_the_sound_switch_and_the_rate_control()
    {
        var game = Opened(g => g.Scene.Tabs.Settings);

        game.Click(game.Scene.Shop.Settings.RateButton);
        game.Click(game.Scene.Shop.Settings.SoundSwitch);

        Assert.Equal("https://play.google.com/store/apps/details?id=com.twirlix.game", Assert.Single(game.Urls.Opened));
        // One press turns the sound off, so the switch must have started on.
        Assert.False(game.Scene.Controller.SoundOn);
    }
}

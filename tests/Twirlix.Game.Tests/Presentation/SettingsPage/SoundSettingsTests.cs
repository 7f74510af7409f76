/*
 * Checks the separate hum and effects volumes, the mute while the window is in the background, and
 * the list that switches between keyboard and controller. OnMoreSettings opens the shop on the
 * settings tab and goes on to the second part, where these controls are. Changes made by click,
 * window focus or gamepad are followed by a tick where the game has to notice them, and Relaunch
 * shows what was saved.
 */
using Twirlix.Engine.App;
using Twirlix.Engine.Storage;
using Twirlix.Game.Presentation.Input;
using Twirlix.Game.Presentation.Shop;
using Twirlix.Game.SavedState;

namespace Twirlix.Game.Tests.Presentation.SettingsPage;

/// <summary>The hum's and the effects' volumes and the background mute, through the settings page's second part.</summary>
public class SoundSettingsTests
{
    /// <summary>
    /// Ends with the click on MoreButton, so it must be given a game still on the first part. A
    /// null starts a fresh game.
    /// </summary>
    private static GameFixture OnMoreSettings(GameFixture? game = null)
    {
        game ??= new GameFixture();
        game.TickSeconds(0.6f);
        game.Click(game.Scene.Tabs.Settings);
        Assert.True(game.TickUntil(() => game.Scene.SM.panelState == PanelState.OPENED, 120), "the shop did not open");
        game.Click(game.Scene.Shop.Settings.MoreButton);
        return game;
    }

    private static HeadlessWindowControl Window(GameFixture game) => (HeadlessWindowControl)game.Engine.Window;

    [Fact]
    public void The_hum_and_the_effects_take_volumes_of_their_own_which_are_kept()
    {
        var game = OnMoreSettings();
        var sc = game.Scene.SC;
        // Five steps of 10 take the hum from 100 to 50; the single effects step below gives 90.
        for (int i = 0; i < 5; i++)
        {
            game.Click(game.Scene.Shop.Settings.HumDownButton);
        }

        game.Click(game.Scene.Shop.Settings.EffectsDownButton);

        Assert.Equal(0.5f, sc.HumSound.Volume, 1e-6f);
        // One setting drives these five sounds, so a sound left out of it would still be at 1
        // here.
        Assert.All(new[] { sc.CollectCoinsSound, sc.OpenShopPanelSound, sc.SwitchTabSound, sc.PurchaseUpgradeSound, sc.DoubleKillSound }, s => Assert.Equal(0.9f, s.Volume, 1e-6f));
        // The two volumes act on the sounds themselves and leave the master gain alone.
        Assert.Equal(1f, game.Audio.MasterGain);
        Assert.Equal("50%", game.Scene.PlayerSettings.HumGauge.Text.Value);

        var next = game.Relaunch();
        Assert.Equal(0.5f, next.Scene.SC.HumSound.Volume, 1e-6f);
        Assert.Equal(0.9f, next.Scene.SC.SwitchTabSound.Volume, 1e-6f);
    }

    [Theory]
    [InlineData(SettingKeys.HumVolume, 140, 100)]
    [InlineData(SettingKeys.EffectsVolume, -30, 0)]
    public void A_saved_hum_or_effects_volume_outside_0_to_100_is_held_to_the_range_said_once_and_saved_so(string key, int saved, int used)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(key, saved);

        var game = new GameFixture(store, "is outside 0-100 %");

        // Counts the whole log, not just matching lines, so nothing else may be reported. The
        // relaunch below stays quiet because the corrected value was saved.
        Assert.Single(game.Log.Errors);
        Assert.Equal(used, store.GetInt(key));
        Assert.Empty(game.Relaunch().Log.Errors);
    }

    [Fact]
    public void The_sound_falls_silent_in_the_first_frame_in_the_background_and_comes_back_on_return()
    {
        var game = new GameFixture();
        // 60 and not the full 100, so that the return shows the player's volume coming back and
        // not a reset to 1.
        game.Scene.PlayerSettings.SetVolume(60);
        game.Tick();
        Assert.True(game.Scene.PlayerSettings.BackgroundMute);

        // Focus is only a flag on the window here; the one tick after it must be enough for the
        // game to see it and silence the sound.
        Window(game).IsFocused = false;
        game.Tick();
        Assert.Equal(0f, game.Audio.MasterGain);

        Window(game).IsFocused = true;
        game.Tick();
        Assert.Equal(0.6f, game.Audio.MasterGain, 1e-6f);
    }

    [Fact]
    public void With_the_background_mute_off_the_sound_plays_on_behind_other_windows_and_that_is_kept()
    {
        var game = OnMoreSettings();
        // The mute is on in a fresh game, so one click turns it off.
        game.Click(game.Scene.Shop.Settings.BackgroundMuteButton);

        Window(game).IsFocused = false;
        game.Tick();

        Assert.Equal(1f, game.Audio.MasterGain);
        Assert.False(game.Relaunch().Scene.PlayerSettings.BackgroundMute);
    }

    [Fact]
    public void While_a_controller_is_attached_the_list_shows_its_buttons_and_after_it_the_keys_again()
    {
        var game = OnMoreSettings();
        var shown = game.Scene.Shop.Settings.MoreStack.GetComponentInChildren<KeyListSwitch>()!;
        Assert.Equal("键盘", shown.Title.Value);

        game.Engine.Gamepad.Attach("virtual");
        game.Tick();
        Assert.Equal("手柄", shown.Title.Value);
        Assert.True(shown.Buttons.ActiveInHierarchy);
        Assert.False(shown.Keys.ActiveInHierarchy);
        // The label must also be active in the hierarchy, since a text that exists but is hidden
        // would not prove that the list is shown.
        Assert.Contains(game.AllTexts(), t => t.Value == "右摇杆" && t.GameObject.ActiveInHierarchy);

        game.Engine.Gamepad.Detach();
        game.Tick();
        Assert.Equal("键盘", shown.Title.Value);
        Assert.True(shown.Keys.ActiveInHierarchy);
    }
}

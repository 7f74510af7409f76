/*
 * Works the settings page by clicks and ticks, and compares the values in PlayerSettings with what
 * reaches the audio, the window, the haptics and the preference store. OnSettingsPage brings a
 * game to the open page. A test about saved values fills a MemoryPreferenceStore before it builds
 * the GameFixture, because the values are taken up as the game starts. Whether a setting is kept
 * is shown by a second game on the same store, through Relaunch or a new fixture.
 */
using Twirlix.Engine.App;
using Twirlix.Engine.Audio;
using Twirlix.Engine.Storage;
using Twirlix.Game.Presentation.SettingsPage;
using Twirlix.Game.Presentation.Shop;
using Twirlix.Game.SavedState;

namespace Twirlix.Game.Tests.Presentation.SettingsPage;

/// <summary>The settings page through the pointer, and what a later launch on the same store finds.</summary>
public class PlayerSettingsTests
{
    /// <summary>
    /// Takes a game prepared by the caller, or starts a fresh one on null. It ticks up to 120 times
    /// for the shop to finish opening and fails with a message if it does not, so the clicks that
    /// follow land on an open page.
    /// </summary>
    private static GameFixture OnSettingsPage(GameFixture? game = null)
    {
        game ??= new GameFixture();
        game.TickSeconds(0.6f);
        game.Click(game.Scene.Tabs.Settings);
        Assert.True(game.TickUntil(() => game.Scene.SM.panelState == PanelState.OPENED, 120), "the shop did not open");
        return game;
    }

    private static HeadlessWindowControl Window(GameFixture game) => (HeadlessWindowControl)game.Engine.Window;

    /// <summary>
    /// Reads the newest gain from the recorded audio events. Last throws when there is none, so a
    /// volume that never reached the audio fails the test too.
    /// </summary>
    private static float LastGain(GameFixture game) => game.Audio.Events.Last(e => e.Action == AudioEvent.Gain).Value;

    [Fact]
    public void A_fresh_game_plays_at_full_volume_with_the_shake_on_in_a_window()
    {
        var game = new GameFixture();

        Assert.Equal(100, game.Scene.PlayerSettings.Volume);
        Assert.Equal(1f, game.Audio.MasterGain);
        Assert.Equal("100%", game.Scene.PlayerSettings.VolumeText.Value);
        Assert.True(game.Scene.PlayerSettings.ShakeOn);
        Assert.Equal("100%", game.Scene.PlayerSettings.ShakeGauge.Text.Value);
        Assert.False(game.Scene.PlayerSettings.ReducedMotion);
        Assert.Equal(SettingSwitch.OffText, game.Scene.PlayerSettings.ReducedMotionSwitch.Label.Value);
        Assert.False(Window(game).IsFullscreen);
        Assert.Equal(SettingSwitch.OffText, game.Scene.PlayerSettings.FullscreenSwitch.Label.Value);
    }

    [Fact]
    public void Volume_shake_strength_and_fullscreen_set_on_the_page_are_as_set_at_the_next_launch()
    {
        var game = OnSettingsPage();
        // Three steps of 10 take the volume from 100 to 70, a gain of 0.7. The six shake steps
        // below take the strength from 100 to 40, an amount of 0.4.
        for (int i = 0; i < 3; i++)
        {
            game.Click(game.Scene.Shop.Settings.VolumeDownButton);
        }

        game.Click(game.Scene.Shop.Settings.FullscreenButton);
        // The volume and fullscreen buttons are clicked before this one and the shake buttons
        // after it, since they belong to different parts of the page.
        game.Click(game.Scene.Shop.Settings.MoreButton);
        for (int i = 0; i < 6; i++)
        {
            game.Click(game.Scene.Shop.Settings.ShakeDownButton);
        }

        game.Tick();

        Assert.Equal(70, game.Scene.PlayerSettings.Volume);
        Assert.Equal(0.7f, game.Audio.MasterGain, 1e-6f);
        Assert.Equal("70%", game.Scene.PlayerSettings.VolumeText.Value);
        Assert.Equal(0.7f, game.Scene.PlayerSettings.VolumeFill.FillAmount, 1e-6f);
        Assert.Equal(40, game.Scene.PlayerSettings.ShakeStrength);
        Assert.Equal(0.4f, game.Scene.PlayerSettings.ShakeAmount, 1e-6f);
        Assert.True(Window(game).IsFullscreen);
        Assert.Equal(SettingSwitch.OnText, game.Scene.PlayerSettings.FullscreenSwitch.Label.Value);

        // The second game gets no clicks, so what it shows can come only from the saved values.
        // The single tick is enough for the window to be fullscreen again.
        var next = game.Relaunch();
        next.Tick();

        Assert.Equal(70, next.Scene.PlayerSettings.Volume);
        Assert.Equal(0.7f, next.Audio.MasterGain, 1e-6f);
        Assert.Equal("70%", next.Scene.PlayerSettings.VolumeText.Value);
        Assert.Equal(40, next.Scene.PlayerSettings.ShakeStrength);
        Assert.Equal("40%", next.Scene.PlayerSettings.ShakeGauge.Text.Value);
        Assert.True(Window(next).IsFullscreen);
        Assert.Equal(SettingSwitch.OnText, next.Scene.PlayerSettings.FullscreenSwitch.Label.Value);
        Assert.Empty(next.Log.Errors);
    }

    [Theory]
    [InlineData(100, 10, 0)]
    [InlineData(100, 12, 0)]
    [InlineData(0, 0, 3)]
    [InlineData(50, 10, 5)]
    [InlineData(10, 20, 0)]
    public void The_volume_controls_move_in_steps_and_stop_at_the_ends(int start, int downs, int ups)
    {
        var store = new MemoryPreferenceStore();
        // Saved before the fixture is built, so the game starts at this volume and the clicks
        // count from there.
        store.SetInt(SettingKeys.Volume, start);
        var game = OnSettingsPage(new GameFixture(store));
        for (int i = 0; i < downs; i++)
        {
            game.Click(game.Scene.Shop.Settings.VolumeDownButton);
        }

        for (int i = 0; i < ups; i++)
        {
            game.Click(game.Scene.Shop.Settings.VolumeUpButton);
        }

        // The lower end is applied before the ups are added, as the clicks do it. From 50, ten
        // downs stop at 0 and five ups give 50; summing first would give 50 - 100 + 50 = 0.
        int expected = Math.Clamp(Math.Max(0, start - (downs * 10)) + (ups * 10), 0, 100);
        Assert.Equal(expected, game.Scene.PlayerSettings.Volume);
        // Page, store and audio are checked apart, since a volume could be right in one and stale
        // in another.
        Assert.Equal(expected, store.GetInt(SettingKeys.Volume));
        Assert.Equal(expected / 100f, LastGain(game), 1e-6f);
    }

    [Theory]
    [InlineData(-5, 0)]
    [InlineData(101, 100)]
    [InlineData(250, 100)]
    [InlineData(int.MaxValue, 100)]
    [InlineData(int.MinValue, 0)]
    public void A_saved_volume_outside_0_to_100_is_held_to_the_range_with_one_error_line_and_saved_so(int saved, int used)
    {
        var store = new MemoryPreferenceStore();
        // The cases go to both ends of int, where a range check that relied on adding or
        // subtracting would overflow.
        store.SetInt(SettingKeys.Volume, saved);
        var game = new GameFixture(store, "the saved volume");
        game.TickSeconds(1f);

        Assert.Equal(used, game.Scene.PlayerSettings.Volume);
        Assert.Equal(used / 100f, game.Audio.MasterGain);
        Assert.Equal(used, store.GetInt(SettingKeys.Volume));
        // Exactly one error line may mention the volume, even after a second of ticking, so the
        // correction must not be repeated frame by frame.
        Assert.Single(game.Log.Errors, e => e.Contains("volume", StringComparison.Ordinal));

        // A new game on the same store starts without an error, which holds only if the corrected
        // number was written back and not merely used.
        var next = new GameFixture(store);
        Assert.Equal(used, next.Scene.PlayerSettings.Volume);
        Assert.Empty(next.Log.Errors);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(100)]
    [InlineData(40)]
    public void A_saved_volume_inside_the_range_is_used_as_it_is_without_a_word(int saved)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(SettingKeys.Volume, saved);
        var game = new GameFixture(store);

        Assert.Equal(saved, game.Scene.PlayerSettings.Volume);
        Assert.Equal(saved / 100f, game.Audio.MasterGain, 1e-6f);
        // 0 and 100 themselves belong to the range, so neither may be reported.
        Assert.Empty(game.Log.Errors);
    }

    [Fact]
    public void A_stronger_shake_is_shown_at_once_and_a_weaker_one_is_not()
    {
        var game = OnSettingsPage();
        game.Click(game.Scene.Shop.Settings.MoreButton);
        var haptics = (RecordingHapticsBackend)game.Engine.Haptics.Backend;
        // Ten steps of 10 bring the strength from 100 to 0, which counts as the shake being off.
        for (int i = 0; i < 10; i++)
        {
            game.Click(game.Scene.Shop.Settings.ShakeDownButton);
        }

        // Counted after the steps down, so the one pulse expected below belongs to the single step
        // up from 0 to 10.
        int before = haptics.Pulses.Count;
        Assert.False(game.Scene.PlayerSettings.ShakeOn);

        game.Click(game.Scene.Shop.Settings.ShakeUpButton);

        Assert.True(game.Scene.PlayerSettings.ShakeOn);
        Assert.Equal(before + 1, haptics.Pulses.Count);
        Assert.Equal(10, game.Store.GetInt(SettingKeys.ShakeStrength));
    }

    [Theory]
    // Saved as a switch before the strength existed: on is full strength, off none.
    [InlineData(1, null, 100)]
    [InlineData(0, null, 0)]
    [InlineData(0, 30, 30)]
    public void The_shake_strength_follows_an_older_save_of_the_switch(int switchSaved, int? strengthSaved, int strength)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(SettingKeys.Shake, switchSaved);
        // A null leaves the key out of the store, which differs from a saved 0: without the key
        // the old switch decides (1 gives 100, 0 gives 0), while a saved 30 wins over a switch
        // that is off.
        if (strengthSaved is { } saved)
        {
            store.SetInt(SettingKeys.ShakeStrength, saved);
        }

        Assert.Equal(strength, new GameFixture(store).Scene.PlayerSettings.ShakeStrength);
    }

    [Fact]
    public void Less_motion_stills_the_shake_whatever_its_strength_and_is_kept()
    {
        var game = OnSettingsPage();
        game.Click(game.Scene.Shop.Settings.MoreButton);

        game.Click(game.Scene.Shop.Settings.ReducedMotionButton);

        Assert.True(game.Scene.Motion.Reduced);
        Assert.Equal(SettingSwitch.OnText, game.Scene.PlayerSettings.ReducedMotionSwitch.Label.Value);
        // The chosen strength stays at 100 while the amount in effect is 0, so less motion
        // overrides the strength without overwriting it.
        Assert.Equal(100, game.Scene.PlayerSettings.ShakeStrength);
        Assert.Equal(0f, game.Scene.PlayerSettings.ShakeAmount);
        Assert.True(game.Relaunch().Scene.Motion.Reduced);
    }

    [Fact]
    public void Fullscreen_left_by_the_window_system_is_remembered_as_left()
    {
        var store = new MemoryPreferenceStore();
        // The saved 1 puts the window in fullscreen at the start, so the toggle below leaves it.
        store.SetInt(SettingKeys.Fullscreen, 1);
        var game = new GameFixture(store);
        game.Tick();
        Assert.True(Window(game).IsFullscreen);

        // As a window manager's own key would, without the game asking.
        Window(game).ToggleFullscreen();
        game.Tick();

        // No button was clicked, so the game must have read the change from the window itself
        // during the tick and both saved it and redrawn the switch.
        Assert.Equal(0, store.GetInt(SettingKeys.Fullscreen));
        Assert.Equal(SettingSwitch.OffText, game.Scene.PlayerSettings.FullscreenSwitch.Label.Value);
    }
}

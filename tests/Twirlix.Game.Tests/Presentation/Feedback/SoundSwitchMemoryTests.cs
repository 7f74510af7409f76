/*
 * Checks that the sound setting survives a restart through the SOUNDON key of the preference
 * store, where 1 is on and 0 is off. A test changes the setting by button, by code or by seeding
 * the store, then looks at the key, the scene or the recorded audio. Relaunch gives a second game
 * that must come up as the first was left.
 */
using Twirlix.Engine.Audio;
using Twirlix.Engine.Storage;

namespace Twirlix.Game.Tests.Presentation.Feedback;

public class SoundSwitchMemoryTests
{
    /// <summary>
    /// A new game starts with sound on, so an odd number of presses ends off and an even number
    /// ends on.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void The_sound_switch_set_by_its_button_comes_back_after_a_restart(int presses, bool on)
    {
        var game = new GameFixture();
        game.Click(game.Scene.Tabs.Settings);
        game.TickSeconds(1f);
        for (int i = 0; i < presses; i++)
        {
            game.Click(game.Scene.Shop.Settings.SoundSwitch);
        }

        Assert.Equal(on ? 1 : 0, game.Store.GetInt("SOUNDON"));

        var restarted = game.Relaunch();

        Assert.Equal(on, restarted.Scene.Controller.SoundOn);
        Assert.Equal(on, restarted.Scene.SoundObject.ActiveSelf);
        Assert.Same(on ? restarted.Scene.Controller.SoundONSprite : restarted.Scene.Controller.SoundOFFSprite, restarted.Scene.Shop.Settings.SoundIcon.Sprite);

        // Restoring is no change of its own: nothing more is written.
        restarted.Tick(10);
        Assert.Equal(on ? 1 : 0, restarted.Store.GetInt("SOUNDON"));
    }

    [Fact]
    public void Sound_saved_off_is_silent_from_the_first_frame_and_a_save_without_the_key_starts_with_sound()
    {
        var store = new MemoryPreferenceStore();
        // The key has to be in the store before the fixture is built from it, as the setting must
        // hold from the first frame.
        store.SetInt("SOUNDON", 0);
        var muted = new GameFixture(store);
        muted.Spinner.angularVelocity = 300;
        muted.Tick(3);
        Assert.DoesNotContain(muted.Audio.Events, e => e.Action == AudioEvent.Play);

        var fresh = new GameFixture();
        fresh.Tick(3);
        Assert.True(fresh.Scene.Controller.SoundOn);
        Assert.True(fresh.Scene.SoundObject.ActiveSelf);
        Assert.False(fresh.Store.HasKey("SOUNDON"));
    }

    [Fact]
    public void A_switch_from_code_other_than_the_button_is_saved_too()
    {
        var game = new GameFixture();
        game.Tick(2);

        game.Scene.Controller.ChangeSoundState();
        game.Tick(1);

        // The fallback of 1 makes a key that was never written read as on, so only a saved 0
        // passes.
        Assert.Equal(0, game.Store.GetInt("SOUNDON", 1));
    }
}

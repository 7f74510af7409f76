/*
 * Checks the sound controller on a full game scene by reading what a recording audio backend noted
 * down. The hum is driven indirectly: a test sets the spinner's speed figure or swipes, ticks some
 * frames, then looks at the hum's voice. One-shots are called directly on the controller instead.
 * The fixture and its recordings are new for each test, because xUnit builds a new instance of the
 * class per test.
 */
using Twirlix.Engine.Audio;

namespace Twirlix.Game.Tests.Presentation.Feedback;

public class SoundControllerTests
{
    private readonly GameFixture _game = new();

    /// <summary>
    /// Gives null while no voice has the clip. SingleOrDefault throws on a second match, so a
    /// look-up also checks that a clip has one voice at most.
    /// </summary>
    private RecordingAudioVoice? Voice(string clip) => _game.Audio.Voices.SingleOrDefault(v => v.Clip.Name == clip);

    private int Plays(string clip) => _game.Audio.EventsFor(clip).Count(e => e.Action == AudioEvent.Play);

    [Fact]
    public void The_hum_is_silent_while_the_spinner_rests_at_the_start()
    {
        _game.Tick(30);

        Assert.Equal(0, Plays("Hum"));
        Assert.False(_game.Scene.SC.HumSoundPlaying);
    }

    [Fact]
    public void A_speed_figure_of_1_starts_the_hum_once_at_pitch_0_002_and_0_stops_it()
    {
        _game.Spinner.angularVelocity = 1;
        _game.Tick(5);

        var hum = Voice("Hum");
        Assert.NotNull(hum);
        Assert.True(hum.Loop);
        Assert.True(hum.IsPlaying);
        Assert.Equal(1, hum.PlayCount);
        // The pitch is the speed figure divided by 500: 1 gives 0.002, 1000 gives 2 and 200 gives
        // 0.4.
        Assert.Equal(0.002f, hum.Pitch);

        _game.Spinner.angularVelocity = 1000;
        _game.Tick(2);
        Assert.Equal(2f, hum.Pitch);
        Assert.Equal(1, hum.PlayCount);

        _game.Spinner.angularVelocity = 0;
        _game.Tick();
        Assert.False(hum.IsPlaying);
        Assert.False(_game.Scene.SC.HumSoundPlaying);

        // `hum` is still the voice found at the start, so a play count of 2 shows that the same
        // voice was started again.
        _game.Spinner.angularVelocity = 200;
        _game.Tick(3);
        Assert.Equal(2, hum.PlayCount);
        Assert.Equal(0.4f, hum.Pitch);
    }

    [Fact]
    public void A_swipe_starts_the_hum_and_it_stops_when_the_spinner_slows_below_5_degrees_a_second()
    {
        _game.FirmSwipe();
        _game.Tick(2);
        var hum = Voice("Hum");
        Assert.NotNull(hum);
        Assert.True(hum.IsPlaying);

        // The sound controller may step before or after the spinner, so the pitch follows this frame's or the last one's figure.
        int before = _game.Spinner.angularVelocity;
        _game.Tick();
        Assert.Contains(hum.Pitch, new[] { before / 500f, _game.Spinner.angularVelocity / 500f });
        Assert.InRange(hum.Pitch, 0.3f, 1f);

        _game.Scene.Stage.Control.EndSpinning();
        Assert.True(_game.TickUntil(() => _game.Spinner.angularVelocity == 0, 600));
        // One more frame, since the sound controller may have stepped before the spinner in the
        // frame where the figure reached 0.
        _game.Tick();

        Assert.False(hum.IsPlaying);
        Assert.Equal(1, hum.PlayCount);
    }

    [Fact]
    public void Playing_a_one_shot_while_it_plays_restarts_it()
    {
        var sc = _game.Scene.SC;
        sc.PlayPurchaseUpgradeSound();
        sc.PlayPurchaseUpgradeSound();
        sc.PlayDoubleKillSound();

        // One voice, started twice from its beginning: a restart, not a second voice beside the first.
        Assert.Equal(2, Voice("PurchaseUpgrade")!.PlayCount);
        Assert.Equal(2, Plays("PurchaseUpgrade"));
        Assert.DoesNotContain(_game.Audio.EventsFor("PurchaseUpgrade"), e => e.Action == AudioEvent.Stop);
        Assert.Equal(1, Voice("DoubleKill")!.PlayCount);
    }

    [Fact]
    public void Sound_switched_back_on_while_the_spinner_turns_brings_the_hum_back()
    {
        _game.Spinner.angularVelocity = 300;
        _game.Tick(2);
        Assert.True(Voice("Hum")!.IsPlaying);

        _game.Scene.Controller.ChangeSoundState();
        _game.Tick(2);
        Assert.False(Voice("Hum")!.IsPlaying);

        _game.Scene.Controller.ChangeSoundState();
        _game.Tick(1);
        Assert.True(Voice("Hum")!.IsPlaying);
        // The first play came with the spin and the second with the switch. Turning sound on again
        // starts the clip anew even though the spinner's figure never fell to 0.
        Assert.Equal(2, Plays("Hum"));
    }

    [Fact]
    public void With_sound_switched_off_nothing_is_played_and_haptics_still_work()
    {
        // The sound switch lives on the settings page of the shop.
        _game.Click(_game.Scene.Tabs.Settings);
        _game.TickSeconds(1f);
        _game.Click(_game.Scene.Shop.Settings.SoundSwitch);
        Assert.False(_game.Scene.SoundObject.ActiveSelf);
        // Drops what was recorded while sound was still on, such as the sound of opening the tab,
        // so that a Play found below can only come from after the switch.
        _game.Audio.ClearEvents();

        _game.Spinner.angularVelocity = 300;
        _game.Tick(3);
        var sc = _game.Scene.SC;
        sc.PlayCollectCoinsSound();
        sc.PlayOpenShopPanelSound();
        sc.PlaySwitchTabSound();
        sc.PlayPurchaseUpgradeSound();
        sc.PlayDoubleKillSound();
        _game.Scene.Haptics.ShortVibrate();

        Assert.DoesNotContain(_game.Audio.Events, e => e.Action == AudioEvent.Play);
        Assert.Single(((RecordingHapticsBackend)_game.Engine.Haptics.Backend).Pulses);
    }
}

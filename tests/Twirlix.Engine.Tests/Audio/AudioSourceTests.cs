/*
 * Checks, through a backend that records its voices, that an AudioSource makes one voice per clip:
 * the first Prepare creates it silently, and repeated calls to Prepare and Play reuse it.
 */
using Twirlix.Engine.Audio;
using Twirlix.Engine.Logging;
using Twirlix.Engine.Storage;

namespace Twirlix.Engine.Tests.Audio;

public class AudioSourceTests
{
    [Fact]
    public void A_prepared_source_plays_on_the_voice_made_ahead_and_a_new_clip_gets_a_voice_of_its_own()
    {
        var backend = new RecordingAudioBackend();
        var log = new MemoryLog();
        var engine = new GameEngine(new EngineServices { Log = log, Preferences = new MemoryPreferenceStore(log), Audio = backend });
        var source = engine.Scene.CreateObject<AudioSource>("Sound");
        source.Clip = new AudioClip("click", [0.2f]);

        source.Prepare();
        source.Prepare();
        var voice = Assert.Single(backend.Voices);
        Assert.Equal(0, voice.PlayCount);
        source.Play();
        source.Play();

        Assert.Equal(2, Assert.Single(backend.Voices).PlayCount);
        source.Clip = new AudioClip("hum", [0.1f]);
        source.Loop = true;
        source.Play();
        Assert.Equal(2, backend.Voices.Count);
        Assert.True(backend.Voices[1].Loop);
        // The recording backend lets a one-shot play until it is stopped, so false here means the
        // source stopped the old voice when it moved to the new clip.
        Assert.False(voice.IsPlaying);
    }
}

/*
 * Checks the recording backend that other audio tests rely on: calls on different voices must land
 * in one shared event list in call order, while each voice keeps its own state and play count.
 */
using Twirlix.Engine.Audio;

namespace Twirlix.Engine.Tests.Audio;

public class RecordingAudioBackendTests
{
    [Fact]
    public void Records_every_call_in_order_and_one_shots_play_until_stopped()
    {
        var backend = new RecordingAudioBackend();
        var hum = new AudioClip("hum", [0f, 0.1f]);
        var click = new AudioClip("click", [0.2f]);

        IAudioVoice humVoice = backend.CreateVoice(hum, loop: true);
        IAudioVoice clickVoice = backend.CreateVoice(click, loop: false);
        humVoice.Play();
        humVoice.Pitch = 1.5f;
        clickVoice.Play();
        clickVoice.Play();
        humVoice.Volume = 0.25f;
        humVoice.Stop();

        // The number in an event depends on its kind: Create has 1 for a looping voice and 0 for a
        // one-shot, Pitch and Volume have the value set, and Play and Stop have 0.
        Assert.Equal(
            [
                new AudioEvent("hum", AudioEvent.Create, 1f),
                new AudioEvent("click", AudioEvent.Create, 0f),
                new AudioEvent("hum", AudioEvent.Play, 0f),
                new AudioEvent("hum", AudioEvent.Pitch, 1.5f),
                new AudioEvent("click", AudioEvent.Play, 0f),
                new AudioEvent("click", AudioEvent.Play, 0f),
                new AudioEvent("hum", AudioEvent.Volume, 0.25f),
                new AudioEvent("hum", AudioEvent.Stop, 0f),
            ],
            backend.Events);
        Assert.False(humVoice.IsPlaying);
        // The clip is a single sample long, but nothing mixes it here, so only Stop would end it.
        Assert.True(clickVoice.IsPlaying);
        Assert.Equal(2, backend.Voices[1].PlayCount);
        Assert.Equal((1.5f, 0.25f), (humVoice.Pitch, humVoice.Volume));
    }
}

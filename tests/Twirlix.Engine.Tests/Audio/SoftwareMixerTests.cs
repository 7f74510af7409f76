/*
 * Checks the samples SoftwareMixer produces: pitch, looping, restart, stop, the end of a one-shot,
 * summing and use from two threads. Most tests create a voice, set it up, play it and pull output
 * through MixSamples, which advances the voices, so the number of samples mixed before a change
 * decides where playback stands. Sines serve to measure frequency and phase, and a ramp shows by
 * its values which position was read.
 */
using Twirlix.Engine.Audio;

namespace Twirlix.Engine.Tests.Audio;

public class SoftwareMixerTests
{
    private const int Rate = 44100;

    // 441 Hz has exactly 100 samples a period, so ten periods make a seamless loop.
    private static readonly AudioClip LoopSine = new("sine", AudioAnalysis.Sine(441, 1000));

    /// <summary>
    /// Sample i has the value i / length, so each value occurs once and names its position: in a
    /// ramp of 1000, 0.25 can only be sample 250. Sample 0 is silent.
    /// </summary>
    private static AudioClip Ramp(int length)
    {
        var samples = new float[length];
        for (int i = 0; i < length; i++)
        {
            samples[i] = (float)i / length;
        }

        return new AudioClip("ramp", samples);
    }

    /// <summary>
    /// Pulls count samples in successive calls of at most chunk samples, the last one shorter when
    /// count is no multiple. Voices carry on between calls, so the chunk size should not show in
    /// the output.
    /// </summary>
    private static float[] MixSamples(SoftwareMixer mixer, int count, int chunk = 512)
    {
        var output = new float[count];
        for (int start = 0; start < count; start += chunk)
        {
            mixer.Mix(output.AsSpan(start, Math.Min(chunk, count - start)));
        }

        return output;
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(0.5f)]
    [InlineData(1.37f)]
    public void Looping_sine_sounds_at_pitch_times_its_frequency_with_unbroken_phase(float pitch)
    {
        var mixer = new SoftwareMixer();
        IAudioVoice voice = mixer.CreateVoice(LoopSine, loop: true);
        voice.Pitch = pitch;
        voice.Play();

        // One second of output in chunks of 333, which divides neither the clip's 1000 samples nor
        // the total, so buffer edges fall at shifting places in the loop.
        float[] output = MixSamples(mixer, Rate, chunk: 333);

        Assert.Equal(441.0 * pitch, AudioAnalysis.EstimateFrequency(output, Rate), 441.0 * pitch * 1e-3);
        // Against the ideal continuous sine, across dozens of wraps and buffer edges: a lost
        // fraction at a wrap would shift the phase for good and show here.
        double maxError = 0;
        for (int i = 0; i < output.Length; i++)
        {
            // The 0.5 is the default amplitude of AudioAnalysis.Sine, and with both volume and
            // gain left alone the output should match it directly.
            double ideal = 0.5 * Math.Sin(2 * Math.PI * 441 * (double)pitch * i / Rate);
            maxError = Math.Max(maxError, Math.Abs(output[i] - ideal));
        }

        Assert.True(maxError < 2e-3, $"max error {maxError}");
        Assert.True(voice.IsPlaying);
    }

    [Theory]
    [InlineData(0.73f)]
    [InlineData(1.37f)]
    public void Loop_wrap_jumps_no_more_than_anywhere_else(float pitch)
    {
        // A cosine starts at its peak, so interpolating past the end towards silence instead of
        // towards the first sample would show as a step at every wrap.
        var clip = new AudioClip("cosine", AudioAnalysis.Sine(441, 300, 0.5f, Math.PI / 2));
        var mixer = new SoftwareMixer();
        IAudioVoice voice = mixer.CreateVoice(clip, loop: true);
        voice.Pitch = pitch;
        voice.Play();

        float[] output = MixSamples(mixer, 20000);

        double step = pitch;
        float wrapJump = 0f;
        float otherJump = 0f;
        for (int i = 1; i < output.Length; i++)
        {
            float jump = MathF.Abs(output[i] - output[i - 1]);
            // Output sample i is read at position i * pitch, and a wrap lies between two samples
            // when the number of whole clip lengths changes. At pitch 1.37 sample 218 is at 298.66
            // and sample 219 at 300.03, so the first jump across a wrap is the one at i = 219.
            bool acrossWrap = Math.Floor(i * step / clip.Length) != Math.Floor((i - 1) * step / clip.Length);
            if (acrossWrap)
            {
                wrapJump = MathF.Max(wrapJump, jump);
            }
            else
            {
                otherJump = MathF.Max(otherJump, jump);
            }
        }

        // Guards the comparison below, which would pass for nothing if no wrap had been seen or
        // the output were silent.
        Assert.True(wrapJump > 0f);
        Assert.True(wrapJump <= otherJump * 1.01f, $"wrap jump {wrapJump}, elsewhere {otherJump}");
    }

    [Fact]
    public void Play_while_playing_restarts_from_the_first_sample()
    {
        AudioClip ramp = Ramp(1000);
        var mixer = new SoftwareMixer();
        IAudioVoice voice = mixer.CreateVoice(ramp, loop: false);
        voice.Play();
        MixSamples(mixer, 300);

        voice.Play();
        float[] output = MixSamples(mixer, 5);

        // Carrying on instead of restarting would begin at sample 300, with the value 0.3 rather
        // than 0.
        Assert.Equal(ramp.Samples.Span[..5].ToArray(), output);
    }

    [Fact]
    public void Stop_silences_and_the_next_play_starts_over()
    {
        AudioClip ramp = Ramp(1000);
        var mixer = new SoftwareMixer();
        IAudioVoice voice = mixer.CreateVoice(ramp, loop: true);
        voice.Play();
        MixSamples(mixer, 250);

        voice.Stop();

        Assert.False(voice.IsPlaying);
        // The voice loops, so it could not have fallen silent by reaching its end.
        Assert.All(MixSamples(mixer, 100), s => Assert.Equal(0f, s));
        voice.Play();
        Assert.Equal(ramp.Samples.Span[..3].ToArray(), MixSamples(mixer, 3));
    }

    /// <summary>
    /// The voice sounds while its position is below the clip's 100 samples, so the count is 100 /
    /// pitch rounded up. At 0.75 that is 134: output sample 133 is read at 99.75, still inside, and
    /// the next would be at 100.5.
    /// </summary>
    [Theory]
    [InlineData(1f, 100)]
    [InlineData(2f, 50)]
    [InlineData(0.75f, 134)]
    public void One_shot_sounds_for_its_length_over_pitch_then_stops(float pitch, int soundingSamples)
    {
        var flat = new AudioClip("flat", Enumerable.Repeat(0.5f, 100).ToArray());
        var mixer = new SoftwareMixer();
        IAudioVoice voice = mixer.CreateVoice(flat, loop: false);
        voice.Pitch = pitch;
        voice.Play();

        // Small odd chunks put the end in the middle of a buffer and carry state across many.
        float[] output = MixSamples(mixer, 300, chunk: 7);

        Assert.All(output[..soundingSamples], s => Assert.NotEqual(0f, s));
        Assert.All(output[soundingSamples..], s => Assert.Equal(0f, s));
        Assert.False(voice.IsPlaying);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void Pitch_at_or_below_zero_is_silent_and_holds_the_position(float heldPitch)
    {
        AudioClip ramp = Ramp(1000);
        var mixer = new SoftwareMixer();
        IAudioVoice voice = mixer.CreateVoice(ramp, loop: false);
        voice.Play();
        // Ten samples at pitch 1 leave the position at 10, which is where playback must resume
        // after the hold.
        MixSamples(mixer, 10);

        voice.Pitch = heldPitch;
        float[] held = MixSamples(mixer, 50);
        voice.Pitch = 1f;
        float[] resumed = MixSamples(mixer, 3);

        Assert.All(held, s => Assert.Equal(0f, s));
        Assert.Equal(ramp.Samples.Span[10..13].ToArray(), resumed);
    }

    /// <summary>
    /// Sums are first + second * secondVolume. 0.3 + 0.2 * 0.5 = 0.4 and 0.75 pass unchanged, 0.9
    /// is already bent a little, and 1.8 or even 5 comes out just below or at 1. The negative row
    /// checks that the limiter bends both signs alike.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.2f, 0.5f, 0.3999f, 0.4001f)]
    [InlineData(0.5f, 0.25f, 1f, 0.7499f, 0.7501f)]
    [InlineData(0.5f, 0.4f, 1f, 0.85f, 0.9f)]
    [InlineData(0.9f, 0.9f, 1f, 0.95f, 1f)]
    [InlineData(-0.9f, -0.9f, 1f, -1f, -0.95f)]
    [InlineData(1f, 1f, 4f, 0.99f, 1f)]
    public void Voices_sum_with_their_volumes_and_loud_sums_stay_within_unit_range(
        float first, float second, float secondVolume, float min, float max)
    {
        var mixer = new SoftwareMixer();
        IAudioVoice a = mixer.CreateVoice(new AudioClip("a", [first, first, first]), loop: true);
        IAudioVoice b = mixer.CreateVoice(new AudioClip("b", [second, second, second]), loop: true);
        b.Volume = secondVolume;
        a.Play();
        b.Play();

        float[] output = MixSamples(mixer, 10);

        Assert.All(output, s => Assert.InRange(s, min, max));
    }

    [Fact]
    public void Mixing_on_another_thread_while_the_game_thread_changes_voices_is_safe()
    {
        var mixer = new SoftwareMixer();
        // These locals are shared with the audio thread. Only that thread writes failure and peak,
        // and they are read after Join, so plain access is enough; mixes is read while the thread
        // runs and therefore goes through Interlocked and Volatile.
        Exception? failure = null;
        float peak = 0f;
        int mixes = 0;
        using var done = new ManualResetEventSlim();
        var audioThread = new Thread(() =>
        {
            try
            {
                var buffer = new float[256];
                while (!done.IsSet)
                {
                    mixer.Mix(buffer);
                    Interlocked.Increment(ref mixes);
                    foreach (float s in buffer)
                    {
                        peak = MathF.Max(peak, MathF.Abs(s));
                    }
                }
            }
            catch (Exception e)
            {
                // An exception left unhandled on this thread would end the test process, so it is
                // kept for the assertion after Join.
                failure = e;
            }
        });
        audioThread.Start();

        // Voices are created, started, repitched between 0.5 and 2 and, one in three, stopped
        // while mixing goes on. Odd values of i give one-shots, so voices also run out by
        // themselves.
        for (int i = 0; i < 300; i++)
        {
            IAudioVoice voice = mixer.CreateVoice(LoopSine, loop: i % 2 == 0);
            voice.Play();
            voice.Pitch = 0.5f + (i % 7 * 0.25f);
            if (i % 3 == 0)
            {
                voice.Stop();
            }
        }

        // Some voices are still playing: let the audio thread mix them before it stops.
        int mixed = Volatile.Read(ref mixes);
        // Waits for at least three further mixes, since the first to be counted may have begun
        // before the last voice was changed.
        SpinWait.SpinUntil(() => Volatile.Read(ref mixes) > mixed + 2, TimeSpan.FromSeconds(10));
        done.Set();
        audioThread.Join();

        Assert.Null(failure);
        // The lower bound shows that voices were really heard, and the upper one that the limiter
        // held however many overlapped.
        Assert.InRange(peak, 0.01f, 1f);
    }
}

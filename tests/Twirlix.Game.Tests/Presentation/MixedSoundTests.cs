using Twirlix.Engine;
using Twirlix.Engine.Audio;
using Twirlix.Engine.Logging;
using Twirlix.Engine.Storage;
using Twirlix.Engine.Timing;
using Twirlix.Game.Play;
using Twirlix.Game.Scene;

namespace Twirlix.Game.Tests.Presentation;

/// <summary>The scene's sound as it would leave the speakers: mixed by the software mixer, one frame of samples per tick.</summary>
[Collection("Scene")]
public class MixedSoundTests
{
    private const int SamplesPerFrame = AudioClip.DefaultSampleRate / 60;

    private readonly SoftwareMixer _mixer = new();
    private readonly GameEngine _engine;
    private readonly GameScene _scene;

    public MixedSoundTests()
    {
        var log = new MemoryLog();
        _engine = new GameEngine(new EngineServices
        {
            Log = log,
            Preferences = new MemoryPreferenceStore(log),
            Clock = new ManualClock(new DateTime(2025, 3, 14, 9, 30, 0, DateTimeKind.Utc)),
            Random = new ScriptedRandom(),
            Audio = _mixer,
        });
        _scene = GameScene.Build(_engine);
        Play(1);
    }

    // Ticks and mixes each frame's share of samples, as the window's audio stream drains the mixer.
    private float[] Play(int frames)
    {
        var output = new float[frames * SamplesPerFrame];
        for (int f = 0; f < frames; f++)
        {
            _engine.Tick(1f / 60f);
            _mixer.Mix(output.AsSpan(f * SamplesPerFrame, SamplesPerFrame));
        }

        return output;
    }

    // Rising zero crossings per second, each placed between samples by interpolation. Measured over whole loops of the
    // hum, a re-pitched hum gives exactly its pitch times the rate of the clip itself.
    private static double CrossingRate(ReadOnlySpan<float> samples)
    {
        double first = -1;
        double last = -1;
        int crossings = 0;
        for (int i = 1; i < samples.Length; i++)
        {
            if (samples[i - 1] < 0f && samples[i] >= 0f)
            {
                double at = i - 1 + (samples[i - 1] / (samples[i - 1] - samples[i]));
                first = crossings == 0 ? at : first;
                last = at;
                crossings++;
            }
        }

        return crossings < 2 ? 0 : (crossings - 1) * (double)AudioClip.DefaultSampleRate / (last - first);
    }

    private static double Rms(ReadOnlySpan<float> samples)
    {
        double sum = 0;
        foreach (float s in samples)
        {
            sum += s * s;
        }

        return Math.Sqrt(sum / samples.Length);
    }

    // The hum at a steady speed figure, over as many frames as one loop of its one-second clip takes at that pitch.
    private double HumRateAt(int speedFigure)
    {
        SpinnerControl.angularVelocity = speedFigure;
        Play(2);
        float pitch = speedFigure / 500f;
        return CrossingRate(Play((int)MathF.Round(60f / pitch)));
    }

    [Fact]
    public void The_hum_rises_in_frequency_with_the_speed_figure()
    {
        Assert.Equal(0.0, Rms(Play(30)));

        double slow = HumRateAt(250);
        double middle = HumRateAt(500);
        double fast = HumRateAt(750);

        Assert.InRange(middle, 90.0, 400.0);
        Assert.InRange(slow / middle, 0.48, 0.52);
        Assert.InRange(fast / middle, 1.45, 1.55);

        SpinnerControl.angularVelocity = 0;
        Play(1);
        Assert.Equal(0.0, Rms(Play(10)));
    }

    [Fact]
    public void A_purchase_adds_its_clip_over_the_hum()
    {
        // At pitch 1 one loop of the hum is exactly 60 frames, so windows a loop apart hold the same hum samples
        // and their difference is whatever else was played.
        SpinnerControl.angularVelocity = 500;
        Play(2);
        float[] first = Play(12);
        Play(48);
        float[] again = Play(12);
        Play(48);
        _scene.SC.PurchaseUpgradeSound.Play();
        float[] withPurchase = Play(12);

        double Difference(float[] a, float[] b) => Rms(a.Zip(b, (x, y) => x - y).ToArray());
        Assert.True(Rms(first) > 0.1, $"hum rms {Rms(first)}");
        Assert.True(Difference(again, first) < 1e-4, $"hum alone differs by {Difference(again, first)}");
        Assert.True(Difference(withPurchase, first) > 0.05, $"the purchase adds {Difference(withPurchase, first)}");
    }

    [Fact]
    public void A_purchase_alone_is_heard_and_then_ends()
    {
        _scene.SC.PurchaseUpgradeSound.Play();

        Assert.True(Rms(Play(6)) > 0.05);
        Play(120);
        Assert.Equal(0.0, Rms(Play(6)));
    }

    [Fact]
    public void With_sound_switched_off_the_mix_is_silence()
    {
        _scene.GC.ChangeSoundState();
        SpinnerControl.angularVelocity = 500;
        _scene.SC.PurchaseUpgradeSound.Play();

        Assert.Equal(0.0, Rms(Play(30)));
    }
}

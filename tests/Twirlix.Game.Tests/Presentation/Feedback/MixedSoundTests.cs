using Twirlix.Engine;
using Twirlix.Engine.Audio;
using Twirlix.Engine.Logging;
using Twirlix.Engine.Storage;
using Twirlix.Engine.Timing;
using Twirlix.Game.Scene;
using Twirlix.Tests.Shared;

namespace Twirlix.Game.Tests.Presentation.Feedback;

/// <summary>The scene's sound as it would leave the speakers: mixed by the software mixer, one frame of samples per tick.</summary>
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
        _scene = GameScene.Build(_engine, art: SharedArt.Library);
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

    private static double Rms(ReadOnlySpan<float> samples)
    {
        double sum = 0;
        foreach (float s in samples)
        {
            sum += s * s;
        }

        return Math.Sqrt(sum / samples.Length);
    }

    // The hum alone at a steady speed figure, 1.5 s of it once it has started.
    private float[] HumAt(int speedFigure)
    {
        _scene.Stage.Control.angularVelocity = speedFigure;
        Play(2);
        return Play(90);
    }

    // Its strongest partial is the 330 Hz base, moved by the pitch, speed figure / 500.
    [Theory]
    [InlineData(250)]
    [InlineData(500)]
    [InlineData(750)]
    [InlineData(1000)]
    public void The_hum_follows_the_speed_figure_at_its_pitch(int speedFigure)
    {
        Assert.Equal(0.0, Rms(Play(30)));

        var spectrum = new Spectrum(HumAt(speedFigure), AudioClip.DefaultSampleRate);

        Assert.InRange(spectrum.Peaks(1)[0], (330.0 * speedFigure / 500) - 1, (330.0 * speedFigure / 500) + 1);

        _scene.Stage.Control.angularVelocity = 0;
        Play(1);
        Assert.Equal(0.0, Rms(Play(10)));
    }

    // From a crawl (25: a third of a turn a second) to twice the pitch of 1, enough of the hum
    // lies between 200 Hz and 8 kHz, where a laptop's speakers give sound out, to be heard; a low tone alone would
    // sink below 200 Hz within a second of a swipe.
    [Theory]
    [InlineData(25)]
    [InlineData(70)]
    [InlineData(205)]
    [InlineData(545)]
    [InlineData(1000)]
    public void The_hum_stays_where_speakers_play_it_from_a_crawl_to_full_speed(int speedFigure)
    {
        float[] hum = HumAt(speedFigure);
        double audible = Rms(hum) * Math.Sqrt(new Spectrum(hum, AudioClip.DefaultSampleRate).ShareBetween(200, 8000));

        Assert.True(audible >= 0.02, $"only {audible:F3} rms between 200 Hz and 8 kHz at a speed figure of {speedFigure}");
    }

    // Over the hum at pitch 1, about where a swipe takes it, each one-shot is at least 3 dB louder than the hum over
    // its first quarter of a second (or its whole length, if shorter).
    [Theory]
    [InlineData("CollectCoins")]
    [InlineData("OpenShopPanel")]
    [InlineData("SwitchTab")]
    [InlineData("PurchaseUpgrade")]
    [InlineData("DoubleKill")]
    public void Every_one_shot_stands_out_over_the_hum(string clip)
    {
        // At pitch 1 one loop of the hum is exactly 60 frames, so windows a loop apart hold the same hum samples and
        // their difference is the one-shot alone.
        var sc = _scene.SC;
        var source = clip switch
        {
            "CollectCoins" => sc.CollectCoinsSound,
            "OpenShopPanel" => sc.OpenShopPanelSound,
            "SwitchTab" => sc.SwitchTabSound,
            "PurchaseUpgrade" => sc.PurchaseUpgradeSound,
            _ => sc.DoubleKillSound,
        };
        int frames = Math.Min(15, (int)Math.Ceiling(source.Clip!.DurationSeconds * 60));
        _scene.Stage.Control.angularVelocity = 500;
        Play(2);
        float[] hum = Play(frames);
        Play(60 - frames);
        source.Play();
        float[] both = Play(frames);

        double shot = Rms(both.Zip(hum, (x, y) => x - y).ToArray());
        Assert.True(shot >= Rms(hum) * 1.41, $"{clip} {shot:F3} rms over a hum of {Rms(hum):F3}");
    }

    [Fact]
    public void A_purchase_adds_its_clip_over_the_hum()
    {
        // At pitch 1 one loop of the hum is exactly 60 frames, so windows a loop apart hold the same hum samples
        // and their difference is whatever else was played.
        _scene.Stage.Control.angularVelocity = 500;
        Play(2);
        float[] first = Play(12);
        Play(48);
        float[] again = Play(12);
        Play(48);
        _scene.SC.PurchaseUpgradeSound.Play();
        float[] withPurchase = Play(12);

        double Difference(float[] a, float[] b) => Rms(a.Zip(b, (x, y) => x - y).ToArray());
        Assert.True(Rms(first) > 0.03, $"hum rms {Rms(first)}");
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
        _scene.Controller.ChangeSoundState();
        _scene.Stage.Control.angularVelocity = 500;
        _scene.SC.PurchaseUpgradeSound.Play();

        Assert.Equal(0.0, Rms(Play(30)));
    }
}

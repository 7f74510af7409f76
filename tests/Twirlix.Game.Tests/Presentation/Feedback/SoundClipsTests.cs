/*
 * Checks the samples that SoundClips generates, without playing them. Makers maps each name to its
 * generator, and the theories draw their cases from its keys, so an entry added there is tested as
 * well. One-shots must begin and end near silence, while the hum, which loops, is instead checked
 * for a smooth join between its end and its start.
 */
using Twirlix.Engine.Audio;
using Twirlix.Game.Presentation.Feedback;

namespace Twirlix.Game.Tests.Presentation.Feedback;

public class SoundClipsTests
{
    /// <summary>
    /// Holds generators rather than finished clips, so a test can make the same clip twice and
    /// compare. Each key must equal the Name of the clip it makes.
    /// </summary>
    private static readonly Dictionary<string, Func<AudioClip>> Makers = new()
    {
        ["Hum"] = SoundClips.Hum,
        ["CollectCoins"] = SoundClips.CollectCoins,
        ["OpenShopPanel"] = SoundClips.OpenShopPanel,
        ["SwitchTab"] = SoundClips.SwitchTab,
        ["PurchaseUpgrade"] = SoundClips.PurchaseUpgrade,
        ["DoubleKill"] = SoundClips.DoubleKill,
        ["Refuse"] = SoundClips.Refuse,
    };

    public static TheoryData<string> Names => [.. Makers.Keys];

    public static TheoryData<string> OneShots => [.. Makers.Keys.Where(n => n != "Hum")];

    /// <summary>
    /// Root mean square, the loudness over the whole span: samples of 0.5 and -0.5 give 0.5, where
    /// a plain mean would give 0. An empty span gives NaN, which fails the comparisons made here.
    /// </summary>
    private static double Rms(ReadOnlySpan<float> samples)
    {
        double sum = 0;
        foreach (float s in samples)
        {
            sum += s * s;
        }

        return Math.Sqrt(sum / samples.Length);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Clip_is_audible_peaks_at_its_level_and_is_the_same_every_time(string name)
    {
        AudioClip clip = Makers[name]();
        ReadOnlySpan<float> samples = clip.Samples.Span;

        Assert.Equal(name, clip.Name);
        Assert.Equal(44100, clip.SampleRate);
        Assert.InRange(clip.DurationSeconds, 0.02f, 2f);
        Assert.All(clip.Samples.ToArray(), s => Assert.True(float.IsFinite(s)));
        // The one-shots peak near a half; the hum, under most of a run, lower; the soft no lower still.
        float peak = name switch { "Hum" => 0.22f, "Refuse" => 0.3f, _ => 0.5f };
        // Ten percent either way: 0.198 to 0.242 for the hum, 0.27 to 0.33 for the refusal, 0.45
        // to 0.55 for the rest.
        Assert.InRange(clip.Samples.ToArray().Max(MathF.Abs), peak * 0.9f, peak * 1.1f);
        // The peak alone could come from a single spike; this asks for sound across the clip.
        Assert.True(Rms(samples) > 0.03, $"rms {Rms(samples)}");
        Assert.Equal(clip.Samples.ToArray(), Makers[name]().Samples.ToArray());
    }

    [Theory]
    [MemberData(nameof(OneShots))]
    public void One_shot_starts_and_ends_at_silence_so_it_does_not_click(string name)
    {
        ReadOnlySpan<float> samples = Makers[name]().Samples.Span;

        Assert.True(MathF.Abs(samples[0]) < 0.01f);
        Assert.True(MathF.Abs(samples[^1]) < 0.01f);
    }

    [Fact]
    public void Every_clip_differs_from_every_other()
    {
        var clips = Makers.Values.Select(make => make().Samples.ToArray()).ToList();

        for (int a = 0; a < clips.Count; a++)
        {
            for (int b = a + 1; b < clips.Count; b++)
            {
                // Only the shared length is compared, so a clip that merely repeats the opening of
                // a longer one counts as alike.
                int length = Math.Min(clips[a].Length, clips[b].Length);
                float[] difference = [.. clips[a].Take(length).Zip(clips[b], (x, y) => x - y)];
                Assert.True(Rms(difference) > 0.03, $"clips {a} and {b} sound alike");
            }
        }
    }

    [Fact]
    public void Hum_end_continues_into_its_start()
    {
        float[] s = SoundClips.Hum().Samples.ToArray();
        int n = s.Length;
        // Wraps any index into the loop. The remainder keeps the sign of i in C#, so n is added
        // before the second one: At(-1) becomes n - 1, the last sample.
        float At(int i) => s[((i % n) + n) % n];

        // Read as an endless loop, the steps and bends that touch the seam must look like the
        // rest: a jump shows in the step, a kink in the slope in the bend on either side.
        float innerJump = 0f;
        float innerBend = 0f;
        // Stays between 1 and n - 2, so neither neighbour crosses the seam and the maxima describe
        // the inside alone.
        for (int i = 1; i < n - 1; i++)
        {
            innerJump = MathF.Max(innerJump, MathF.Abs(At(i + 1) - At(i)));
            // The second difference is 0 on a straight line, as 3 - 2 * 2 + 1 shows for 1, 2, 3,
            // and grows with the change of slope.
            innerBend = MathF.Max(innerBend, MathF.Abs(At(i + 1) - (2 * At(i)) + At(i - 1)));
        }

        float seamJump = MathF.Abs(At(0) - At(-1));
        // Two bends reach across the seam, one centred on the last sample and one on the first;
        // the worse one counts.
        float seamBend = MathF.Max(
            MathF.Abs(At(0) - (2 * At(-1)) + At(-2)),
            MathF.Abs(At(1) - (2 * At(0)) + At(-1)));
        Assert.True(seamJump <= innerJump, $"seam step {seamJump}, inside at most {innerJump}");
        Assert.True(seamBend <= innerBend * 1.05f, $"seam bend {seamBend}, inside at most {innerBend}");
    }
}

/*
 * Checks the mixer's master gain: the range it is held to, and its place in the chain after the
 * voices are summed and before the limiter. Both tests read the mixed samples, because the
 * property alone would not show where the gain is applied.
 */
using Twirlix.Engine.Audio;

namespace Twirlix.Engine.Tests.Audio;

public class SoftwareMixerGainTests
{
    // A quiet square wave stays below the limiter's knee, so the gain's effect is seen unbent.
    private static readonly AudioClip Quiet = new("quiet", [0.5f, -0.5f, 0.5f, -0.5f]);

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0f, 0f)]
    [InlineData(1.7f, 1f)]
    [InlineData(-0.3f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Master_gain_scales_the_whole_mix_and_is_held_to_0_1(float set, float kept)
    {
        var mixer = new SoftwareMixer();
        var a = mixer.CreateVoice(Quiet, loop: true);
        var b = mixer.CreateVoice(Quiet, loop: true);
        // The volumes add up to 1, so the two voices together give the clip's own 0.5 and -0.5,
        // and the expected output is just that times the kept gain.
        a.Volume = 0.6f;
        b.Volume = 0.4f;
        a.Play();
        b.Play();

        mixer.MasterGain = set;
        var output = new float[4];
        mixer.Mix(output);

        Assert.Equal(kept, mixer.MasterGain);
        Assert.Equal(0.5f * kept, output[0], 1e-5f);
        Assert.Equal(-0.5f * kept, output[1], 1e-5f);
    }

    [Fact]
    public void Master_gain_is_applied_before_the_limiter_so_a_loud_mix_turned_down_is_not_bent()
    {
        var loud = new AudioClip("loud", [0.9f, 0.9f]);
        var mixer = new SoftwareMixer();
        var voices = Enumerable.Range(0, 2).Select(_ => mixer.CreateVoice(loud, loop: true)).ToList();
        voices.ForEach(v => v.Play());

        var full = new float[2];
        mixer.Mix(full);
        // Both voices loop over a constant 0.9, so the second mix sums to 1.8 again and only the
        // gain differs. Scaling after the limiter would give about 0.25 instead of 0.45.
        mixer.MasterGain = 0.25f;
        var turnedDown = new float[2];
        mixer.Mix(turnedDown);

        // 1.8 at full gain is bent to just under 1; a quarter of it, 0.45, passes as it is.
        Assert.InRange(full[0], 0.95f, 1f);
        Assert.Equal(0.45f, turnedDown[0], 1e-5f);
    }
}

using Twirlix.Engine.Audio;

namespace Twirlix.Game.Presentation.Feedback;

/// <summary>
/// Every sound of the game, synthesized here rather than loaded from files. Each call builds a
/// new clip, so the scene builds them once and keeps them. All are deterministic, mono and
/// 44100 Hz. The one-shots peak at 0.5, so a few can sound together before the mixer limits; the
/// hum, which sounds through most of a run, is kept lower, so every one-shot stands out over it.
/// </summary>
public static class SoundClips
{
    private const int Rate = AudioClip.DefaultSampleRate;
    private const float Peak = 0.5f;
    private const float HumPeak = 0.22f;
    private const double Tau = 2 * Math.PI;

    /// <summary>
    /// The spinner's hum, played looping and re-pitched with the speed: at a speed figure of 10 it plays at 1/50 of
    /// its rate, at 1000 at twice it. A low tone alone would sink below what a laptop speaker gives out for most of
    /// a run, so the sound spreads from a 220 Hz base through its harmonics and a bearing whine near 3 kHz to the
    /// air of the arms and a tick as each passes: slowed fifty times, the upper parts still land where speakers and
    /// ears hear well, deepening as the spinner slows, and doubled they stay below the top of hearing.
    /// One second long, with every part repeating a whole number of times in it, so the loop has no seam.
    /// </summary>
    public static AudioClip Hum()
    {
        const int BaseHz = 330;
        const int TicksPerSecond = 18;
        const int TickHz = 4400;
        const double TickSeconds = 0.006;
        var samples = new float[Rate];
        var air = AirOfTheArms(samples.Length);
        for (int i = 0; i < samples.Length; i++)
        {
            double t = (double)i / Rate;

            // The body: the base and its first harmonics falling off gently.
            double body = 0;
            for (int k = 1; k <= 5; k++)
            {
                body += 0.5 * Math.Sin((Tau * BaseHz * k * t) + (0.7 * k)) / k;
            }

            // The bearing whine: a band of upper harmonics around 3.3 kHz.
            double whine = 0;
            for (int k = 7; k <= 14; k++)
            {
                double centred = (k - 10) / 2.5;
                whine += 0.22 * Math.Exp(-centred * centred) * Math.Sin((Tau * BaseHz * k * t) + (1.3 * k));
            }

            // A tick each time an arm passes, rung out well before the next.
            double sinceTick = (t * TicksPerSecond) - Math.Floor(t * TicksPerSecond);
            double tickT = sinceTick / TicksPerSecond;
            double tick = Math.Sin(Tau * TickHz * tickT) * Math.Exp(-tickT / TickSeconds);

            // The arms stir the air a little harder and softer six times a second.
            double swell = 1 + (0.12 * Math.Sin(Tau * 6 * t));
            samples[i] = (float)(swell * (body + whine + (0.5 * air[i]) + (0.9 * tick)));
        }

        return Finish("Hum", samples, fadeInSeconds: 0, fadeOutSeconds: 0, peak: HumPeak);
    }

    /// <summary>Noise in a band around 4 kHz that repeats exactly over <paramref name="length"/> samples.</summary>
    private static double[] AirOfTheArms(int length)
    {
        var white = new double[length];
        var noise = new Noise(0xA1A5u);
        for (int i = 0; i < length; i++)
        {
            white[i] = noise.Next();
        }

        // Two state-variable band-passes in a row, run round the loop twice: the second pass starts from where the
        // first ended, so its output joins its own beginning.
        double f = 2 * Math.Sin(Math.PI * 4000.0 / Rate);
        const double damping = 1.2;
        double low1 = 0, band1 = 0, low2 = 0, band2 = 0;
        var output = new double[length];
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < length; i++)
            {
                double high1 = white[i] - low1 - (damping * band1);
                band1 += f * high1;
                low1 += f * band1;
                double high2 = band1 - low2 - (damping * band2);
                band2 += f * high2;
                low2 += f * band2;
                output[i] = band2;
            }
        }

        double rms = Math.Sqrt(output.Sum(x => x * x) / length);
        for (int i = 0; i < length; i++)
        {
            output[i] /= rms;
        }

        return output;
    }

    /// <summary>Two quick bright notes, a fourth apart, as coins drop in.</summary>
    public static AudioClip CollectCoins()
    {
        float[] samples = Silence(0.45);
        (double Ratio, double Gain)[] coin = [(1, 1), (2, 0.3), (3, 0.12)];
        AddNote(samples, 0.0, 1318.5, 0.8, 0.002, 0.10, coin);
        AddNote(samples, 0.07, 1760.0, 1.0, 0.002, 0.16, coin);
        return Finish("CollectCoins", samples);
    }

    /// <summary>A soft whoosh rising in pitch as the shop panel slides up.</summary>
    public static AudioClip OpenShopPanel()
    {
        const double duration = 0.4;
        float[] samples = Silence(duration);
        var noise = new Noise(0x5EED1234u);
        double low = 0;
        double band = 0;
        double bodyPhase = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            double progress = (double)i / samples.Length;

            // A band-pass sweeping up from 250 Hz to 1.5 kHz gives the air its slide.
            double cutoff = 250 * Math.Pow(6, progress);
            double f = 2 * Math.Sin(Math.PI * cutoff / Rate);
            double high = noise.Next() - low - (0.6 * band);
            band += f * high;
            low += f * band;

            // A quiet gliding tone underneath keeps it from sounding like plain static.
            bodyPhase += Tau * (180 + (160 * progress)) / Rate;
            double body = 0.12 * Math.Sin(bodyPhase);

            // Swells to its loudest a third of the way in, then trails off.
            double envelope = progress < 0.35
                ? SmoothStep(progress / 0.35)
                : Math.Pow(1 - ((progress - 0.35) / 0.65), 2);
            samples[i] = (float)(envelope * (band + body));
        }

        return Finish("OpenShopPanel", samples);
    }

    /// <summary>A short, dry click for a tab press.</summary>
    public static AudioClip SwitchTab()
    {
        float[] samples = Silence(0.05);
        var noise = new Noise(0xC11Cu);
        for (int i = 0; i < samples.Length; i++)
        {
            double t = (double)i / Rate;
            double tick = Math.Sin(Tau * 2200 * t) * Math.Exp(-t / 0.006);
            double knock = 0.6 * Math.Sin(Tau * 900 * t) * Math.Exp(-t / 0.012);
            double snap = 0.3 * noise.Next() * Math.Exp(-t / 0.0015);
            samples[i] = (float)(tick + knock + snap);
        }

        return Finish("SwitchTab", samples, fadeInSeconds: 0.0005);
    }

    /// <summary>A bright chime: a rising major arpeggio of bell-like notes.</summary>
    public static AudioClip PurchaseUpgrade()
    {
        float[] samples = Silence(1.0);
        // The slightly stretched upper partials give a bell's shimmer.
        (double Ratio, double Gain)[] bell = [(1, 1), (2, 0.35), (3.01, 0.12), (4.2, 0.05)];
        double[] notes = [1046.5, 1318.5, 1568.0, 2093.0];
        for (int n = 0; n < notes.Length; n++)
        {
            bool last = n == notes.Length - 1;
            AddNote(samples, n * 0.08, notes[n], last ? 1.0 : 0.75, 0.003, last ? 0.28 : 0.16, bell);
        }

        return Finish("PurchaseUpgrade", samples);
    }

    /// <summary>A soft, muted "uh-uh": two low round notes falling a fourth, quieter than the other sounds.</summary>
    public static AudioClip Refuse()
    {
        float[] samples = Silence(0.38);
        (double Ratio, double Gain)[] soft = [(1, 1), (2, 0.15)];
        AddNote(samples, 0.0, 392.0, 0.9, 0.012, 0.09, soft);
        AddNote(samples, 0.13, 293.7, 1.0, 0.012, 0.12, soft);
        return Finish("Refuse", samples, fadeInSeconds: 0.004, fadeOutSeconds: 0.03, peak: Peak * 0.6f);
    }

    /// <summary>Two punchy hits rising a fourth: a thump with a tone and a snap at each.</summary>
    public static AudioClip DoubleKill()
    {
        float[] samples = Silence(0.5);
        var noise = new Noise(0xD0B1Eu);
        AddHit(samples, 0.0, 330, 0.85, noise);
        AddHit(samples, 0.13, 440, 1.0, noise);
        return Finish("DoubleKill", samples);
    }

    private static void AddHit(float[] samples, double startSeconds, double frequency, double gain, Noise noise)
    {
        int start = (int)(startSeconds * Rate);
        double phase = 0;
        for (int i = start; i < samples.Length; i++)
        {
            double t = (double)(i - start) / Rate;
            // The body drops from twice the note to the note in a few milliseconds: the punch.
            double sweep = frequency * (1 + Math.Exp(-t / 0.012));
            phase += Tau * sweep / Rate;
            double attack = Math.Min(1, t / 0.001);
            double thump = Math.Sin(phase) * Math.Exp(-t / 0.09);
            double tone = 0.35 * Triangle(Tau * 2 * frequency * t) * Math.Exp(-t / 0.12);
            double snap = 0.35 * noise.Next() * Math.Exp(-t / 0.004);
            samples[i] += (float)(gain * attack * (thump + tone + snap));
        }
    }

    private static void AddNote(
        float[] samples,
        double startSeconds,
        double frequency,
        double gain,
        double attackSeconds,
        double decaySeconds,
        (double Ratio, double Gain)[] partials)
    {
        int start = (int)(startSeconds * Rate);
        for (int i = start; i < samples.Length; i++)
        {
            double t = (double)(i - start) / Rate;
            double envelope = Math.Min(1, t / attackSeconds) * Math.Exp(-t / decaySeconds);
            double sum = 0;
            foreach ((double ratio, double partialGain) in partials)
            {
                // Higher partials fade sooner, as a struck thing's do.
                sum += partialGain * Math.Sin(Tau * frequency * ratio * t) * Math.Exp(-t * (ratio - 1) / decaySeconds);
            }

            samples[i] += (float)(gain * envelope * sum);
        }
    }

    private static float[] Silence(double seconds) => new float[(int)Math.Round(seconds * Rate)];

    private static double SmoothStep(double x) => x * x * (3 - (2 * x));

    // A triangle wave with the phase of a sine: softer than a square, brighter than a sine.
    private static double Triangle(double phase)
    {
        double cycle = (phase / Tau) - Math.Floor(phase / Tau);
        return cycle < 0.25 ? 4 * cycle : cycle < 0.75 ? 2 - (4 * cycle) : (4 * cycle) - 4;
    }

    // Short fades at the edges keep one-shots from clicking where they start and end.
    private static AudioClip Finish(string name, float[] samples, double fadeInSeconds = 0.001, double fadeOutSeconds = 0.01, float peak = Peak)
    {
        int fadeIn = (int)(fadeInSeconds * Rate);
        int fadeOut = (int)(fadeOutSeconds * Rate);
        for (int i = 0; i < fadeIn && i < samples.Length; i++)
        {
            samples[i] *= (float)i / fadeIn;
        }

        for (int i = 0; i < fadeOut && i < samples.Length; i++)
        {
            samples[samples.Length - 1 - i] *= (float)i / fadeOut;
        }

        float max = 0f;
        foreach (float s in samples)
        {
            max = MathF.Max(max, MathF.Abs(s));
        }

        if (max > 0f)
        {
            float scale = peak / max;
            for (int i = 0; i < samples.Length; i++)
            {
                samples[i] *= scale;
            }
        }

        return new AudioClip(name, samples);
    }

    // Xorshift32: the same noise on every run, so the clips are identical everywhere.
    private sealed class Noise(uint seed)
    {
        private uint _state = seed == 0 ? 1u : seed;

        public double Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return (_state / (double)uint.MaxValue * 2) - 1;
        }
    }
}

namespace Twirlix.Engine.Tests.Audio;

/// <summary>Measurements the audio tests compare against.</summary>
internal static class AudioAnalysis
{
    /// <summary>
    /// The frequency of a periodic signal from its rising zero crossings, each placed between two
    /// samples by linear interpolation, so the estimate is far finer than one sample.
    /// </summary>
    public static double EstimateFrequency(ReadOnlySpan<float> samples, int sampleRate)
    {
        double first = -1;
        double last = -1;
        int crossings = 0;
        for (int i = 1; i < samples.Length; i++)
        {
            float a = samples[i - 1];
            float b = samples[i];
            if (a < 0f && b >= 0f)
            {
                double at = i - 1 + (a / (a - b));
                if (crossings == 0)
                {
                    first = at;
                }

                last = at;
                crossings++;
            }
        }

        return crossings < 2 ? 0 : (crossings - 1) * sampleRate / (last - first);
    }

    public static double Rms(ReadOnlySpan<float> samples)
    {
        double sum = 0;
        foreach (float s in samples)
        {
            sum += s * s;
        }

        return samples.IsEmpty ? 0 : Math.Sqrt(sum / samples.Length);
    }

    public static float MaxJump(ReadOnlySpan<float> samples)
    {
        float max = 0f;
        for (int i = 1; i < samples.Length; i++)
        {
            max = MathF.Max(max, MathF.Abs(samples[i] - samples[i - 1]));
        }

        return max;
    }

    public static float[] Sine(double frequency, int length, float amplitude = 0.5f, double phase = 0)
    {
        var samples = new float[length];
        for (int i = 0; i < length; i++)
        {
            samples[i] = amplitude * (float)Math.Sin((2 * Math.PI * frequency * i / 44100) + phase);
        }

        return samples;
    }
}

/*
 * Turns samples into power per frequency bin, so that tests can ask where the energy of a sound
 * lies. The constructor windows the samples, runs an in-place FFT and keeps the squared
 * magnitudes. ShareBetween and Peaks then only read that array, turning a bin index into hertz
 * through BinHz. At least two samples are needed, because the window divides by n - 1.
 */
namespace Twirlix.Game.Tests.Presentation.Feedback;

/// <summary>The power spectrum of a stretch of sound, Hann-windowed, for asking how much of it lies in a band.</summary>
public sealed class Spectrum
{
    private readonly double[] _power;

    /// <summary>The spectrum of the first power-of-two samples of <paramref name="samples"/>.</summary>
    public Spectrum(ReadOnlySpan<float> samples, int sampleRate)
    {
        // The largest power of two that fits, as the FFT needs. Of 44100 samples the first 32768
        // are used, which makes a bin about 1.35 Hz wide.
        int n = 1;
        while (n * 2 <= samples.Length)
        {
            n *= 2;
        }

        var re = new double[n];
        var im = new double[n];
        for (int i = 0; i < n; i++)
        {
            re[i] = samples[i] * (0.5 - (0.5 * Math.Cos(2 * Math.PI * i / (n - 1))));
        }

        Fft(re, im);
        // For real input the upper half of the FFT mirrors the lower, so bins 0 to n / 2 hold
        // everything up to half the sample rate.
        _power = new double[(n / 2) + 1];
        for (int k = 0; k < _power.Length; k++)
        {
            _power[k] = (re[k] * re[k]) + (im[k] * im[k]);
        }

        BinHz = (double)sampleRate / n;
    }

    public double BinHz { get; }

    /// <summary>The share, 0 to 1, of the power between the two frequencies.</summary>
    public double ShareBetween(double fromHz, double toHz)
    {
        double inBand = 0;
        double total = 0;
        // Bin 0, the constant offset, counts in neither sum. The band includes its lower edge but
        // not its upper, so adjoining bands never share a bin. Silence gives 0 instead of a
        // division by zero.
        for (int k = 1; k < _power.Length; k++)
        {
            total += _power[k];
            double hz = k * BinHz;
            if (hz >= fromHz && hz < toHz)
            {
                inBand += _power[k];
            }
        }

        return total == 0 ? 0 : inBand / total;
    }

    /// <summary>The frequencies of the strongest peaks, strongest first, each a local maximum of the spectrum.</summary>
    public double[] Peaks(int count)
    {
        var peaks = new List<(double Hz, double Power)>();
        // Starts at 2 and stops before the last bin so that both neighbours exist and the offset
        // in bin 0 is never one of them. With > on the left and >= on the right, two equal bins
        // side by side give one peak.
        for (int k = 2; k < _power.Length - 1; k++)
        {
            if (_power[k] > _power[k - 1] && _power[k] >= _power[k + 1])
            {
                peaks.Add((k * BinHz, _power[k]));
            }
        }

        return [.. peaks.OrderByDescending(p => p.Power).Take(count).Select(p => p.Hz)];
    }

    private static void Fft(double[] re, double[] im)
    {
        int n = re.Length;
        // Puts the values in bit-reversed order by counting j up from its top bit: for n = 8, i =
        // 1, 2, 3 gives j = 4, 2, 6. Swapping only when i < j keeps a pair from being swapped
        // back.
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1)
            {
                j ^= bit;
            }

            j ^= bit;
            if (i < j)
            {
                (re[i], re[j]) = (re[j], re[i]);
                (im[i], im[j]) = (im[j], im[i]);
            }
        }

        for (int len = 2; len <= n; len <<= 1)
        {
            double angle = -2 * Math.PI / len;
            for (int start = 0; start < n; start += len)
            {
                for (int k = 0; k < len / 2; k++)
                {
                    double wr = Math.Cos(angle * k);
                    double wi = Math.Sin(angle * k);
                    int a = start + k;
                    int b = a + (len / 2);
                    double br = (re[b] * wr) - (im[b] * wi);
                    double bi = (re[b] * wi) + (im[b] * wr);
                    // The b half is written first because it needs the old values at a, which the
                    // next two lines overwrite.
                    re[b] = re[a] - br;
                    im[b] = im[a] - bi;
                    re[a] += br;
                    im[a] += bi;
                }
            }
        }
    }
}

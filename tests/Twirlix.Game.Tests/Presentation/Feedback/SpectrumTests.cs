/*
 * Checks Spectrum against sines whose frequencies and amplitudes are known, so the right peaks and
 * shares can be worked out by hand. Sines mixes one second of them at 44100 samples a second.
 */
namespace Twirlix.Game.Tests.Presentation.Feedback;

public class SpectrumTests
{
    private static float[] Sines(params (double Hz, double Amplitude)[] parts)
    {
        var samples = new float[44100];
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = (float)parts.Sum(p => p.Amplitude * Math.Sin(2 * Math.PI * p.Hz * i / 44100));
        }

        return samples;
    }

    [Theory]
    [InlineData(55.0)]
    [InlineData(330.0)]
    [InlineData(4400.0)]
    public void A_sine_peaks_at_its_frequency_and_lies_in_a_band_around_it(double hz)
    {
        var spectrum = new Spectrum(Sines((hz, 0.5)), 44100);

        Assert.InRange(spectrum.Peaks(1)[0], hz - spectrum.BinHz, hz + spectrum.BinHz);
        Assert.InRange(spectrum.ShareBetween(hz * 0.9, hz * 1.1), 0.99, 1.0);
        Assert.InRange(spectrum.ShareBetween(hz * 1.5, 22050), 0.0, 0.01);
    }

    [Fact]
    public void Two_sines_share_the_power_as_the_squares_of_their_amplitudes_and_the_stronger_leads()
    {
        var spectrum = new Spectrum(Sines((100, 0.2), (1000, 0.4)), 44100);

        // Peaks fall on bin centres about 1.35 Hz apart, so they are rounded to the nearest 10 Hz
        // before comparing.
        Assert.Equal([1000.0, 100.0], spectrum.Peaks(2).Select(p => Math.Round(p / 10) * 10));
        // Power goes with the square of the amplitude: 0.16 / (0.04 + 0.16) = 0.8.
        Assert.InRange(spectrum.ShareBetween(500, 2000), 0.78, 0.82);
    }
}

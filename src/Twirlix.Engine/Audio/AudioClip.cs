namespace Twirlix.Engine.Audio;

/// <summary>
/// A named, immutable piece of mono sound: float samples in -1..1 at a fixed sample rate.
/// Whether it loops is decided per voice, not here.
/// </summary>
public sealed class AudioClip
{
    /// <summary>The rate every clip of the game is made at, and the mixer's default output rate.</summary>
    public const int DefaultSampleRate = 44100;

    private readonly float[] _samples;

    /// <summary>Takes ownership of <paramref name="samples"/>; the caller must not change them afterwards.</summary>
    public AudioClip(string name, float[] samples, int sampleRate = DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        _samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    /// <summary>Samples per second.</summary>
    public int SampleRate { get; }

    public ReadOnlyMemory<float> Samples => _samples;

    /// <summary>Number of samples.</summary>
    public int Length => _samples.Length;

    public float DurationSeconds => (float)_samples.Length / SampleRate;

    // The mixer reads the array directly to keep its inner loop free of span re-creation.
    internal float[] Data => _samples;

    public override string ToString() => Name;
}

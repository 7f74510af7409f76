namespace Twirlix.Engine.Audio;

/// <summary>
/// Appends mixed buffers to a 16-bit mono WAV file as they are played; the header's sizes are
/// written on <see cref="Dispose"/>. Until then the file holds a header for zero samples, which
/// most players read as empty.
/// </summary>
public sealed class WavRecorder : IDisposable
{
    private readonly Stream _stream;
    private readonly int _sampleRate;
    private long _sampleCount;
    private bool _disposed;

    /// <summary>Creates or truncates the file at <paramref name="path"/>.</summary>
    public WavRecorder(string path, int sampleRate = AudioClip.DefaultSampleRate)
        : this(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), sampleRate)
    {
    }

    /// <summary>Writes to <paramref name="stream"/>, which must be seekable; the recorder owns and closes it.</summary>
    public WavRecorder(Stream stream, int sampleRate = AudioClip.DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        if (!stream.CanSeek)
        {
            throw new ArgumentException("The WAV header is fixed up at the end, so the stream must be seekable.", nameof(stream));
        }

        _stream = stream;
        _sampleRate = sampleRate;
        WavWriter.WriteHeader(_stream, 0, sampleRate);
    }

    /// <summary>Samples written so far.</summary>
    public long SampleCount => _sampleCount;

    public void Append(ReadOnlySpan<float> samples)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        WavWriter.WriteSamples(_stream, samples);
        _sampleCount += samples.Length;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _stream.Seek(0, SeekOrigin.Begin);
        WavWriter.WriteHeader(_stream, _sampleCount, _sampleRate);
        _stream.Dispose();
    }
}

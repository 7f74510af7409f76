using Twirlix.Engine.Files;

namespace Twirlix.Engine.Audio;

/// <summary>
/// Appends mixed buffers to a 16-bit mono WAV file as they are played; the header's sizes are
/// written on <see cref="Dispose"/>. Recording to a path, the file appears there only then, whole; until then
/// it is a temporary file beside it.
/// </summary>
public sealed class WavRecorder : IDisposable
{
    private readonly Stream _stream;
    private readonly WholeFile? _file;
    private readonly int _sampleRate;
    private long _sampleCount;
    private bool _disposed;

    /// <summary>Records to <paramref name="path"/>, replacing what is there on <see cref="Dispose"/>; throws as <see cref="WholeFile.Create"/> does.</summary>
    public WavRecorder(string path, int sampleRate = AudioClip.DefaultSampleRate)
        : this(WholeFile.Create(path), sampleRate)
    {
    }

    private WavRecorder(WholeFile file, int sampleRate)
        : this(file.Stream, sampleRate)
    {
        _file = file;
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
        try
        {
            _stream.Seek(0, SeekOrigin.Begin);
            WavWriter.WriteHeader(_stream, _sampleCount, _sampleRate);
            _file?.Commit();
        }
        finally
        {
            Close();
        }
    }

    /// <summary>Stops without keeping anything: a recording to a path leaves no file behind.</summary>
    public void Discard()
    {
        _disposed = true;
        Close();
    }

    private void Close()
    {
        if (_file is null)
        {
            _stream.Dispose();
        }
        else
        {
            _file.Dispose();
        }
    }
}

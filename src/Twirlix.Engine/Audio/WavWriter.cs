/*
 * Turns float samples into a WAV byte stream in two steps that also work apart: a fixed-size
 * header, then the samples as little-endian 16-bit values. WriteMono16 runs both in that order for
 * a sample count known up front. WavRecorder instead writes a header for zero samples, appends
 * buffers, then seeks back and writes the header again with the final count. No state is kept
 * between calls, so the caller must keep the count and the stream position right.
 */
using System.Buffers.Binary;

namespace Twirlix.Engine.Audio;

/// <summary>Writes mono float samples as a 16-bit PCM WAV file.</summary>
public static class WavWriter
{
    internal const int HeaderSize = 44;

    /// <summary>A complete file: header and samples, each clamped to -1..1 and rounded to 16 bits.</summary>
    public static void WriteMono16(Stream stream, ReadOnlySpan<float> samples, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        WriteHeader(stream, samples.Length, sampleRate);
        WriteSamples(stream, samples);
    }

    internal static void WriteHeader(Stream stream, long sampleCount, int sampleRate)
    {
        const int bytesPerSample = 2;
        long dataBytes = sampleCount * bytesPerSample;
        // The RIFF size, data bytes plus 36, must fit in 32 bits, so 2147483629 samples is the
        // most accepted. The check precedes the write, so a refusal leaves the stream untouched.
        if (dataBytes > uint.MaxValue - (HeaderSize - 8))
        {
            throw new InvalidOperationException("Too many samples for one WAV file.");
        }

        Span<byte> header = stackalloc byte[HeaderSize];
        "RIFF"u8.CopyTo(header);
        BinaryPrimitives.WriteUInt32LittleEndian(header[4..], (uint)(dataBytes + HeaderSize - 8));
        "WAVE"u8.CopyTo(header[8..]);
        "fmt "u8.CopyTo(header[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(header[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(header[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(header[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(header[28..], sampleRate * bytesPerSample);
        BinaryPrimitives.WriteInt16LittleEndian(header[32..], bytesPerSample);
        BinaryPrimitives.WriteInt16LittleEndian(header[34..], 16);
        "data"u8.CopyTo(header[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(header[40..], (uint)dataBytes);
        stream.Write(header);
    }

    // Converts through a small stack buffer so the audio thread can record without allocating.
    internal static void WriteSamples(Stream stream, ReadOnlySpan<float> samples)
    {
        Span<byte> chunk = stackalloc byte[2048];
        while (!samples.IsEmpty)
        {
            // At most 1024 samples go per pass: 2500 are written as 1024, 1024 and 452.
            int count = Math.Min(samples.Length, chunk.Length / 2);
            for (int i = 0; i < count; i++)
            {
                BinaryPrimitives.WriteInt16LittleEndian(chunk[(i * 2)..], ToPcm16(samples[i]));
            }

            stream.Write(chunk[..(count * 2)]);
            samples = samples[count..];
        }
    }

    internal static short ToPcm16(float sample)
    {
        // Clamp lets NaN through, so it is made silence before the cast.
        if (float.IsNaN(sample))
        {
            return 0;
        }

        // Scaling by 32767 keeps both ends symmetric: 1 gives 32767 and -1 gives -32767.
        return (short)MathF.Round(Math.Clamp(sample, -1f, 1f) * short.MaxValue);
    }
}

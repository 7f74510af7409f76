/*
 * Checks the WAV output by parsing the bytes back instead of comparing them with a stored sample
 * file. Decode asserts the header fields on its way to the samples, so a test that calls it checks
 * the header as well. The recorder test does not decode: it compares the recorder's file with the
 * bytes of a single WriteMono16 call, and so leans on the other tests for the format itself.
 */
using System.Buffers.Binary;
using System.Text;
using Twirlix.Engine.Audio;

namespace Twirlix.Engine.Tests.Audio;

public class WavWriterTests
{
    private static float[] Decode(byte[] file, int expectedSampleRate)
    {
        ReadOnlySpan<byte> b = file;
        Assert.Equal("RIFF", Encoding.ASCII.GetString(b[..4]));
        // The RIFF size leaves out the tag and the size field itself, which take 8 bytes.
        Assert.Equal((uint)(file.Length - 8), BinaryPrimitives.ReadUInt32LittleEndian(b[4..]));
        Assert.Equal("WAVEfmt ", Encoding.ASCII.GetString(b[8..16]));
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(b[16..]));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(b[20..]));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(b[22..]));
        Assert.Equal(expectedSampleRate, BinaryPrimitives.ReadInt32LittleEndian(b[24..]));
        // Bytes per second: one channel of 2-byte samples, so 44100 gives 88200.
        Assert.Equal(expectedSampleRate * 2, BinaryPrimitives.ReadInt32LittleEndian(b[28..]));
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(b[32..]));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(b[34..]));
        Assert.Equal("data", Encoding.ASCII.GetString(b[36..40]));
        int dataBytes = (int)BinaryPrimitives.ReadUInt32LittleEndian(b[40..]);
        // The header takes 44 bytes, so 3001 samples make 6002 data bytes in a file of 6046.
        Assert.Equal(file.Length - 44, dataBytes);

        var samples = new float[dataBytes / 2];
        for (int i = 0; i < samples.Length; i++)
        {
            // Dividing by 32767 turns the sample values 32767 and -32767 into exactly 1 and -1,
            // which lets the clamping test compare without a tolerance.
            samples[i] = BinaryPrimitives.ReadInt16LittleEndian(b[(44 + (i * 2))..]) / 32767f;
        }

        return samples;
    }

    [Theory]
    [InlineData(0, 44100)]
    [InlineData(1, 44100)]
    [InlineData(3001, 44100)]
    [InlineData(500, 22050)]
    public void Written_file_has_a_valid_16_bit_mono_header_and_round_trips(int count, int sampleRate)
    {
        float[] samples = AudioAnalysis.Sine(1234, count, 0.9f);
        using var stream = new MemoryStream();

        WavWriter.WriteMono16(stream, samples, sampleRate);
        float[] decoded = Decode(stream.ToArray(), sampleRate);

        Assert.Equal(count, decoded.Length);
        // Zip stops at the shorter sequence, so the length check above must come first. The
        // tolerance is one 16-bit step.
        Assert.All(decoded.Zip(samples), p => Assert.Equal(p.Second, p.First, 1.0 / 32767));
    }

    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-7f, -1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Samples_outside_unit_range_are_clamped(float sample, float expected)
    {
        using var stream = new MemoryStream();

        WavWriter.WriteMono16(stream, [sample], 44100);

        Assert.Equal(expected, Decode(stream.ToArray(), 44100)[0]);
    }

    [Fact]
    public void Recorder_file_equals_one_write_of_all_appended_buffers()
    {
        float[] all = AudioAnalysis.Sine(300, 5000);
        string path = Path.Combine(Path.GetTempPath(), $"twirlix-wav-{Guid.NewGuid():N}.wav");
        try
        {
            using (var recorder = new WavRecorder(path))
            {
                recorder.Append(all.AsSpan(0, 1));
                recorder.Append(all.AsSpan(1, 2999));
                recorder.Append([]);
                recorder.Append(all.AsSpan(3000));
                Assert.Equal(all.Length, recorder.SampleCount);
            }

            // The file is read only after the block above has disposed the recorder. The recorder
            // was given no sample rate, so 44100 here has to equal the one it writes.
            using var expected = new MemoryStream();
            WavWriter.WriteMono16(expected, all, 44100);
            Assert.Equal(expected.ToArray(), File.ReadAllBytes(path));
        }
        finally
        {
            File.Delete(path);
        }
    }
}

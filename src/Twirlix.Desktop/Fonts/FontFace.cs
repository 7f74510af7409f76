using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Twirlix.Engine.UI;

namespace Twirlix.Desktop.Fonts;

/// <summary>One font file held in native memory for the rasterizer, with the characters it can draw.</summary>
internal sealed unsafe class FontFace : IDisposable
{
    private FontFace(string path, byte* data, int length, IReadOnlySet<int> codepoints, float ascentShare)
    {
        Path = path;
        Data = data;
        Length = length;
        Codepoints = codepoints;
        AscentShare = ascentShare;
    }

    public string Path { get; }

    public byte* Data { get; private set; }

    public int Length { get; }

    public IReadOnlySet<int> Codepoints { get; }

    /// <summary>
    /// The baseline's depth below the line top as a share of the pixel size: the rasterizer scales a font so
    /// that ascent minus descent fills the size, which puts baselines of different fonts at different depths.
    /// </summary>
    public float AscentShare { get; }

    public static FontFace Load(string path)
    {
        byte[] bytes = File.ReadAllBytes(path);
        var codepoints = FontCoverage.ReadCodepoints(path);
        float share = ReadAscentShare(bytes);
        byte* data = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
        bytes.CopyTo(new Span<byte>(data, bytes.Length));
        return new FontFace(path, data, bytes.Length, codepoints, share);
    }

    public void Dispose()
    {
        if (Data != null)
        {
            NativeMemory.Free(Data);
            Data = null;
        }
    }

    /// <summary>hhea ascender / (ascender - descender), the metrics the rasterizer scales by.</summary>
    internal static float ReadAscentShare(ReadOnlySpan<byte> font)
    {
        const uint hheaTag = 0x68686561u;
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font[4..]);
        for (int i = 0; i < tables; i++)
        {
            int record = 12 + (i * 16);
            if (BinaryPrimitives.ReadUInt32BigEndian(font[record..]) != hheaTag)
            {
                continue;
            }

            int table = (int)BinaryPrimitives.ReadUInt32BigEndian(font[(record + 8)..]);
            float ascent = BinaryPrimitives.ReadInt16BigEndian(font[(table + 4)..]);
            float descent = BinaryPrimitives.ReadInt16BigEndian(font[(table + 6)..]);
            return ascent - descent > 0f ? ascent / (ascent - descent) : 0.8f;
        }

        throw new InvalidDataException("The font has no hhea table.");
    }
}

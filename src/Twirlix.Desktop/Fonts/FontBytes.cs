using System.Buffers.Binary;

namespace Twirlix.Desktop.Fonts;

/// <summary>
/// A window onto a font file (the whole file or one table) whose every read is checked against the window, so a
/// bad offset or length in the file becomes an <see cref="InvalidDataException"/> and never a crash.
/// </summary>
internal readonly struct FontBytes
{
    private readonly byte[] _data;
    private readonly int _start;

    public FontBytes(byte[] data)
        : this(data, 0, data.Length)
    {
    }

    private FontBytes(byte[] data, int start, int length)
    {
        _data = data;
        _start = start;
        Length = length;
    }

    public int Length { get; }

    /// <summary>The part of this window from <paramref name="offset"/> on, <paramref name="length"/> bytes long.</summary>
    public FontBytes Slice(long offset, long length, string what)
    {
        if (!TrySlice(offset, length, out var slice))
        {
            throw OutsideFile(what, offset, length);
        }

        return slice;
    }

    /// <summary>As <see cref="Slice"/>, false instead of the exception, for callers that name the part only when it fails.</summary>
    public bool TrySlice(long offset, long length, out FontBytes slice)
    {
        if (offset < 0 || length < 0 || offset + length > Length)
        {
            slice = default;
            return false;
        }

        slice = new FontBytes(_data, _start + (int)offset, (int)length);
        return true;
    }

    public static InvalidDataException OutsideFile(string what, long offset, long length) =>
        new($"The font's {what} (offset {offset}, {length} bytes) lies outside the file.");

    public byte U8(int offset) => Read(offset, 1)[0];

    public sbyte S8(int offset) => (sbyte)Read(offset, 1)[0];

    public ushort U16(int offset) => BinaryPrimitives.ReadUInt16BigEndian(Read(offset, 2));

    public short S16(int offset) => BinaryPrimitives.ReadInt16BigEndian(Read(offset, 2));

    public uint U32(int offset) => BinaryPrimitives.ReadUInt32BigEndian(Read(offset, 4));

    /// <summary>A signed 2.14 fixed-point number, as glyph transforms store them.</summary>
    public float F2Dot14(int offset) => S16(offset) / 16384f;

    private ReadOnlySpan<byte> Read(int offset, int count)
    {
        if (offset < 0 || offset > Length - count)
        {
            throw new InvalidDataException($"The font ends before offset {offset} of a {Length}-byte block.");
        }

        return new ReadOnlySpan<byte>(_data, _start + offset, count);
    }
}

using System.Buffers.Binary;
using System.Collections.Immutable;
using Twirlix.Engine.Capture;
using Twirlix.Engine.Files;
using Twirlix.Game.Presentation.Art;

namespace Twirlix.Desktop.Windowing;

/// <summary>
/// The icon in the files each system's packages want: a PNG of one size (Linux's hicolor theme), a Windows .ico
/// (the installer and its shortcuts) and a macOS .icns (the app bundle). Every picture comes from
/// <see cref="AppIcon.Draw"/> at its own size, never scaled from another.
/// </summary>
internal static class IconFiles
{
    /// <summary>The sizes of the .ico: small ones as bitmaps, which every reader takes, the large one as PNG.</summary>
    public static readonly ImmutableArray<int> IcoSizes = [16, 24, 32, 48, 64, 256];

    /// <summary>The .icns entries: each type's pixel size, all stored as PNG.</summary>
    public static readonly ImmutableArray<(string Type, int Size)> IcnsEntries =
        [("icp4", 16), ("icp5", 32), ("ic11", 32), ("icp6", 64), ("ic12", 64), ("ic07", 128), ("ic13", 256), ("ic08", 256), ("ic14", 512), ("ic09", 512), ("ic10", 1024)];

    /// <summary>Writes the icon in the format the file name's extension names: .png, .ico or .icns; whole or not at all.</summary>
    public static void Write(string path, int pngSize = AppIcon.DefaultSize)
    {
        string full = Path.GetFullPath(path);
        byte[] bytes = Path.GetExtension(full).ToUpperInvariant() switch
        {
            ".ICO" => Ico(),
            ".ICNS" => Icns(),
            _ => PngEncoder.Encode(AppIcon.Draw(new ArtLibrary(), pngSize)),
        };
        WholeFile.Write(full, bytes);
    }

    public static bool IsKnownExtension(string path) =>
        Path.GetExtension(path).ToUpperInvariant() is ".PNG" or ".ICO" or ".ICNS";

    public static byte[] Ico()
    {
        var art = new ArtLibrary();
        var images = IcoSizes.Select(size => size >= 256 ? PngEncoder.Encode(AppIcon.Draw(art, size)) : Dib(AppIcon.Draw(art, size))).ToArray();
        int header = 6 + (16 * images.Length);
        var ico = new byte[header + images.Sum(i => i.Length)];
        BinaryPrimitives.WriteUInt16LittleEndian(ico.AsSpan(2), 1);
        BinaryPrimitives.WriteUInt16LittleEndian(ico.AsSpan(4), (ushort)images.Length);
        int offset = header;
        for (int i = 0; i < images.Length; i++)
        {
            var entry = ico.AsSpan(6 + (16 * i), 16);
            entry[0] = entry[1] = (byte)(IcoSizes[i] >= 256 ? 0 : IcoSizes[i]);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32);
            BinaryPrimitives.WriteUInt32LittleEndian(entry[8..], (uint)images[i].Length);
            BinaryPrimitives.WriteUInt32LittleEndian(entry[12..], (uint)offset);
            images[i].CopyTo(ico, offset);
            offset += images[i].Length;
        }

        return ico;
    }

    public static byte[] Icns()
    {
        var art = new ArtLibrary();
        var pngs = new Dictionary<int, byte[]>();
        var entries = IcnsEntries.Select(e => (e.Type, Png: pngs.TryGetValue(e.Size, out var png) ? png : pngs[e.Size] = PngEncoder.Encode(AppIcon.Draw(art, e.Size)))).ToArray();
        var icns = new byte[8 + entries.Sum(e => 8 + e.Png.Length)];
        "icns"u8.CopyTo(icns);
        BinaryPrimitives.WriteUInt32BigEndian(icns.AsSpan(4), (uint)icns.Length);
        int at = 8;
        foreach (var (type, png) in entries)
        {
            System.Text.Encoding.ASCII.GetBytes(type).CopyTo(icns, at);
            BinaryPrimitives.WriteUInt32BigEndian(icns.AsSpan(at + 4), (uint)(8 + png.Length));
            png.CopyTo(icns, at + 8);
            at += 8 + png.Length;
        }

        return icns;
    }

    // A bottom-up 32-bit bitmap with alpha, then the 1-bit mask that old readers use for transparency.
    private static byte[] Dib(CapturedImage image)
    {
        int size = image.Width;
        int maskStride = ((size + 31) / 32) * 4;
        var dib = new byte[40 + (size * size * 4) + (maskStride * size)];
        BinaryPrimitives.WriteInt32LittleEndian(dib, 40);
        BinaryPrimitives.WriteInt32LittleEndian(dib.AsSpan(4), size);
        BinaryPrimitives.WriteInt32LittleEndian(dib.AsSpan(8), size * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(dib.AsSpan(12), 1);
        BinaryPrimitives.WriteUInt16LittleEndian(dib.AsSpan(14), 32);
        int pixels = 40;
        int mask = pixels + (size * size * 4);
        for (int y = 0; y < size; y++)
        {
            int row = size - 1 - y;
            for (int x = 0; x < size; x++)
            {
                int src = ((y * size) + x) * 4;
                int dst = pixels + (((row * size) + x) * 4);
                (dib[dst], dib[dst + 1], dib[dst + 2], dib[dst + 3]) = (image.Rgba[src + 2], image.Rgba[src + 1], image.Rgba[src], image.Rgba[src + 3]);
                if (image.Rgba[src + 3] == 0)
                {
                    dib[mask + (row * maskStride) + (x / 8)] |= (byte)(0x80 >> (x % 8));
                }
            }
        }

        return dib;
    }
}

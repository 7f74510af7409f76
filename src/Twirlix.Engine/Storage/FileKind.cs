using System.Runtime.InteropServices;

namespace Twirlix.Engine.Storage;

/// <summary>
/// Tells a regular file from a named pipe, device or socket at a path, without opening it: opening a pipe
/// for reading waits for a writer, which would hang the game before its window opens.
/// </summary>
internal static class FileKind
{
    private const int AtCurrentFolder = -100;
    private const uint StatxType = 0x1;
    private const int ModeOffset = 28;
    private const int StatxSize = 256;

    /// <summary>Null for a regular file (or a link to one) and for nothing at all; otherwise what is there, such as a link that cannot be followed.</summary>
    public static string? DescribeIfNotRegular(string path)
    {
        if (Directory.Exists(path))
        {
            return "a folder";
        }

        if (!File.Exists(path))
        {
            return null;
        }

        // A link that leads nowhere, or round to itself, is something there that no one can open.
        if (new FileInfo(path).LinkTarget is not null && !LeadsSomewhere(path))
        {
            return "a symbolic link that cannot be followed";
        }

        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        int? type = FileType(path);
        return type switch
        {
            0x1000 => "a named pipe",
            0x2000 => "a character device",
            0x6000 => "a block device",
            0xC000 => "a socket",
            null or 0x8000 => null,
            _ => "not a regular file",
        };
    }

    private static bool LeadsSomewhere(string path)
    {
        try
        {
            return File.ResolveLinkTarget(path, returnFinalTarget: true) is not { Exists: false };
        }
        catch (IOException)
        {
            // Too many levels of links: a loop.
            return false;
        }
    }

    private static int? FileType(string path)
    {
        byte[] buffer = new byte[StatxSize];
        try
        {
            // The path goes as UTF-8 with its terminating zero, as the C library takes it.
            byte[] name = System.Text.Encoding.UTF8.GetBytes(path + "\0");
            if (Statx(AtCurrentFolder, name, 0, StatxType, buffer) != 0)
            {
                return null;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // An old C library without statx: the file is taken as regular, as before.
            return null;
        }

        return BitConverter.ToUInt16(buffer, ModeOffset) & 0xF000;
    }

    // statx's buffer has one layout on every Linux architecture, unlike stat's.
    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
#pragma warning disable SYSLIB1054 // A source-generated import would need unsafe code in the project for one call.
    private static extern int Statx(
        int folder, byte[] path, int flags, uint mask, [Out] byte[] buffer);
#pragma warning restore SYSLIB1054
}

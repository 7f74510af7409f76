using System.Runtime.InteropServices;

namespace Twirlix.Engine.Files;

/// <summary>
/// Tells a regular file from a folder, named pipe, device, socket or a link that leads nowhere at a path, without
/// opening it: opening a pipe for reading waits for a writer, which would hang the game.
/// </summary>
internal static class FileKind
{
    public const string Folder = "a folder";
    public const string NamedPipe = "a named pipe";
    public const string CharacterDevice = "a character device";
    public const string LinkLoop = "a symbolic link loop";
    public const string LinkToNothing = "a symbolic link to nothing";

    private const int AtCurrentFolder = -100;
    private const int AtEmptyPath = 0x1000;
    private const uint StatxType = 0x1;
    private const int ModeOffset = 28;
    private const int StatxSize = 256;

    /// <summary>Null for a regular file (or a link to one) and for nothing at all; otherwise what is there.</summary>
    public static string? DescribeIfNotRegular(string path)
    {
        if (Directory.Exists(path))
        {
            return Folder;
        }

        if (!File.Exists(path))
        {
            return null;
        }

        if (new FileInfo(path).LinkTarget is not null && LinkProblem(path) is { } problem)
        {
            return problem;
        }

        return OperatingSystem.IsLinux() ? Describe(FileType(AtCurrentFolder, path, 0)) : null;
    }

    /// <summary>What an open descriptor is, when it is no regular file; null for a regular file (or where that cannot be told).</summary>
    public static string? DescribeIfNotRegular(SafeHandle descriptor) =>
        Describe(FileType((int)descriptor.DangerousGetHandle(), "", AtEmptyPath));

    /// <summary>The device and inode of what a path leads to (links followed), or of an open descriptor; null where it cannot be told.</summary>
    public static (ulong Inode, ulong Device)? Identity(string path) => Identity(AtCurrentFolder, path, 0);

    public static (ulong Inode, ulong Device)? Identity(SafeHandle descriptor) => Identity((int)descriptor.DangerousGetHandle(), "", AtEmptyPath);

    private static (ulong Inode, ulong Device)? Identity(int folder, string path, int flags)
    {
        const uint inode = 0x100;
        if (!OperatingSystem.IsLinux() || Stat(folder, path, flags, StatxType | inode) is not { } buffer)
        {
            return null;
        }

        ulong device = ((ulong)BitConverter.ToUInt32(buffer, 136) << 32) | BitConverter.ToUInt32(buffer, 140);
        return (BitConverter.ToUInt64(buffer, 32), device);
    }

    private static string? Describe(int? type) => type switch
    {
        0x1000 => NamedPipe,
        0x2000 => CharacterDevice,
        0x4000 => Folder,
        0x6000 => "a block device",
        0xC000 => "a socket",
        null or 0x8000 => null,
        _ => "not a regular file",
    };

    private static string? LinkProblem(string path)
    {
        try
        {
            return File.ResolveLinkTarget(path, returnFinalTarget: true) is { Exists: false } ? LinkToNothing : null;
        }
        catch (IOException)
        {
            // Too many levels of links.
            return LinkLoop;
        }
    }

    private static int? FileType(int folder, string path, int flags) =>
        Stat(folder, path, flags, StatxType) is { } buffer ? BitConverter.ToUInt16(buffer, ModeOffset) & 0xF000 : null;

    private static byte[]? Stat(int folder, string path, int flags, uint mask)
    {
        byte[] buffer = new byte[StatxSize];
        try
        {
            // The path goes as UTF-8 with its terminating zero, as the C library takes it.
            byte[] name = System.Text.Encoding.UTF8.GetBytes(path + "\0");
            return Statx(folder, name, flags, mask, buffer) == 0 ? buffer : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // An old C library without statx: the file is taken as regular, as before.
            return null;
        }
    }

    // statx's buffer has one layout on every Linux architecture, unlike stat's.
    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
#pragma warning disable SYSLIB1054 // A source-generated import would need unsafe code in the project for one call.
    private static extern int Statx(
        int folder, byte[] path, int flags, uint mask, [Out] byte[] buffer);
#pragma warning restore SYSLIB1054
}

using System.Runtime.InteropServices;

namespace Twirlix.Engine.Files;

/// <summary>
/// Tells a regular file from a folder, named pipe, device, socket or a link that leads nowhere at a path, without
/// opening it for reading or writing: opening a pipe for reading waits for a writer, which would hang the game.
/// Linux asks statx, macOS stat, Windows the path's form and GetFileType of a handle that reads nothing.
/// </summary>
internal static class FileKind
{
    public const string Folder = "a folder";
    public const string NamedPipe = "a named pipe";
    public const string CharacterDevice = "a character device";
    public const string LinkLoop = "a symbolic link loop";
    public const string LinkToNothing = "a symbolic link to nothing";
    public const string Device = "a device";

    private const int AtCurrentFolder = -100;
    private const int AtEmptyPath = 0x1000;
    private const uint StatxType = 0x1;
    private const int ModeOffset = 28;
    private const int StatxSize = 256;

    /// <summary>Null for a regular file (or a link to one) and for nothing at all; otherwise what is there.</summary>
    public static string? DescribeIfNotRegular(string path)
    {
        if (OperatingSystem.IsWindows() && WindowsDeviceName(path) is { } device)
        {
            return device;
        }

        if (Directory.Exists(path))
        {
            return Folder;
        }

        if (!File.Exists(path))
        {
            // Wine shows Windows code a Unix pipe or device as nothing there, yet opens it.
            return OperatingSystem.IsWindows() ? WindowsPathType(path) : null;
        }

        if (new FileInfo(path).LinkTarget is not null && LinkProblem(path) is { } problem)
        {
            return problem;
        }

        if (OperatingSystem.IsWindows())
        {
            return WindowsPathType(path);
        }

        return Describe(OperatingSystem.IsMacOS() ? MacFileType(path) : FileType(AtCurrentFolder, path, 0));
    }

    /// <summary>What an open descriptor (a handle on Windows) is, when it is no regular file; null for a regular file (or where that cannot be told).</summary>
    public static string? DescribeIfNotRegular(SafeHandle descriptor)
    {
        if (OperatingSystem.IsWindows())
        {
            return DescribeWindowsType(Windows.GetFileType(descriptor));
        }

        return Describe(OperatingSystem.IsMacOS() ? MacFileType(descriptor) : FileType((int)descriptor.DangerousGetHandle(), "", AtEmptyPath));
    }

    /// <summary>
    /// What a Windows path names by its form alone, when that is no file: a name in the device namespace
    /// (<c>\\.\pipe\...</c>, <c>\\.\COM1</c>, <c>\\?\GLOBALROOT\...</c>) or one of the names Windows keeps for devices in
    /// every folder (NUL, CON, COM1...). Null for a path to a file or folder.
    /// </summary>
    internal static string? WindowsDeviceName(string path)
    {
        string p = path.Replace('/', '\\');
        foreach (string prefix in (ReadOnlySpan<string>)[@"\\.\", @"\\?\", @"\??\"])
        {
            if (!p.StartsWith(prefix, StringComparison.Ordinal))
            {
                continue;
            }

            string rest = p[prefix.Length..];
            bool drive = rest.Length >= 3 && char.IsAsciiLetter(rest[0]) && rest[1] == ':' && rest[2] == '\\';
            // A drive, a share (UNC\server\share) or a mounted volume's name lead to files like any other path.
            if (!drive && !rest.StartsWith(@"UNC\", StringComparison.OrdinalIgnoreCase) && !rest.StartsWith("Volume{", StringComparison.OrdinalIgnoreCase))
            {
                return rest.StartsWith(@"pipe\", StringComparison.OrdinalIgnoreCase) ? NamedPipe : Device;
            }

            break;
        }

        // Windows drops a name's trailing dots and spaces, so "NUL. " is NUL too. A reserved name with an extension
        // (NUL.txt) is a device only on some versions of Windows; there the full path already reads \\.\NUL.
        string name = p[(p.LastIndexOf('\\') + 1)..].TrimEnd('.', ' ');
        return IsReservedName(name) ? Device : null;
    }

    private static bool IsReservedName(string name)
    {
        if (name.Equals("CONIN$", StringComparison.OrdinalIgnoreCase) || name.Equals("CONOUT$", StringComparison.OrdinalIgnoreCase))
        {
            return true;
        }

        if (name.Length == 3)
        {
            return name.ToUpperInvariant() is "CON" or "PRN" or "AUX" or "NUL";
        }

        // COM0-COM9 and LPT0-LPT9, and the superscript digits Windows also takes (COM¹).
        return name.Length == 4 && (name.StartsWith("COM", StringComparison.OrdinalIgnoreCase) || name.StartsWith("LPT", StringComparison.OrdinalIgnoreCase))
            && (char.IsAsciiDigit(name[3]) || name[3] is '\u00B9' or '\u00B2' or '\u00B3');
    }

    // GetFileType's answers: FILE_TYPE_DISK for a file (or a folder), FILE_TYPE_CHAR, FILE_TYPE_PIPE.
    private static string? DescribeWindowsType(int type) => type switch
    {
        1 => null,
        2 => CharacterDevice,
        3 => NamedPipe,
        _ => "not a regular file",
    };

    /// <summary>What a path leads to, by a handle that reads nothing (no access asked); null when it cannot be opened so.</summary>
    private static string? WindowsPathType(string path)
    {
        const uint shareAll = 7, openExisting = 3, backupSemantics = 0x02000000;
        using SafeHandle handle = Windows.CreateFile(path, 0, shareAll, IntPtr.Zero, openExisting, backupSemantics, IntPtr.Zero);
        return handle.IsInvalid ? null : DescribeWindowsType(Windows.GetFileType(handle));
    }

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

    // macOS's struct stat with 64-bit inodes, as sys/stat.h declares it: st_dev (4 bytes), then st_mode (2 bytes). On
    // arm64 stat and fstat are that form; on x86-64 it is named stat$INODE64 and fstat$INODE64.
    private const int MacStatSize = 256;
    private const int MacModeOffset = 4;

    private static int? MacFileType(string path)
    {
        byte[] buffer = new byte[MacStatSize];
        byte[] name = System.Text.Encoding.UTF8.GetBytes(path + "\0");
        int result = RuntimeInformation.ProcessArchitecture == Architecture.X64 ? Mac.StatX64(name, buffer) : Mac.Stat(name, buffer);
        return result == 0 ? BitConverter.ToUInt16(buffer, MacModeOffset) & 0xF000 : null;
    }

    private static int? MacFileType(SafeHandle descriptor)
    {
        byte[] buffer = new byte[MacStatSize];
        int fd = (int)descriptor.DangerousGetHandle();
        int result = RuntimeInformation.ProcessArchitecture == Architecture.X64 ? Mac.FstatX64(fd, buffer) : Mac.Fstat(fd, buffer);
        return result == 0 ? BitConverter.ToUInt16(buffer, MacModeOffset) & 0xF000 : null;
    }

#pragma warning disable SYSLIB1054, CA2101 // A source-generated import would need unsafe code in the project; paths go as UTF-8 bytes.
    private static class Mac
    {
        [DllImport("libc", EntryPoint = "stat", SetLastError = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static extern int Stat(byte[] path, [Out] byte[] buffer);

        [DllImport("libc", EntryPoint = "stat$INODE64", SetLastError = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static extern int StatX64(byte[] path, [Out] byte[] buffer);

        [DllImport("libc", EntryPoint = "fstat", SetLastError = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static extern int Fstat(int descriptor, [Out] byte[] buffer);

        [DllImport("libc", EntryPoint = "fstat$INODE64", SetLastError = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static extern int FstatX64(int descriptor, [Out] byte[] buffer);
    }

    private static class Windows
    {
        [DllImport("kernel32.dll", EntryPoint = "CreateFileW", CharSet = CharSet.Unicode, SetLastError = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.System32)]
        public static extern Microsoft.Win32.SafeHandles.SafeFileHandle CreateFile(
            string name, uint access, uint share, IntPtr security, uint creation, uint flags, IntPtr template);

        [DllImport("kernel32.dll", EntryPoint = "GetFileType", SetLastError = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.System32)]
        public static extern int GetFileType(SafeHandle handle);
    }
#pragma warning restore SYSLIB1054, CA2101

    // statx's buffer has one layout on every Linux architecture, unlike stat's.
    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
#pragma warning disable SYSLIB1054 // A source-generated import would need unsafe code in the project for one call.
    private static extern int Statx(
        int folder, byte[] path, int flags, uint mask, [Out] byte[] buffer);
#pragma warning restore SYSLIB1054
}

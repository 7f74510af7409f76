using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;
using Twirlix.Engine.Logging;

namespace Twirlix.Engine.Files;

/// <summary>
/// The one way the game opens a file: the store, its journals and backups, the log, the art cache, screenshots,
/// shares, recordings, icons, exports, imports, the lock and the raise request. Only a regular file (or a link to
/// one) is opened; anything else (a folder, a named pipe, a device, a socket, a link loop or a link to nothing) is
/// refused with a <see cref="FileRefusedException"/> and one log line naming the path and what is there. A pipe
/// would hold the game until another program wrote to it, a device would swallow or invent bytes.
/// On Linux and macOS the file is opened without waiting and then checked by its descriptor, so nothing put at the
/// path between a check and the opening can hold the game. On Windows, where opening a pipe or a device does not
/// wait, Windows' device names are refused by name and anything else by what the opened handle is.
/// </summary>
public static class FileGate
{
    /// <summary>Opens <paramref name="path"/> as .NET's <see cref="FileStream"/> would, refusing anything but a regular file.</summary>
    public static FileStream Open(string path, FileMode mode, FileAccess access, FileShare share, ILog? log, int bufferSize = 4096)
    {
        SafeFileHandle handle = OpenHandle(path, mode, access, share, log);
        try
        {
            var stream = new FileStream(handle, access, bufferSize);
            if (mode == FileMode.Append)
            {
                stream.Seek(0, SeekOrigin.End);
            }

            return stream;
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>Opens <paramref name="path"/> for reading.</summary>
    public static FileStream OpenRead(string path, ILog? log, FileShare share = FileShare.Read) =>
        Open(path, FileMode.Open, FileAccess.Read, share, log);

    /// <summary>The whole of a regular file.</summary>
    public static byte[] ReadAllBytes(string path, ILog? log)
    {
        using FileStream stream = OpenRead(path, log);
        byte[] bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>Copies a regular file to <paramref name="destination"/>, which must not exist yet.</summary>
    public static void Copy(string source, string destination, ILog? log)
    {
        using FileStream from = OpenRead(source, log);
        using FileStream to = Open(destination, FileMode.CreateNew, FileAccess.Write, FileShare.None, log);
        from.CopyTo(to);
    }

    /// <summary>
    /// For a file another library opens itself (SQLite): throws <see cref="FileRefusedException"/>, after its log line,
    /// when something other than a regular file is at <paramref name="path"/>, following links as that library does.
    /// Nothing there is no refusal: the library may create the file.
    /// </summary>
    public static void Check(string path, ILog? log)
    {
        string full = Path.GetFullPath(path);
        if (FileKind.DescribeIfNotRegular(full) is { } kind)
        {
            throw Refuse(full, kind, log);
        }
    }

    /// <summary>What is at <paramref name="path"/> when it is not a regular file, without a log line; null for a regular file or nothing.</summary>
    public static string? KindIfNotRegular(string path) => FileKind.DescribeIfNotRegular(path);

    /// <summary>Opens <paramref name="path"/> as <see cref="File.OpenHandle"/> would, refusing anything but a regular file.</summary>
    public static SafeFileHandle OpenHandle(string path, FileMode mode, FileAccess access, FileShare share, ILog? log)
    {
        string full = Path.GetFullPath(path);

        // A link to nothing would be followed by a create and the file made wherever it points.
        if (FileKind.DescribeIfNotRegular(full) is { } kind)
        {
            throw Refuse(full, kind, log);
        }

        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
        {
            // Windows: opening waits on nothing (a pipe is connected or refused at once), so the handle says what it is.
            SafeFileHandle opened = File.OpenHandle(full, mode, access, share);
            if (FileKind.DescribeIfNotRegular(opened) is { } kindOpened)
            {
                opened.Dispose();
                throw Refuse(full, kindOpened, log);
            }

            return opened;
        }

        UnixNumbers numbers = OperatingSystem.IsMacOS() ? UnixNumbers.MacOS : UnixNumbers.Linux;
        int descriptor = UnixOpen(full, mode, access, numbers, log);
        var handle = new SafeFileHandle(descriptor, ownsHandle: true);
        try
        {
            if (FileKind.DescribeIfNotRegular(handle) is { } opened)
            {
                throw Refuse(full, opened, log);
            }

            // Opened without waiting only to be looked at: from here on it is an ordinary blocking file. A regular
            // file reads and writes the same either way, so a failure here changes nothing.
            int fd = (int)handle.DangerousGetHandle();
            int flags = Native.Fcntl(fd, GetFlags, 0);
            if (flags >= 0)
            {
                _ = Native.Fcntl(fd, SetFlags, flags & ~numbers.NonBlocking);
            }

            Lock(handle, full, share);
            return handle;
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>
    /// A handle on a folder itself (Linux's O_PATH), which reads nothing and names the folder for the calls that take
    /// a path; null when it is no folder or cannot be had.
    /// </summary>
    internal static SafeFileHandle? OpenFolderPath(string folder)
    {
        const int pathOnly = 0x200000;
        int descriptor = OperatingSystem.IsLinux() ? Native.Open(folder, pathOnly | UnixNumbers.Linux.CloseOnExec, 0) : -1;
        if (descriptor < 0)
        {
            return null;
        }

        var handle = new SafeFileHandle(descriptor, ownsHandle: true);
        if (FileKind.DescribeIfNotRegular(handle) != FileKind.Folder)
        {
            handle.Dispose();
            return null;
        }

        return handle;
    }

    private static FileRefusedException Refuse(string path, string kind, ILog? log)
    {
        var refused = new FileRefusedException(path, kind);
        log?.Error(refused.Message);
        return refused;
    }

    private const int ReadOnly = 0x0;
    private const int WriteOnly = 0x1;
    private const int ReadWrite = 0x2;
    private const int GetFlags = 3;
    private const int SetFlags = 4;

    private const int NotPermitted = 1;
    private const int NoEntry = 2;
    private const int NoDevice = 6;
    private const int Denied = 13;
    private const int Exists = 17;
    private const int IsFolder = 21;
    private const int ReadOnlyFileSystem = 30;

    /// <summary>The open flags and error numbers that differ between Linux (asm-generic) and macOS (its sys/fcntl.h, sys/errno.h).</summary>
    private sealed record UnixNumbers(int Create, int Exclusive, int NoControllingTerminal, int Truncate, int NonBlocking, int CloseOnExec, int WouldBlock, int TooManyLinks)
    {
        public static readonly UnixNumbers Linux = new(0x40, 0x80, 0x100, 0x200, 0x800, 0x80000, 11, 40);
        public static readonly UnixNumbers MacOS = new(0x200, 0x800, 0x20000, 0x400, 0x4, 0x1000000, 35, 62);
    }

    private static int UnixOpen(string full, FileMode mode, FileAccess access, UnixNumbers numbers, ILog? log)
    {
        int flags = access switch
        {
            FileAccess.Read => ReadOnly,
            FileAccess.Write => WriteOnly,
            _ => ReadWrite,
        };
        flags |= mode switch
        {
            FileMode.CreateNew => numbers.Create | numbers.Exclusive,
            FileMode.Create => numbers.Create | numbers.Truncate,
            FileMode.OpenOrCreate or FileMode.Append => numbers.Create,
            FileMode.Truncate => numbers.Truncate,
            _ => 0,
        };

        // Not waiting: a pipe opens at once (or fails with no reader) instead of holding the thread, and is then refused.
        int descriptor = Native.Open(full, flags | numbers.NonBlocking | numbers.CloseOnExec | numbers.NoControllingTerminal, 438 /* 0666, less the umask */);
        if (descriptor >= 0)
        {
            return descriptor;
        }

        int errno = Marshal.GetLastPInvokeError();
        string reason = Marshal.GetPInvokeErrorMessage(errno);
        if (errno == numbers.TooManyLinks)
        {
            throw Refuse(full, FileKind.LinkLoop, log);
        }

        throw errno switch
        {
            IsFolder => Refuse(full, FileKind.Folder, log),
            // A pipe opened for writing alone, with nothing reading it.
            NoDevice => Refuse(full, FileKind.NamedPipe, log),
            NoEntry when Path.GetDirectoryName(full) is { } folder && !Directory.Exists(folder) =>
                new DirectoryNotFoundException($"Could not find a part of the path '{full}'."),
            NoEntry => new FileNotFoundException($"Could not find file '{full}'.", full),
            Denied or NotPermitted or ReadOnlyFileSystem => new UnauthorizedAccessException($"Access to the path '{full}' is denied ({reason})."),
            Exists => new IOException($"The file '{full}' already exists.") { HResult = errno },
            _ => new IOException($"{full}: {reason}") { HResult = errno },
        };
    }

    /// <summary>The lock .NET's own opening takes: exclusive for <see cref="FileShare.None"/>, shared otherwise.</summary>
    private static void Lock(SafeFileHandle handle, string full, FileShare share)
    {
        int wouldBlock = OperatingSystem.IsMacOS() ? UnixNumbers.MacOS.WouldBlock : UnixNumbers.Linux.WouldBlock;
        const int shared = 1, exclusive = 2, nonBlocking = 4;
        if (Native.Flock((int)handle.DangerousGetHandle(), (share == FileShare.None ? exclusive : shared) | nonBlocking) == 0)
        {
            return;
        }

        int errno = Marshal.GetLastPInvokeError();
        if (errno == wouldBlock)
        {
            throw new IOException($"The process cannot access the file '{full}' because it is being used by another process.") { HResult = errno };
        }

        // A file system without locks: .NET's own opening goes on without one too.
    }

    private static class Native
    {
#pragma warning disable SYSLIB1054, CA2101 // A source-generated import would need unsafe code in the project; the path goes as UTF-8.
        [DllImport("libc", EntryPoint = "open", SetLastError = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

        [DllImport("libc", EntryPoint = "fcntl", SetLastError = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static extern int Fcntl(int descriptor, int command, int argument);

        [DllImport("libc", EntryPoint = "flock", SetLastError = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static extern int Flock(int descriptor, int operation);
#pragma warning restore SYSLIB1054, CA2101
    }
}

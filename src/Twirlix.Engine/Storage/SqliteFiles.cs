using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Data.Sqlite;
using Microsoft.Win32.SafeHandles;
using Twirlix.Engine.Files;
using Twirlix.Engine.Logging;

namespace Twirlix.Engine.Storage;

/// <summary>
/// How a store file is handed to SQLite, which opens its files itself: the file and its side files are checked
/// through <see cref="FileGate"/> first, and a path longer than SQLite takes is given as a short one.
/// SQLite refuses a full path of more than 512 bytes, and resolves links, so a short link to the folder does not
/// help. On Linux a long path goes as <c>/proc/self/fd/N/name</c>, N a descriptor of the folder held open for the
/// process's life, through a copy of SQLite's own file system layer that takes such a name as it is. The descriptor
/// is checked against the folder at each opening, so a folder made anew at the same path is never missed.
/// </summary>
internal static class SqliteFiles
{
    /// <summary>Above this many bytes a path goes the short way; SQLite adds "-journal" and its own end to a name.</summary>
    public const int LongPathBytes = 400;

    private const string FolderViewName = "twirlix-fd";

    // A descriptor per long folder, for the process's life: SQLite's registration of its layer is process-wide too.
    private static readonly ConcurrentDictionary<string, SafeFileHandle> s_folders = new(StringComparer.Ordinal);
    private static readonly Lazy<bool> s_folderView = new(RegisterFolderView);

    /// <summary>
    /// A connection string for <paramref name="path"/>. Throws <see cref="FileRefusedException"/> (after its log line)
    /// when the file or one of its side files is no regular file: SQLite would wait on a pipe as any reader does.
    /// </summary>
    public static string ConnectionString(string path, SqliteOpenMode mode, ILog? log, bool immutable = false)
    {
        string full = Path.GetFullPath(path);
        FileGate.Check(full, log);
        foreach (string suffix in StoreFiles.SideFileSuffixes)
        {
            FileGate.Check(full + suffix, log);
        }

        string? query = immutable ? "immutable=1" : null;
        string source;
        if (Encoding.UTF8.GetByteCount(full) > LongPathBytes && ShortName(full) is { } shortName)
        {
            source = "file:" + shortName + "?vfs=" + FolderViewName + (query is null ? "" : "&" + query);
        }
        else
        {
            source = query is null ? full : new Uri(full).AbsoluteUri + "?" + query;
        }

        return new SqliteConnectionStringBuilder
        {
            DataSource = source,
            Mode = mode,
            Pooling = false,
        }.ToString();
    }

    /// <summary>/proc/self/fd/N/name for a file in a folder held open; null where that cannot be had (no /proc, not Linux).</summary>
    private static string? ShortName(string full)
    {
        if (!OperatingSystem.IsLinux() || Path.GetDirectoryName(full) is not { Length: > 0 } folder || !s_folderView.Value)
        {
            return null;
        }

        SafeFileHandle? handle = s_folders.TryGetValue(folder, out SafeFileHandle? held) && SameFolder(held, folder) ? held : null;
        if (handle is null)
        {
            // O_PATH | O_CLOEXEC: a handle on the folder itself, which reads nothing.
            int descriptor = Native.Open(folder, 0x200000 | 0x80000, 0);
            if (descriptor < 0)
            {
                return null;
            }

            handle = new SafeFileHandle(descriptor, ownsHandle: true);
            if (FileKind.DescribeIfNotRegular(handle) != FileKind.Folder)
            {
                handle.Dispose();
                return null;
            }

            // An older descriptor is left open: a connection made through it may still be in use.
            s_folders[folder] = handle;
        }

        string view = "/proc/self/fd/" + handle.DangerousGetHandle().ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (!Directory.Exists(view))
        {
            return null;
        }

        return view + "/" + Uri.EscapeDataString(Path.GetFileName(full));
    }

    private static bool SameFolder(SafeFileHandle held, string folder) =>
        FileKind.Identity(held) is { } mine && FileKind.Identity(folder) == mine;

    /// <summary>
    /// Registers a copy of SQLite's default file system layer whose only change is that a full path is taken as given:
    /// the default resolves /proc/self/fd/N back to the long path it stands for.
    /// </summary>
    private static bool RegisterFolderView()
    {
        try
        {
            // Makes sure the library is loaded and initialised.
            using (var connection = new SqliteConnection("Data Source=:memory:"))
            {
                connection.Open();
            }

            IntPtr original = Native.VfsFind(IntPtr.Zero);
            if (original == IntPtr.Zero || Marshal.ReadInt32(original) < 1)
            {
                return false;
            }

            // sqlite3_vfs, version 3: three ints, then pointers (pNext, zName, pAppData, then the methods).
            int pointer = IntPtr.Size;
            int size = 16 + (19 * pointer);
            IntPtr copy = Marshal.AllocHGlobal(size);
            byte[] bytes = new byte[size];
            Marshal.Copy(original, bytes, 0, Math.Min(size, VfsSize(Marshal.ReadInt32(original), pointer)));
            Marshal.Copy(bytes, 0, copy, size);
            Marshal.WriteIntPtr(copy, 16, IntPtr.Zero);
            Marshal.WriteIntPtr(copy, 16 + pointer, Marshal.StringToCoTaskMemUTF8(FolderViewName));
            Marshal.WriteIntPtr(copy, 16 + (6 * pointer), Marshal.GetFunctionPointerForDelegate(s_fullPathname));
            return Native.VfsRegister(copy, 0) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or SqliteException)
        {
            return false;
        }
    }

    private static int VfsSize(int version, int pointer) => 16 + ((version >= 3 ? 19 : version == 2 ? 16 : 14) * pointer);

    private delegate int FullPathname(IntPtr vfs, IntPtr name, int outBytes, IntPtr output);

    private static readonly FullPathname s_fullPathname = TakeAsGiven;

    private static int TakeAsGiven(IntPtr vfs, IntPtr name, int outBytes, IntPtr output)
    {
        const int ok = 0, cannotOpen = 14;
        int length = 0;
        while (Marshal.ReadByte(name, length) != 0)
        {
            length++;
        }

        if (length + 1 > outBytes)
        {
            return cannotOpen;
        }

        byte[] bytes = new byte[length + 1];
        Marshal.Copy(name, bytes, 0, length + 1);
        Marshal.Copy(bytes, 0, output, length + 1);
        return ok;
    }

    private static class Native
    {
#pragma warning disable SYSLIB1054, CA2101 // A source-generated import would need unsafe code in the project; the path goes as UTF-8.
        [DllImport("libc", EntryPoint = "open", SetLastError = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

        [DllImport("e_sqlite3", EntryPoint = "sqlite3_vfs_find")]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static extern IntPtr VfsFind(IntPtr name);

        [DllImport("e_sqlite3", EntryPoint = "sqlite3_vfs_register")]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static extern int VfsRegister(IntPtr vfs, int makeDefault);
#pragma warning restore SYSLIB1054, CA2101
    }
}

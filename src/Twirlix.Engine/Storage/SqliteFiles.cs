using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Data.Sqlite;
using Twirlix.Engine.Files;
using Twirlix.Engine.Logging;

namespace Twirlix.Engine.Storage;

/// <summary>
/// How a store file is handed to SQLite, which opens its files itself: the file and its side files are checked
/// through <see cref="FileGate"/> first, and a path longer than SQLite takes is given as a short one.
/// SQLite refuses a full path of more than 512 bytes, and resolves links, so a short link to the folder does not
/// help. On Linux a long path goes as <c>/proc/self/fd/N/name</c>, N a descriptor of the folder that the store's
/// <see cref="FolderViews"/> holds, through a copy of SQLite's own file system layer that takes such a name as it is.
/// On Windows it goes in the <c>\\?\</c> form through SQLite's layer for long names.
/// </summary>
internal static class SqliteFiles
{
    /// <summary>Above this many bytes a path goes the short way; SQLite adds "-journal" and its own end to a name.</summary>
    public const int LongPathBytes = 400;

    public const string FolderViewName = "twirlix-fd";

    /// <summary>How long a statement waits for another program's lock on the file.</summary>
    public const int BusySeconds = 2;

    /// <summary>
    /// Above this many characters a path goes to SQLite on Windows in the form that has no 260-character limit
    /// (<c>\\?\C:\...</c>), through SQLite's own layer for such names: its default layer takes at most 260 characters.
    /// Short of the limit by the longest side file's suffix.
    /// </summary>
    public const int WindowsLongPathChars = 240;

    private const string WindowsLongPathLayer = "win32-longpath";

    private static readonly Lazy<bool> s_windowsLongPaths = new(() => LayerExists(WindowsLongPathLayer));

    // Registered once for the process, as SQLite keeps its file system layers.
    private static readonly Lazy<bool> s_folderView = new(RegisterFolderView);

    /// <summary>Whether names through <see cref="FolderViews"/> can be handed to SQLite.</summary>
    public static bool FolderViewRegistered => s_folderView.Value;

    /// <summary>
    /// A connection string for <paramref name="path"/>. Throws <see cref="FileRefusedException"/> (after its log line)
    /// when the file or one of its side files is no regular file: SQLite would wait on a pipe as any reader does.
    /// A long path goes through <paramref name="views"/> when one is given.
    /// </summary>
    public static string ConnectionString(string path, SqliteOpenMode mode, ILog? log, FolderViews? views, bool immutable = false)
    {
        string full = Path.GetFullPath(path);
        FileGate.Check(full, log);
        foreach (string suffix in StoreFiles.SideFileSuffixes)
        {
            FileGate.Check(full + suffix, log);
        }

        string? query = immutable ? "immutable=1" : null;
        string source;
        if (OperatingSystem.IsWindows() && full.Length > WindowsLongPathChars && s_windowsLongPaths.Value)
        {
            source = "file:" + Uri.EscapeDataString(WindowsExtendedPath(full)) + "?vfs=" + WindowsLongPathLayer + (query is null ? "" : "&" + query);
        }
        else if (Encoding.UTF8.GetByteCount(full) > LongPathBytes && views?.ShortName(full) is { } shortName)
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
            // A file another program holds is waited on this long per statement, not SQLite's 30 s: the writer keeps what
            // it could not write and tries again, and a start or a query the player asked for is not held for long.
            DefaultTimeout = BusySeconds,
        }.ToString();
    }

    /// <summary>
    /// Registers a copy of SQLite's default file system layer whose only change is that a full path is taken as given:
    /// the default resolves /proc/self/fd/N back to the long path it stands for.
    /// </summary>
    private static bool RegisterFolderView()
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }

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

            // SQLite keeps the layer for the process's life, so the method it calls is kept alive as long.
            FullPathname takeAsGiven = TakeAsGiven;
            GCHandle.Alloc(takeAsGiven);
            Marshal.WriteIntPtr(copy, 16, IntPtr.Zero);
            Marshal.WriteIntPtr(copy, 16 + pointer, Marshal.StringToCoTaskMemUTF8(FolderViewName));
            Marshal.WriteIntPtr(copy, 16 + (6 * pointer), Marshal.GetFunctionPointerForDelegate(takeAsGiven));
            return Native.VfsRegister(copy, 0) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or SqliteException)
        {
            return false;
        }
    }

    /// <summary>A full Windows path in the form that is passed to the system as it is, with no length limit.</summary>
    internal static string WindowsExtendedPath(string full) =>
        full.StartsWith(@"\\?\", StringComparison.Ordinal) || full.StartsWith(@"\\.\", StringComparison.Ordinal) ? full
        : full.StartsWith(@"\\", StringComparison.Ordinal) ? @"\\?\UNC\" + full[2..]
        : @"\\?\" + full;

    private static bool LayerExists(string name)
    {
        try
        {
            using (var connection = new SqliteConnection("Data Source=:memory:"))
            {
                connection.Open();
            }

            return Native.VfsFind(Encoding.UTF8.GetBytes(name + "\0")) != IntPtr.Zero;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or SqliteException)
        {
            return false;
        }
    }

    private static int VfsSize(int version, int pointer) => 16 + ((version >= 3 ? 19 : version == 2 ? 16 : 14) * pointer);

    private delegate int FullPathname(IntPtr vfs, IntPtr name, int outBytes, IntPtr output);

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
#pragma warning disable SYSLIB1054 // A source-generated import would need unsafe code in the project.
        [DllImport("e_sqlite3", EntryPoint = "sqlite3_vfs_find")]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static extern IntPtr VfsFind(IntPtr name);

        [DllImport("e_sqlite3", EntryPoint = "sqlite3_vfs_find")]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static extern IntPtr VfsFind(byte[] name);

        [DllImport("e_sqlite3", EntryPoint = "sqlite3_vfs_register")]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static extern int VfsRegister(IntPtr vfs, int makeDefault);
#pragma warning restore SYSLIB1054
    }
}

using System.Globalization;
using Microsoft.Win32.SafeHandles;
using Twirlix.Engine.Files;

namespace Twirlix.Engine.Storage;

/// <summary>
/// A store's short names for files in folders whose paths are too long for SQLite: <c>/proc/self/fd/N/name</c>, N a
/// descriptor of the folder held open until the store is disposed. The descriptor is checked against the folder at
/// each naming, so a folder made anew at the same path is never missed, and none is handed out once disposed.
/// </summary>
internal sealed class FolderViews : IDisposable
{
    private readonly Lock _gate = new();
    private readonly Dictionary<string, SafeFileHandle> _folders = new(StringComparer.Ordinal);
    private readonly List<SafeFileHandle> _replaced = [];
    private bool _disposed;

    /// <summary>The short name of <paramref name="full"/>, a full path; null where there is none (not Linux, no /proc).</summary>
    public string? ShortName(string full)
    {
        if (!SqliteFiles.FolderViewRegistered || Path.GetDirectoryName(full) is not { Length: > 0 } folder)
        {
            return null;
        }

        SafeFileHandle handle;
        lock (_gate)
        {
            if (_disposed)
            {
                return null;
            }

            if (!_folders.TryGetValue(folder, out SafeFileHandle? held) || FileKind.Identity(held) is not { } mine || FileKind.Identity(folder) != mine)
            {
                if (FileGate.OpenFolderPath(folder) is not { } opened)
                {
                    return null;
                }

                // An older descriptor stays open until the store closes: a connection made through it may be in use.
                if (held is not null)
                {
                    _replaced.Add(held);
                }

                _folders[folder] = opened;
                held = opened;
            }

            handle = held;
        }

        string view = "/proc/self/fd/" + handle.DangerousGetHandle().ToString(CultureInfo.InvariantCulture);
        return Directory.Exists(view) ? view + "/" + Uri.EscapeDataString(Path.GetFileName(full)) : null;
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            foreach (SafeFileHandle handle in _folders.Values.Concat(_replaced))
            {
                handle.Dispose();
            }

            _folders.Clear();
            _replaced.Clear();
        }
    }
}

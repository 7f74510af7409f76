namespace Twirlix.Engine.Tests.Storage;

/// <summary>
/// Makes a file or folder unwritable until disposed. As root, file modes do not stop writes, so the
/// immutable attribute does; otherwise the mode does.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
internal sealed class ReadOnlyScope : IDisposable
{
    private readonly string _path;
    private readonly UnixFileMode _mode;

    public ReadOnlyScope(string path)
    {
        _path = path;
        _mode = File.GetUnixFileMode(path);
        if (IsRoot)
        {
            StoreFixtures.Run("chattr", "+i", path);
        }
        else
        {
            File.SetUnixFileMode(path, _mode & ~(UnixFileMode.UserWrite | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite));
        }
    }

    public static bool IsRoot => Environment.UserName == "root";

    public void Dispose()
    {
        if (IsRoot)
        {
            StoreFixtures.Run("chattr", "-i", _path);
        }
        else
        {
            File.SetUnixFileMode(_path, _mode);
        }
    }
}

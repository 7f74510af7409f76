using System.Diagnostics;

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
            Run("chattr", "+i", path);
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
            Run("chattr", "-i", _path);
        }
        else
        {
            File.SetUnixFileMode(_path, _mode);
        }
    }

    private static void Run(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardError = true, UseShellExecute = false };
        foreach (string argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        using Process process = Process.Start(start)!;
        string errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"{program} {string.Join(' ', arguments)} failed: {errors}");
    }
}

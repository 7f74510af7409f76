using System.Diagnostics;

namespace Twirlix.TestSupport;

/// <summary>Each kind of thing that can stand where the game expects a file, made at a path for a test.</summary>
public static class FileKinds
{
    /// <summary>The kinds <see cref="Put"/> makes, besides a regular file and nothing.</summary>
    public static readonly string[] Odd = ["a folder", "a named pipe", "a symlink loop", "a link to nothing", "a link to /dev/full", "a link to /dev/zero"];

    /// <summary>What the game's line calls each kind.</summary>
    public static string Said(string kind) => kind switch
    {
        "a symlink loop" => "a symbolic link loop",
        "a link to nothing" => "a symbolic link to nothing",
        "a link to /dev/full" or "a link to /dev/zero" => "a character device",
        _ => kind,
    };

    /// <summary>Replaces whatever is at <paramref name="path"/> with <paramref name="kind"/>: one of <see cref="Odd"/>, "regular" (empty) or "missing".</summary>
    public static void Put(string kind, string path)
    {
        ArgumentNullException.ThrowIfNull(kind);
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        Remove(path);
        switch (kind)
        {
            case "regular":
                File.WriteAllBytes(path, []);
                break;
            case "missing":
                break;
            case "a folder":
                Directory.CreateDirectory(Path.Combine(path, "inside"));
                break;
            case "a named pipe":
                using (Process mkfifo = Process.Start("mkfifo", [path]))
                {
                    mkfifo.WaitForExit();
                }

                break;
            case "a symlink loop":
                File.CreateSymbolicLink(path, path);
                break;
            case "a link to nothing":
                File.CreateSymbolicLink(path, path + ".gone");
                break;
            case "a link to /dev/full":
            case "a link to /dev/zero":
                File.CreateSymbolicLink(path, kind["a link to ".Length..]);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, null);
        }
    }

    /// <summary>Takes away what is at <paramref name="path"/>, a link as the link and a folder with all in it.</summary>
    public static void Remove(string path)
    {
        if (Directory.Exists(path) && new FileInfo(path).LinkTarget is null)
        {
            Directory.Delete(path, recursive: true);
        }
        else
        {
            File.Delete(path);
        }
    }
}

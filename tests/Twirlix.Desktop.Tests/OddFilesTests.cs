/*
 * Runs the built game twice over one fresh data folder per test. The first run leaves behind the
 * files of a played game. The test then saves two values through the store, puts a pipe or a
 * device link at one path, and starts the game again. The second run's exit code and stderr, and
 * the values read back from the store, decide the result.
 */
using Twirlix.Engine.Logging;
using Twirlix.Engine.Storage;

namespace Twirlix.Desktop.Tests;

/// <summary>
/// The built game started over a data folder (and cache) where something other than a file stands at one of its
/// paths: it runs its frames and quits with 0, says once what stood where, and every saved value is still there.
/// </summary>
public sealed class OddFilesTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "twirlix-desktop-tests", Guid.NewGuid().ToString("N"));

    public OddFilesTests()
    {
        Directory.CreateDirectory(_folder);
    }

    public void Dispose()
    {
        Directory.Delete(_folder, recursive: true);
        // The cache directory follows from the same --data-dir argument but is deleted separately
        // from the folder. A skipped case never starts the game, so the directory may not exist.
        string cache = DesktopProcess.CacheFor(["--data-dir", _folder]);
        if (Directory.Exists(cache))
        {
            Directory.Delete(cache, recursive: true);
        }
    }

    [SkippableTheory]
    [InlineData("twirlix.log", "a named pipe")]
    [InlineData("twirlix.log", "a link to /dev/full")]
    [InlineData("the art cache", "a named pipe")]
    [InlineData("prefs.db-wal", "a named pipe")]
    [InlineData("the newest backup", "a named pipe")]
    [InlineData("prefs.db", "a link to /dev/zero")]
    public void The_game_plays_on_and_keeps_every_value(string where, string kind)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "pipes and devices are told apart on Linux");
        string[] args = ["--frames", "30", "--data-dir", _folder];
        // This run has to come first: the art cache case below looks for a file it wrote, and
        // Single throws unless there is exactly one.
        var first = DesktopProcess.RunWithWindow(args);
        Assert.True(first.ExitCode == 0, $"exit {first.ExitCode}\n{first.Stderr}");
        // The block closes the store before the odd file is put in place and before the second
        // process opens the same folder.
        using (SqlitePreferenceStore store = SqlitePreferenceStore.Open(_folder, new MemoryLog()))
        {
            store.SetInt("COINS", 4321);
            store.SetInt("SPEEDLEVEL", 3);
        }

        string path = where switch
        {
            "the art cache" => Directory.GetFiles(DesktopProcess.CacheFor(args), "art-*.bin").Single(),
            "the newest backup" => Path.Combine(_folder, "backups", "prefs-00000900-20270101-000000.db"),
            _ => Path.Combine(_folder, where),
        };
        FileKinds.Put(kind, path);

        string said = FileKinds.Said(kind);
        var run = DesktopProcess.RunWithWindow("--frames", "60", "--data-dir", _folder);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stderr}");
        Assert.DoesNotContain("the game stopped", run.Stderr, StringComparison.Ordinal);
        // A line counts only if it holds both the path and the words for the kind. No such line
        // means the game kept silent, two mean it repeated itself.
        string[] naming = run.Stderr.Split('\n').Where(l => l.Contains(path, StringComparison.Ordinal) && l.Contains(said, StringComparison.Ordinal)).ToArray();
        Assert.True(naming.Length == 1, $"{naming.Length} lines name {path} as {said}:\n{run.Stderr}");
        using SqlitePreferenceStore after = SqlitePreferenceStore.Open(_folder, new MemoryLog());
        Assert.Equal(4321, after.GetInt("COINS"));
        Assert.Equal(3, after.GetInt("SPEEDLEVEL"));
    }
}

/*
 * Starts a private copy of the built game whose SDL library was deleted or overwritten, and checks
 * that it ends with exit code 2, a readable message on stderr and a single log line. CopyOfTheGame
 * has to finish before the library is touched, so the damage never reaches the build output it
 * copies from. Dispose then removes the copy together with the data folder.
 */
namespace Twirlix.Desktop.Tests.Startup;

public sealed class StartupFailureTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "twirlix-desktop-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A skipped run never creates the folder, and Directory.Delete throws on a missing one.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [SkippableTheory]
    [InlineData("missing")]
    [InlineData("damaged")]
    public void A_window_library_missing_or_damaged_is_said_in_one_message_and_a_log_line(string state)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the copy of the game made here is Linux's");
        string game = CopyOfTheGame(out string library);
        if (state == "missing")
        {
            File.Delete(library);
        }
        else
        {
            File.WriteAllBytes(library, "not a library"u8.ToArray());
        }

        string data = Path.Combine(_folder, "data");
        var run = DesktopProcess.RunTool(":0", "dotnet", Path.Combine(game, "Twirlix.Desktop.dll"), "--frames", "1", "--data-dir", data);

        Assert.Equal(2, run.ExitCode);
        Assert.StartsWith("Twirlix: 游戏无法启动：游戏旁边的窗口库 libSDL3.so 缺失或已损坏", run.Stderr, StringComparison.Ordinal);
        Assert.DoesNotContain("Unhandled exception", run.Stderr, StringComparison.Ordinal);
        // Single covers the whole log, so a stack trace spilling onto further lines would fail
        // here too.
        string line = Assert.Single(File.ReadAllLines(Path.Combine(data, "twirlix.log")));
        Assert.Contains("ERROR 游戏无法启动：游戏旁边的窗口库 libSDL3.so 缺失或已损坏", line, StringComparison.Ordinal);
        // The file name before the bracket already contains "SDL3", so only the text from the
        // first "(" on counts; with no bracket the slice throws.
        Assert.Contains("SDL3", line[line.IndexOf('(', StringComparison.Ordinal)..], StringComparison.Ordinal);
    }

    // The built game's own files and its Linux libraries, without the other systems' ones.
    private string CopyOfTheGame(out string library)
    {
        string built = Path.GetDirectoryName(DesktopProcess.ExecutablePath())!;
        string copy = Path.Combine(_folder, "game");
        foreach (string file in Directory.EnumerateFiles(built, "*", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(built, file);
            if (relative.StartsWith("runtimes", StringComparison.Ordinal) && !relative.Contains("linux-x64", StringComparison.Ordinal))
            {
                continue;
            }

            string target = Path.Combine(copy, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }

        library = Path.Combine(copy, "runtimes", "linux-x64", "native", "libSDL3.so");
        // File.Delete accepts a file that is not there, so a wrong path would otherwise leave the
        // real library in place unnoticed.
        Assert.True(File.Exists(library), "the built game has no libSDL3.so where it was looked for");
        return copy;
    }
}

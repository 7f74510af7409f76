/*
 * Runs the built executable and compares what it says of its version with the repository, both on
 * standard output and in its log. The expected number comes from the nearest Directory.Build.props
 * above the test binaries, and the expected commit from git. Where git gives no commit, only the
 * number is checked. The log test runs two short sessions on one data folder, to see that the
 * second adds to the log of the first.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using System.Xml.Linq;

namespace Twirlix.Desktop.Tests;

/// <summary>The version the executable reports: Directory.Build.props's, plus the commit it was built from.</summary>
public sealed partial class VersionTests
{
    [Fact]
    public void Version_prints_the_build_props_version_and_the_commit()
    {
        string root = RepositoryRoot();
        // Single throws unless the file has exactly one Version element, so an ambiguous version
        // cannot pass.
        string expected = XDocument.Load(Path.Combine(root, "Directory.Build.props")).Descendants("Version").Single().Value;

        // Without the display variables, this also shows that the version is printed with no
        // window system at hand.
        var run = DesktopProcess.RunWithout(["DISPLAY", "WAYLAND_DISPLAY"], "--version");

        Assert.Equal(0, run.ExitCode);
        var match = VersionLine().Match(run.Stdout);
        Assert.True(match.Success, $"not a version line: '{run.Stdout}'");
        Assert.Equal(expected, match.Groups["version"].Value);
        if (GitHead(root) is { } head)
        {
            Assert.StartsWith(match.Groups["commit"].Value, head, StringComparison.Ordinal);
            // The pattern lets the commit be absent, and an empty prefix would pass the line
            // above, so this length check is what demands a commit in a git checkout.
            Assert.Equal(7, match.Groups["commit"].Length);
        }
    }

    [SkippableFact]
    public void Each_session_in_the_log_starts_with_the_version_folder_and_options_and_ends_with_its_quit_line()
    {
        string folder = Path.Combine(Path.GetTempPath(), "twirlix-desktop-tests", Guid.NewGuid().ToString("N"));
        try
        {
            string version = DesktopProcess.RunWithout(["DISPLAY", "WAYLAND_DISPLAY"], "--version").Stdout.Trim();

            var first = DesktopProcess.RunWithWindow("--frames", "5", "--data-dir", folder);
            var second = DesktopProcess.RunWithWindow("--frames", "6", "--seed", "3", "--data-dir", folder);

            Assert.True(first.ExitCode == 0 && second.ExitCode == 0, first.Stderr + second.Stderr);
            string[] lines = File.ReadAllLines(Path.Combine(folder, "twirlix.log"));
            var marks = lines.Where(l => l.Contains(" started; data folder ", StringComparison.Ordinal) || l.Contains(" quit with exit code ", StringComparison.Ordinal)).ToArray();
            // Two sessions give start, quit, start, quit, in that order.
            Assert.Equal(4, marks.Length);
            Assert.Contains($"{version} (pid ", marks[0], StringComparison.Ordinal);
            Assert.EndsWith($"started; data folder {folder}; options: --frames 5 --data-dir {folder}", marks[0], StringComparison.Ordinal);
            Assert.Contains("quit with exit code 0", marks[1], StringComparison.Ordinal);
            Assert.EndsWith($"options: --frames 6 --seed 3 --data-dir {folder}", marks[2], StringComparison.Ordinal);
            Assert.Contains("quit with exit code 0", marks[3], StringComparison.Ordinal);
            // The marks are the same string objects as in lines, so identity proves the position:
            // the first start line opens the log and the last quit line closes it, which equal
            // text alone would not show.
            Assert.Same(lines[0], marks[0]);
            Assert.Same(lines[^1], marks[3]);
        }
        finally
        {
            // The test does not create the folder itself, so it may be missing if a run was
            // skipped or failed early.
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    /// <summary>
    /// Accepts, for example, "Twirlix 1.2.3+abc1234" with a line end after it; the part from the
    /// plus sign on is optional.
    /// </summary>
    [GeneratedRegex(@"^Twirlix (?<version>[0-9]+\.[0-9]+\.[0-9]+)(\+(?<commit>[0-9a-f]+))?\r?\n$")]
    private static partial Regex VersionLine();

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Directory.Build.props")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException("no Directory.Build.props above the test folder");
    }

    /// <summary>The full commit id of HEAD, or null where the tree is not a git checkout.</summary>
    private static string? GitHead(string root)
    {
        try
        {
            var start = new ProcessStartInfo("git", ["rev-parse", "HEAD"]) { WorkingDirectory = root, RedirectStandardOutput = true, RedirectStandardError = true };
            using var git = Process.Start(start)!;
            string output = git.StandardOutput.ReadToEnd().Trim();
            git.WaitForExit();
            // Outside a checkout git exits with an error, which becomes null here; a git that
            // cannot be started ends in the catch below with the same result.
            return git.ExitCode == 0 && output.Length >= 7 ? output : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }
}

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
        string expected = XDocument.Load(Path.Combine(root, "Directory.Build.props")).Descendants("Version").Single().Value;

        var run = DesktopProcess.RunWithout(["DISPLAY", "WAYLAND_DISPLAY"], "--version");

        Assert.Equal(0, run.ExitCode);
        var match = VersionLine().Match(run.Stdout);
        Assert.True(match.Success, $"not a version line: '{run.Stdout}'");
        Assert.Equal(expected, match.Groups["version"].Value);
        if (GitHead(root) is { } head)
        {
            Assert.StartsWith(match.Groups["commit"].Value, head, StringComparison.Ordinal);
            Assert.Equal(7, match.Groups["commit"].Length);
        }
    }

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
            return git.ExitCode == 0 && output.Length >= 7 ? output : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }
}

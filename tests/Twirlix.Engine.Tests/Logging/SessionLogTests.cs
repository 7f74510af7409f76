/*
 * Checks the lines that frame a session in the log: SessionLog.Start writes the first one and
 * returns an object whose End writes the last. A MemoryLog collects them for comparison, and
 * VersionOf is tested separately as a source for the version text.
 */
using Twirlix.Engine.Logging;

namespace Twirlix.Engine.Tests.Logging;

public class SessionLogTests
{
    /// <summary>
    /// Options are joined by spaces, so one that contains a space or is empty is put in quotes to
    /// keep its borders visible.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "options: none")]
    [InlineData(new[] { "--ads", "--frames", "10" }, "options: --ads --frames 10")]
    [InlineData(new[] { "--data-dir", "/home/a b/数据" }, "options: --data-dir \"/home/a b/数据\"")]
    [InlineData(new[] { "--screenshot", "" }, "options: --screenshot \"\"")]
    public void The_first_line_names_version_process_data_folder_and_options(string[] options, string shown)
    {
        var log = new MemoryLog();

        SessionLog.Start(log, "/data/twirlix", options, "1.2.3+abc");

        string line = Assert.Single(log.Infos);
        Assert.StartsWith($"Twirlix 1.2.3+abc (pid {Environment.ProcessId}) started; data folder /data/twirlix; ", line, StringComparison.Ordinal);
        Assert.EndsWith(shown, line, StringComparison.Ordinal);
    }

    [Fact]
    public void Outside_text_in_the_options_is_cut()
    {
        var log = new MemoryLog();

        SessionLog.Start(log, "/d", [new string('a', 5000)], "1");

        // The fixed part of the line is about 60 characters, so the bounds show that the
        // 5000-character option was shortened but not left out.
        Assert.InRange(Assert.Single(log.Infos).Length, 300, 500);
    }

    [Fact]
    public void The_quit_line_ends_the_session_once_with_its_exit_code()
    {
        var log = new MemoryLog();
        var session = SessionLog.Start(log, "/d", [], "1.0");

        session.End(3);
        // The first call decides: this one must neither add a line nor replace exit code 3.
        session.End(0);

        Assert.Equal(2, log.Lines.Count);
        Assert.Matches($@"^Twirlix 1\.0 \(pid {Environment.ProcessId}\) quit with exit code 3 after \d+\.\d s$", log.Lines[1].Message);
    }

    [Fact]
    public void The_version_is_the_assemblys_informational_version()
    {
        var assembly = typeof(SessionLog).Assembly;
        string expected = ((System.Reflection.AssemblyInformationalVersionAttribute)Attribute.GetCustomAttribute(
            assembly, typeof(System.Reflection.AssemblyInformationalVersionAttribute))!).InformationalVersion;

        Assert.Equal(expected, SessionLog.VersionOf(assembly));
        // Without an assembly a fixed text is returned, so the start line can still be written.
        Assert.Equal("(version unknown)", SessionLog.VersionOf(null));
    }
}

/*
 * Checks which addresses reach the platform's opener and in what form. StartInfoFor turns a URL
 * into a process description, or null when it is refused, and Open hands that description to a
 * start function. The tests pass in their own function, so no browser is started.
 */
using System.Diagnostics;
using Twirlix.Desktop.Windowing;
using Twirlix.Engine.Logging;

namespace Twirlix.Desktop.Tests.Windowing;

public class SystemUrlOpenerTests
{
    [Theory]
    [InlineData("https://play.google.com/store/apps/details?id=com.twirlix.game", "https://play.google.com/store/apps/details?id=com.twirlix.game")]
    [InlineData("http://example.org/a b;$(rm -rf ~)", "http://example.org/a%20b;$(rm%20-rf%20~)")]
    [InlineData("HTTPS://Example.org", "https://example.org/")]
    public void A_web_address_goes_to_the_opener_as_one_argument_without_a_shell(string url, string argument)
    {
        ProcessStartInfo info = SystemUrlOpener.StartInfoFor(url, "xdg-open")!;

        Assert.Equal("xdg-open", info.FileName);
        Assert.False(info.UseShellExecute);
        // The address is escaped, so a space becomes %20, and it stays a single list entry. With
        // no shell in between, characters such as ; and $ are plain text.
        Assert.Equal([argument], info.ArgumentList);
        Assert.Equal("", info.Arguments);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("--help")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("market://details?id=com.twirlix.game")]
    [InlineData("")]
    [InlineData(null)]
    public void Anything_but_http_or_https_is_refused(string? url)
    {
        Assert.Null(SystemUrlOpener.StartInfoFor(url, "xdg-open"));
    }

    [Fact]
    public void Opening_runs_the_platform_opener_once_and_logs_refusals_and_failures()
    {
        var log = new MemoryLog();
        var started = new List<ProcessStartInfo>();
        var opener = new SystemUrlOpener(log, info =>
        {
            started.Add(info);
            // No process object comes back, and Open must still report success; only a refusal or
            // an exception counts as failure.
            return null;
        });

        Assert.True(opener.Open("https://example.org/"));
        Assert.False(opener.Open("file:///etc/passwd"));

        ProcessStartInfo run = Assert.Single(started);
        Assert.Equal(SystemUrlOpener.CurrentOpener(), run.FileName);
        Assert.Contains("file:///etc/passwd", Assert.Single(log.Errors), StringComparison.Ordinal);

        var failing = new SystemUrlOpener(log, _ => throw new System.ComponentModel.Win32Exception("no such file"));
        Assert.False(failing.Open("https://example.org/"));
        // Both openers share the log: one line from the refusal above and one from the exception,
        // which Open catches.
        Assert.Equal(2, log.Errors.Count());
    }
}

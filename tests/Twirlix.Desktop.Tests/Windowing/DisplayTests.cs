/*
 * Pins the command line that Display.ThisCommand builds from the process path and the entry path.
 */
using Twirlix.Desktop.Windowing;

namespace Twirlix.Desktop.Tests.Windowing;

public class DisplayTests
{
    /// <summary>
    /// A dotnet host, or an unknown process, yields "dotnet" plus the entry; otherwise the
    /// program's path stands alone. Quotes appear only where needed, and an apostrophe closes the
    /// quote, adds an escaped one and reopens it.
    /// </summary>
    [Theory]
    [InlineData("/usr/bin/dotnet", "/src/bin/Twirlix.Desktop.dll", "dotnet /src/bin/Twirlix.Desktop.dll")]
    [InlineData("/usr/share/dotnet/dotnet", "/src/bin/Twirlix.Desktop.dll", "dotnet /src/bin/Twirlix.Desktop.dll")]
    [InlineData("/opt/Twirlix-0.1.0-linux-x64/Twirlix", "/opt/Twirlix-0.1.0-linux-x64/Twirlix", "/opt/Twirlix-0.1.0-linux-x64/Twirlix")]
    [InlineData("/home/a b/Twirlix", "/home/a b/Twirlix", "'/home/a b/Twirlix'")]
    [InlineData("/home/it's/Twirlix", "/home/it's/Twirlix", @"'/home/it'\''s/Twirlix'")]
    [InlineData(null, "/src/bin/Twirlix.Desktop.dll", "dotnet /src/bin/Twirlix.Desktop.dll")]
    public void The_advice_names_the_command_that_started_this_copy_quoted_for_a_shell(string? process, string entry, string expected)
    {
        Assert.Equal(expected, Display.ThisCommand(process, entry));
    }
}

namespace Twirlix.Desktop.Tests;

public class VirtualDisplayTests
{
    // A test's display killed outright leaves its socket in /tmp/.X11-unix for every later run to step around.
    [SkippableFact]
    public void A_stopped_display_takes_its_socket_with_it()
    {
        DesktopProcess.NeedVirtualDisplay();
        var display = VirtualDisplay.Start();
        string socket = display.SocketPath;
        Assert.True(File.Exists(socket), $"{socket} while the display runs");

        display.Dispose();

        Assert.False(File.Exists(socket), $"{socket} is left behind");
    }
}

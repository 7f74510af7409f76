using System.Diagnostics;
using System.Net.Sockets;

namespace Twirlix.Desktop.Tests;

public class VirtualDisplayTests
{
    // A test's display killed outright leaves its socket in /tmp/.X11-unix for every later run to step around.
    [SkippableFact]
    public void A_stopped_display_takes_its_socket_with_it()
    {
        DesktopProcess.NeedVirtualDisplay("xdotool");
        var display = VirtualDisplay.Start();
        string socket = display.SocketPath;
        string? running = Inode(socket);
        Assert.True(running is not null, $"{socket} while the display runs");

        // Stopped once it serves, as after every window test: a server stopped while it still starts up may not tidy.
        Assert.Equal(0, DesktopProcess.RunTool(display.Name, "xdotool", "getdisplaygeometry").ExitCode);

        display.Dispose();

        // Tests running beside this one may start a display of the same number at once: that is a socket of its own,
        // which may even be given the freed inode within the same tick of the change time. A socket left behind is
        // one nobody answers on; another display's answers.
        Assert.True(running != Inode(socket) || Answers(socket), $"{socket} was left behind, and nothing answers on it");
    }

    private static bool Answers(string path)
    {
        using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            socket.Connect(new UnixDomainSocketEndPoint(path));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    private static string? Inode(string path)
    {
        if (!File.Exists(path))
        {
            return null;
        }

        using var stat = Process.Start(new ProcessStartInfo("stat", ["-c", "%i %.9Z", path]) { RedirectStandardOutput = true, UseShellExecute = false })!;
        string inode = stat.StandardOutput.ReadToEnd().Trim();
        stat.WaitForExit();
        return stat.ExitCode == 0 ? inode : null;
    }
}

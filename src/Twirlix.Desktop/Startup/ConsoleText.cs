using System.Text;

namespace Twirlix.Desktop.Startup;

/// <summary>
/// Output sent to a file or a pipe is UTF-8 everywhere. On Windows it would otherwise be in the console's code page,
/// where the Chinese log lines come out as question marks.
/// </summary>
internal static class ConsoleText
{
    public static void UseUtf8()
    {
        if (!OperatingSystem.IsWindows())
        {
            return;
        }

        var utf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);
        if (Console.IsOutputRedirected)
        {
            Console.SetOut(new StreamWriter(Console.OpenStandardOutput(), utf8) { AutoFlush = true });
        }

        if (Console.IsErrorRedirected)
        {
            Console.SetError(new StreamWriter(Console.OpenStandardError(), utf8) { AutoFlush = true });
        }
    }
}

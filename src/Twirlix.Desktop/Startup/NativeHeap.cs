using System.Runtime.InteropServices;

namespace Twirlix.Desktop.Startup;

/// <summary>
/// The C library's heap settings, made before the window library, the renderer and the workers allocate: the process's
/// few threads share two heaps rather than one each. Large buffers keep glibc's own threshold, which rises to the size
/// of the large ones freed (up to 32 MiB): the software renderer makes and frees a turned copy of the spinner (1-3 MiB)
/// every frame, and with the threshold fixed each copy was mapped afresh, some 29,000 page faults a second. What the
/// heaps keep free is handed back by <see cref="Trim"/>. Only glibc has these settings; elsewhere nothing changes.
/// </summary>
internal static partial class NativeHeap
{
    private const int MArenaMax = -8;

    private static volatile bool _noTrim;

    public static void Tune()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            _ = Mallopt(MArenaMax, 2);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library (musl): its heap has no such settings.
        }
    }

    /// <summary>
    /// Hands the C heap's free pages back to the system. Its heaps keep what the process's threads free, scattered
    /// between what they still hold: after 48 minutes of autoplay that was 3.7 MiB nothing used. Some milliseconds,
    /// waiting for each heap another thread is using.
    /// </summary>
    public static void Trim()
    {
        if (!OperatingSystem.IsLinux() || _noTrim)
        {
            return;
        }

        try
        {
            _ = MallocTrim(0);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            _noTrim = true;
        }
    }

    [LibraryImport("libc.so.6", EntryPoint = "mallopt")]
    private static partial int Mallopt(int parameter, int value);

    [LibraryImport("libc.so.6", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}

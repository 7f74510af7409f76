using System.Runtime.InteropServices;

namespace Twirlix.Desktop.Startup;

/// <summary>
/// The C library's heap settings, made before the window library, the renderer and the workers allocate. Large
/// buffers (pictures on their way to textures, texture storage) are mapped and unmapped one by one, so what is
/// freed goes back to the system; and the process's few threads share two heaps rather than one each. Only glibc
/// has these settings; elsewhere nothing changes.
/// </summary>
internal static partial class NativeHeap
{
    private const int MArenaMax = -8;
    private const int MMmapThreshold = -3;

    // Asked once: whether the process's C library has it does not change while the process runs.
    private static readonly bool CanTrim = OperatingSystem.IsLinux()
        && NativeLibrary.TryLoad("libc.so.6", out nint libc) && NativeLibrary.TryGetExport(libc, "malloc_trim", out _);

    public static void Tune()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            // glibc's own default threshold, made fixed: by default it rises after the first large buffer is freed,
            // and the large buffers after it stay in the heap once freed.
            _ = Mallopt(MMmapThreshold, 128 * 1024);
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
        if (CanTrim)
        {
            _ = MallocTrim(0);
        }
    }

    [LibraryImport("libc.so.6", EntryPoint = "mallopt")]
    private static partial int Mallopt(int parameter, int value);

    [LibraryImport("libc.so.6", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}

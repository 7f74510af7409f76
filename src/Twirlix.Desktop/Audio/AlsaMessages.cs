using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Twirlix.Desktop.Audio;

/// <summary>
/// Without a sound card, ALSA prints some forty lines of configuration errors while the audio layer probes it.
/// The game reports that case in one line of its own, so ALSA's messages are switched off before the probe.
/// </summary>
internal static unsafe class AlsaMessages
{
    public static void Silence()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var library))
        {
            return;
        }

        if (NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var setHandler))
        {
            ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)setHandler)(&Ignore);
        }
    }

    // ALSA passes printf-style arguments after these; a handler that reads none of them may ignore them.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }
}

using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Silkfall.Desktop.Hosting;

/// <summary>
/// ALSA prints its own errors straight to standard error, some forty lines of them when the sound
/// device is opened on a machine without a sound card. The game already says "No sound device" in its
/// own words, so ALSA's handler is swapped for one that says nothing. Without libasound this does nothing.
/// </summary>
internal static unsafe class AlsaErrors
{
    private static bool silenced;

    public static void Silence()
    {
        if (silenced || !OperatingSystem.IsLinux())
        {
            return;
        }

        // Loaded by the same name the audio library asks for, so both share one ALSA and one handler.
        if (!NativeLibrary.TryLoad("libasound.so.2", out var alsa)
            || !NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var set))
        {
            return;
        }

        delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler = &Ignore;
        _ = ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)set)(handler);
        silenced = true;
    }

    /// <summary>ALSA's handler takes printf-style arguments after these; they are never read.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }
}

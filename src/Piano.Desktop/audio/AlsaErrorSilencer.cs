using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Piano.Desktop.Audio;

/// <summary>
/// ALSA prints a screen of "cannot find card" lines when a machine has no sound card. Our own single
/// line says it better, so ALSA's error printer is replaced by one that prints nothing.
/// </summary>
internal static unsafe partial class AlsaErrorSilencer
{
    public static void Install()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            snd_lib_error_set_handler(&IgnoreError);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA: nothing to silence.
        }
    }

    [LibraryImport("libasound.so.2")]
    private static partial int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler);

    // ALSA's handler is variadic; with the C calling convention the caller cleans up, so ignoring the rest is safe.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void IgnoreError(nint file, int line, nint function, int error, nint format)
    {
    }
}

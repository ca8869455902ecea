using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Piano.Desktop;

/// <summary>
/// A window destroyed from outside (a window manager's close, <c>xdotool windowclose</c>) turns every
/// later X request on it into an error, and Xlib's default handler ends the process on the first one,
/// so the recording and the settings are never finished. This handler notes the error instead; the frame
/// loop sees <see cref="Lost"/> and ends the game the usual way. GLFW puts it back after each of its own
/// guarded calls.
/// </summary>
internal static unsafe partial class WindowLoss
{
    private static volatile bool s_lost;
    private static int s_errorCode;
    private static int s_request;

    /// <summary>True once the window system reported an error on the game's window.</summary>
    public static bool Lost => s_lost;

    /// <summary>What the window system reported, for the one line that says why the game ends.</summary>
    public static string Reason => $"the window system reported error {s_errorCode} on request {s_request}: the window is gone";

    /// <summary>Installs the handler once the window is open (X11 only; elsewhere nothing to do).</summary>
    public static void Watch()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        try
        {
            XSetErrorHandler(&OnError);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not X11 (Wayland): its errors do not end the process.
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XSetErrorHandler(delegate* unmanaged[Cdecl]<nint, XErrorEvent*, int> handler);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int OnError(nint display, XErrorEvent* error)
    {
        if (!s_lost)
        {
            s_errorCode = error->ErrorCode;
            s_request = error->RequestCode;
        }
        s_lost = true;
        return 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XErrorEvent
    {
        public int Type;
        public nint Display;
        public nuint ResourceId;
        public nuint Serial;
        public byte ErrorCode;
        public byte RequestCode;
        public byte MinorCode;
    }
}

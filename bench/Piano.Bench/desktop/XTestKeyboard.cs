using System.Runtime.InteropServices;

namespace Piano.Bench.Desktop;

/// <summary>Key events into an X display as a keyboard makes them (XTest), each sent at a known moment.</summary>
internal sealed partial class XTestKeyboard : IDisposable
{
    private readonly nint _display;

    private XTestKeyboard(nint display) => _display = display;

    public static XTestKeyboard? Open(string display)
    {
        var handle = XOpenDisplay(display);
        return handle == 0 ? null : new XTestKeyboard(handle);
    }

    /// <summary>Puts the pointer at a point, so key events go to the window under it.</summary>
    public void MovePointer(int x, int y)
    {
        XTestFakeMotionEvent(_display, -1, x, y, 0);
        XFlush(_display);
    }

    /// <summary>Presses or releases the key of an X key name such as "z"; returns once the event left for the server.</summary>
    public void Key(string name, bool down)
    {
        var code = XKeysymToKeycode(_display, XStringToKeysym(name));
        XTestFakeKeyEvent(_display, code, down ? 1 : 0, 0);
        XFlush(_display);
    }

    public void Dispose() => XCloseDisplay(_display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)] private static partial nint XOpenDisplay(string name);
    [LibraryImport("libX11.so.6")] private static partial int XCloseDisplay(nint display);
    [LibraryImport("libX11.so.6")] private static partial int XFlush(nint display);
    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)] private static partial nuint XStringToKeysym(string name);
    [LibraryImport("libX11.so.6")] private static partial uint XKeysymToKeycode(nint display, nuint keysym);
    [LibraryImport("libXtst.so.6")] private static partial int XTestFakeKeyEvent(nint display, uint keycode, int isPress, ulong delay);
    [LibraryImport("libXtst.so.6")] private static partial int XTestFakeMotionEvent(nint display, int screen, int x, int y, ulong delay);
}

/*
 * Runs the game on a virtual X screen and lets a test end it in several ways and read how it
 * ended. The constructor starts Xvfb, takes the display number it prints, then starts the game
 * there and collects its output. Window gives the id that DestroyWindow and AskWindowToClose need,
 * while Signal goes to the process itself. Ended then waits for the exit and returns the exit code
 * with both streams.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Piano.Tests.Desktop;

/// <summary>
/// The game in a private Xvfb screen of its own, started directly so the test holds its process id: it can
/// be signalled, and its window found, closed as a window manager closes one, or destroyed from outside.
/// </summary>
internal sealed partial class WindowSession : IDisposable
{
    private readonly Process _xvfb;
    private readonly Process _game;
    private readonly Task<string> _errors;
    private readonly Task<string> _output;

    public WindowSession(IEnumerable<string> arguments)
    {
        // With -displayfd 1 Xvfb picks a free display number and writes it to standard output once
        // it is ready, so reading that line also waits for the server.
        _xvfb = Start("Xvfb", "xvfb", ["-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp"], display: null);
        var number = _xvfb.StandardOutput.ReadLine() ?? throw new InvalidOperationException("Xvfb gave no display number");
        Display = ":" + number.Trim();
        _game = Start(DesktopProcess.BinaryPath, null, arguments, Display);
        // Both streams are drained from the start, because a full pipe would block the game. Each
        // task completes only when its stream closes.
        _errors = _game.StandardError.ReadToEndAsync();
        _output = _game.StandardOutput.ReadToEndAsync();
    }

    public string Display { get; }

    public int ProcessId => _game.Id;

    /// <summary>The game's window, waiting for it (and then <paramref name="settle"/> more) as long as it takes to open.</summary>
    public string Window(TimeSpan settle)
    {
        var waited = Stopwatch.StartNew();
        while (waited.Elapsed < TimeSpan.FromSeconds(30))
        {
            // No match gives empty output and so an empty array, which means another try after 100
            // ms.
            var found = Tool("xdotool", "search", "--pid", ProcessId.ToString()).Split('\n', StringSplitOptions.RemoveEmptyEntries);
            if (found.Length > 0)
            {
                Thread.Sleep(settle);
                return found[0];
            }
            // A game that has ended will open no window, so the rest of the 30 seconds is not
            // waited out.
            if (_game.HasExited) break;
            Thread.Sleep(100);
        }
        throw new TimeoutException($"the game's window did not appear: {_errors.Result}");
    }

    /// <summary>Destroys the window from outside, as <c>xdotool windowclose</c> does.</summary>
    public void DestroyWindow(string window) => Tool("xdotool", "windowclose", window);

    /// <summary>Asks the window to close, as a window manager's close button does (WM_DELETE_WINDOW).</summary>
    public void AskWindowToClose(string window)
    {
        var display = XOpenDisplay(Display);
        if (display == 0) throw new InvalidOperationException($"cannot open display {Display}");
        try
        {
            // Format 32 marks the data as 32-bit items, the first of which names the protocol. The
            // window id is the decimal text that xdotool printed.
            var message = new XClientMessageEvent
            {
                Type = ClientMessage,
                Window = nuint.Parse(window),
                MessageType = XInternAtom(display, "WM_PROTOCOLS", false),
                Format = 32,
                Data0 = (nint)XInternAtom(display, "WM_DELETE_WINDOW", false),
            };
            // With an event mask of 0 the X server sends the event to the client that created the
            // window, here the game.
            if (XSendEvent(display, message.Window, false, 0, ref message) == 0) throw new InvalidOperationException("XSendEvent failed");
            // Xlib buffers requests, so the message has to be pushed out to the server.
            XFlush(display);
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    public void Signal(int signal)
    {
        if (kill(ProcessId, signal) != 0) throw new InvalidOperationException($"kill {signal} failed");
    }

    /// <summary>Waits for the game to end by itself.</summary>
    public DesktopProcess.Outcome Ended()
    {
        if (!_game.WaitForExit(TimeSpan.FromSeconds(30)))
        {
            // The kill comes before the error text is read, since that task cannot complete while
            // the game holds its stream open.
            _game.Kill();
            throw new TimeoutException("the game did not end: " + _errors.Result);
        }
        return new DesktopProcess.Outcome(_game.ExitCode, _output.Result, _errors.Result);
    }

    public void Dispose()
    {
        // The game goes first, while its display still exists.
        if (!_game.HasExited) _game.Kill();
        _xvfb.Kill();
        _xvfb.WaitForExit();
        _game.Dispose();
        _xvfb.Dispose();
    }

    private string Tool(string program, params string[] arguments)
    {
        using var process = Start(program, program, arguments, Display);
        // Reading to the end before waiting avoids a deadlock: a tool stuck on a full output pipe
        // would not exit.
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return output;
    }

    /// <summary>
    /// A null display leaves the inherited DISPLAY as it is. A null package, as for the game, lets
    /// a failed start through as the plain Win32Exception.
    /// </summary>
    private static Process Start(string program, string? package, IEnumerable<string> arguments, string? display)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        if (display is not null) start.Environment["DISPLAY"] = display;
        DesktopProcess.ShareTheMachine(start);
        try
        {
            return Process.Start(start)!;
        }
        catch (System.ComponentModel.Win32Exception) when (package is not null)
        {
            throw new InvalidOperationException($"{program} is needed: install the Debian package {package}");
        }
    }

    /// <summary>
    /// Linux signal numbers, handed to kill unchanged.
    /// </summary>
    public const int SigHup = 1;
    public const int SigInt = 2;
    public const int SigTerm = 15;
    private const int ClientMessage = 33;

    /// <summary>
    /// XSendEvent takes a pointer to the XEvent union, so the size covers all of it: 24 longs of 8
    /// bytes. The fields follow the 64-bit C layout, with Data0 at byte 56, so their order and
    /// types must stay.
    /// </summary>
    [StructLayout(LayoutKind.Sequential, Size = 192)]
    private struct XClientMessageEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public nuint Window;
        public nuint MessageType;
        public int Format;
        public nint Data0;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(nint display, string name, [MarshalAs(UnmanagedType.Bool)] bool onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial int XSendEvent(nint display, nuint window, [MarshalAs(UnmanagedType.Bool)] bool propagate, nint mask, ref XClientMessageEvent message);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int kill(int pid, int signal);
}

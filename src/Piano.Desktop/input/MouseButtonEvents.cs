using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Piano.Desktop.Input;

/// <summary>
/// Every press and release of the left mouse button as the window system reports it, in order, with the
/// pointer's position at that moment. Raylib only keeps the button's state, so a click whose press and
/// release arrive together (a touchpad tap, a synthetic click) would be lost between two polls; here
/// GLFW's button callback is chained in front of Raylib's, which still runs. Unavailable (and
/// <see cref="Install"/> false) when the shipped library does not show GLFW's functions.
/// </summary>
internal static unsafe class MouseButtonEvents
{
    private const int LeftButton = 0;
    private const int Press = 1;
    private const int Release = 0;

    private static readonly Queue<(bool Down, Vector2 Position)> s_events = new();
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> s_raylibCallback;

    public static bool Installed { get; private set; }

    /// <summary>Chains the callback onto the open window; call once after the window opened.</summary>
    public static bool Install()
    {
        if (Installed) return true;
        var currentContext = RaylibInternals.Find("glfwGetCurrentContext");
        var setCallback = RaylibInternals.Find("glfwSetMouseButtonCallback");
        if (currentContext == 0 || setCallback == 0) return false;
        var window = ((delegate* unmanaged[Cdecl]<nint>)currentContext)();
        if (window == 0) return false;
        s_raylibCallback = ((delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)setCallback)(window, &OnButton);
        Installed = true;
        return true;
    }

    /// <summary>The next reported press (true) or release (false) with its window position; false when none is left.</summary>
    public static bool TryTake(out bool down, out Vector2 position)
    {
        var found = s_events.TryDequeue(out var next);
        (down, position) = next;
        return found;
    }

    // Runs on the main thread, inside Raylib's input poll.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnButton(nint window, int button, int action, int modifiers)
    {
        if (s_raylibCallback != null) s_raylibCallback(window, button, action, modifiers);
        if (button != LeftButton || action is not (Press or Release)) return;
        s_events.Enqueue((action == Press, Raylib.GetMousePosition()));
    }
}

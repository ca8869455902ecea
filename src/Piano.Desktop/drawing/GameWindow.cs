using System.Runtime.InteropServices;
using Raylib_cs;

namespace Piano.Desktop.Drawing;

/// <summary>
/// Opens the game's window. Anti-aliasing (4× MSAA) is chosen by the renderer unless forced: on for a
/// graphics card, off for a software rasteriser such as llvmpipe, where it costs more than twice the
/// frame. The renderer is only known once a window is open, so the window opens without it first and is
/// opened again with it on a graphics card.
/// </summary>
internal static partial class GameWindow
{
    private const int RendererName = 0x1F01;
    private static readonly string[] SoftwareRenderers = ["llvmpipe", "softpipe", "swrast", "software rasterizer", "swiftshader"];

    /// <summary>
    /// Opens the window; <paramref name="msaa"/> null chooses by renderer. Says which renderer and whether
    /// MSAA is on. Call <see cref="SoftwareRasteriserThreads.Limit"/> first, before any other thread starts.
    /// </summary>
    public static (string Renderer, bool Msaa) Open(int width, int height, bool fullscreen, bool? msaa)
    {
        Init(width, height, fullscreen, msaa == true);
        var renderer = Renderer();
        if (msaa is not null || IsSoftware(renderer)) return (renderer, msaa == true);
        Raylib.CloseWindow();
        Init(width, height, fullscreen, true);
        return (renderer, true);
    }

    public static bool IsSoftware(string renderer) =>
        SoftwareRenderers.Any(name => renderer.Contains(name, StringComparison.OrdinalIgnoreCase));

    private static void Init(int width, int height, bool fullscreen, bool msaa)
    {
        // No vertical sync: the game paces its own frames and polls input while it waits for the next one.
        var flags = ConfigFlags.ResizableWindow;
        if (msaa) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, "Velto Piano");
        Raylib.SetWindowMinSize(DesktopHost.MinimumWidth, DesktopHost.MinimumHeight);
        // Fullscreen is a borderless window over the whole monitor: no change of video mode, and F11 brings the window back.
        if (fullscreen) Raylib.ToggleBorderlessWindowed();
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(0);
    }

    private static string Renderer()
    {
        try
        {
            return Marshal.PtrToStringUTF8(glGetString(RendererName)) ?? "";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "";
        }
    }

    [LibraryImport("libGL.so.1")]
    private static partial nint glGetString(int name);
}

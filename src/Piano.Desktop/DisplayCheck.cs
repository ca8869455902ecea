namespace Piano.Desktop;

/// <summary>Raylib crashes when it opens a window without a display, so look before it does.</summary>
public static class DisplayCheck
{
    public const string NoDisplayMessage =
        "velto-piano: no display found (DISPLAY and WAYLAND_DISPLAY are not set). " +
        "Run it on a desktop, or headless under xvfb-run.";

    public static bool HasDisplay(Func<string, string?> environment)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        return !string.IsNullOrEmpty(environment("DISPLAY")) || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"));
    }
}

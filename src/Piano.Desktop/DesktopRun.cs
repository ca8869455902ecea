using Piano.Desktop.Cli;
using Piano.Desktop.Script;

namespace Piano.Desktop;

/// <summary>Opens the window and sound, runs the game until it ends, and closes everything once.</summary>
public static class DesktopRun
{
    public static int Run(DesktopOptions options, IReadOnlyList<ScriptAction> script)
    {
        using var host = new DesktopHost(options, Console.Out, Console.Error);
        host.Run(script);
        return 0;
    }
}

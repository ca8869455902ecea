using Piano.Desktop.Cli;
using Piano.Desktop.Demo;
using Piano.Desktop.Script;
using Piano.Platform;

namespace Piano.Desktop;

/// <summary>Opens the window and sound, runs the game until it ends, and closes everything once.</summary>
public static class DesktopRun
{
    public static int Run(DesktopOptions options, IReadOnlyList<ScriptAction> script)
    {
        var scene = new Scene();
        if (options.SettingsDirectory is not null) scene.Settings = new SettingsStore(options.SettingsDirectory, scene.Log);
        using var host = new DesktopHost(scene, options, Console.Out, Console.Error);
        // Built after the window opened, so the layout sees the real screen size.
        scene.Load(DemoScene.Build);
        host.Run(script);
        return 0;
    }
}

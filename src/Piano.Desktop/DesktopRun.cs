using Piano.Desktop.Cli;
using Piano.Desktop.Midi;
using Piano.Desktop.Script;
using Piano.Online;
using Piano.Platform;
using Piano.Scenes;
using Piano.Sound.Fonts;

namespace Piano.Desktop;

/// <summary>Opens the window and sound, runs the game until it ends, and closes everything once.</summary>
public static class DesktopRun
{
    public static int Run(DesktopOptions options, IReadOnlyList<ScriptAction> script)
    {
        var scene = new Scene();
        if (options.SettingsDirectory is not null) scene.Settings = new SettingsStore(options.SettingsDirectory, scene.Log);
        SoundFontLocator.CommandLinePath = options.SoundFontPath;
        using var host = new DesktopHost(scene, options, Console.Out, Console.Error);
        using var midi = new MidiPorts(scene.Midi, scene.Log);
        if (options.MidiInPath is not null) midi.AddStream(options.MidiInPath);
        midi.Watch();
        var resolver = ResolverBackEnds.Choose(options.ResolverUrl?.ToString(), scene.Log);
        // Built after the window opened, so the layout sees the real screen size.
        scene.Load(s => LoadingScreen.Build(s, resolver));
        host.Run(script);
        return 0;
    }
}

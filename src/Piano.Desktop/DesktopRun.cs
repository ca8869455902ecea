using Piano.Desktop.Cli;
using Piano.Desktop.Script;
using Piano.Online;
using Piano.Platform;
using Piano.Scenes;
using Piano.Songs;
using Piano.Sound;
using Piano.Sound.Fonts;

namespace Piano.Desktop;

/// <summary>Opens the window and sound, runs the game until it ends, and closes everything once.</summary>
public static class DesktopRun
{
    public static int Run(DesktopOptions options, IReadOnlyList<ScriptAction> script)
    {
        var scene = new Scene();
        if (options.SettingsDirectory is not null) scene.Settings = new SettingsStore(options.SettingsDirectory, scene.Log);
        SoundFontLocator.CommandLinePath = SoundFontSwitch.ChooseAtStart(scene.Settings, options.SoundFontPath);
        using var host = new DesktopHost(scene, options, Console.Out, Console.Error);
        var resolver = ResolverBackEnds.Choose(options.ResolverUrl?.ToString(), scene.Log);
        // Built after the window opened, so the layout sees the real screen size.
        scene.Load(s => LoadingScreen.Build(s, resolver, options.Songs));
        host.Run(script);
        if (options.SaveRecordingPath is { } path) SaveRecording(scene, path);
        return 0;
    }

    private static void SaveRecording(Scene scene, string path)
    {
        if (scene.FindComponent<RecordingSaver>(includeInactive: true) is not { } saver)
        {
            Console.Error.WriteLine("velto-piano: --save-recording: the piano never started, nothing was recorded");
            return;
        }
        var (saved, message) = saver.SaveTo(path);
        (saved ? Console.Out : Console.Error).WriteLine($"velto-piano: {message}");
    }
}

using System.Runtime.InteropServices;
using Piano.Desktop.Cli;
using Piano.Desktop.Midi;
using Piano.Desktop.Script;
using Piano.Online;
using Piano.Platform;
using Piano.Scenes;
using Piano.Songs;
using Piano.Sound;
using Piano.Sound.Fonts;

namespace Piano.Desktop;

/// <summary>
/// Opens the window and sound, runs the game until it ends, and closes everything once. However the
/// game is asked to end (quit in a script, the window closed, SIGTERM, SIGINT or SIGHUP from a closed terminal), it ends the same way:
/// the frame loop finishes its frame, the recording is completed, and the window and sound are closed.
/// </summary>
public static class DesktopRun
{
    public static int Run(DesktopOptions options, IReadOnlyList<ScriptAction> script)
    {
        var scene = new Scene();
        // Echoed before anything is read, so what the settings store says at start-up reaches the terminal.
        scene.Log.Echo = Console.Error;
        if (options.SettingsDirectory is not null) scene.Settings = new SettingsStore(options.SettingsDirectory, scene.Log);
        var soundFontPath = SoundFontSwitch.ChooseAtStart(scene.Settings, options.SoundFontPath);
        using var host = new DesktopHost(scene, options, Console.Out, Console.Error);
        using var terminate = EndOn(PosixSignal.SIGTERM, host);
        using var interrupt = EndOn(PosixSignal.SIGINT, host);
        using var hangUp = EndOn(PosixSignal.SIGHUP, host);
        using var midi = new MidiPorts(scene.Midi, scene.Log);
        if (options.MidiInPath is not null) midi.AddStream(options.MidiInPath);
        midi.Watch();
        var resolver = ResolverBackEnds.Choose(options.ResolverUrl?.ToString(), scene.Log);
        // Built after the window opened, so the layout sees the real screen size.
        scene.Load(s => LoadingScreen.Build(s, resolver, options.Songs, soundFontPath));
        host.Run(script);
        EndChildProcesses(scene);
        // A save asked for on the command line that did not happen is the run's failure, for whoever started it.
        if (options.SaveRecordingPath is { } path && !SaveRecording(scene, path)) return SaveFailed;
        return 0;
    }

    /// <summary>The exit code of a run whose --save-recording was not saved.</summary>
    public const int SaveFailed = 3;

    private static bool SaveRecording(Scene scene, string path)
    {
        if (scene.FindComponent<RecordingSaver>(includeInactive: true) is not { } saver)
        {
            Console.Error.WriteLine("velto-piano: --save-recording: the piano never started, nothing was recorded");
            return false;
        }
        var (saved, message) = saver.SaveTo(path);
        (saved ? Console.Out : Console.Error).WriteLine($"velto-piano: {Log.Printable(message)}");
        return saved;
    }
    // The first signal asks the game to end after its frame; a second one, while it is still ending, ends it at once.
    private static PosixSignalRegistration EndOn(PosixSignal signal, DesktopHost host) =>
        PosixSignalRegistration.Create(signal, context =>
        {
            context.Cancel = !host.QuitRequested;
            host.Quit();
        });

    // The online player's decoders run as child processes: none may outlive the game.
    private static void EndChildProcesses(Scene scene)
    {
        foreach (var player in scene.FindComponents<StreamingVideoPlayer>(includeInactive: true)) player.Stop();
    }
}

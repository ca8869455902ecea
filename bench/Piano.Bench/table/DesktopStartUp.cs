using System.Diagnostics;
using Piano.Desktop;
using Piano.Desktop.Cli;
using Piano.Online;
using Piano.Platform;
using Piano.Scenes;
using Piano.Sound.Fonts;

namespace Piano.Bench.Table;

/// <summary>
/// The desktop game's start-up in this process, in a real window and with the real sound output: from
/// opening the window to the loading screen's first frame, to the first frame of the switched-on piano,
/// and, with a key pressed on that frame, to the first frame after which the mixer's output is not silent.
/// Then the window's frame time on the piano scene. Needs a display; must run before anything else in
/// the process has loaded the "GeneralUserGS" SoundFont.
/// </summary>
public static class DesktopStartUp
{
    /// <param name="FirstDeviceBufferMs">When the sound device first asked for sound (a PulseAudio null sink that was idle wakes late), or null without a device.</param>
    public sealed record Figures(StartUpFigures StartUp, Desktop.FrameBench.FrameFigures Frames, double? FirstDeviceBufferMs);

    private sealed class Probe : Component
    {
        public DesktopHost? Host;
        public Stopwatch? Watch;
        private readonly float[] _spectrum = new float[256];

        public TimeSpan FirstFrame { get; private set; }
        public TimeSpan Interactive { get; private set; }
        public TimeSpan FirstSound { get; private set; }

        /// <summary>When the sound device first asked for a buffer, or zero when there is no device.</summary>
        public TimeSpan FirstDeviceBuffer { get; private set; }

        protected override void OnFrame()
        {
            var now = Watch!.Elapsed;
            if (FirstFrame == TimeSpan.Zero) FirstFrame = now;
            if (FirstDeviceBuffer == TimeSpan.Zero && Host!.AudioMeter is { Callbacks: > 0 }) FirstDeviceBuffer = now;
            if (Interactive == TimeSpan.Zero)
            {
                if (Scene.FindComponent<Keyboard.Keyboard>() is not { IsActive: true }) return;
                Interactive = now;
                Input.KeyDown(Key.Z);
                return;
            }
            Scene.Mixer.GetSpectrum(_spectrum);
            if (_spectrum.Max() > Silence.Threshold || now > Interactive + TimeSpan.FromSeconds(5))
            {
                FirstSound = now;
                Input.KeyUp(Key.Z);
                Host!.Quit();
            }
        }
    }

    public static Figures Measure()
    {
        var settings = Directory.CreateTempSubdirectory("velto-startup").FullName;
        try
        {
            var scene = new Scene();
            scene.Settings = new SettingsStore(settings, scene.Log);
            var watch = Stopwatch.StartNew();
            using var host = new DesktopHost(scene, new DesktopOptions(), TextWriter.Null, TextWriter.Null);
            var probeNode = scene.CreateNode("StartUpProbe");
            probeNode.KeepAlive();
            var probe = probeNode.AddComponent<Probe>(p =>
            {
                p.Host = host;
                p.Watch = watch;
            });
            scene.Load(s => LoadingScreen.Build(s, new UnavailableResolverBackEnd()));
            host.Run([]);

            var managed = GC.GetTotalMemory(forceFullCollection: true);
            var startUp = new StartUpFigures("desktop window (1280x720, xvfb) in this process, timed from asking for the window", probe.FirstFrame.TotalMilliseconds,
                probe.Interactive.TotalMilliseconds, probe.FirstSound.TotalMilliseconds, GeneralUserSoundFont.Begin(_ => { }).Source,
                managed, Environment.WorkingSet);
            var frames = Desktop.FrameBench.Measure(host);
            return new Figures(startUp, frames, host.AudioMeter is null ? null : probe.FirstDeviceBuffer.TotalMilliseconds);
        }
        finally
        {
            Directory.Delete(settings, recursive: true);
        }
    }
}

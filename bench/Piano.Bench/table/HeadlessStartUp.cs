using System.Diagnostics;
using Piano.Online;
using Piano.Platform;
using Piano.Scenes;
using Piano.Sound.Fonts;

namespace Piano.Bench.Table;

/// <summary>
/// The game's own start-up path on the headless host, paced by the wall clock: the loading screen finds
/// and parses the "GeneralUserGS" SoundFont (FluidR3 on a Debian machine with fluid-soundfont-gm), builds
/// the piano, switches it on; then a key is pressed and the audio rendered until it sounds. Must run
/// before anything else in the process has loaded that SoundFont.
/// </summary>
public static class HeadlessStartUp
{
    public static StartUpFigures Measure()
    {
        var settings = Directory.CreateTempSubdirectory("velto-startup").FullName;
        try
        {
            var watch = Stopwatch.StartNew();
            var host = new HeadlessHost(settingsFolder: settings);
            host.Scene.Load(s => LoadingScreen.Build(s, new UnavailableResolverBackEnd()));
            var last = watch.Elapsed;
            host.Step(0f);
            var firstFrame = watch.Elapsed;
            while (host.Scene.FindComponent<Keyboard.Keyboard>() is not { IsActive: true })
            {
                if (watch.Elapsed > TimeSpan.FromSeconds(60)) throw new TimeoutException("the piano did not come up within a minute");
                Thread.Sleep(1);
                var now = watch.Elapsed;
                host.Step((float)(now - last).TotalSeconds);
                last = now;
            }
            var interactive = watch.Elapsed;

            host.KeyDown(Key.Z);
            host.Step((float)(watch.Elapsed - last).TotalSeconds);
            var buffer = new float[1024];
            do host.RenderAudio(buffer);
            while (Silence.FirstSound(buffer) < 0 && watch.Elapsed < TimeSpan.FromSeconds(60));
            var firstSound = watch.Elapsed;

            var managed = GC.GetTotalMemory(forceFullCollection: true);
            GC.KeepAlive(host);
            return new StartUpFigures("headless host paced by the wall clock, timed from building the loading screen", firstFrame.TotalMilliseconds, interactive.TotalMilliseconds,
                firstSound.TotalMilliseconds, GeneralUserSoundFont.Begin(_ => { }).Source, managed, Environment.WorkingSet);
        }
        finally
        {
            Directory.Delete(settings, recursive: true);
        }
    }
}

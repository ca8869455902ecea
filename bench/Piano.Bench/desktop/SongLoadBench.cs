using System.Diagnostics;
using Piano.Desktop;
using Piano.Desktop.Cli;
using Piano.Online;
using Piano.Platform;
using Piano.Scenes;
using Piano.Songs;
using Piano.Songs.Practice;
using Piano.Sound;
using Piano.Sound.Bank;

namespace Piano.Bench.Desktop;

/// <summary>
/// The window's frames while a big MIDI file (about 15 MB, under the player's 16 MiB cap) is dropped on
/// it, chosen again in the browser after another song, and practised: the longest time between two
/// frames at rest and from each request until the song sounds (or practice runs), timed on the wall
/// clock around the real window's frames. Needs a display: run under xvfb-run -a -s "-screen 0 1280x720x24".
/// </summary>
public static class SongLoadBench
{
    private const int RestFrames = 120;
    private const int MaxFrames = 3000;

    public static void Run(int notes)
    {
        if (!DisplayCheck.HasDisplay(Environment.GetEnvironmentVariable))
        {
            Console.WriteLine("desktop-song-load: skipped, needs a display (run it under xvfb-run)");
            return;
        }
        var folder = Directory.CreateTempSubdirectory("velto-song-load").FullName;
        try
        {
            var path = Path.Combine(folder, "big.mid");
            // Chords of 400 keep a song of millions of notes within the player's hour.
            File.WriteAllBytes(path, SongLibraryMaker.Song("Big Song", notes, seed: 1, chord: 400));
            Console.WriteLine($"desktop-song-load: {new FileInfo(path).Length / 1e6:F1} MB, {notes:N0} notes");

            var scene = new Scene { Settings = new SettingsStore(Path.Combine(folder, "settings")) };
            using var host = new DesktopHost(scene, new DesktopOptions(), TextWriter.Null, Console.Error);
            var soundFont = new VeltoSoundFont(scene.Resources, scene.Log);
            soundFont.Load(new MemoryStream(GeneratedBank.Build()));
            PianoScene? built = null;
            scene.Load(s => built = PianoScene.Build(s, new PianoSceneSetup(soundFont, new UnavailableResolverBackEnd(),
                Folders: MusicFolders.Under(Path.Combine(folder, "data")))));
            var piano = built!;
            var browser = piano.Songs;
            Print("at rest", Frames(host, () => { }, () => false, RestFrames));
            scene.Find("SongsMenuButton")!.GetComponent<UiButton>()!.Click();

            Print("dropped until it plays", Frames(host, () => host.DropFile(path), () => browser.Current?.Name == path));
            var big = browser.Current ?? throw new InvalidOperationException("the dropped song did not play");

            // Another song, then the big one again: its bytes are kept, it is parsed again.
            Frames(host, () => Click(browser, browser.MidiFiles[0]), () => browser.Current == browser.MidiFiles[0]);
            Print("chosen again until it plays", Frames(host, () => Click(browser, big), () => browser.Current == big));

            var player = scene.FindComponent<PracticePlayer>()!;
            var practise = scene.Find("PracticeButton")!.GetComponent<UiButton>()!;
            Print("practised until it runs", Frames(host, practise.Click, () => player.IsPractising));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    // The song's item, on the page it is on, tapped as the player would.
    private static void Click(SongBrowser browser, RawResource song)
    {
        var index = browser.MidiFiles.IndexOf(song);
        while (First(browser) > index) browser.HandleOnClickPrevious();
        while (First(browser) + browser.ShownItems.Count <= index) browser.HandleOnClickNext();
        browser.ShownItems[index - First(browser)].GetComponentInChildren<UiButton>()!.Click();
    }

    // Items are named after the place of their song in the list, from 1.
    private static int First(SongBrowser browser) => int.Parse(browser.ShownItems[0].Name[browser.ItemTemplate!.Name.Length..]) - 1;

    /// <summary>
    /// Asks for something between two frames, as input would, then runs frames until <paramref name="done"/> (then ten
    /// more) or <paramref name="count"/>; the wall time between frames, the asking counted in the first.
    /// </summary>
    private static (double LongestMs, double MedianMs, double UntilDoneMs, int Frames) Frames(DesktopHost host, Action ask, Func<bool> done, int count = MaxFrames)
    {
        var gaps = new List<double>();
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed;
        ask();
        double untilDone = -1;
        var after = 0;
        while (gaps.Count < count && after < 10)
        {
            host.RunFrame();
            var now = clock.Elapsed;
            gaps.Add((now - last).TotalMilliseconds);
            last = now;
            if (untilDone < 0 && done()) untilDone = now.TotalMilliseconds;
            if (untilDone >= 0) after++;
        }
        var sorted = gaps.Order().ToList();
        return (sorted[^1], sorted[sorted.Count / 2], untilDone, gaps.Count);
    }

    private static void Print(string what, (double LongestMs, double MedianMs, double UntilDoneMs, int Frames) f) =>
        Console.WriteLine($"desktop-song-load: {what}: longest frame gap {f.LongestMs:F0} ms, median {f.MedianMs:F1} ms, " +
                          $"{(f.UntilDoneMs < 0 ? "never done" : $"done after {f.UntilDoneMs:F0} ms")}, {f.Frames} frames");
}

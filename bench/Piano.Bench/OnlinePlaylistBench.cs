/*
 * Times the game's frames while a very long playlist is fetched and listed. Run builds the JSON
 * answer once and serves it from a local HTTP listener, which stays open until Run returns because
 * the headless game and the window both ask it. Measure drives either one through a delegate that
 * runs a single frame, so both go through the same steps. Frames collects the durations, Spread
 * reduces them to longest and median, and Report prints them.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Piano.Desktop;
using Piano.Desktop.Cli;
using Piano.Online;
using Piano.Platform;
using Piano.Robustness;
using Piano.Scenes;
using Piano.Sound;
using Piano.Sound.Bank;

namespace Piano.Bench;

/// <summary>
/// The game while a resolver service on 127.0.0.1 answers a playlist of many entries (200,000 by default,
/// under the answer's size cap): the longest frame from the link's submission until 120 frames after the
/// list shows, against the longest of 120 frames before it, the time until the list shows, and the memory
/// the process holds after. Figures are in-process frame durations (the main thread's whole frame),
/// headless, and in the window when a display is there (run under xvfb-run -a -s "-screen 0 1280x720x24").
/// </summary>
public static class OnlinePlaylistBench
{
    /// <summary>
    /// The video id is that of entry 0 in the generated answer, and the list id matches the
    /// answer's playlist address.
    /// </summary>
    private const string Link = "https://www.youtube.com/watch?v=v000000000&list=PLbench";
    private const int FramesAround = 120;

    public static void Run(int entries)
    {
        var answer = Answer(entries);
        Console.WriteLine($"online-playlist: {entries:N0} entries, resolver answer {answer.Length / 1048576.0:F1} MiB");
        using var service = new ResolverService(answer);
        var backEnd = new HttpResolverBackEnd(new Uri(service.BaseAddress));

        var game = new HeadlessGame(Directory.CreateTempSubdirectory("bench-playlist").FullName, backEnd);
        // No separate work figure is passed here, so the work columns stay null and Report leaves
        // out their line.
        Report("headless", Measure(() => game.Host.Step(), null, game.Scene));

        if (!DisplayCheck.HasDisplay(Environment.GetEnvironmentVariable))
        {
            Console.WriteLine("  window: skipped, needs a display (run it under xvfb-run)");
            return;
        }
        var scene = new Scene { Settings = new SettingsStore(Directory.CreateTempSubdirectory("bench-playlist").FullName, new Log()) };
        using var host = new DesktopHost(scene, new DesktopOptions(), TextWriter.Null, Console.Error);
        // The bank is generated in memory and loaded before the scene is built, since the scene's
        // setup takes the loaded SoundFont.
        var soundFont = new VeltoSoundFont(scene.Resources, scene.Log);
        soundFont.Load(new MemoryStream(GeneratedBank.Build()));
        scene.Load(s => PianoScene.Build(s, new PianoSceneSetup(soundFont, backEnd)));
        Report("window 1280x720", Measure(() => host.RunFrame(), () => host.LastFrameWork.TotalMilliseconds, scene));
    }

    private sealed record Figures(Spread Before, Spread During, Spread? WorkBefore, Spread? WorkDuring, double ListedAfterS, int Items, double HeapMiB, double PeakMiB);

    private sealed record Spread(double MaxMs, double MedianMs, int Frames)
    {
        /// <summary>
        /// Needs at least one time, as an empty sequence has no last element. With an even count
        /// the median is the upper of the two middle values: of 120 sorted times, the one at index
        /// 60.
        /// </summary>
        public static Spread Of(IEnumerable<double> times)
        {
            var sorted = times.Order().ToArray();
            return new Spread(sorted[^1], sorted[sorted.Length / 2], sorted.Length);
        }

        public override string ToString() => $"longest {MaxMs:F1} ms, median {MedianMs:F1} ms of {Frames} frames";
    }

    private static void Report(string where, Figures f)
    {
        Console.WriteLine($"  {where}: listed after {f.ListedAfterS:F2} s, {f.Items} items; managed heap after {f.HeapMiB:F0} MiB, process peak {f.PeakMiB:F0} MiB");
        Console.WriteLine($"    whole frame, from the link's submission to {FramesAround} frames after the list shows: {f.During}; before: {f.Before}");
        if (f.WorkDuring is not null) Console.WriteLine($"    frame work without the wait for the display: {f.WorkDuring}; before: {f.WorkBefore}");
    }

    /// <summary>
    /// Records a baseline, submits the link, then records frames until the list shows and for a
    /// fixed number after it. The work delegate, when given, must describe the frame that has just
    /// run, because it is read straight after each one.
    /// </summary>
    private static Figures Measure(Action frame, Func<double>? work, Scene scene)
    {
        // The panel is open, as when the player types a link.
        scene.Find("OnlinePanel")!.SetActive(true);
        // Three unrecorded frames keep the cost of opening the panel out of the baseline.
        Frames(frame, null, 3);
        var player = scene.FindComponents<OnlinePlayer>().Single();
        var (before, workBefore) = Frames(frame, work, FramesAround);
        player.InputUrl!.Text = Link;
        // Started before the click handler, so the time until the list shows includes the
        // handler's own work.
        var clock = Stopwatch.StartNew();
        player.HandleOnClickDownload();
        var (during, workDuring) = (new List<double>(), new List<double>());
        // The waiting animation is the sign that the list is not there yet, so the handler must
        // have switched it on by the time it returns. Frames run one at a time to test this after
        // each. The two-minute limit ends the wait if the animation stays on.
        while (player.AnimationObject!.ActiveSelf && clock.Elapsed < TimeSpan.FromMinutes(2))
        {
            var (one, oneWork) = Frames(frame, work, 1);
            during.AddRange(one);
            workDuring.AddRange(oneWork);
        }
        var listedAfter = clock.Elapsed.TotalSeconds;
        // These frames join the "during" figures, so a slow frame just after the list appears
        // still counts.
        var (after, workAfter) = Frames(frame, work, FramesAround);
        during.AddRange(after);
        workDuring.AddRange(workAfter);
        // The forced collection leaves only reachable objects in the heap figure. The peak belongs
        // to the whole process, so the window's figure also covers the headless run before it.
        return new Figures(Spread.Of(before), Spread.Of(during),
            work is null ? null : Spread.Of(workBefore), work is null ? null : Spread.Of(workDuring),
            listedAfter, player.PlaylistContent!.Children.Count,
            GC.GetTotalMemory(forceFullCollection: true) / 1048576.0, Process.GetCurrentProcess().PeakWorkingSet64 / 1048576.0);
    }

    private static (double[] Whole, double[] Work) Frames(Action frame, Func<double>? work, int count)
    {
        var (whole, worked) = (new double[count], new double[count]);
        var watch = new Stopwatch();
        for (var i = 0; i < count; i++)
        {
            watch.Restart();
            frame();
            // Read before the work delegate is called, so that call is not part of the frame's
            // time. Without a delegate the whole duration stands in for the work.
            whole[i] = watch.Elapsed.TotalMilliseconds;
            worked[i] = work?.Invoke() ?? whole[i];
        }
        return (whole, worked);
    }

    /// <summary>
    /// Ids are zero-padded to nine digits, so three entries give v000000000 to v000000002, each
    /// unique. The opening text leaves the entries array open, and the last append closes the
    /// array, the info object and the root.
    /// </summary>
    private static byte[] Answer(int entries)
    {
        var json = new StringBuilder("""{"url":"https://www.youtube.com/playlist?list=PLbench","info":{"title":"Bench","entries":[""");
        for (var i = 0; i < entries; i++)
            json.Append(i == 0 ? "" : ",").Append($$"""{"url":"https://www.youtube.com/watch?v=v{{i:D9}}","id":"v{{i:D9}}","title":"Song number {{i}} of the long list"}""");
        return Encoding.UTF8.GetBytes(json.Append("]}}").ToString());
    }

    /// <summary>Answers every request with the same playlist.</summary>
    private sealed class ResolverService : IDisposable
    {
        private readonly HttpListener _listener = new();

        public ResolverService(byte[] answer)
        {
            // HttpListener needs a definite port in its prefix, so a socket bound to port 0 lets
            // the system pick a free one. The probe must stop before the listener can take that
            // port.
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            BaseAddress = $"http://127.0.0.1:{((IPEndPoint)probe.LocalEndpoint).Port}";
            probe.Stop();
            // A listener prefix has to end with a slash, which BaseAddress leaves out.
            _listener.Prefixes.Add(BaseAddress + "/");
            _listener.Start();
            // Serves one request after another in the background, so the answer comes from outside
            // the thread that runs the frames.
            _ = Task.Run(async () =>
            {
                while (_listener.IsListening)
                {
                    try
                    {
                        var context = await _listener.GetContextAsync();
                        context.Response.ContentType = "application/json";
                        context.Response.ContentLength64 = answer.Length;
                        await context.Response.OutputStream.WriteAsync(answer);
                        context.Response.Close();
                    }
                    catch (Exception failure) when (failure is HttpListenerException or ObjectDisposedException or InvalidOperationException)
                    {
                        // Closing the listener makes the pending GetContextAsync throw, and
                        // returning here ends the task.
                        return;
                    }
                }
            });
        }

        public string BaseAddress { get; }

        public void Dispose() => _listener.Close();
    }
}

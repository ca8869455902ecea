/*
 * Plays a generated script through the real game process against a throwaway sound server and
 * prints two independent counts of audio dropouts. The script, the game's settings and the
 * server's files share one temporary folder, so the server must be disposed before the folder is
 * deleted. The game's own count is picked out of its captured output, while the other is read from
 * the server after the game has ended. Missing programs or a server that fails to start print a
 * skip line instead of failing.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Piano.Robustness;
using Piano.Scenes;

namespace Piano.Bench.Desktop;

/// <summary>
/// The desktop game in real time on a private PulseAudio null sink, under xvfb-run, for a number of
/// seconds of scripted play (a song and a key every quarter second): the underruns the game itself counts
/// (--audio-report) and those the sound server logs.
/// </summary>
public static class UnderrunBench
{
    public static void Run(int seconds)
    {
        var missing = new[] { "xvfb-run", "pulseaudio" }.Where(p => !OnPath(p)).ToList();
        if (missing.Count > 0)
        {
            Console.WriteLine($"underruns: skipped, needs {string.Join(" and ", missing)} (Debian xvfb, pulseaudio)");
            return;
        }
        var folder = Directory.CreateTempSubdirectory("velto-underruns").FullName;
        var server = NullSinkServer.Start(folder);
        try
        {
            // Checked inside the try so that the folder is still deleted when the server did not
            // start.
            if (server is null)
            {
                Console.WriteLine("underruns: skipped, the private PulseAudio server did not start");
                return;
            }
            var script = Path.Combine(folder, "play.txt");
            File.WriteAllText(script, Script(seconds));
            using var load = BuildLoad.StartIfWanted();
            var loadAtStart = MachineLoad.Now();
            // The script makes the game quit at the given second; the extra 60 s leave room for
            // start-up and shutdown before it is killed.
            var game = RunGame(folder, script, server.Address, TimeSpan.FromSeconds(seconds + 60));
            var loadAtEnd = MachineLoad.Now();
            // Without an "audio:" line the whole output is printed instead, which also carries
            // RunGame's time-out message into the report.
            var report = game.Split('\n').FirstOrDefault(l => l.StartsWith("audio:", StringComparison.Ordinal))?.Trim() ?? "no audio report: " + game.Trim();
            Console.WriteLine($"underruns: {seconds} s of the desktop game on the PulseAudio null sink (48 kHz), a song and a key every 0.25 s" +
                              (load is null ? "" : ", " + load.Description));
            Console.WriteLine($"  the machine: {loadAtStart} at the start, {loadAtEnd} at the end");
            Console.WriteLine($"  the game's count: {report}");
            var underruns = server.Underruns();
            Console.WriteLine($"  the sound server's count: {underruns.Count} underruns logged for the game's stream" +
                              (underruns.Count == 0 ? "" : $", at {string.Join(", ", underruns.Select(t => t.ToString("F1", CultureInfo.InvariantCulture) + " s"))} after it opened"));
        }
        finally
        {
            server?.Dispose();
            Directory.Delete(folder, recursive: true);
        }
    }

    // The first song, a key every quarter second, and the song chosen again every 40 s (songs end); with
    // <paramref name="record"/>, the recorder started and stopped every 30 s as well.
    internal static string Script(int seconds, bool record = false)
    {
        var text = new StringBuilder("1.0 click @HelpCloseButton\n1.3 click @SongsMenuButton\n1.6 click @SongItem1\n");
        // Each key is released 0.2 s after its press, before the next one 0.25 s on. With 10
        // seconds the last i is 31: down at 9.75, up at 9.95, then quit at 10.
        for (var i = 0; 2 + i * 0.25 < seconds; i++)
        {
            var at = 2 + i * 0.25;
            var key = KeyLayout.Shortcut(i % KeyLayout.KeyCount);
            text.Append(CultureInfo.InvariantCulture, $"{at:F2} keydown {key}\n{at + 0.2:F2} keyup {key}\n");
            // First reached at i = 159, where at is 41.75, giving clicks at 41.80 and 41.90. These
            // are written after the key's release at 41.95, so the script's lines are not in time
            // order.
            if (i % 160 == 159) text.Append(CultureInfo.InvariantCulture, $"{at + 0.05:F2} click @SongItem1\n{at + 0.15:F2} click @SongItem1\n");
            if (record && i % 120 == 60) text.Append(CultureInfo.InvariantCulture, $"{at + 0.1:F2} click @RecordButton\n");
        }
        return text.Append(CultureInfo.InvariantCulture, $"{seconds} quit\n").ToString();
    }

    private static string RunGame(string folder, string script, string pulseServer, TimeSpan patience)
    {
        var start = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true };
        string[] arguments = ["-a", "-s", "-screen 0 1280x720x24", Path.Combine(AppContext.BaseDirectory, "velto-piano"),
            "--settings", Path.Combine(folder, "settings"), "--script", script, "--audio-report", .. GameAudioPeriod.Arguments];
        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);
        start.Environment["PULSE_SERVER"] = pulseServer;
        using var process = Process.Start(start)!;
        // Both pipes are drained while the game runs, since a full one would block it and the wait
        // would time out.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(patience))
        {
            // The started process is the xvfb-run wrapper, so the game beneath it has to be killed
            // with the whole tree.
            process.Kill(entireProcessTree: true);
            return "the game did not end in time";
        }
        return output.Result + errors.Result;
    }

    private static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, program)));
}

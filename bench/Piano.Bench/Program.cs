using Piano.Bench.Desktop;
using Piano.Bench.Robustness;

namespace Piano.Bench;

/// <summary>
/// Runs the benchmarks named on the command line and prints their figures; without names, the summary
/// table. A number after a name sets its size: <c>dotnet run -c Release --project bench/Piano.Bench --
/// engine sound bank online online-playlist desktop-audio desktop-frame desktop-song-load fuzz 10000 soak 600 underruns 600 latency 20 stress 1800</c>
/// (desktop-frame and desktop-song-load under xvfb-run; underruns and latency start their X screen and a PulseAudio null sink themselves).
/// <c>--audio-period N</c> anywhere starts the game in underruns and latency with that sound period;
/// <c>--load build</c> runs a loop of <c>dotnet build</c> of the solution beside underruns and latency.
/// <c>library DIR KIND</c> writes a test library instead (<see cref="SongLibraryMaker"/>).
/// </summary>
public static class Program
{
    private static readonly Dictionary<string, Action<int?>> Benchmarks = new()
    {
        ["table"] = _ => Table.SummaryTable.Run(),
        ["engine"] = _ => EngineBenchmarks.Run(),
        ["sound"] = _ => SoundBenchmarks.Run(),
        // The generated bank's piano beside FluidR3's, its build time and size.
        ["bank"] = _ => BankBenchmarks.Run(),
        ["desktop-audio"] = _ => AudioCallbackBench.Run(),
        // Needs a display (xvfb-run); without one it says so and skips.
        ["desktop-frame"] = _ => FrameBench.Run(),
        // The piano scene at rest and while the Prelude and the Turkish March are practised (xvfb-run).
        ["desktop-practice"] = _ => PracticeFrameBench.Run(),
        // The window's frames while a big song (default 1,850,000 notes: 15 MB) is dropped, chosen and practised (xvfb-run).
        ["desktop-song-load"] = notes => SongLoadBench.Run(notes ?? 1_850_000),
        ["online"] = _ => OnlineBenchmarks.Run(),
        // Entries in one playlist answer (default 200,000); in the window too under xvfb-run.
        ["online-playlist"] = entries => OnlinePlaylistBench.Run(entries ?? 200_000),
        // Damaged files of each kind (default 10,000).
        ["fuzz"] = cases => FuzzBench.Run(cases ?? 10_000),
        // Seconds of simulated play on the headless host (default 600).
        ["soak"] = seconds => SoakBench.Run(seconds ?? 600),
        // Seconds of the desktop game in real time on the null sink (default 600).
        ["underruns"] = seconds => UnderrunBench.Run(seconds ?? 600),
        // Rounds of key to sound at the device, beside fluidsynth (default 20); starts Xvfb and a null sink itself.
        ["latency"] = rounds => LatencyBench.Run(rounds ?? 20),
        // Seconds of the game under heap checks, other clients and a sound server restart (default 1800); starts Xvfb and a null sink itself.
        ["stress"] = seconds => StressBench.Run(seconds ?? 1800),
    };

    public static int Main(string[] args)
    {
        // Not a benchmark: writes a test library for measuring the game's start-up from outside.
        if (args is ["library", .. var library]) return SongLibraryMaker.Run(library);
        var period = Array.IndexOf(args, "--audio-period");
        if (period >= 0)
        {
            if (period + 1 >= args.Length || !int.TryParse(args[period + 1], out var frames))
            {
                Console.Error.WriteLine("--audio-period expects a number of frames");
                return 2;
            }
            GameAudioPeriod.Frames = frames;
            args = [.. args[..period], .. args[(period + 2)..]];
        }
        var load = Array.IndexOf(args, "--load");
        if (load >= 0)
        {
            if (load + 1 >= args.Length || args[load + 1] != "build")
            {
                Console.Error.WriteLine("--load expects \"build\" (a loop of dotnet build of the solution)");
                return 2;
            }
            BuildLoad.Wanted = true;
            args = [.. args[..load], .. args[(load + 2)..]];
        }
        var names = args.Length == 0 ? ["table"] : args;
        for (var i = 0; i < names.Length; i++)
        {
            if (!Benchmarks.TryGetValue(names[i], out var run))
            {
                Console.Error.WriteLine($"unknown benchmark \"{names[i]}\"; known: {string.Join(", ", Benchmarks.Keys)}");
                return 2;
            }
            int? size = i + 1 < names.Length && int.TryParse(names[i + 1], out var number) && number > 0 ? number : null;
            if (size is not null) i++;
            run(size);
        }
        return 0;
    }
}

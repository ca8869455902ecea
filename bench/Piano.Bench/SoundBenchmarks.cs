/*
 * Measures what the synthesizers cost: parsing a SoundFont, rendering blocks with a set number of
 * voices, allocating while playing, and rendering whole songs beside the fluidsynth program. Run
 * goes from the generated bank to FluidR3 and leaves the comparison for last, since it needs both
 * the program and that file. The comparison is also open to other callers through
 * CanCompareRender, which should be checked first, and CompareWithFluidsynth. Repeated timings go
 * through Median, while the block loops sort their own samples.
 */
using System.Diagnostics;
using MeltySynth;
using Piano.Sound;
using Piano.Sound.Bank;
using Piano.Sound.Midi;

namespace Piano.Bench;

/// <summary>
/// Sound figures: offline song rendering against the fluidsynth command line on the same files, the cost
/// of one 256-frame block by voice count, allocations on the render path, SoundFont parse time and memory.
/// </summary>
public static class SoundBenchmarks
{
    /// <summary>
    /// Serves as the font for both sides of the render comparison; without it Run measures with the
    /// generated bank.
    /// </summary>
    public const string FluidR3 = "/usr/share/sounds/sf2/FluidR3_GM.sf2";
    private const int Rate = 48000;
    /// <summary>
    /// Given to our synthesizer and to fluidsynth alike, so both drop voices at the same limit.
    /// </summary>
    private const int Polyphony = 64;

    /// <summary>Offline render speed of one song, ours and fluidsynth's, as multiples of real time.</summary>
    public sealed record RenderSpeed(double SongSeconds, double Ours, double Fluidsynth);

    /// <summary>Whether fluidsynth and FluidR3 are installed, so the render comparison can run.</summary>
    public static bool CanCompareRender => File.Exists(FluidR3) && OnPath("fluidsynth");

    /// <summary>Renders the song on FluidR3 with ours and with fluidsynth (its start-up taken off its time).</summary>
    public static RenderSpeed CompareWithFluidsynth(SoundFont font, string song)
    {
        // Holds the empty song and fluidsynth's output file; the finally block removes it even
        // when a render throws.
        var folder = Directory.CreateTempSubdirectory("velto-bench").FullName;
        try
        {
            return CompareRender(font, song, folder, FluidsynthStartUp(folder));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>The built-in song the render comparison plays.</summary>
    public static string ComparedSong => Path.Combine(AppContext.BaseDirectory, "assets", "songs", "06_CanonInD.mid");

    public static void Run()
    {
        var hasFluidR3 = File.Exists(FluidR3);
        Console.WriteLine("== SoundFont parse time and memory");
        var generated = GeneratedBank.Build();
        // Parse takes a function rather than a stream because it reads the bank three times and
        // disposes each stream.
        var generatedFont = Parse("generated bank", () => new MemoryStream(generated));
        var font = hasFluidR3 ? Parse("FluidR3_GM.sf2", () => File.OpenRead(FluidR3)) : generatedFont;

        Console.WriteLine("== Cost of one 256-frame block, reverb and chorus on (FluidR3 plays stereo pairs of voices)");
        foreach (var (name, candidate) in new[] { ("generated bank", generatedFont), ("FluidR3", font) }.Distinct())
            foreach (var voices in new[] { 1, 16, 64 }) BlockCost(name, candidate, voices);
        RenderPathAllocations(generatedFont);
        SongRenderCost(generatedFont);

        Console.WriteLine("== Offline render against fluidsynth (real-time factor = song seconds / render seconds)");
        if (!CanCompareRender)
        {
            Console.WriteLine("   skipped: needs fluidsynth and " + FluidR3 + " (Debian fluidsynth, fluid-soundfont-gm)");
            return;
        }
        var folder = Directory.CreateTempSubdirectory("velto-bench").FullName;
        try
        {
            var dense = Path.Combine(folder, "dense8.mid");
            File.WriteAllBytes(dense, DenseEightChannelSong());
            // Measured once and used for both songs, as it depends on the SoundFont and not on the
            // song.
            var startUp = FluidsynthStartUp(folder);
            Console.WriteLine($"   fluidsynth start-up and SoundFont load, subtracted from its times: {startUp:F2} s");
            foreach (var file in new[] { ComparedSong, dense })
            {
                var speed = CompareRender(font, file, folder, startUp);
                Console.WriteLine($"   {Path.GetFileName(file)} ({speed.SongSeconds:F0} s): ours {speed.Ours:F1}x real time, fluidsynth {speed.Fluidsynth:F1}x, " +
                                  $"ours-to-theirs {speed.Ours / speed.Fluidsynth:F2}");
            }
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// Times three parses and weighs the font left by the last one. Opening the stream is outside
    /// the timed span, and the generated bank's bytes exist before the first memory reading, so
    /// neither counts.
    /// </summary>
    private static SoundFont Parse(string name, Func<Stream> open)
    {
        SoundFont? font = null;
        GC.Collect();
        var before = GC.GetTotalMemory(true);
        var seconds = Median(3, () =>
        {
            // Drops the previous run's font, so the memory held at the end is that of one font and
            // not of three.
            font = null;
            using var stream = open();
            var watch = Stopwatch.StartNew();
            font = new SoundFont(stream);
            return watch.Elapsed.TotalSeconds;
        });
        var held = GC.GetTotalMemory(true) - before;
        Console.WriteLine($"   {name}: parse {seconds * 1000:F0} ms (median of 3), held {held / 1048576.0:F1} MiB");
        return font!;
    }

    /// <summary>
    /// Brings the synthesizer to about the wanted number of voices, lets it settle, then times
    /// 2,000 blocks one by one to show the spread as well as the middle.
    /// </summary>
    private static void BlockCost(string name, SoundFont font, int voices)
    {
        var synth = new Synthesizer(font, new SynthesizerSettings(Rate) { MaximumPolyphony = Polyphony });
        var left = new float[256];
        var right = new float[256];
        // Sustained organ notes keep their voices for the whole measurement.
        for (var channel = 0; channel < 4; channel++) synth.ProcessMidiMessage(channel, 0xC0, 16, 0);
        // Adds one key at a time over four channels. Keys 36 to 99 are 64 notes, just enough for
        // 64 voices at one voice each. A note that takes two voices can step past the target, so
        // the printed line gives the count actually reached.
        for (var key = 36; synth.ActiveVoiceCount < voices && key < 100; key++)
        {
            synth.NoteOn(key % 4, key, 90);
            synth.Render(left, right);
        }
        for (var i = 0; i < 2000; i++) synth.Render(left, right);
        // 256 frames at 48 kHz last 5.33 ms, so a median of 53 µs is printed as about 1 % of the
        // block.
        var blockSeconds = 256.0 / Rate;
        var costs = new double[2000];
        for (var i = 0; i < costs.Length; i++)
        {
            var watch = Stopwatch.StartNew();
            synth.Render(left, right);
            costs[i] = watch.Elapsed.TotalSeconds;
        }
        Array.Sort(costs);
        Console.WriteLine($"   {name}, {synth.ActiveVoiceCount,2} voices: median {costs[costs.Length / 2] * 1e6:F0} µs = {100 * costs[costs.Length / 2] / blockSeconds:F2} % of the block, " +
                          $"99th percentile {100 * costs[costs.Length * 99 / 100] / blockSeconds:F2} %");
    }

    private static void RenderPathAllocations(SoundFont font)
    {
        var synth = new SoundFontSynth(font, Rate);
        var left = new float[512];
        var right = new float[512];
        // Starts one key and releases another half the 24-key range away: key 48 starts at block 0
        // and is released at block 12, so about twelve notes are held. Every sixteenth block also
        // changes the program, going round 0, 16 and so on up to 112.
        void Block(int i)
        {
            synth.NoteOn(0, 48 + i % 24, 90);
            synth.NoteOff(0, 48 + (i + 12) % 24);
            if (i % 16 == 0) synth.ProcessMidiMessage(0, 0xC0, i % 128, 0);
            var frames = i % 2 == 0 ? 512 : 388;
            synth.Render(left.AsSpan(0, frames), right.AsSpan(0, frames));
        }
        // Covers both block lengths, the full key range and each of the programs used, so the
        // counted loop meets nothing for the first time.
        for (var i = 0; i < 200; i++) Block(i);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10000; i++) Block(i);
        var perBlock = (GC.GetAllocatedBytesForCurrentThread() - before) / 10000.0;
        Console.WriteLine($"   allocations per block with queued notes and program changes (both threads counted here): {perBlock:F1} bytes");
    }

    /// <summary>The audio thread's side alone: a song sequenced and rendered by its synthesizer in a sound server's block lengths.</summary>
    private static void SongRenderCost(SoundFont font)
    {
        var synth = new SoundFontSynth(font, Rate);
        // Looping keeps notes coming however short the song is: the 22,000 blocks below average
        // 284 frames, about 130 seconds of sound. The file can be closed here because it is parsed
        // by then.
        using (var file = File.OpenRead(ComparedSong)) synth.PlaySong(SongFile.Parse(file), loop: true);
        int[] lengths = [64, 129, 254, 258, 383, 512, 388];
        // Must hold the longest entry of lengths, as Block takes slices of these arrays.
        var left = new float[512];
        var right = new float[512];
        void Block(int i) => synth.Render(left.AsSpan(0, lengths[i % lengths.Length]), right.AsSpan(0, lengths[i % lengths.Length]));
        for (var i = 0; i < 2000; i++) Block(i);
        // Allocated before the counter is read, so the array itself is not charged to the blocks.
        var costs = new long[20000];
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < costs.Length; i++)
        {
            var start = Stopwatch.GetTimestamp();
            Block(i);
            costs[i] = Stopwatch.GetTimestamp() - start;
        }
        var perBlock = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)costs.Length;
        Array.Sort(costs);
        double Micro(long ticks) => ticks * 1e6 / Stopwatch.Frequency;
        Console.WriteLine($"   {Path.GetFileName(ComparedSong)} sequenced and rendered by its synthesizer, blocks of {string.Join("/", lengths)} frames: " +
                          $"median {Micro(costs[costs.Length / 2]):F1} µs, p99 {Micro(costs[costs.Length * 99 / 100]):F1} µs, {perBlock:F2} bytes allocated per block");
    }

    /// <summary>
    /// Rendering a song with no tracks leaves little but process start and SoundFont loading, which
    /// CompareRender then subtracts.
    /// </summary>
    private static double FluidsynthStartUp(string folder)
    {
        var empty = Path.Combine(folder, "empty.mid");
        File.WriteAllBytes(empty, new MidiFileWriter(120).ToBytes());
        return Median(3, () => Fluidsynth(empty, folder));
    }

    private static RenderSpeed CompareRender(SoundFont font, string file, string folder, double startUp)
    {
        var song = new MidiFile(file);
        // Renders two seconds past the song's end; the same length is the numerator of both
        // speeds.
        var seconds = song.Length.TotalSeconds + 2;
        // The synthesizer and sequencer are built before the watch starts, which matches taking
        // the start-up off fluidsynth's time. A fresh pair for each run means no voices or effects
        // carry over.
        var ours = Median(3, () =>
        {
            var synth = new Synthesizer(font, new SynthesizerSettings(Rate) { MaximumPolyphony = Polyphony, EnableReverbAndChorus = true });
            var sequencer = new MidiFileSequencer(synth);
            sequencer.Play(song, false);
            var left = new float[512];
            var right = new float[512];
            var watch = Stopwatch.StartNew();
            // Goes on in whole blocks until the length is covered: 62 seconds are 2,976,000
            // frames, which take 5,813 blocks.
            for (var done = 0; done < seconds * Rate; done += 512) sequencer.Render(left, right);
            return watch.Elapsed.TotalSeconds;
        });
        // The floor of one millisecond keeps the divisor positive when a very short render
        // measures no longer than the start-up.
        var theirs = Math.Max(1e-3, Median(3, () => Fluidsynth(file, folder)) - startUp);
        // Speeds are song seconds per render second, so 62 seconds rendered in 0.5 give 124.
        return new RenderSpeed(seconds, seconds / ours, seconds / theirs);
    }

    /// <summary>
    /// Returns the wall time of the whole process, start-up included. Sample rate, polyphony,
    /// reverb and chorus are set to match our side, so a change to one side has to be made on the
    /// other.
    /// </summary>
    private static double Fluidsynth(string file, string folder)
    {
        var start = new ProcessStartInfo("fluidsynth") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in new[] { "-ni", "-q", "-F", Path.Combine(folder, "out.wav"), "-r", Rate.ToString(),
                     "-o", $"synth.polyphony={Polyphony}", "-o", "synth.reverb.active=1", "-o", "synth.chorus.active=1", FluidR3, file })
            start.ArgumentList.Add(argument);
        var watch = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        // The output is read away so that it neither reaches the benchmark's console nor fills the
        // pipe before the wait for exit.
        process.StandardOutput.ReadToEnd();
        process.StandardError.ReadToEnd();
        process.WaitForExit();
        return watch.Elapsed.TotalSeconds;
    }

    // Eight instruments playing sixteenth-note chords for a minute: a dense, many-voice song.
    private static byte[] DenseEightChannelSong()
    {
        // Times are in beats at 120 a minute: 480 steps of 0.25 make 120 beats, or one minute.
        // Each chord lasts two steps, so up to 8 channels × 3 notes × 2 = 48 notes are held at
        // once. Keys run from 36 to 89 and velocities from 70 to 109, inside MIDI's limits.
        var song = new MidiFileWriter(120);
        int[] programs = { 0, 24, 33, 48, 56, 73, 80, 11 };
        for (var channel = 0; channel < 8; channel++)
        {
            var track = song.AddTrack($"Part {channel}", channel, programs[channel]);
            for (var step = 0; step < 120 * 4; step++)
                foreach (var interval in new[] { 0, 4, 7 })
                    track.Note(step * 0.25, 0.5, 36 + channel * 6 + interval + step % 5, 70 + step % 40);
        }
        return song.ToBytes();
    }

    /// <summary>
    /// Runs the measurements one after another and returns the middle value, index 1 of three. The
    /// number of runs must be at least 1, and an odd number has a true middle.
    /// </summary>
    private static double Median(int runs, Func<double> measure)
    {
        var values = Enumerable.Range(0, runs).Select(_ => measure()).Order().ToArray();
        return values[runs / 2];
    }

    /// <summary>
    /// Looks for the file in each PATH folder in turn and stops at the first hit: "/usr/bin:/bin"
    /// tries /usr/bin/fluidsynth, then /bin/fluidsynth. Nothing is started.
    /// </summary>
    private static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, program)));
}

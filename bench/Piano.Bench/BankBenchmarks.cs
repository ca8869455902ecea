/*
 * Prints how the generated SoundFont compares with FluidR3 and gathers a list of missed goals for
 * each half of the report. Run times the bank's build on one core, parses the bytes it got, and
 * measures piano notes from both fonts through NoteMeasures. It then hands the same two fonts to
 * Sustained, which does the like with HeldNote for the held instruments. When the FluidR3 file is
 * absent its font is null: our own figures and the goals that need no reference are still
 * reported, and the comparisons drop out. A missed goal is printed, not thrown.
 */
using System.Diagnostics;
using MeltySynth;
using Piano.Robustness;
using Piano.Sound.Bank;

namespace Piano.Bench;

/// <summary>
/// The generated bank's piano beside FluidR3's on the same notes, rendered offline: brightness after the
/// onset and its fade, the level's fall while held, loudness and brightness by velocity, the release tail;
/// its bowed, blown and organ instruments beside FluidR3's held notes; and the bank's build time and sample size.
/// </summary>
public static class BankBenchmarks
{
    /// <summary>
    /// Name turns a key into its octave by dividing by 12, so these must be multiples of 12: 36
    /// prints as C2, 84 as C6.
    /// </summary>
    private static readonly int[] Keys = { 36, 48, 60, 72, 84 };
    /// <summary>
    /// Order matters: Run takes index 0 as the soft note and index 1 as the hard one.
    /// </summary>
    private static readonly int[] Velocities = { 40, 110 };

    public static void Run()
    {
        Console.WriteLine("== Generated bank: build time and size (in-process, pinned to one core)");
        var bytes = OnOneCore(() =>
        {
            var watch = Stopwatch.StartNew();
            var first = GeneratedBank.Build();
            Console.WriteLine($"   first build in this process (code compiled on the way) {watch.Elapsed.TotalMilliseconds:F0} ms");
            // ToArray forces the lazy query to run its five builds here. The times come out
            // sorted, so index 2 is the median and 0 and 4 are the extremes.
            var times = Enumerable.Range(0, 5).Select(_ =>
            {
                watch.Restart();
                GeneratedBank.Build();
                return watch.Elapsed.TotalMilliseconds;
            }).Order().ToArray();
            Console.WriteLine($"   later builds {times[2]:F0} ms (median of 5, {times[0]:F0}-{times[4]:F0})");
            var folder = Directory.CreateTempSubdirectory("velto-bank-bench").FullName;
            try
            {
                // The folder is new and empty, so the first Load has to build and save, and the
                // second finds the saved bank.
                var cache = new BankCache(folder);
                watch.Restart();
                cache.Load();
                var built = watch.Elapsed.TotalMilliseconds;
                watch.Restart();
                cache.Load();
                Console.WriteLine($"   through the cache: build, save and parse {built:F0} ms; read and parse {watch.Elapsed.TotalMilliseconds:F0} ms");
            }
            finally
            {
                Directory.Delete(folder, true);
            }
            return first;
        });
        var ours = new SoundFont(new MemoryStream(bytes));
        Console.WriteLine($"   file {bytes.Length / 1048576.0:F1} MiB, samples {ours.WaveData.Length * 2 / 1048576.0:F1} MiB");

        var theirs = File.Exists(SoundBenchmarks.FluidR3) ? new SoundFont(SoundBenchmarks.FluidR3) : null;
        Console.WriteLine("== Acoustic piano, ours | FluidR3 (held 3 s; centroids in Hz at 50 ms and 1.5 s; fade = late/early;");
        Console.WriteLine("   fall = dB from 0.1 s to 2 s; tail = dB down 0.1 s and 0.3 s after release)");
        Console.WriteLine("   note vel | level  c50   fade  fall  tail      | level  c50   fade  fall  tail      | c50 ratio  fall ratio");
        var goals = new List<string>();
        foreach (var key in Keys)
        {
            // The velocity order is kept, so pair[0] is the note at 40 and pair[1] the one at 110.
            var pair = Velocities.Select(v => (Ours: NoteMeasures.Of(ours, 0, key, v), Theirs: theirs is null ? null : NoteMeasures.Of(theirs, 0, key, v))).ToArray();
            foreach (var (o, t) in pair)
            {
                var compare = t is null ? "" : $" | {Row(t)} | {o.EarlyCentroid / t.EarlyCentroid,9:F2}  {o.FallDb / t.FallDb,10:F2}";
                Console.WriteLine($"   {Name(key),-4} {o.Velocity,3} | {Row(o)}{compare}");
                // A ratio of 1 means equal brightness; 1400 Hz against 1000 Hz gives 1.4, which is
                // 0.4 off and misses the goal.
                if (t is not null && Math.Abs(o.EarlyCentroid / t.EarlyCentroid - 1) > 0.3) goals.Add($"{Name(key)}/{o.Velocity} early centroid off by more than 30 %");
                // Bounded by 1.5 and its reciprocal 0.67, so falling too fast and too slowly count
                // alike. Falls of opposite sign give a negative ratio and miss too.
                if (t is not null && (o.FallDb / t.FallDb > 1.5 || o.FallDb / t.FallDb < 1 / 1.5)) goals.Add($"{Name(key)}/{o.Velocity} fall off by more than a factor 1.5");
                if (o.Fade > 0.8) goals.Add($"{Name(key)}/{o.Velocity} brightness fades too little");
                // The release must be audible but short: 3 to 20 dB down after 0.1 s, and at least
                // 20 dB down after 0.3 s.
                if (o.ReleaseDrop100 is < 3 or > 20 || o.ReleaseDrop300 < 20) goals.Add($"{Name(key)}/{o.Velocity} release tail");
            }
            var (soft, hard) = (pair[0].Ours, pair[1].Ours);
            Console.WriteLine($"   {Name(key),-4} 110 over 40: {hard.OnsetDb - soft.OnsetDb:F1} dB louder, centroid x{hard.EarlyCentroid / soft.EarlyCentroid:F2}" +
                              (theirs is null ? "" : $" (FluidR3 {pair[1].Theirs!.OnsetDb - pair[0].Theirs!.OnsetDb:F1} dB, x{pair[1].Theirs!.EarlyCentroid / pair[0].Theirs!.EarlyCentroid:F2})"));
            if (hard.OnsetDb - soft.OnsetDb < 6 || hard.EarlyCentroid < 1.2 * soft.EarlyCentroid) goals.Add($"{Name(key)} velocity: too little louder or brighter");
        }
        Console.WriteLine(goals.Count == 0 ? "   every goal met" : "   goals missed: " + string.Join("; ", goals));
        Sustained(ours, theirs);
    }

    // The blown, bowed and organ instruments of the selector, each against FluidR3's on the same notes.
    private static readonly (string Name, int Program)[] SustainedPrograms =
    {
        ("Violin", 40), ("Cello", 42), ("Flute", 73), ("Drawbar Organ", 16), ("Percussive Organ", 17),
        ("Rock Organ", 18), ("Accordion", 21), ("Harmonica", 22), ("Trumpet", 56),
    };

    /// <summary>
    /// Sustained and SustainedRow rely on this order: index 1 is C4, which gives level and attack,
    /// and the first and last keys give the centroid rise.
    /// </summary>
    private static readonly int[] SustainedKeys = { 48, 60, 72 };

    /// <summary>
    /// Goals: the centroid at 0.3 s within 40 % of FluidR3's at C3, C4 and C5, and its rise from C3 to C5
    /// within 40 % of FluidR3's; the attack within a factor 2 of FluidR3's (or both under 20 ms); the
    /// first second of C4 within 3 dB of our piano's; the loop join no steeper than the rest (at most 1.25).
    /// </summary>
    private static void Sustained(SoundFont ours, SoundFont? theirs)
    {
        Console.WriteLine("== Sustained instruments, ours | FluidR3 (velocity 100, held 4 s; centroid in Hz at 0.3 s for C3 C4 C5;");
        Console.WriteLine("   rise = C5/C3 centroid; attack = ms to -3 dB of the held level; level = dB of C4's first second against");
        Console.WriteLine("   the same font's piano; loop = largest step at the loop joins over the largest elsewhere)");
        Console.WriteLine("   instrument       |  C3    C4    C5   rise attack level loop |  C3    C4    C5   rise attack level loop");
        // Each font is levelled against its own piano, so a general loudness difference between
        // the fonts cancels out. The 0 for a missing FluidR3 is not printed.
        var piano = (Ours: HeldNote.Of(ours, 0, 60).FirstSecondDb, Theirs: theirs is null ? 0 : HeldNote.Of(theirs, 0, 60).FirstSecondDb);
        var goals = new List<string>();
        foreach (var (name, program) in SustainedPrograms)
        {
            var mine = SustainedKeys.Select(k => HeldNote.Of(ours, program, k)).ToArray();
            var other = theirs is null ? null : SustainedKeys.Select(k => HeldNote.Of(theirs, program, k)).ToArray();
            Console.WriteLine($"   {name,-16} | {SustainedRow(mine, piano.Ours)}" + (other is null ? "" : $" | {SustainedRow(other, piano.Theirs)}"));
            if (Math.Abs(mine[1].FirstSecondDb - piano.Ours) > 3) goals.Add($"{name} level");
            if (mine.Max(n => n.LoopJump) > 1.25) goals.Add($"{name} loop join");
            // The level and loop goals above need our font alone, so they are checked before
            // instruments without a reference are left.
            if (other is null) continue;
            for (var i = 0; i < mine.Length; i++)
                if (Math.Abs(mine[i].Centroid / other[i].Centroid - 1) > 0.4) goals.Add($"{name} {Name(SustainedKeys[i])} centroid");
            if (Math.Abs(Rise(mine) / Rise(other) - 1) > 0.4) goals.Add($"{name} centroid rise");
            var (attack, theirAttack) = (mine[1].AttackSeconds, other[1].AttackSeconds);
            // Very short attacks are exempt: 15 ms against 5 ms passes because both are under 20
            // ms, while 60 ms against 25 ms misses, as 60 exceeds twice 25.
            if (Math.Max(attack, theirAttack) > 0.02 && (attack > 2 * theirAttack || theirAttack > 2 * attack)) goals.Add($"{name} attack");
        }
        Console.WriteLine(goals.Count == 0 ? "   every goal met" : "   goals missed: " + string.Join("; ", goals));
    }

    private static double Rise(HeldNote[] notes) => notes[^1].Centroid / notes[0].Centroid;

    /// <summary>
    /// Attack and level come from the C4 note, but the loop figure is the worst of the three notes.
    /// </summary>
    private static string SustainedRow(HeldNote[] notes, double pianoDb) =>
        string.Join(" ", notes.Select(n => $"{n.Centroid,5:F0}")) +
        $" {Rise(notes),5:F2} {notes[1].AttackSeconds * 1000,5:F0} {notes[1].FirstSecondDb - pianoDb,5:F1} {notes.Max(n => n.LoopJump),4:F2}";

    // Elsewhere than Linux and Windows the affinity cannot be set: measured on all cores then.
    private static T OnOneCore<T>(Func<T> measure)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsWindows()) return measure();
        using var process = Process.GetCurrentProcess();
        var all = process.ProcessorAffinity;
        // The affinity is a bit mask with one bit per core; with 8 cores this is 1 << 7, the last
        // core alone.
        process.ProcessorAffinity = 1 << (Environment.ProcessorCount - 1);
        try
        {
            return measure();
        }
        finally
        {
            // Restored even when the measurement throws; otherwise the rest of the process would
            // stay on one core.
            process.ProcessorAffinity = all;
        }
    }

    private static string Row(NoteMeasures m) =>
        $"{m.OnsetDb,5:F1} {m.EarlyCentroid,5:F0} {m.Fade,6:F2} {m.FallDb,5:F1} {m.ReleaseDrop100,4:F1}/{m.ReleaseDrop300,4:F1}";

    private static string Name(int key) => "C" + (key / 12 - 1);
}

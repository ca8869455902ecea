/*
 * Feeds damaged copies of one generated bank to the SoundFont load, case by case, and sorts the
 * results into an OutcomeTally. Run writes each copy to disk and picks the candidate list; RunCase
 * waits for the load, judges from its Source and warnings which bank won, then has PlayProblem
 * render notes on that bank. The first check that fails records a fault and ends the case, so a
 * case adds one entry to the tally. Cases share the damaged file's path and the two render
 * buffers, so they must run one after another.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using MeltySynth;
using Piano.Robustness.Mutation;
using Piano.Sound;
using Piano.Sound.Bank;
using Piano.Sound.Fonts;

namespace Piano.Robustness;

/// <summary>
/// Damaged copies of the generated bank offered to the game's SoundFont load as the first candidate,
/// an intact bank as the next (every <see cref="GeneratedOnlyEvery"/>th case none, so the game must build
/// its own). Each case must end with a SoundFont that plays finite sound, and each file turned away must
/// be named in one warning line.
/// </summary>
public sealed partial class SoundFontHarness : IDisposable
{
    /// <summary>
    /// Counted from the end of each group: cases 49, 99, 149 and so on get no intact fallback, so a
    /// run of fewer than 50 cases never reaches the generated bank this way.
    /// </summary>
    public const int GeneratedOnlyEvery = 50;
    private const int Rate = 48000;
    private const int Frames = 512;

    /// <summary>
    /// The index doubles as the MIDI channel, so these take channels 0 to 4 and stay clear of drum
    /// channel 9.
    /// </summary>
    private static readonly int[] Programs = { 0, 19, 40, 73, 118 };

    private readonly string _folder = Directory.CreateTempSubdirectory("velto-sf-fuzz").FullName;
    private readonly byte[] _pristine = GeneratedBank.Build();
    private readonly string _pristinePath;
    private readonly float[] _left = new float[Frames];
    private readonly float[] _right = new float[Frames];

    /// <summary>
    /// Field initialisers run before this body, so the folder and the bank's bytes already exist
    /// here.
    /// </summary>
    public SoundFontHarness() => File.WriteAllBytes(_pristinePath = Path.Combine(_folder, "intact.sf2"), _pristine);

    public OutcomeTally Run(int cases, int seed)
    {
        var mutator = new ByteMutator(seed, ChunkMap.Riff);
        var tally = new OutcomeTally();
        var damagedPath = Path.Combine(_folder, "damaged.sf2");
        for (var i = 0; i < cases; i++)
        {
            var (kind, bytes) = mutator.Mutate(_pristine);
            File.WriteAllBytes(damagedPath, bytes);
            var candidates = i % GeneratedOnlyEvery == GeneratedOnlyEvery - 1 ? new[] { damagedPath } : new[] { damagedPath, _pristinePath };
            // Started after the damaged copy is written, so the time covers loading and playing
            // but not the mutation.
            var watch = Stopwatch.StartNew();
            RunCase(kind, candidates, tally, watch);
        }
        return tally;
    }

    private void RunCase(string kind, string[] candidates, OutcomeTally tally, Stopwatch watch)
    {
        var warnings = new List<string>();
        SoundFontLoad load;
        SoundFont font;
        try
        {
            // The callback may run on the load's own thread, hence the lock; the list is read
            // without it only once the task has ended.
            load = SoundFontLoad.Start(candidates, line => { lock (warnings) warnings.Add(line); });
            font = load.Task.GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            tally.Fault("the load itself failed", $"{kind}: {e}", watch.Elapsed);
            return;
        }

        // Null means the damaged file itself was accepted. A Source matching neither path counts
        // as the generated bank.
        var fellTo = load.Source == candidates[0] ? null : load.Source == _pristinePath ? "the next candidate" : "the generated bank";
        if (fellTo is not null && !(warnings.Count == 1 && warnings[0].StartsWith($"SoundFont {candidates[0]}: ", StringComparison.Ordinal)))
        {
            tally.Fault("turned away without one clear line", $"{kind}: {string.Join(" | ", warnings)}", watch.Elapsed);
            return;
        }

        var trouble = PlayProblem(font);
        if (trouble is not null)
        {
            tally.Fault(fellTo is null ? "accepted, then failed to play" : $"fell back to {fellTo}, which failed to play", $"{kind}: {trouble}", watch.Elapsed);
            return;
        }
        var outcome = fellTo is null ? "accepted and plays" : $"turned away ({Reason(warnings[0])}), {fellTo} plays";
        tally.Add(outcome, fellTo is null ? kind : warnings[0], watch.Elapsed);
    }

    /// <summary>Plays notes over several programs and the drums through the game's synthesizer; the problem met, or null.</summary>
    private string? PlayProblem(SoundFont font)
    {
        try
        {
            var synth = new SoundFontSynth(font, Rate);
            for (var c = 0; c < Programs.Length; c++)
            {
                synth.ProcessMidiMessage(c, VeltoSynth.ProgramChange, Programs[c], 0);
                // Channel 0 gets keys 24, 43, 62, 81, 100 and 119, channel 4 only 72, 91 and 110,
                // so low and high key ranges are both touched.
                for (var key = 24 + 12 * c; key < 128; key += 19) synth.NoteOn(c, key, 100);
            }
            synth.NoteOn(9, 38, 127);
            for (var block = 0; block < 8; block++)
            {
                // Blocks 0 to 4 (2560 frames, about 53 ms) render held notes; blocks 5 to 7 render
                // what follows the note-off.
                if (block == 5) synth.NoteOffAll(false);
                synth.Render(_left, _right);
                for (var i = 0; i < Frames; i++)
                    if (!float.IsFinite(_left[i]) || !float.IsFinite(_right[i])) return $"non-finite output in block {block}";
            }
            return null;
        }
        catch (Exception e)
        {
            // Returned as text so that a bank that breaks the synthesizer becomes a fault and the
            // run goes on.
            return e.GetType().Name + ": " + e.Message;
        }
    }

    // "SoundFont /tmp/x.sf2: truncated (12 of 40 bytes); trying the next one." -> "truncated (# of # bytes)"
    private static string Reason(string warning)
    {
        var reason = warning[(warning.IndexOf(": ", StringComparison.Ordinal) + 2)..];
        reason = reason[..reason.LastIndexOf("; trying", StringComparison.Ordinal)].ReplaceLineEndings(" ");
        // Masking the varying parts lets warnings that differ only in sizes or names share one
        // outcome in the tally, whose example keeps the full text.
        return Numbers().Replace(Quoted().Replace(reason, "'…'"), "#");
    }

    [GeneratedRegex("'[^']*'")]
    private static partial Regex Quoted();

    [GeneratedRegex(@"\d+")]
    private static partial Regex Numbers();

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}

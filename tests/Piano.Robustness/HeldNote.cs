using MeltySynth;

namespace Piano.Robustness;

/// <summary>
/// What a listener hears of a sustained note held four seconds, rendered offline: its brightness (the spectrum's
/// centroid) at 0.3 s; how long it takes to swell to within 3 dB of its held level; its first 2 ms against
/// the held level (a click at the note-on would be loud); its loudness over the first second; and how
/// smoothly the sample's loop joins (the largest step between neighbouring points right where the loop
/// starts over, against the largest anywhere else while the note is held).
/// </summary>
public sealed record HeldNote(double Centroid, double AttackSeconds, double StartDb, double FirstSecondDb, double LoopJump)
{
    private const double Hold = 4.0;

    private const double CentroidTime = 0.3;

    /// <summary>The part of the note after its attack that the loop check looks at.</summary>
    private const double Settled = 0.5;

    /// <summary>How close to a predicted loop join a step counts as being at the join.</summary>
    private const double AtJoin = 0.0015;

    private const int Rate = NoteMeasures.Rate;

    public static HeldNote Of(SoundFont font, int program, int key, int velocity = 100)
    {
        var sound = NoteMeasures.Render(font, program, key, velocity, Hold, 0);
        return new HeldNote(NoteMeasures.Centroid(sound, CentroidTime), AttackOf(sound), Db(sound, 0, 0.002) - Db(sound, 1, 2), Db(sound, 0, 1),
            LoopJumpOf(sound, LoopJoins(font, program, key, velocity)));
    }

    // The largest step at a loop join over the largest elsewhere: above 1 where the join clicks.
    private static double LoopJumpOf(float[] sound, IReadOnlyList<double> joins)
    {
        double atJoins = 0, elsewhere = 0;
        var joinIndex = 0;
        for (var i = (int)(Settled * Rate); i + 1 < sound.Length; i++)
        {
            var time = (double)i / Rate;
            while (joinIndex < joins.Count && joins[joinIndex] < time - AtJoin) joinIndex++;
            var step = Math.Abs(sound[i + 1] - sound[i]);
            if (joinIndex < joins.Count && joins[joinIndex] <= time + AtJoin) atJoins = Math.Max(atJoins, step);
            else elsewhere = Math.Max(elsewhere, step);
        }
        return atJoins / Math.Max(elsewhere, 1e-9);
    }

    // The moments (seconds from the note-on) at which the samples sounding for the key jump from their
    // loop's end back to its start, from the regions' loop points, rates and tuning.
    private static List<double> LoopJoins(SoundFont font, int program, int key, int velocity)
    {
        var joins = new List<double>();
        var preset = font.Presets.First(p => p.BankNumber == 0 && p.PatchNumber == program);
        foreach (var presetRegion in preset.Regions.Where(r => r.Contains(key, velocity)))
        foreach (var region in presetRegion.Instrument.Regions.Where(r => r.Contains(key, velocity) && r.SampleModes != LoopMode.NoLoop))
        {
            var semitones = (key - region.RootKey) * region.ScaleTuning / 100.0 + region.CoarseTune + presetRegion.CoarseTune
                            + (region.FineTune + presetRegion.FineTune + region.Sample.PitchCorrection) / 100.0;
            var pointsPerSecond = region.Sample.SampleRate * Math.Pow(2, semitones / 12);
            var loop = (region.SampleEndLoop - region.SampleStartLoop) / pointsPerSecond;
            for (var join = (region.SampleEndLoop - region.SampleStart) / pointsPerSecond; join < Hold; join += loop) joins.Add(join);
        }
        joins.Sort();
        return joins;
    }

    // Time until the level over 5 ms first comes within 3 dB of the level held from 1 s to 2 s.
    private static double AttackOf(float[] sound)
    {
        var held = Db(sound, 1, 2);
        const int window = Rate / 200;
        for (var start = 0; start + window < Rate; start += window / 5)
            if (Db(sound, (double)start / Rate, (double)(start + window) / Rate) >= held - 3) return (double)start / Rate;
        return 1;
    }

    private static double Db(float[] sound, double from, double to)
    {
        var (start, end) = ((int)(from * Rate), (int)(to * Rate));
        var sum = 0.0;
        for (var i = start; i < end; i++) sum += sound[i] * (double)sound[i];
        return 10 * Math.Log10(sum / (end - start) + 1e-20);
    }
}

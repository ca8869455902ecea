namespace Piano.Sound.Bank;

/// <summary>
/// One partial of a note, relative to it: frequency as a multiple of the fundamental, amplitude, prompt
/// decay in seconds and the share still sounding once the note has settled.
/// </summary>
public readonly record struct Mode(double Ratio, double Amplitude, double DecaySeconds, double Residual);

/// <summary>
/// How a timbre's samples are made: a root every <paramref name="KeysPerSample"/> keys from C1 to G#7,
/// each at <paramref name="Rate"/> (at <paramref name="TrebleRate"/> from E4 up, if given, for the
/// highs of bright instruments), settling over <paramref name="SettleSeconds"/> into a loop of about
/// <paramref name="LoopSeconds"/>.
/// </summary>
public readonly record struct Sampling(int KeysPerSample, int Rate, double SettleSeconds, double LoopSeconds, int TrebleRate = 0)
{
    private const int TrebleRoot = 64;

    public int RateAt(int root) => root >= TrebleRoot && TrebleRate > 0 ? TrebleRate : Rate;
}

/// <summary>
/// A timbre built note by note from the modes of each sample's root: plucked and struck instruments whose
/// higher modes fade first while the volume envelope carries the long tail, and blown, bowed and organ
/// tones whose noise and transients die away into a held, looped spectrum.
/// </summary>
public static class ModeTimbre
{
    private const int LowestRoot = 24;
    private const int HighestRoot = 104;

    /// <summary>
    /// Zones over the keyboard; <paramref name="modes"/> gives the modes of a note of the given frequency,
    /// <paramref name="onset"/> the noise its samples start with.
    /// </summary>
    public static List<Sf2Zone> Zones(Sf2Writer writer, string name, Func<double, IEnumerable<Mode>> modes,
        Sampling sampling, ZoneSettings settings, Burst? onset = null)
    {
        var zones = new List<Sf2Zone>();
        var keys = sampling.KeysPerSample;
        for (var root = LowestRoot; root <= HighestRoot; root += keys)
        {
            var fundamental = LoopedTone.KeyHertz(root);
            var random = new Random(root);
            var rate = sampling.RateAt(root);
            var partials = modes(fundamental)
                .Where(m => m.Ratio * fundamental < 0.45 * rate)
                .Select(m => new Partial(m.Ratio * fundamental, m.Amplitude, 2 * Math.PI * random.NextDouble(), m.DecaySeconds, m.Residual))
                .ToList();
            var sample = writer.AddSample(LoopedTone.Build($"{name[..Math.Min(12, name.Length)]}{root}", root, fundamental, partials,
                sampling.SettleSeconds, sampling.LoopSeconds, rate, onset));
            var low = root == LowestRoot ? 0 : root - keys / 2;
            var high = root + keys > HighestRoot ? 127 : root + keys - keys / 2 - 1;
            zones.Add(new Sf2Zone(sample, low, high, settings.Copy().Looped().Values));
        }
        return zones;
    }
}

namespace Piano.Sound.Bank;

/// <summary>
/// One partial of a plucked or struck sound, relative to the note: frequency as a multiple of the
/// fundamental, amplitude, prompt decay in seconds and the share left ringing.
/// </summary>
public readonly record struct Mode(double Ratio, double Amplitude, double DecaySeconds, double Residual);

/// <summary>
/// Instruments that are set ringing once and then die away (plucked strings, struck bars): a sample
/// every eight keys built from their modes, whose higher ones fade first, with the volume envelope
/// carrying the long tail and a release of the instrument's own.
/// </summary>
public static class RingingTimbre
{
    private const int LowestRoot = 24;
    private const int HighestRoot = 104;
    private const int KeysPerSample = 8;
    private const int Rate = 22050;

    /// <summary>Zones over the keyboard; <paramref name="modes"/> gives the modes of a note of the given frequency.</summary>
    public static List<Sf2Zone> Zones(Sf2Writer writer, string name, Func<double, IEnumerable<Mode>> modes,
        double settleSeconds, ZoneSettings settings)
    {
        var zones = new List<Sf2Zone>();
        for (var root = LowestRoot; root <= HighestRoot; root += KeysPerSample)
        {
            var fundamental = LoopedTone.KeyHertz(root);
            var random = new Random(root);
            var partials = modes(fundamental)
                .Where(m => m.Ratio * fundamental < 0.45 * Rate)
                .Select(m => new Partial(m.Ratio * fundamental, m.Amplitude, 2 * Math.PI * random.NextDouble(), m.DecaySeconds, m.Residual))
                .ToList();
            var sample = writer.AddSample(LoopedTone.Build($"{name[..Math.Min(12, name.Length)]}{root}", root, fundamental, partials, settleSeconds, 0.25, Rate));
            var low = root == LowestRoot ? 0 : root - KeysPerSample / 2;
            var high = root + KeysPerSample > HighestRoot ? 127 : root + KeysPerSample / 2 - 1;
            zones.Add(new Sf2Zone(sample, low, high, settings.Copy().Looped().Values));
        }
        return zones;
    }
}

namespace Piano.Sound.Bank;

/// <summary>
/// The generated bank's acoustic piano: a sample every three keys, built from the partials of struck
/// strings. The partials are stretched as stiff strings stretch them (more toward the treble), shaped
/// by where and how hard the hammer hits, and die faster the higher they are, so the tone darkens as
/// it rings, the treble sooner than the bass; the middle and treble sound two or three slightly detuned
/// strings that beat. Velocity opens
/// a low-pass filter (three layers over the same sample), and the key's release closes it as the
/// damper falls, while the volume fades within a few tenths of a second.
/// </summary>
public static class GrandPiano
{
    private const int LowestRoot = 21;
    private const int HighestRoot = 108;
    private const int KeysPerSample = 3;

    // Where the hammer strikes the string, as a share of its length: partials with a node there are weak.
    private const double StrikePoint = 1 / 8.5;

    // Velocity layers: (highest velocity, cutoff as a multiple of the fundamental plus a floor in hertz); the last is open.
    private static readonly (int HighVelocity, double PerFundamental, double Floor)[] Layers =
    {
        (63, 0.25, 3800), (95, 2, 5500), (127, 0, 0),
    };

    /// <summary>Filter cutoff of the open layer, above every partial.</summary>
    private const double OpenCutoff = 20000;

    /// <summary>How far the filter closes when the key is let go (cents); a share of it while the key is held.</summary>
    private const int DamperCents = 2400;

    /// <summary>The volume's release: about 10 dB down after 0.1 s, 30 dB after 0.3 s.</summary>
    private const double ReleaseSeconds = 1.0;

    /// <summary>How long the loud first sound of a low string lasts; higher partials die sooner.</summary>
    private const double PromptSeconds = 0.8;

    public static List<Sf2Zone> Zones(Sf2Writer writer)
    {
        var zones = new List<Sf2Zone>();
        for (var root = LowestRoot; root <= HighestRoot; root += KeysPerSample)
        {
            var sample = writer.AddSample(Sample(root));
            var low = root == LowestRoot ? 0 : root - KeysPerSample / 2;
            var high = root + KeysPerSample > HighestRoot ? 127 : root + KeysPerSample / 2;
            var lowVelocity = 0;
            foreach (var layer in Layers)
            {
                var cutoff = layer.PerFundamental == 0 ? OpenCutoff : Math.Min(OpenCutoff, layer.Floor + layer.PerFundamental * LoopedTone.KeyHertz(root));
                // The volume envelope falls 80 dB over its decay time. The modulation envelope holds the
                // filter open, lets it close by a third over the first second and shut on release.
                var settings = new ZoneSettings()
                    .Envelope(0.001, 80 / SlowDecayDbPerSecond(root), 100, ReleaseSeconds)
                    .LowPass(cutoff / Math.Pow(2, DamperCents / 1200.0))
                    .ModEnvelope(0, 4, 0.7, 0.25, DamperCents)
                    .Effects(0.2)
                    .Looped();
                zones.Add(new Sf2Zone(sample, low, high, settings.Values, lowVelocity, layer.HighVelocity));
                lowVelocity = layer.HighVelocity + 1;
            }
        }
        return zones;
    }

    private static Sf2Sample Sample(int root)
    {
        var fundamental = LoopedTone.KeyHertz(root);
        // Each register at the rate its partials need: fewer points to build where there is less to hear.
        var rate = root < 48 ? 24000 : root < 72 ? 32000 : 44100;
        var loopSeconds = root < 72 ? 1.5 : 1.0;
        var partials = Partials(root, fundamental, 0.45 * rate, loopSeconds);
        return LoopedTone.Build($"Piano{root}", root, fundamental, partials, 2.1, loopSeconds, rate);
    }

    private static List<Partial> Partials(int root, double fundamental, double highest, double loopSeconds)
    {
        var stiffness = 1.2e-4 * Math.Pow(2, (root - LowestRoot) / 15.0);
        // The strings of a note are detuned evenly about its pitch, by less than the loop can tell apart at
        // the fundamental (so the note stays in tune) but enough to beat from the second or third partial up.
        // The hammer sets them going together.
        var apart = 1200 * Math.Log2(1 + 0.4 / loopSeconds / fundamental);
        var detunes = root < 32 ? new[] { 0.0 } : root < 50 ? new[] { -apart, apart } : new[] { 0.0, apart, -apart };
        var random = new Random(root);
        var hammer = 3500 + 45.0 * (root - LowestRoot);
        var partials = new List<Partial>();
        for (var k = 1; ; k++)
        {
            var hertz = k * fundamental * Math.Sqrt((1 + stiffness * k * k) / (1 + stiffness));
            if (hertz > highest) break;
            var amplitude = (0.25 + Math.Abs(Math.Sin(Math.PI * k * StrikePoint))) / Math.Pow(k, 0.55) / (1 + Math.Pow(hertz / hammer, 2));
            var decay = PromptSeconds / (1 + hertz / 1000);
            var residual = (0.45 - 0.2 * (root - LowestRoot) / 87.0) / (1 + Math.Pow(hertz / 900, 2));
            var phase = 2 * Math.PI * random.NextDouble();
            foreach (var cents in detunes)
                partials.Add(new Partial(hertz * Math.Pow(2, cents / 1200), amplitude, phase, decay, residual));
        }
        return partials;
    }

    // The slow decay the volume envelope carries on top of the samples' own, a little faster in the treble.
    private static double SlowDecayDbPerSecond(int root) => 4 + 2 * (root - LowestRoot) / 87.0;
}

namespace Piano.Sound.Bank;

/// <summary>
/// The General MIDI bank the game builds itself when no SoundFont is installed: one synthetic timbre
/// per instrument family, a distinct one for each instrument the player can choose, and a drum kit on
/// bank 128. The piano, the plucked and struck instruments and the bowed, blown and organ ones sound
/// from partials of their own; the rest loop single cycles. About 17 MB, in tune, and built in well
/// under a second.
/// </summary>
public static class GeneratedBank
{
    public const string BankName = "Velto Generated GM";

    private sealed record Layer(double[] Harmonics, ZoneSettings Settings);

    // A timbre is looped layers of harmonics, or zones of its own (the piano, the gunshot).
    private sealed record Timbre(string Name, Layer[] Layers, Func<Sf2Writer, List<Sf2Zone>>? OwnZones = null)
    {
        public Timbre(string name, params Layer[] layers) : this(name, layers, null) { }
    }

    // Each key range plays a cycle rooted inside it, with only the harmonics that stay below about 11 kHz
    // at the range's top key: (lowest key, highest key, root key, points per cycle, harmonics kept).
    private static readonly (int Low, int High, int Root, int Cycle, int Harmonics)[] KeySplits =
    {
        (0, 62, 57, 200, 37), (63, 74, 69, 100, 18), (75, 86, 81, 50, 9), (87, 127, 93, 25, 4),
    };

    public static byte[] Build()
    {
        var writer = new Sf2Writer(BankName);
        var timbres = Timbres();
        var instrumentOf = new Dictionary<string, int>();
        foreach (var timbre in timbres.Values.Distinct())
            instrumentOf[timbre.Name] = writer.AddInstrument(timbre.Name, Zones(writer, timbre));
        for (var program = 0; program < 128; program++)
        {
            var timbre = timbres[FamilyTimbre(program)];
            writer.AddPreset(timbre.Name, 0, program, instrumentOf[timbre.Name]);
        }
        writer.AddPreset("Standard Kit", 128, 0, writer.AddInstrument("Standard Kit", DrumKit.Zones(writer)));
        return writer.ToBytes();
    }

    private static List<Sf2Zone> Zones(Sf2Writer writer, Timbre timbre)
    {
        if (timbre.OwnZones is not null) return timbre.OwnZones(writer);
        var zones = new List<Sf2Zone>();
        for (var l = 0; l < timbre.Layers.Length; l++)
        {
            foreach (var split in KeySplits)
            {
                var sample = writer.AddSample(BankWaves.Cycle($"{timbre.Name[..Math.Min(12, timbre.Name.Length)]}{l}k{split.Root}",
                    timbre.Layers[l].Harmonics, split.Cycle, split.Root, split.Harmonics));
                zones.Add(new Sf2Zone(sample, split.Low, split.High, timbre.Layers[l].Settings.Copy().Looped().Values));
            }
        }
        return zones;
    }

    // The chooseable instruments get timbres of their own; every other program sounds like its family.
    private static string FamilyTimbre(int program) => program switch
    {
        0 or 1 or 3 => "Grand Piano",
        2 or 4 or 5 or 6 or 7 => "Electric Grand",
        >= 8 and <= 15 => "Xylophone",
        16 or 19 or 20 or 23 => "Drawbar Organ",
        17 => "Percussive Organ",
        18 => "Rock Organ",
        21 => "Accordion",
        22 => "Harmonica",
        31 => "Guitar Harmonics",
        >= 24 and <= 30 => "Guitar",
        >= 32 and <= 39 => "Bass",
        40 or 41 or >= 44 and <= 45 or >= 48 and <= 55 => "Violin",
        42 or 43 => "Cello",
        46 or 47 => "Harp",
        >= 56 and <= 71 => "Trumpet",
        >= 72 and <= 79 => "Flute",
        >= 80 and <= 103 => "Synth Pad",
        >= 104 and <= 111 => "Banjo",
        >= 112 and <= 119 => "Xylophone",
        123 => "Bird Tweet",
        124 => "Telephone Ring",
        _ => "Gunshot",
    };

    private static Dictionary<string, Timbre> Timbres()
    {
        var list = new[]
        {
            new Timbre("Guitar", new Layer(Harmonics(20, n => Math.Pow(n, -1.2)),
                new ZoneSettings().Envelope(0.001, 3, 100, 0.3).KeyShortensDecay(15).LowPass(1200)
                    .ModEnvelope(0.001, 0.25, 0, 0.2, 3000).Effects(0.2))),
            new Timbre("Bass", new Layer(Harmonics(10, n => Math.Pow(n, -1.5)),
                new ZoneSettings().Envelope(0.002, 2.5, 100, 0.15).LowPass(600).ModEnvelope(0.001, 0.15, 0, 0.1, 2400).Transpose(-12))),
            new Timbre("Synth Pad", new Layer(Harmonics(16, n => 1.0 / n),
                new ZoneSettings().Envelope(0.4, 1, 0, 0.8).LowPass(1500, 3).Effects(0.4, 0.7).Attenuation(8))),
            new Timbre("Bird Tweet", new Layer(new[] { 1.0 },
                new ZoneSettings().Envelope(0.01, 0.4, 100, 0.1).Transpose(24).Wobble(14, 0, 250)
                    .ModEnvelope(0.001, 0.12, 0, 0.1, 0, 700).Effects(0.3))),
            new Timbre("Telephone Ring", new Layer(new[] { 1.0, 0, 0.4, 0, 0.2 },
                new ZoneSettings().Envelope(0.002, 1, 0, 0.05).Transpose(24).Wobble(17, 250, 120).Attenuation(6))),
        };
        var timbres = list.ToDictionary(t => t.Name);
        var ownZones = new (string Name, Func<Sf2Writer, List<Sf2Zone>> Zones)[]
        {
            ("Grand Piano", GrandPiano.Zones), ("Electric Grand", RingingInstruments.ElectricGrand), ("Xylophone", RingingInstruments.Xylophone), ("Harp", RingingInstruments.Harp),
            ("Guitar Harmonics", RingingInstruments.GuitarHarmonics), ("Banjo", RingingInstruments.Banjo), ("Gunshot", DrumKit.GunshotZones),
            ("Violin", SustainedInstruments.Violin), ("Cello", SustainedInstruments.Cello), ("Flute", SustainedInstruments.Flute),
            ("Drawbar Organ", SustainedInstruments.DrawbarOrgan), ("Percussive Organ", SustainedInstruments.PercussiveOrgan), ("Rock Organ", SustainedInstruments.RockOrgan),
            ("Accordion", SustainedInstruments.Accordion), ("Harmonica", SustainedInstruments.Harmonica), ("Trumpet", SustainedInstruments.Trumpet),
        };
        foreach (var (name, zones) in ownZones) timbres[name] = new Timbre(name, Array.Empty<Layer>(), zones);
        return timbres;
    }

    private static double[] Harmonics(int count, Func<int, double> amplitude) =>
        Enumerable.Range(1, count).Select(amplitude).ToArray();
}

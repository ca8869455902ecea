namespace Piano.Sound.Bank;

/// <summary>
/// The bowed, blown and organ instruments of the generated bank. Each note's spectrum is its source (a
/// bowed string, a reed, tonewheels) shaped by a body fixed in hertz, so low and high notes differ as on
/// the real instrument; each starts with its own noise (bow scratch, breath, key click) and swells as it
/// does, and holds a looped tone, alive where the instrument is (vibrato, beating reeds, a faint hiss).
/// </summary>
public static class SustainedInstruments
{
    private const int Rate = 22050;

    /// <summary>The middle and treble keep partials up to about 14 kHz.</summary>
    private const int TrebleRate = 32000;

    /// <summary>The highest partial any sample keeps.</summary>
    private const double Highest = 0.45 * TrebleRate;

    /// <summary>Long enough for slow beats and a hiss that does not audibly repeat.</summary>
    private const double LoopSeconds = 0.8;

    /// <summary>A bright, singing string: a bowed sawtooth through a small body, with a hill of bridge resonances near 3.5 kHz.</summary>
    public static List<Sf2Zone> Violin(Sf2Writer writer) => ModeTimbre.Zones(writer, "Violin",
        Tone(Harmonics(1.5), new BodyResponse(100, 9000, 12, new(285, 0.15, 4), new(460, 0.2, 5), new(560, 0.2, 4), new(3500, 0.8, 15)),
            new Hiss(2500, 8000, 24, -55)),
        Held(0.3),
        new ZoneSettings().Envelope(0.12, 1, 0, 0.25).Vibrato(5.5, 14, 0.3).Effects(0.3).Attenuation(24),
        new Burst(1500, 7000, 0.5, 0.06));

    /// <summary>The same string family an octave and a half down: a deep body and a darker top.</summary>
    public static List<Sf2Zone> Cello(Sf2Writer writer) => ModeTimbre.Zones(writer, "Cello",
        Tone(Harmonics(1.3), new BodyResponse(60, 9000, 12, new(105, 0.15, 4), new(190, 0.2, 6), new(230, 0.2, 4), new(1500, 0.5, 6)),
            new Hiss(1200, 5000, 24, -55)),
        Held(0.35),
        new ZoneSettings().Envelope(0.25, 1, 0, 0.3).Vibrato(5, 12, 0.35).Effects(0.3).Attenuation(20),
        new Burst(800, 4000, 0.45, 0.07));

    /// <summary>Almost a sine in the top register, a few soft harmonics below, over breath; a chiff of air to start.</summary>
    public static List<Sf2Zone> Flute(Sf2Writer writer) => ModeTimbre.Zones(writer, "Flute",
        Tone(Harmonics(1.5), new BodyResponse(150, 2500, 12), new Hiss(1500, 7000, 36, -45)),
        Held(0.3),
        new ZoneSettings().Envelope(0.1, 1, 0, 0.15).Vibrato(5, 10, 0.35).Wobble(5, 12, 0, 0.35).Effects(0.3).Attenuation(24.5),
        new Burst(1000, 6000, 0.6, 0.04));

    /// <summary>
    /// Tonewheels set by drawbars (16', 5 1/3', 8', 4', 2 2/3', 2', 1 3/5', 1 1/3', 1'; each step 3 dB):
    /// tempered, so the upper ones beat slowly against the note's harmonics, and folded back an octave
    /// above the highest wheel. A click of the key contacts starts the note.
    /// </summary>
    public static List<Sf2Zone> DrawbarOrgan(Sf2Writer writer) => ModeTimbre.Zones(writer, "Drawbar Organ",
        Tone(Drawbars(0, 5, 8, 3, 0, 1, 0, 0, 1), Cabinet), Wheels(0.05),
        new ZoneSettings().Envelope(0.005, 1, 0, 0.06).Effects(0.2, 0.3).Attenuation(23.5),
        KeyClick);

    /// <summary>Drawbar organ with the percussion tab: a third-harmonic tonewheel struck at each key and dying fast.</summary>
    public static List<Sf2Zone> PercussiveOrgan(Sf2Writer writer) => ModeTimbre.Zones(writer, "Percussive Organ",
        f => Tone(Drawbars(0, 0, 8, 4, 0, 0, 0, 0, 0), Cabinet)(f).Append(new Mode(Semitones(19), 1.6, 0.2, 0)), Wheels(0.8),
        new ZoneSettings().Envelope(0.003, 1, 0, 0.05).Effects(0.2).Attenuation(19.5),
        KeyClick);

    /// <summary>Nearly every drawbar out and overdriven (added harmonics), through a rotating speaker that throbs and shimmers.</summary>
    public static List<Sf2Zone> RockOrgan(Sf2Writer writer) => ModeTimbre.Zones(writer, "Rock Organ",
        f => Tone(Drawbars(8, 8, 8, 6, 6, 6, 4, 4, 6), Cabinet)(f).Concat(Tone(Harmonics(1.4), Cabinet)(f).Select(m => m with { Amplitude = 0.3 * m.Amplitude })),
        Wheels(0.05),
        new ZoneSettings().Envelope(0.004, 1, 0, 0.1).Vibrato(6.7, 8).Wobble(6.7, 25).Effects(0.25, 0.5).Attenuation(22),
        KeyClick);

    /// <summary>
    /// Three free reeds to a key, one on the pitch and two a few cents either side, so the note beats
    /// (musette); reed chambers colour it, and the bellows' breath starts it.
    /// </summary>
    public static List<Sf2Zone> Accordion(Sf2Writer writer) => ModeTimbre.Zones(writer, "Accordion",
        Tone(Reeds(1.3, 10, 0.8), new BodyResponse(150, 6000, 12, new Resonance(2500, 0.8, 6)), new Hiss(1000, 6000, 24, -55)),
        Held(0.15),
        new ZoneSettings().Envelope(0.05, 1, 0, 0.12).Effects(0.15, 0.3).Attenuation(20),
        new Burst(500, 4000, 0.25, 0.05));

    /// <summary>One reed in a small comb and the player's cupped hands: reedy and hollow (weaker even harmonics), with mouth resonances, breathy at the start.</summary>
    public static List<Sf2Zone> Harmonica(Sf2Writer writer) => ModeTimbre.Zones(writer, "Harmonica",
        Tone(f => Harmonics(1.3)(f).Select(h => h.Ratio % 2 == 0 ? (h.Ratio, 0.6 * h.Amplitude) : h),
            new BodyResponse(200, 6000, 12, new(1500, 0.5, 6), new(3000, 0.5, 8)), new Hiss(800, 5000, 24, -52)),
        Held(0.15),
        new ZoneSettings().Envelope(0.04, 1, 0, 0.1).Effects(0.15).Attenuation(20),
        new Burst(400, 3000, 0.35, 0.05));

    /// <summary>
    /// Lips buzzing into a bell that lets the highs out near 1.3 kHz: the tone opens up as the note
    /// swells, and slides up to pitch from a touch flat.
    /// </summary>
    public static List<Sf2Zone> Trumpet(Sf2Writer writer) => ModeTimbre.Zones(writer, "Trumpet",
        Tone(Harmonics(1.1), new BodyResponse(500, 4500, 12, new Resonance(1300, 0.6, 9))),
        Held(0.1),
        new ZoneSettings().Envelope(0.025, 1, 0, 0.12).LowPass(500).ModEnvelope(0.06, 1, 1, 2, 4800, Scoop)
            .Transpose(0, -Scoop).Vibrato(5.5, 8, 0.4).Effects(0.2).Attenuation(20),
        new Burst(1000, 4000, 0.15, 0.03));

    /// <summary>How far below its pitch the trumpet starts (cents).</summary>
    private const int Scoop = 25;

    // Harmonics of a reed with detuned copies within the beating range (below 5 kHz), each a whole
    // number of loop steps and at least one away, so the note stays in tune and loops cleanly.
    private static Func<double, IEnumerable<(double Ratio, double Amplitude)>> Reeds(double rolloff, double cents, double share) => fundamental =>
    {
        var step = LoopedTone.LoopStep(fundamental, LoopSeconds);
        var apart = step * Math.Max(1, Math.Round(fundamental * (Math.Pow(2, cents / 1200) - 1) / step)) / fundamental;
        return Harmonics(rolloff)(fundamental).SelectMany(h => h.Ratio * fundamental > 5000
            ? new[] { h }
            : new[] { h, (h.Ratio * (1 + apart), share * h.Amplitude), (h.Ratio * (1 - apart), share * h.Amplitude) });
    };

    // An organ's speaker cabinet: little below 60 Hz, gently rolled off above 5 kHz.
    private static readonly BodyResponse Cabinet = new(60, 5000, 12);

    // The contacts closing: a very short crack of noise, bright.
    private static readonly Burst KeyClick = new(1500, 9000, 0.35, 0.004);

    // Drawbar footages as tempered intervals above the suboctave.
    private static readonly double[] Footages = { 0.5, Semitones(7), 1, 2, Semitones(19), 4, Semitones(28), Semitones(31), 8 };

    // Highest tonewheel (about F#8): higher drawbar pitches come from the octave below it.
    private const double HighestWheel = 5900;

    private static double Semitones(int semitones) => Math.Pow(2, semitones / 12.0);

    private static Func<double, IEnumerable<(double Ratio, double Amplitude)>> Drawbars(params int[] settings) => fundamental =>
        Footages.Zip(settings).Where(d => d.Second > 0).Select(d =>
        {
            var ratio = d.First;
            while (ratio * fundamental > HighestWheel) ratio /= 2;
            return (ratio, Math.Pow(10, -3 * (8 - d.Second) / 20.0));
        });

    // Harmonics 1/k^rolloff up to the highest partial a sample keeps.
    private static Func<double, IEnumerable<(double Ratio, double Amplitude)>> Harmonics(double rolloff) => fundamental =>
        Enumerable.Range(1, (int)(Highest / fundamental)).Select(k => ((double)k, Math.Pow(k, -rolloff)));

    /// <summary>Steady noise as <paramref name="Count"/> scattered partials in a band, each <paramref name="Db"/> below the loudest harmonic.</summary>
    private readonly record struct Hiss(double LowHertz, double HighHertz, int Count, double Db);

    // A held tone: the source's partials through the body, the loudest at 1, over a hiss of partials
    // scattered (the same way for every build) across its band.
    private static Func<double, IEnumerable<Mode>> Tone(Func<double, IEnumerable<(double Ratio, double Amplitude)>> source,
        BodyResponse body, Hiss? hiss = null) => fundamental =>
    {
        var partials = source(fundamental).Where(p => p.Ratio * fundamental < Highest)
            .Select(p => (p.Ratio, Amplitude: p.Amplitude * body.Gain(p.Ratio * fundamental))).ToList();
        var loudest = partials.Max(p => p.Amplitude);
        var modes = partials.Select(p => new Mode(p.Ratio, p.Amplitude / loudest, 1, 1)).ToList();
        if (hiss is { } noise)
        {
            var random = new Random((int)fundamental);
            var level = Math.Pow(10, noise.Db / 20);
            for (var i = 0; i < noise.Count; i++)
            {
                var hertz = noise.LowHertz * Math.Pow(noise.HighHertz / noise.LowHertz, random.NextDouble());
                modes.Add(new Mode(hertz / fundamental, level, 1, 1));
            }
        }
        return modes;
    };

    // A sample every eight keys, settling from its onset into its loop.
    private static Sampling Held(double settleSeconds) => new(8, Rate, settleSeconds, LoopSeconds, TrebleRate);

    // The organs' tonewheels stop below 6 kHz: no need of the treble's rate.
    private static Sampling Wheels(double settleSeconds) => new(8, Rate, settleSeconds, LoopSeconds);
}

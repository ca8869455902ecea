namespace Piano.Sound.Bank;

/// <summary>The plucked and struck instruments of the generated bank, each by the modes it rings with.</summary>
public static class RingingInstruments
{
    /// <summary>
    /// Short piano strings heard through pickups: a hard, nasal attack from the second to fourth harmonics,
    /// little body below, a shorter ring than the piano's, and a touch of chorus.
    /// </summary>
    public static List<Sf2Zone> ElectricGrand(Sf2Writer writer) => ModeTimbre.Zones(writer, "Electric Grand",
        f => Strings(f, 24, pluckPoint: 0.1, rolloff: 1.1, promptSeconds: 0.5, residual: 0.25, residualHertz: 900)
            .Select(m => m.Ratio is >= 2 and <= 4 ? m with { Amplitude = 2.2 * m.Amplitude } : m), Ringing(1.0),
        new ZoneSettings().Envelope(0.001, 80 / 9.0, 100, 0.3).Effects(0.15, 0.4).Attenuation(1));

    /// <summary>Gut strings plucked near their middle: round, odd partials first, a long ring.</summary>
    public static List<Sf2Zone> Harp(Sf2Writer writer) => ModeTimbre.Zones(writer, "Harp",
        f => Strings(f, 24, pluckPoint: 0.28, rolloff: 1.3, promptSeconds: 1.5, residual: 0.35, residualHertz: 500), Ringing(1.2),
        new ZoneSettings().Envelope(0.001, 80 / 3.0, 100, 0.9).Effects(0.4));

    /// <summary>Steel strings picked close to the bridge over a drum head: bright, twangy, quickly gone.</summary>
    public static List<Sf2Zone> Banjo(Sf2Writer writer) => ModeTimbre.Zones(writer, "Banjo",
        f => Strings(f, 40, pluckPoint: 0.07, rolloff: 0.7, promptSeconds: 0.4, residual: 0.12, residualHertz: 700), Ringing(0.8),
        new ZoneSettings().Envelope(0.001, 80 / 10.0, 100, 0.12).Effects(0.15).Attenuation(2));

    /// <summary>A string touched at its middle while plucked: an almost pure, glassy tone an octave up.</summary>
    public static List<Sf2Zone> GuitarHarmonics(Sf2Writer writer) => ModeTimbre.Zones(writer, "Guitar Harmonics",
        _ => new[] { new Mode(1, 1, 2.0, 0.5), new Mode(2, 0.06, 0.5, 0.2), new Mode(3, 0.02, 0.3, 0.1) }, Ringing(1.0),
        new ZoneSettings().Envelope(0.004, 80 / 3.0, 100, 0.6).Transpose(12).Effects(0.35));

    /// <summary>A wooden bar struck by a hard mallet: a tuned third partial, a click of high modes, a short ring.</summary>
    public static List<Sf2Zone> Xylophone(Sf2Writer writer) => ModeTimbre.Zones(writer, "Xylophone",
        _ => new[]
        {
            new Mode(1, 1, 0.35, 0.08), new Mode(3.0, 0.5, 0.12, 0.02), new Mode(6.2, 0.25, 0.05, 0),
            new Mode(9.8, 0.12, 0.03, 0), new Mode(13.5, 0.15, 0.008, 0),
        }, Ringing(0.7),
        new ZoneSettings().Envelope(0.001, 80 / 6.0, 100, 0.15).Effects(0.25));

    // A sample every eight keys, a short loop: the ring dies in the volume envelope.
    private static Sampling Ringing(double settleSeconds) => new(8, 22050, settleSeconds, 0.25);

    // Harmonics of a plucked string: weak where the pluck point is a node, higher ones fading first.
    private static IEnumerable<Mode> Strings(double fundamental, int count, double pluckPoint, double rolloff,
        double promptSeconds, double residual, double residualHertz) =>
        Enumerable.Range(1, count).Select(k => new Mode(k,
            Math.Abs(Math.Sin(Math.PI * k * pluckPoint)) / Math.Pow(k, rolloff),
            promptSeconds / (1 + k * fundamental / 800),
            residual / (1 + Math.Pow(k * fundamental / residualHertz, 2))));
}

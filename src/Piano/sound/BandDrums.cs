using Piano.Music;

namespace Piano.Sound;

/// <summary>
/// The drummer of the band: a kick, snare and hi-hat pattern for each accompaniment style, one mark
/// per beat of the bar, played on the General MIDI percussion channel of the band's synthesizer.
/// </summary>
public static class BandDrums
{
    public const int PercussionChannel = 9;
    public const int Kick = 36, Snare = 38, ClosedHat = 42;

    private sealed record Pattern(string Kick, string Snare, string Hat);

    // "x" strikes on that beat of the eight, "." rests.
    private static readonly Dictionary<VeltoChordStyle, Pattern> Patterns = new()
    {
        [VeltoChordStyle.Once] = new("x.......", "....x...", "x.x.x.x."),
        [VeltoChordStyle.BasicOne] = new("x...x...", "..x...x.", "xxxxxxxx"),
        [VeltoChordStyle.BasicTwo] = new("x....x..", "..x...x.", "x.x.x.x."),
        [VeltoChordStyle.DanceOne] = new("x.x.x.x.", "..x...x.", ".x.x.x.x"),
        [VeltoChordStyle.Reggaeton] = new("x.x.x.x.", "...x..x.", "xxxxxxxx"),
    };

    private static readonly (int Key, int Velocity, Func<Pattern, string> Line)[] Voices =
    {
        (Kick, 110, p => p.Kick),
        (Snare, 95, p => p.Snare),
        (ClosedHat, 70, p => p.Hat),
    };

    /// <summary>
    /// Strikes one beat's drums on <paramref name="synth"/>; drums are one-shots, so nothing is released.
    /// Plain loops: it runs on every beat of play and allocates nothing.
    /// </summary>
    public static void Play(VeltoSynth synth, VeltoChordStyle style, int beat)
    {
        var pattern = Patterns[style];
        foreach (var (key, velocity, line) in Voices)
            if (line(pattern)[beat] == 'x') synth.Synthesizer?.NoteOn(PercussionChannel, key, velocity);
    }
}

using System.Globalization;
using System.Text;

namespace Piano.SongTool;

/// <summary>
/// Writes accompaniment parts from chord symbols with lengths ("Am:3 G7:1.5 C/E:1.5"): a bass root
/// between E2 and D#3 and the chord's tones in close position between E3 and D#4, in one of a few patterns.
/// Symbols: a root (C, F#, Bb...), then nothing (major), m, 7, m7, maj7, dim or dim7, then /bass if any.
/// </summary>
public static class Accompaniment
{
    public enum Pattern
    {
        /// <summary>Bass and chord held for the chord's whole length.</summary>
        Held,
        /// <summary>Bass, then the chord's tones up and down in eighths.</summary>
        Arpeggio,
        /// <summary>The bass alone, struck every <c>beatsPerGroup</c> beats.</summary>
        Roots,
    }

    private static readonly (string Suffix, int[] Intervals)[] Qualities =
    {
        ("maj7", new[] { 0, 4, 7, 11 }), ("dim7", new[] { 0, 3, 6, 9 }), ("dim", new[] { 0, 3, 6 }),
        ("m7", new[] { 0, 3, 7, 10 }), ("m", new[] { 0, 3, 7 }), ("7", new[] { 0, 4, 7, 10 }), ("", new[] { 0, 4, 7 }),
    };

    public static string Write(string chords, Pattern pattern, int beatsPerGroup = 1)
    {
        var text = new StringBuilder();
        foreach (var token in chords.Split(new[] { ' ', '|', '\n' }, StringSplitOptions.RemoveEmptyEntries))
        {
            var colon = token.LastIndexOf(':');
            var length = double.Parse(token[(colon + 1)..], CultureInfo.InvariantCulture);
            var symbol = token[..colon];
            if (symbol == "r") { text.Append($"r:{Beats(length)} "); continue; }
            var (bass, tones) = Voice(symbol);
            var chord = string.Join('+', tones);
            switch (pattern)
            {
                case Pattern.Held:
                    text.Append($"{bass}+{chord}:{Beats(length)} ");
                    break;
                case Pattern.Roots:
                    for (var beat = 0.0; beat < length - 1e-9; beat += beatsPerGroup)
                        text.Append($"{bass}:{Beats(Math.Min(beatsPerGroup, length - beat))} ");
                    break;
                case Pattern.Arpeggio:
                    var order = tones.Concat(tones.Reverse().Skip(1).Take(tones.Length - 2)).ToArray();
                    text.Append($"{bass}:0.5 ");
                    for (var step = 1; step < (int)Math.Round(length * 2); step++) text.Append($"{order[(step - 1) % order.Length]}:0.5 ");
                    break;
            }
        }
        return text.ToString();
    }

    private static (string Bass, string[] Tones) Voice(string symbol)
    {
        var slash = symbol.IndexOf('/');
        var bassName = slash < 0 ? null : symbol[(slash + 1)..];
        var chordName = slash < 0 ? symbol : symbol[..slash];
        var rootLength = chordName.Length > 1 && (chordName[1] == '#' || chordName[1] == 'b') ? 2 : 1;
        var root = PitchClass(chordName[..rootLength]);
        var intervals = Qualities.First(q => chordName[rootLength..] == q.Suffix).Intervals;
        var bass = PitchClass(bassName ?? chordName[..rootLength]);
        var tones = intervals.Select(i => InRange((root + i) % 12, 52)).OrderBy(k => k).Select(Name).ToArray();
        return (Name(InRange(bass, 40)), tones);
    }

    private static int PitchClass(string name) => ((Score.Key(name + "4") % 12) + 12) % 12;

    private static int InRange(int pitchClass, int lowest) => lowest + (pitchClass - lowest % 12 + 12) % 12;

    private static string Name(int key) =>
        new[] { "C", "C#", "D", "D#", "E", "F", "F#", "G", "G#", "A", "A#", "B" }[key % 12] + (key / 12 - 1);

    private static string Beats(double length) => length.ToString(CultureInfo.InvariantCulture);
}

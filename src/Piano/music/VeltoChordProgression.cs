namespace Piano.Music;

/// <summary>
/// Roman numerals such as "I-V-vi-IV", turned on any base note into chords folded into its octave.
/// Upper case is major, any lower-case letter minor, a trailing "°" diminished, a trailing "7" a seventh;
/// a leading "♭" lowers the root by a semitone.
/// </summary>
public sealed class VeltoChordProgression
{
    private const string Flat = "♭";
    private const string Degree = "°";
    private const string Seventh = "7";

    private static readonly Dictionary<string, int> _romanDict = new()
    {
        ["I"] = 0, ["II"] = 2, ["III"] = 4, ["IV"] = 5, ["V"] = 7, ["VI"] = 9, ["VII"] = 11,
    };

    public IReadOnlyList<string> RomanNotation { get; }

    private VeltoChordProgression(string[] romanNotation)
    {
        RomanNotation = romanNotation;
    }

    /// <summary>Splits at every hyphen; empty pieces stay and nothing is trimmed.</summary>
    public static VeltoChordProgression Parse(string content)
    {
        ArgumentNullException.ThrowIfNull(content);
        return new VeltoChordProgression(content.Split('-'));
    }

    /// <summary>One new chord per numeral, each folded into the base note's octave.</summary>
    /// <exception cref="FormatException">A numeral is not one of I to VII with the known marks.</exception>
    public List<VeltoChord> Generate(VeltoNote baseNote)
    {
        ArgumentNullException.ThrowIfNull(baseNote);
        var octave = baseNote.Semitones / 12;
        var chords = new List<VeltoChord>(RomanNotation.Count);
        foreach (var roman in RomanNotation)
            chords.Add(RomanToChord(baseNote, roman).SetOctave(octave));
        return chords;
    }

    private static VeltoScale GetRomanScale(string roman)
    {
        var minor = roman.Any(char.IsLower);
        if (roman.EndsWith(Degree, StringComparison.Ordinal))
            return VeltoScale.DiminishedTriad;
        if (roman.EndsWith(Seventh, StringComparison.Ordinal))
            return minor ? VeltoScale.MinorSeventh : VeltoScale.MajorSeventh;
        return minor ? VeltoScale.MinorTriad : VeltoScale.MajorTriad;
    }

    private static VeltoNote GetRomanNote(string roman)
    {
        var flat = roman.StartsWith(Flat, StringComparison.Ordinal);
        var letters = roman.Replace(Degree, "").Replace(Seventh, "").Replace(Flat, "").ToUpperInvariant();
        if (!_romanDict.TryGetValue(letters, out var semitones))
            throw MusicFormat.Unreadable("roman numeral", roman);
        return new VeltoNote(flat ? semitones - 1 : semitones);
    }

    private static VeltoChord RomanToChord(VeltoNote baseNote, string roman)
    {
        var root = GetRomanNote(roman).AddSemitones(baseNote.Semitones);
        return new VeltoChord(root, GetRomanScale(roman));
    }
}

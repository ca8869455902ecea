using System.Globalization;
using Piano.Sound.Midi;

namespace Piano.SongTool;

/// <summary>
/// Reads one part written as text into a MIDI track. Tokens, separated by spaces or bars ("|"):
/// <c>E4:1</c> a note and its length in beats (C4 is middle C, key 60); <c>C3+E3+G3:2</c> a chord;
/// <c>r:0.5</c> a rest; lengths may be fractions (<c>1/3</c>); <c>pp p mp mf f ff</c> set the loudness of
/// what follows; <c>~0.8</c> sets how much of its length a note sounds (articulation, 0.92 unless set).
/// </summary>
public static class Score
{
    private static readonly Dictionary<string, int> Dynamics = new()
    {
        ["pp"] = 36, ["p"] = 50, ["mp"] = 64, ["mf"] = 78, ["f"] = 94, ["ff"] = 110,
    };

    private static readonly Dictionary<char, int> PitchClasses = new()
    {
        ['C'] = 0, ['D'] = 2, ['E'] = 4, ['F'] = 5, ['G'] = 7, ['A'] = 9, ['B'] = 11,
    };

    /// <summary>Writes the part into <paramref name="track"/> from <paramref name="startBeat"/>; returns the beat after its end.</summary>
    public static double Write(MidiTrackWriter track, string part, double startBeat = 0)
    {
        var beat = startBeat;
        var velocity = Dynamics["mf"];
        var articulation = 0.92;
        foreach (var token in part.Split(new[] { ' ', '\n', '\r', '\t', '|' }, StringSplitOptions.RemoveEmptyEntries))
        {
            if (Dynamics.TryGetValue(token, out var loudness)) { velocity = loudness; continue; }
            if (token[0] == '~') { articulation = double.Parse(token[1..], CultureInfo.InvariantCulture); continue; }
            var colon = token.LastIndexOf(':');
            if (colon < 0) throw new FormatException($"\"{token}\" has no length.");
            var length = ParseLength(token[(colon + 1)..]);
            var pitches = token[..colon];
            if (pitches != "r")
                foreach (var pitch in pitches.Split('+')) track.Note(beat, length * articulation, Key(pitch), velocity);
            beat += length;
        }
        return beat;
    }

    public static int Key(string pitch)
    {
        if (pitch.Length < 2 || !PitchClasses.TryGetValue(pitch[0], out var pitchClass))
            throw new FormatException($"\"{pitch}\" is not a pitch.");
        var index = 1;
        for (; index < pitch.Length && (pitch[index] == '#' || pitch[index] == 'b'); index++)
            pitchClass += pitch[index] == '#' ? 1 : -1;
        var octave = int.Parse(pitch[index..], CultureInfo.InvariantCulture);
        return 12 * (octave + 1) + pitchClass;
    }

    private static double ParseLength(string text)
    {
        var slash = text.IndexOf('/');
        return slash < 0
            ? double.Parse(text, CultureInfo.InvariantCulture)
            : double.Parse(text[..slash], CultureInfo.InvariantCulture) / double.Parse(text[(slash + 1)..], CultureInfo.InvariantCulture);
    }
}

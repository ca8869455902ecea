using Piano.Platform;

namespace Piano.Music;

/// <summary>
/// A pitch as semitones above C of octave 0; the count is also the MIDI key number.
/// Changing operations work in place and return the same note so calls chain.
/// </summary>
public sealed class VeltoNote
{
    private readonly record struct PitchName(string Name, int Semitone);

    // Sharps only, upper case, in semitone order.
    private static readonly PitchName[] _codes =
    {
        new("C", 0), new("C#", 1), new("D", 2), new("D#", 3), new("E", 4), new("F", 5),
        new("F#", 6), new("G", 7), new("G#", 8), new("A", 9), new("A#", 10), new("B", 11),
    };

    public int Semitones { get; set; }

    /// <summary>Remainder of the count by 12, with the sign of the count.</summary>
    public int NoteNumber => Semitones % 12;

    /// <summary>The count divided by 12, truncated toward zero.</summary>
    public int Octave => Semitones / 12;

    public VeltoNote()
    {
    }

    public VeltoNote(int key)
    {
        Semitones = key;
    }

    public static VeltoNote Random(int octave) => new(SharedRandom.Range(0, 12) + 12 * octave);

    /// <summary>Reads a name with sharps followed by a single octave digit, such as "D#4" or "a5".</summary>
    /// <exception cref="FormatException">The text is not a note text.</exception>
    public static VeltoNote Parse(string content)
    {
        ArgumentNullException.ThrowIfNull(content);
        if (content.Length == 0)
            throw MusicFormat.Unreadable("note", content);

        var octaveDigit = content[^1];
        if (octaveDigit is < '0' or > '9')
            throw MusicFormat.Unreadable("note", content);

        var name = content[..^1].ToUpperInvariant();
        foreach (var code in _codes)
        {
            if (code.Name == name)
                return new VeltoNote(code.Semitone + 12 * (octaveDigit - '0'));
        }
        throw MusicFormat.Unreadable("note", content);
    }

    public VeltoNote SetOctave(int value)
    {
        Semitones = NoteNumber + 12 * value;
        return this;
    }

    public VeltoNote AddOctaves(int amount)
    {
        Semitones += 12 * amount;
        return this;
    }

    public VeltoNote RemoveOctaves(int amount)
    {
        Semitones -= 12 * amount;
        return this;
    }

    public VeltoNote AddSemitones(int amount)
    {
        Semitones += amount;
        return this;
    }

    public VeltoNote RemoveSemitones(int amount)
    {
        Semitones -= amount;
        return this;
    }

    public VeltoNote Clone() => new(Semitones);

    /// <summary>Name and octave, such as "D#4" or "C-1".</summary>
    /// <exception cref="FormatException">A negative count that is not a multiple of 12 has no name.</exception>
    public override string ToString()
    {
        var noteNumber = NoteNumber;
        foreach (var code in _codes)
        {
            if (code.Semitone == noteNumber)
                return string.Format("{0}{1}", code.Name, Octave);
        }
        throw new FormatException($"A note {Semitones} semitones above C0 has no name.");
    }
}

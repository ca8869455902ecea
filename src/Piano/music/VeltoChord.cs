namespace Piano.Music;

/// <summary>
/// Notes built from a root and a quality. Element 0 is always the note built as the root;
/// moving operations change the chord's own notes in place and return the same chord.
/// </summary>
public sealed class VeltoChord
{
    private readonly List<VeltoNote> _notes;
    private readonly VeltoScale _scale;

    public VeltoChord(VeltoNote baseNote, VeltoScale scale)
    {
        ArgumentNullException.ThrowIfNull(baseNote);
        ArgumentNullException.ThrowIfNull(scale);
        _scale = scale;
        _notes = new List<VeltoNote>(scale.Intervals.Count);
        foreach (var interval in scale.Intervals)
            _notes.Add(new VeltoNote(baseNote.Semitones + interval));
    }

    public VeltoNote BaseNote => _notes[0];

    public IReadOnlyList<VeltoNote> Notes => _notes;

    /// <summary>
    /// Reads a root text followed by a quality code in any letter case: "f#4MIN", "C4maj".
    /// Seventh texts ("C4maj7", "a#3MIN7") are read too, so every text this class writes reads back.
    /// </summary>
    /// <exception cref="FormatException">The root or the code cannot be read.</exception>
    public static VeltoChord Parse(string content)
    {
        ArgumentNullException.ThrowIfNull(content);
        var codeLength = EndsWithSeventhCode(content) ? 4 : 3;
        if (content.Length < codeLength)
            throw MusicFormat.Unreadable("chord", content);

        var notePart = content[..^codeLength].ToUpperInvariant();
        var codePart = content[^codeLength..].ToLowerInvariant();
        VeltoNote root;
        try
        {
            root = VeltoNote.Parse(notePart);
        }
        catch (FormatException)
        {
            throw MusicFormat.Unreadable("chord", content);
        }
        var scale = VeltoScale.Parse(codePart) ?? throw MusicFormat.Unreadable("chord", content);
        return new VeltoChord(root, scale);
    }

    private static bool EndsWithSeventhCode(string content) =>
        content.Length >= 4 && VeltoScale.Parse(content[^4..].ToLowerInvariant()) is { Intervals.Count: 4 };

    public VeltoChord SetOctave(int octave)
    {
        foreach (var note in _notes)
            note.Semitones = note.Semitones % 12 + 12 * octave;
        return this;
    }

    public VeltoChord AddSemitones(int amount)
    {
        foreach (var note in _notes)
            note.AddSemitones(amount);
        return this;
    }

    public VeltoChord RemoveSemitones(int amount)
    {
        foreach (var note in _notes)
            note.RemoveSemitones(amount);
        return this;
    }

    public VeltoChord AddOctaves(int amount) => AddSemitones(12 * amount);

    public VeltoChord RemoveOctaves(int amount) => RemoveSemitones(12 * amount);

    /// <summary>A chord rebuilt in root position on the current root, whatever the other notes became.</summary>
    public VeltoChord Clone() => new(BaseNote, _scale);

    public override string ToString() => BaseNote.ToString() + _scale.Code;
}

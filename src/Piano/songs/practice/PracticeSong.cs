using Piano.Sound.Midi;

namespace Piano.Songs.Practice;

/// <summary>
/// A song made ready to practise: of its parts (notes by MIDI channel, drums aside) the two busiest are
/// the hands, the higher one the melody (right hand); the octave that fits them best onto the 25 keys,
/// and every note of both hands on its key.
/// </summary>
public sealed class PracticeSong
{
    private const int DrumChannel = 9;

    private PracticeSong(MidiSong source, IReadOnlyList<PracticeNote> notes, IReadOnlyList<PracticeNote> melody, int melodyChannel, int octave)
    {
        Source = source;
        Notes = notes;
        Melody = melody;
        MelodyChannel = melodyChannel;
        Octave = octave;
        Length = source.Notes.Count == 0 ? 0 : source.Notes.Max(n => n.End);
        LongestNote = notes.Count == 0 ? 0 : notes.Max(n => n.Length);
    }

    /// <summary>The song as read: every note of every part, heard or played.</summary>
    public MidiSong Source { get; }

    /// <summary>The notes of both hands, in start order.</summary>
    public IReadOnlyList<PracticeNote> Notes { get; }

    /// <summary>The right hand's notes, in start order: what the player plays.</summary>
    public IReadOnlyList<PracticeNote> Melody { get; }

    /// <summary>The channel of the melody; -1 for a song without notes.</summary>
    public int MelodyChannel { get; }

    /// <summary>The keyboard octave the keys are set to while practising.</summary>
    public int Octave { get; }

    /// <summary>When the last note of the song ends, in seconds.</summary>
    public double Length { get; }

    public double LongestNote { get; }

    /// <summary>Reads a Standard MIDI File; fails with <see cref="InvalidDataException"/> for anything else.</summary>
    public static PracticeSong Read(byte[] bytes) => From(MidiFileReader.Read(bytes));

    public static PracticeSong From(MidiSong song)
    {
        var parts = song.Notes.Where(n => n.Channel != DrumChannel).GroupBy(n => n.Channel)
            .OrderByDescending(p => p.Count()).ThenBy(p => p.Key).Take(2)
            .OrderByDescending(p => p.Average(n => n.Key)).ToList();
        var right = parts.Count > 0 ? parts[0].ToList() : new List<MidiNote>();
        var left = parts.Count > 1 ? parts[1].ToList() : new List<MidiNote>();
        var octave = KeyFolding.BestOctave(right.Select(n => n.Key).ToList(), left.Select(n => n.Key).ToList());

        var notes = right.Select(n => Practised(n, Hand.Right, octave)).Concat(left.Select(n => Practised(n, Hand.Left, octave)))
            .OrderBy(n => n.Start).ThenBy(n => n.Key).ToList();
        var melody = notes.Where(n => n.Hand == Hand.Right).ToList();
        return new PracticeSong(song, notes, melody, parts.Count > 0 ? parts[0].Key : -1, octave);
    }

    private static PracticeNote Practised(MidiNote note, Hand hand, int octave)
    {
        var (key, shifted) = KeyFolding.Fold(note.Key, octave);
        return new PracticeNote(note.Start, note.End - note.Start, key, note.Key, note.Velocity, hand, shifted);
    }
}

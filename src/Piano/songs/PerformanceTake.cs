using Piano.Sound.Midi;

namespace Piano.Songs;

/// <summary>One played note of a take: key, velocity, and its start and end in seconds from the start of the take.</summary>
public sealed record TakeNote(int Key, int Velocity, double Start, double End);

/// <summary>
/// What the player played during one recording, note by note with real start and end times and
/// velocities, on the instrument the keyboard was set to. It becomes a Standard MIDI File.
/// </summary>
public sealed class PerformanceTake
{
    public const double BeatsPerMinute = 120;
    public const int PianoChannel = 0;

    public PerformanceTake(int program, IReadOnlyList<TakeNote> notes)
    {
        Program = program;
        Notes = notes;
    }

    public int Program { get; }

    public IReadOnlyList<TakeNote> Notes { get; }

    public bool IsEmpty => Notes.Count == 0;

    /// <summary>The take as a format 1 file named <paramref name="title"/>: a tempo, then one part with the program and the notes.</summary>
    public byte[] ToMidiFile(string title)
    {
        var file = new MidiFileWriter(BeatsPerMinute).Named(title);
        var part = file.AddTrack("Piano", PianoChannel, Program);
        const double beatsPerSecond = BeatsPerMinute / 60;
        foreach (var note in Notes)
            part.Note(note.Start * beatsPerSecond, (note.End - note.Start) * beatsPerSecond, note.Key, note.Velocity);
        return file.ToBytes();
    }
}

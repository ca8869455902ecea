using System.Diagnostics;
using MeltySynth;

namespace Piano.Sound;

/// <summary>
/// One change queued by the main thread for the audio thread: a note, a MIDI message, a release of
/// all notes, or the start or stop of a song. Applied before the next render, never during one.
/// <see cref="QueuedAt"/> is when it was queued (a <see cref="Stopwatch"/> timestamp).
/// </summary>
internal readonly record struct SynthCommand(SynthCommandKind Kind, int Channel, int Data1, int Data2, MidiFile? Song = null)
{
    public long QueuedAt { get; init; } = Stopwatch.GetTimestamp();

    /// <summary>A note-off, or a note-on with velocity 0, which acts as one.</summary>
    public bool IsRelease => Kind == SynthCommandKind.NoteOff || (Kind == SynthCommandKind.NoteOn && Data2 == 0);

    public static SynthCommand NoteOn(int channel, int key, int velocity) => new(SynthCommandKind.NoteOn, channel, key, velocity);

    public static SynthCommand NoteOff(int channel, int key) => new(SynthCommandKind.NoteOff, channel, key, 0);

    public static SynthCommand AllNotesOff(bool immediate) => new(SynthCommandKind.AllNotesOff, 0, immediate ? 1 : 0, 0);

    public static SynthCommand Message(int channel, int command, int data1, int data2) => new(SynthCommandKind.Message, channel, command, data1 | (data2 << 8));

    public static SynthCommand Play(MidiFile song, bool loop) => new(SynthCommandKind.PlaySong, 0, loop ? 1 : 0, 0, song);

    public static SynthCommand Stop() => new(SynthCommandKind.StopSong, 0, 0, 0);
}

internal enum SynthCommandKind : byte
{
    NoteOn,
    NoteOff,
    AllNotesOff,
    Message,
    PlaySong,
    StopSong,
}

using MeltySynth;

namespace Piano.Sound;

/// <summary>
/// A Standard MIDI File sequencer driving one <see cref="SoundFontSynth"/>. Play and Stop may be called
/// on the main thread; they are queued with the synthesizer's other changes and take effect, in order,
/// before the next render. Songs advance with the rendered audio; at a song's end (without looping) every
/// note still held is released.
/// </summary>
public sealed class MidiFilePlayer : IStereoRenderer
{
    private readonly SoundFontSynth _synth;
    private readonly MidiFileSequencer _sequencer;
    private bool _endReleased = true;

    public MidiFilePlayer(SoundFontSynth synth)
    {
        _synth = synth;
        _sequencer = new MidiFileSequencer(synth.Synthesizer)
        {
            // The song's events go through our synthesizer so its listeners hear them.
            OnSendMessage = (_, channel, command, data1, data2) => synth.SendSongMessage(channel, command, data1, data2),
        };
    }

    /// <summary>The longest song played; a longer one has damaged timing (a tempo or a delta time out of all measure).</summary>
    public static readonly TimeSpan MaxLength = TimeSpan.FromHours(1);

    /// <summary>Parses a Standard MIDI File; an <see cref="InvalidDataException"/> saying why for data that is not one or cannot be played.</summary>
    public static MidiFile Parse(Stream stream)
    {
        MidiFile song;
        TimeSpan length;
        try
        {
            song = new MidiFile(stream);
            length = song.Length;
        }
        catch (Exception e) when (e is not InvalidDataException)
        {
            throw new InvalidDataException($"The data is not a Standard MIDI File ({e.Message}).", e);
        }
        if (length <= TimeSpan.Zero) throw new InvalidDataException("The song holds nothing to play.");
        if (length > MaxLength) throw new InvalidDataException($"The song's timing is damaged (it would last {length.TotalHours:0} hours).");
        return song;
    }

    /// <summary>Resets the synthesizer (every note cut, every channel back to program 0) and plays <paramref name="song"/> from its start.</summary>
    public void Play(MidiFile song, bool loop) => _synth.QueueSongCommand(SynthCommand.Play(song, loop));

    /// <summary>Drops the song and resets the synthesizer. Harmless when nothing plays.</summary>
    public void Stop() => _synth.QueueSongCommand(SynthCommand.Stop());

    public void Render(Span<float> left, Span<float> right)
    {
        _synth.ApplyPending(_sequencer);
        _sequencer.Render(left, right);
        // A song may end on notes it never releases: they go into their release with the song's end.
        var ended = _sequencer.EndOfSequence;
        if (ended && !_endReleased) _synth.Synthesizer.NoteOffAll(false);
        _endReleased = ended;
        _synth.Rendered(left.Length);
    }
}

using MeltySynth;

namespace Piano.Sound;

/// <summary>
/// A Standard MIDI File sequencer driving one <see cref="SoundFontSynth"/>. Play and Stop may be called
/// on the main thread; they are queued with the synthesizer's other changes and take effect, in order,
/// before the next render. Songs advance with the rendered audio.
/// </summary>
public sealed class MidiFilePlayer : IStereoRenderer
{
    private readonly SoundFontSynth _synth;
    private readonly MidiFileSequencer _sequencer;

    public MidiFilePlayer(SoundFontSynth synth)
    {
        _synth = synth;
        _sequencer = new MidiFileSequencer(synth.Synthesizer)
        {
            // The song's events go through our synthesizer so its listeners hear them.
            OnSendMessage = (_, channel, command, data1, data2) => synth.SendSongMessage(channel, command, data1, data2),
        };
    }

    /// <summary>Parses a Standard MIDI File; fails for data that is not one.</summary>
    public static MidiFile Parse(Stream stream)
    {
        try
        {
            return new MidiFile(stream);
        }
        catch (Exception e) when (e is not InvalidDataException)
        {
            throw new InvalidDataException("The data is not a Standard MIDI File.", e);
        }
    }

    /// <summary>Resets the synthesizer (every note cut, every channel back to program 0) and plays <paramref name="song"/> from its start.</summary>
    public void Play(MidiFile song, bool loop) => _synth.QueueSongCommand(SynthCommand.Play(song, loop));

    /// <summary>Drops the song and resets the synthesizer. Harmless when nothing plays.</summary>
    public void Stop() => _synth.QueueSongCommand(SynthCommand.Stop());

    public void Render(Span<float> left, Span<float> right)
    {
        _synth.ApplyPending(_sequencer);
        _sequencer.Render(left, right);
        _synth.Rendered(left.Length);
    }
}

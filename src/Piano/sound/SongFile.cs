using MeltySynth;

namespace Piano.Sound;

/// <summary>Reads a song for a synthesizer to play: a Standard MIDI File that can be played.</summary>
public static class SongFile
{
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
}

namespace Piano.Songs.Practice;

/// <summary>What a practice session does to the world: the song's notes it sounds, the keys it moves.</summary>
public interface IPracticeOutput
{
    void NoteOn(int channel, int midiKey, int velocity);

    void NoteOff(int channel, int midiKey);

    /// <summary>Shows key <paramref name="key"/> (0 to 24) pressed or released, without sounding it.</summary>
    void ShowKey(int key, bool down);
}

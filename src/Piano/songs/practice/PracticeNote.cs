namespace Piano.Songs.Practice;

/// <summary>Which hand a practised note belongs to: the melody is the right hand.</summary>
public enum Hand
{
    Right,
    Left,
}

/// <summary>
/// One note to practise, in song seconds: on which of the 25 keys it falls (<paramref name="Key"/>),
/// the song's own key (<paramref name="MidiKey"/>), and whether it was moved by octaves to reach the keys.
/// </summary>
public readonly record struct PracticeNote(double Start, double Length, int Key, int MidiKey, int Velocity, Hand Hand, bool Shifted)
{
    public double End => Start + Length;
}

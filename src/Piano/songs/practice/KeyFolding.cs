namespace Piano.Songs.Practice;

/// <summary>
/// Puts song keys onto the piano's 25 keys: the octave the keyboard is set to decides which MIDI keys
/// the keys play, and a key outside them moves by whole octaves to the nearest end.
/// </summary>
public static class KeyFolding
{
    public const int KeyCount = 25;
    public const int HighestOctave = 8;

    /// <summary>The key index <paramref name="midiKey"/> falls on at <paramref name="octave"/>, and whether it had to move.</summary>
    public static (int Key, bool Shifted) Fold(int midiKey, int octave)
    {
        var key = midiKey - 12 * octave;
        var folded = key;
        while (folded < 0) folded += 12;
        while (folded >= KeyCount) folded -= 12;
        return (folded, folded != key);
    }

    /// <summary>
    /// The keyboard octave that leaves the most notes where they are, the melody's counting twice;
    /// among equals, the one that centres the melody on the keys.
    /// </summary>
    public static int BestOctave(IReadOnlyList<int> melodyKeys, IReadOnlyList<int> otherKeys)
    {
        var best = 0;
        (int Kept, double OffCentre) bestScore = (-1, 0);
        var melodyMean = melodyKeys.Count > 0 ? melodyKeys.Average() : otherKeys.DefaultIfEmpty(60).Average();
        for (var octave = 0; octave <= HighestOctave; octave++)
        {
            var kept = 2 * melodyKeys.Count(k => !Fold(k, octave).Shifted) + otherKeys.Count(k => !Fold(k, octave).Shifted);
            var offCentre = Math.Abs(melodyMean - 12 * octave - KeyCount / 2);
            if (kept > bestScore.Kept || (kept == bestScore.Kept && offCentre < bestScore.OffCentre))
            {
                best = octave;
                bestScore = (kept, offCentre);
            }
        }
        return best;
    }
}

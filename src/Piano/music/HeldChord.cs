namespace Piano.Music;

/// <summary>
/// The chord a player holds on the keys, read with the chord qualities: each newly pressed key reads
/// the held keys again, releases read nothing, so the chord stays when the hands leave the keys.
/// A single key reads as its major chord, an inversion by its root. Chords are rebuilt on octave 4.
/// Reading allocates nothing: each chord read is built once and handed out again when read again,
/// so the keys of a performance never make work for the garbage collector.
/// </summary>
public sealed class HeldChord
{
    private const int BaseOctave = 4;
    private static readonly VeltoScale[] Qualities =
        { VeltoScale.MajorTriad, VeltoScale.MinorTriad, VeltoScale.DiminishedTriad, VeltoScale.MajorSeventh, VeltoScale.MinorSeventh };

    private readonly HashSet<int> _held = new();
    // By root pitch class, then quality: every chord this reader has read.
    private readonly VeltoChord?[] _read = new VeltoChord?[12 * Qualities.Length];

    /// <summary>The last chord read, or null before the first key. Shared: read it, do not move its notes.</summary>
    public VeltoChord? Current { get; private set; }

    /// <summary>A key went down; true when the chord read from the held keys differs from the one before.</summary>
    public bool Press(int key)
    {
        _held.Add(key);
        var (root, quality) = Best();
        var read = _read[root * Qualities.Length + quality] ??= new VeltoChord(new VeltoNote(12 * BaseOctave + root), Qualities[quality]);
        if (read == Current) return false;
        Current = read;
        return true;
    }

    public void Release(int key) => _held.Remove(key);

    public void ReleaseAll() => _held.Clear();

    /// <summary>
    /// The chord that best explains the held keys (at least one): its root is one of the keys, it holds as
    /// many of them as any chord can (all, when one does), lacks as few notes as it can, and has the lowest
    /// key as its root where that still leaves a choice; the plainer quality, then the lower root, wins the rest.
    /// </summary>
    private (int Root, int Quality) Best()
    {
        var classes = 0;
        var lowest = int.MaxValue;
        foreach (var key in _held)
        {
            classes |= 1 << PitchClass(key);
            lowest = Math.Min(lowest, key);
        }
        var bass = PitchClass(lowest);
        var best = (Root: -1, Quality: 0, Score: long.MinValue);
        for (var root = 0; root < 12; root++)
        {
            if ((classes & 1 << root) == 0) continue;
            for (var quality = 0; quality < Qualities.Length; quality++)
            {
                var chord = Classes(root, Qualities[quality]);
                var held = int.PopCount(classes & chord);
                var missing = int.PopCount(chord) - held;
                // Most held, then fewest missing, then on the bass, then the plainer quality: one digit each of a score.
                var score = held * 1000L - missing * 100L + (root == bass ? 10 : 0) - quality;
                if (score > best.Score) best = (root, quality, score);
            }
        }
        return (best.Root, best.Quality);
    }

    /// <summary>The pitch classes of a chord, one bit each.</summary>
    private static int Classes(int root, VeltoScale quality)
    {
        var classes = 0;
        for (var i = 0; i < quality.Intervals.Count; i++) classes |= 1 << (root + quality.Intervals[i]) % 12;
        return classes;
    }

    private static int PitchClass(int key) => ((key % 12) + 12) % 12;
}

namespace Piano.Music;

/// <summary>
/// The chord a player holds on the keys, read with the chord qualities: each newly pressed key reads
/// the held keys again, releases read nothing, so the chord stays when the hands leave the keys.
/// A single key reads as its major chord, an inversion by its root. Chords are rebuilt on octave 4.
/// </summary>
public sealed class HeldChord
{
    private const int BaseOctave = 4;
    private static readonly VeltoScale[] Qualities =
        { VeltoScale.MajorTriad, VeltoScale.MinorTriad, VeltoScale.DiminishedTriad, VeltoScale.MajorSeventh, VeltoScale.MinorSeventh };

    private readonly HashSet<int> _held = new();

    /// <summary>The last chord read, or null before the first key.</summary>
    public VeltoChord? Current { get; private set; }

    /// <summary>A key went down; true when the chord read from the held keys differs from the one before.</summary>
    public bool Press(int key)
    {
        _held.Add(key);
        var read = Read(_held);
        var changed = Current is null || read!.ToString() != Current.ToString();
        if (changed) Current = read;
        return changed;
    }

    public void Release(int key) => _held.Remove(key);

    public void ReleaseAll() => _held.Clear();

    /// <summary>
    /// The chord that best explains the keys, or null for none: its root is one of the keys, it holds as
    /// many of them as any chord can (all, when one does), lacks as few notes as it can, and has the lowest
    /// key as its root where that still leaves a choice; the plainer quality wins the rest.
    /// </summary>
    public static VeltoChord? Read(IReadOnlyCollection<int> keys)
    {
        if (keys.Count == 0) return null;
        var classes = keys.Select(PitchClass).ToHashSet();
        var bass = PitchClass(keys.Min());
        var best = classes
            .SelectMany(root => Qualities.Select(quality => (Root: root, Quality: quality)))
            .Select(c =>
            {
                var chord = c.Quality.Intervals.Select(i => (c.Root + i) % 12).ToHashSet();
                var held = classes.Count(chord.Contains);
                return (c.Root, c.Quality, Held: held, Missing: chord.Count - held, OnBass: c.Root == bass ? 0 : 1, Order: Array.IndexOf(Qualities, c.Quality));
            })
            .OrderByDescending(c => c.Held)
            .ThenBy(c => c.Missing)
            .ThenBy(c => c.OnBass)
            .ThenBy(c => c.Order)
            .First();
        return new VeltoChord(new VeltoNote(12 * BaseOctave + best.Root), best.Quality);
    }

    private static int PitchClass(int key) => ((key % 12) + 12) % 12;
}

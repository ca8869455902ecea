namespace Piano.Songs.Practice;

/// <summary>A timed start or end of a note: a song key on a channel, or one of the 25 keys.</summary>
public readonly record struct Cue(double Time, bool On, int Channel, int Key, int Velocity);

/// <summary>Cues in time order, ends before starts at one time, handed out as song time passes them.</summary>
public sealed class Cues
{
    private readonly Cue[] _cues;
    private int _next;

    public Cues(IEnumerable<Cue> cues) =>
        _cues = cues.OrderBy(c => c.Time).ThenBy(c => c.On).ToArray();

    public static Cues Of<T>(IEnumerable<T> notes, Func<T, (double Start, double End, int Channel, int Key, int Velocity)> cue) =>
        new(notes.Select(cue).SelectMany(c => new[]
        {
            new Cue(c.Start, true, c.Channel, c.Key, c.Velocity),
            new Cue(c.End, false, c.Channel, c.Key, 0),
        }));

    /// <summary>The next cue due at or before <paramref name="time"/> (before it when not <paramref name="inclusive"/>).</summary>
    public bool TryTake(double time, bool inclusive, out Cue cue)
    {
        cue = default;
        if (_next >= _cues.Length) return false;
        var due = _cues[_next].Time;
        if (inclusive ? due > time : due >= time) return false;
        cue = _cues[_next++];
        return true;
    }
}

using System.Globalization;
using Piano.Keyboard;

namespace Piano.Songs;

/// <summary>One press of a key by the player, <see cref="At"/> seconds after the recording started.</summary>
public readonly record struct RecordedPress(double At, PianoKey Key);

/// <summary>
/// What one recording holds, timed in real seconds from its start: the keys the player pressed (by touch
/// or from a MIDI keyboard), which a replay presses again, and every note the keyboard sounded with its
/// velocity, which becomes the <see cref="PerformanceTake"/> that is saved. The recorder owns it; the
/// keys add their presses to it. Both stop filling at <see cref="MaxNotes"/>.
/// </summary>
public sealed class Recording
{
    /// <summary>The most notes one take keeps; its file then stays small enough to list and play at once.</summary>
    public const int MaxNotes = 200_000;

    public static readonly string FullMessage =
        string.Create(CultureInfo.InvariantCulture, $"The recording is full ({MaxNotes:N0} notes): what is played from now on is not recorded.");

    private readonly List<RecordedPress> _presses = new();
    private readonly List<TakeNote> _notes = new();
    private readonly Dictionary<int, (int Velocity, double Start)> _held = new();
    private double _startTime;
    private int _program;
    private PerformanceTake? _finished;
    private bool _full;

    public bool IsRecording { get; private set; }

    /// <summary>The presses of the running or last recording, in order.</summary>
    public IReadOnlyList<RecordedPress> Presses => _presses;

    /// <summary>Forgets the last recording and starts a new one at real time <paramref name="now"/>.</summary>
    public void Start(double now)
    {
        IsRecording = true;
        _full = false;
        _startTime = now;
        _presses.Clear();
        _notes.Clear();
        _held.Clear();
    }

    /// <summary>Ends the recording at <paramref name="now"/>: notes still held end there.</summary>
    public void Stop(double now)
    {
        if (!IsRecording) return;
        ReleaseHeld(now);
        IsRecording = false;
        _finished = new PerformanceTake(_program, _notes.OrderBy(n => n.Start).ToList());
    }

    /// <summary>Adds a press of <paramref name="key"/> (nothing while no recording runs or once it is full).</summary>
    public void Press(PianoKey key, double now)
    {
        if (IsRecording && _presses.Count < MaxNotes) _presses.Add(new RecordedPress(now - _startTime, key));
    }

    /// <summary>
    /// A note the keyboard sounded (velocity 0 for a release) on <paramref name="program"/>. True only for
    /// the first note the full take turns away, so the player is told once.
    /// </summary>
    public bool Hear(int key, int velocity, int program, double now)
    {
        if (!IsRecording) return false;
        End(key, now);
        if (velocity <= 0) return false;
        if (_notes.Count + _held.Count >= MaxNotes)
        {
            var first = !_full;
            _full = true;
            return first;
        }
        // The take is on the instrument its first note was played with.
        if (_notes.Count == 0 && _held.Count == 0) _program = program;
        _held[key] = (velocity, now - _startTime);
        return false;
    }

    /// <summary>Every held note ends at <paramref name="now"/>.</summary>
    public void ReleaseHeld(double now)
    {
        foreach (var key in _held.Keys.ToList()) End(key, now);
    }

    /// <summary>The take in progress (notes still held end at <paramref name="now"/>) or the last finished one; null before the first recording.</summary>
    public PerformanceTake? TakeAt(double now)
    {
        if (!IsRecording) return _finished;
        var end = now - _startTime;
        var notes = _notes.Concat(_held.Select(h => new TakeNote(h.Key, h.Value.Velocity, h.Value.Start, end)));
        return new PerformanceTake(_program, notes.OrderBy(n => n.Start).ToList());
    }

    private void End(int key, double now)
    {
        if (_held.Remove(key, out var started)) _notes.Add(new TakeNote(key, started.Velocity, started.Start, now - _startTime));
    }
}

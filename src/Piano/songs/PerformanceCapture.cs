using System.Globalization;
using Piano.Platform;
using Piano.Sound;
using Piano.Views;

namespace Piano.Songs;

/// <summary>
/// Listens to the live synthesizer while the recorder records and keeps what was played as a
/// <see cref="PerformanceTake"/>: every note the keyboard sends, from any source, with the velocity it
/// was sent with, timed on the real-time clock from the moment the recording started. A take keeps at
/// most <see cref="MaxNotes"/>: a flood of notes stops filling it there, and the window says so.
/// </summary>
public sealed class PerformanceCapture : Component
{
    /// <summary>The most notes one take keeps; its file then stays small enough to list and play at once.</summary>
    public const int MaxNotes = 200_000;

    public static readonly string FullMessage =
        string.Create(CultureInfo.InvariantCulture, $"The recording is full ({MaxNotes:N0} notes): what is played from now on is not recorded.");

    public VeltoSynth? synth;
    public Notice? notice;
    private readonly List<TakeNote> _notes = new();
    private readonly Dictionary<int, (int Velocity, double Start)> _held = new();
    private bool _capturing;
    private double _startTime;
    private int _program;
    private PerformanceTake? _finished;
    private bool _full;

    /// <summary>The take in progress (notes still held end now) or the last finished one; null before the first recording.</summary>
    public PerformanceTake? LastTake
    {
        get
        {
            // Asked between frames, the recorder may have started or stopped since this frame's look.
            Follow();
            if (!_capturing) return _finished;
            var now = Now;
            var notes = _notes.Concat(_held.Select(h => new TakeNote(h.Key, h.Value.Velocity, h.Value.Start, now)));
            return new PerformanceTake(_program, notes.OrderBy(n => n.Start).ToList());
        }
    }

    private double Now => Clock.RealTime - _startTime;

    protected override void OnCreate()
    {
        synth?.onNotePlayed.Subscribe(HandleNote);
        synth?.onAllNotesReleased.Subscribe(ReleaseHeld);
    }

    protected override void OnFrame() => Follow();

    private void HandleNote(int key, int velocity)
    {
        Follow();
        if (!_capturing) return;
        End(key);
        if (velocity <= 0) return;
        if (_notes.Count + _held.Count >= MaxNotes)
        {
            if (!_full) notice?.Warn(FullMessage);
            _full = true;
            return;
        }
        // The take is on the instrument its first note was played with.
        if (_notes.Count == 0 && _held.Count == 0) _program = synth?.Program ?? 0;
        _held[key] = (velocity, Now);
    }

    // The recorder's state is followed rather than its buttons, so a note in the frame a recording starts counts.
    private void Follow()
    {
        if (Record.isRecord == _capturing) return;
        if (Record.isRecord) Begin();
        else Finish();
    }

    private void Begin()
    {
        _capturing = true;
        _full = false;
        _startTime = Clock.RealTime;
        _notes.Clear();
        _held.Clear();
    }

    private void Finish()
    {
        ReleaseHeld();
        _capturing = false;
        _finished = new PerformanceTake(_program, _notes.OrderBy(n => n.Start).ToList());
    }

    private void ReleaseHeld()
    {
        foreach (var key in _held.Keys.ToList()) End(key);
    }

    private void End(int key)
    {
        if (_held.Remove(key, out var started)) _notes.Add(new TakeNote(key, started.Velocity, started.Start, Now));
    }
}

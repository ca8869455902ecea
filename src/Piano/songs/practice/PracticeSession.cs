namespace Piano.Songs.Practice;

/// <summary>
/// One run through a song in one mode and tempo, stepped by the caller's clock. It sounds the song's
/// notes that the mode plays, moves the keys in <see cref="PracticeMode.Listen"/>, judges the player's
/// presses, holds at each melody note in <see cref="PracticeMode.Wait"/>, and ends when the song does.
/// </summary>
public sealed class PracticeSession
{
    public const double SlowestTempo = 0.5;
    public const double FullTempo = 1.0;

    // Melody notes starting this close together are one chord, waited for as one.
    private const double ChordSeconds = 0.03;

    private readonly IPracticeOutput _output;
    private readonly Cues _sound;
    private readonly Cues? _keys;
    private readonly PracticeJudge? _judge;
    private readonly bool[] _pressed;
    private readonly int[] _sounding = new int[16 * 128];
    private readonly int[] _shown = new int[KeyFolding.KeyCount];
    private int _nextMelody;

    /// <param name="leadIn">Song seconds before the song's start where the session begins, so the first notes can be seen coming.</param>
    public PracticeSession(PracticeSong song, PracticeMode mode, double tempo, IPracticeOutput output, double leadIn = 0)
    {
        Song = song;
        Position = -leadIn;
        Mode = mode;
        Tempo = Math.Clamp(tempo, SlowestTempo, FullTempo);
        _output = output;
        Score = new PracticeScore(song.Melody.Count);
        _pressed = new bool[song.Melody.Count];
        var heard = mode == PracticeMode.Listen ? song.Source.Notes : song.Source.Notes.Where(n => n.Channel != song.MelodyChannel);
        _sound = Cues.Of(heard, n => (n.Start, n.End, n.Channel, n.Key, n.Velocity));
        if (mode == PracticeMode.Listen) _keys = Cues.Of(song.Notes, n => (n.Start, n.End, 0, n.Key, n.Velocity));
        if (mode == PracticeMode.PlayAlong) _judge = new PracticeJudge(song.Melody, Tempo, Score);
    }

    public PracticeSong Song { get; }

    public PracticeMode Mode { get; }

    /// <summary>Song seconds per second of the clock, 0.5 to 1.</summary>
    public double Tempo { get; }

    /// <summary>Where the song stands, in song seconds.</summary>
    public double Position { get; private set; }

    /// <summary>Wait mode only: the song holds until the keys of the melody note at <see cref="Position"/> are pressed.</summary>
    public bool IsWaiting { get; private set; }

    /// <summary>While waiting, the first melody note waited for.</summary>
    public PracticeNote? Awaited => IsWaiting ? Song.Melody[_nextMelody] : null;

    public bool IsFinished { get; private set; }

    public PracticeScore Score { get; }

    /// <summary>Moves the song on by <paramref name="seconds"/> of the clock, times the tempo, unless it waits.</summary>
    public void Advance(double seconds)
    {
        if (IsFinished) return;
        var target = Position + seconds * Tempo;
        IsWaiting = Mode == PracticeMode.Wait && HoldsBefore(ref target);
        Play(target, inclusive: !IsWaiting);
        Position = target;
        _judge?.Advance(Position);
        if (Position >= Song.Length && !IsWaiting) Finish();
    }

    /// <summary>
    /// The player pressed key <paramref name="key"/> (0 to 24). Judged in play along; in wait mode it
    /// counts for the note being waited for (or due within 100 ms); listening judges nothing.
    /// </summary>
    public Verdict? Press(int key)
    {
        if (IsFinished) return null;
        switch (Mode)
        {
            case PracticeMode.PlayAlong:
                return _judge!.Press(key, Position);
            case PracticeMode.Wait:
                var verdict = PressAwaited(key) ? Verdict.OnTime : Verdict.Wrong;
                Score.Add(verdict);
                return verdict;
            default:
                return null;
        }
    }

    /// <summary>Ends the run now: every note it sounds is released and every key it moved rises.</summary>
    public void Stop()
    {
        if (IsFinished) return;
        IsFinished = true;
        IsWaiting = false;
        for (var i = 0; i < _sounding.Length; i++)
            if (_sounding[i] > 0) _output.NoteOff(i / 128, i % 128);
        for (var key = 0; key < _shown.Length; key++)
            if (_shown[key] > 0) _output.ShowKey(key, false);
        Array.Clear(_sounding);
        Array.Clear(_shown);
    }

    private void Finish()
    {
        _judge?.Finish();
        Stop();
    }

    // Wait mode: passes the chords already pressed; at the first that is not, holds the song there.
    private bool HoldsBefore(ref double target)
    {
        var melody = Song.Melody;
        while (_nextMelody < melody.Count && melody[_nextMelody].Start <= target)
        {
            var end = ChordEnd(_nextMelody);
            for (var i = _nextMelody; i < end; i++)
            {
                if (_pressed[i]) continue;
                target = melody[_nextMelody].Start;
                return true;
            }
            _nextMelody = end;
        }
        return false;
    }

    private bool PressAwaited(int key)
    {
        var melody = Song.Melody;
        if (_nextMelody >= melody.Count || melody[_nextMelody].Start > Position + PracticeJudge.OnTimeSeconds * Tempo) return false;
        for (var i = _nextMelody; i < ChordEnd(_nextMelody); i++)
        {
            if (_pressed[i] || melody[i].Key != key) continue;
            _pressed[i] = true;
            return true;
        }
        return false;
    }

    private int ChordEnd(int first)
    {
        var melody = Song.Melody;
        var end = first + 1;
        while (end < melody.Count && melody[end].Start - melody[first].Start <= ChordSeconds) end++;
        return end;
    }

    private void Play(double until, bool inclusive)
    {
        while (_sound.TryTake(until, inclusive, out var cue))
        {
            ref var count = ref _sounding[cue.Channel * 128 + cue.Key];
            if (cue.On)
            {
                count++;
                _output.NoteOn(cue.Channel, cue.Key, cue.Velocity);
            }
            else if (count > 0 && --count == 0) _output.NoteOff(cue.Channel, cue.Key);
        }
        if (_keys is null) return;
        while (_keys.TryTake(until, inclusive, out var cue))
        {
            ref var count = ref _shown[cue.Key];
            if (cue.On && count++ == 0) _output.ShowKey(cue.Key, true);
            else if (!cue.On && count > 0 && --count == 0) _output.ShowKey(cue.Key, false);
        }
    }
}

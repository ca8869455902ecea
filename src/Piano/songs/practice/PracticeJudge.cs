namespace Piano.Songs.Practice;

/// <summary>
/// Judges the player's presses against the melody while the song runs on: a press on a note's key
/// within 100 ms of its start is on time, within 300 ms early or late; a note that nobody pressed
/// by then is missed; a press that matches no note is wrong. Offsets are judged in the player's own
/// time, so at a slower tempo a song second lasts longer.
/// </summary>
public sealed class PracticeJudge
{
    public const double OnTimeSeconds = 0.1;
    public const double WindowSeconds = 0.3;

    private readonly IReadOnlyList<PracticeNote> _melody;
    private readonly bool[] _judged;
    private readonly double _tempo;
    private int _firstOpen;

    /// <param name="tempo">The practice tempo, 0.5 to 1: song seconds per second of the player's.</param>
    public PracticeJudge(IReadOnlyList<PracticeNote> melody, double tempo, PracticeScore score)
    {
        _melody = melody;
        _judged = new bool[melody.Count];
        _tempo = tempo;
        Score = score;
    }

    public PracticeScore Score { get; }

    /// <summary>Judges a press of <paramref name="key"/> at song time <paramref name="position"/>.</summary>
    public Verdict Press(int key, double position)
    {
        var window = WindowSeconds * _tempo;
        var match = -1;
        for (var i = _firstOpen; i < _melody.Count && _melody[i].Start <= position + window; i++)
        {
            if (_judged[i] || _melody[i].Key != key || position - _melody[i].Start > window) continue;
            if (match < 0 || Math.Abs(_melody[i].Start - position) < Math.Abs(_melody[match].Start - position)) match = i;
        }
        var verdict = Verdict.Wrong;
        if (match >= 0)
        {
            _judged[match] = true;
            var offset = (position - _melody[match].Start) / _tempo;
            verdict = Math.Abs(offset) <= OnTimeSeconds ? Verdict.OnTime : offset < 0 ? Verdict.Early : Verdict.Late;
        }
        Score.Add(verdict);
        return verdict;
    }

    /// <summary>Every open note whose window closed before song time <paramref name="position"/> is missed.</summary>
    public void Advance(double position)
    {
        var window = WindowSeconds * _tempo;
        while (_firstOpen < _melody.Count && position - _melody[_firstOpen].Start > window)
        {
            if (!_judged[_firstOpen]) Score.Add(Verdict.Missed);
            _judged[_firstOpen++] = true;
        }
    }

    /// <summary>The song is over: every note still open is missed.</summary>
    public void Finish() => Advance(double.PositiveInfinity);
}

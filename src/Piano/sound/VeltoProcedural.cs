using Piano.Music;
using Piano.Platform;

namespace Piano.Sound;

/// <summary>
/// Procedural accompaniment: a chord progression in an accompaniment style on the live synthesizer.
/// One chord per bar of eight beats of 0.15 s, driven by the frame loop.
/// </summary>
public sealed class VeltoProcedural : Component
{
    private static readonly string[] BuiltInProgressions = { "I-IV-V-IV", "I-V-vi-IV", "i-vi7-iv7-v7", "I-IV-♭vii°-IV" };
    private const int Velocity = 100;

    public VeltoSynth? Synth;
    public bool IsLooping = true;
    private VeltoChordStyle? _chordStyle;
    private List<VeltoChord> _chords = new();
    private VeltoChord? _currentChord;
    // The bar's bass notes, their keys set anew at each bar start (after every note was released), never replaced.
    private readonly VeltoNote[] _bassNotes = { new(), new(), new() };
    private int _currentChordIndex = -1;
    private bool _isPlaying;
    private int _beatCount;
    private int _totalBeats;
    private float _beatTimer;
    private float _beatDuration = 0.15f;
    private readonly int _tempo = 8;

    /// <summary>Every beat played, with its place in the bar (0 on a bar start), after its notes went out.</summary>
    public CallbackList<int> OnBeat = new();

    /// <summary>Seconds a beat lasts; a change is heard from the next beat on.</summary>
    public float BeatDuration
    {
        get => _beatDuration;
        set => _beatDuration = value;
    }

    internal bool IsPlaying => _isPlaying;

    internal int BeatCount => _beatCount;

    internal int CurrentChordIndex => _currentChordIndex;

    /// <summary>Makes up an accompaniment (base note, then progression, then style, drawn in that order) without playing it.</summary>
    public void Generate()
    {
        var baseNote = VeltoNote.Random(4);
        var progressions = BuiltInProgressions.Select(VeltoChordProgression.Parse).ToList();
        var progression = progressions[SharedRandom.Range(0, progressions.Count)];
        var style = VeltoChordStyle.Random();
        SetData(progression.Generate(baseNote), style);
    }

    /// <summary>Takes the list itself; the play position and the playing state stay as they are.</summary>
    public void SetData(List<VeltoChord> chords, VeltoChordStyle style)
    {
        _totalBeats = chords.Count * _tempo;
        _chordStyle = style;
        _chords = chords;
    }

    /// <summary>Starts the beat clock and plays the first beat at once. Without a style or chords there is nothing to play.</summary>
    public void Play()
    {
        if (_chordStyle is null || _chords.Count == 0) return;
        _isPlaying = true;
        ProcessBeat();
    }

    public void Stop()
    {
        _currentChordIndex = -1;
        _beatCount = 0;
        _beatTimer = 0;
        _isPlaying = false;
        Synth?.TriggerReleaseAll(true);
    }

    protected override void OnFrame()
    {
        if (!_isPlaying) return;
        _beatTimer += Clock.DeltaTime;
        if (_beatTimer < _beatDuration) return;
        _beatTimer = 0;
        ProcessBeat();
        if (!IsLooping && _beatCount > _totalBeats) Stop();
    }

    private void ProcessBeat()
    {
        var beat = _beatCount % _tempo;
        if (beat == 0)
        {
            Synth!.TriggerReleaseAll(false);
            _currentChordIndex++;
            // Also wraps when a shorter list was given while playing.
            if (_currentChordIndex >= _chords.Count) _currentChordIndex = 0;
            _currentChord = _chords[_currentChordIndex];
            var root = _currentChord.BaseNote.Semitones;
            _bassNotes[0].Semitones = root - 24;
            _bassNotes[1].Semitones = root - 17;
            _bassNotes[2].Semitones = root - 12;
        }
        var chordRow = _chordStyle!.GetChord(beat);
        for (var i = 0; i < chordRow.Count; i++) ProcessStyleNotation(i, chordRow[i], _currentChord!.Notes);
        var bassRow = _chordStyle.GetBass(beat);
        for (var i = 0; i < bassRow.Count; i++) ProcessStyleNotation(i, bassRow[i], _bassNotes);
        _beatCount++;
        OnBeat.Fire(beat);
    }

    private void ProcessStyleNotation(int id, string notation, IReadOnlyList<VeltoNote> notes)
    {
        if (id >= notes.Count) return;
        var note = notes[id];
        switch (notation)
        {
            case "_":
                Synth!.TriggerAttack(note, Velocity);
                break;
            case "x":
                Synth!.TriggerRelease(note);
                break;
            case ".":
                Synth!.TriggerAttackAndRelease(note, Velocity, _beatDuration * 0.5f);
                break;
        }
    }
}

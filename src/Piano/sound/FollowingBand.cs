using Piano.Music;
using Piano.Platform;

namespace Piano.Sound;

/// <summary>
/// A band that follows the player: while switched on it plays the procedural accompaniment on a
/// synthesizer of its own, below the keys, on the chord the player last held (taken at the next bar
/// start), in the chosen style and tempo, with drums on the percussion channel.
/// </summary>
public sealed class FollowingBand : Component
{
    public static readonly VeltoChordStyle[] Styles =
        { VeltoChordStyle.Once, VeltoChordStyle.BasicOne, VeltoChordStyle.BasicTwo, VeltoChordStyle.DanceOne, VeltoChordStyle.Reggaeton };

    public const int SlowestTempo = 60, FastestTempo = 200, TempoStep = 10;

    /// <summary>The synthesizer the player plays; its notes are followed.</summary>
    public VeltoSynth? KeyboardSynth;
    public VeltoProcedural? Accompaniment;
    /// <summary>Share of full level the band plays at, below the keys.</summary>
    public float Level = 0.35f;
    private readonly HeldChord _held = new();
    private readonly VeltoChord _defaultChord = new(new VeltoNote(48), VeltoScale.MajorTriad);
    // The one chord list handed to the accompaniment, refilled rather than replaced: a key's new chord allocates nothing.
    private readonly List<VeltoChord> _bar = new(1);
    private VeltoChordStyle _style = VeltoChordStyle.BasicOne;
    private int _tempo = 120;
    private bool _isOn;

    /// <summary>Told after every change of switch, style, tempo or chord.</summary>
    public CallbackList OnChange = new();

    public bool IsOn => _isOn;

    public VeltoChordStyle Style => _style;

    /// <summary>Quarter notes a minute; a beat of the style is an eighth.</summary>
    public int Tempo => _tempo;

    /// <summary>The chord the band plays from the next bar start on.</summary>
    public VeltoChord Chord => _held.Current ?? _defaultChord;

    protected override void OnCreate()
    {
        KeyboardSynth?.OnNotePlayed.Subscribe(HandleOnNotePlayed);
        KeyboardSynth?.OnAllNotesReleased.Subscribe(_held.ReleaseAll);
        Accompaniment?.OnBeat.Subscribe(HandleOnBeat);
    }

    public void Toggle()
    {
        if (_isOn) SwitchOff();
        else SwitchOn();
    }

    public void SwitchOn()
    {
        if (_isOn || Accompaniment?.Synth is not { } synth) return;
        if (synth.Synthesizer is null) synth.Load();
        synth.GetComponent<AudioSource>()!.Volume = Level;
        _isOn = true;
        Accompaniment.BeatDuration = BeatSeconds(_tempo);
        Hand();
        Accompaniment.Play();
        OnChange.Fire();
    }

    /// <summary>Stops at once: every note of the band is cut.</summary>
    public void SwitchOff()
    {
        if (!_isOn) return;
        _isOn = false;
        Accompaniment?.Stop();
        OnChange.Fire();
    }

    public void SetStyle(VeltoChordStyle style)
    {
        _style = style;
        Hand();
        OnChange.Fire();
    }

    /// <summary>Moves the tempo by <paramref name="steps"/> tempo steps, within the slowest and fastest.</summary>
    public void ChangeTempo(int steps)
    {
        _tempo = Math.Clamp(_tempo + steps * TempoStep, SlowestTempo, FastestTempo);
        if (Accompaniment is not null) Accompaniment.BeatDuration = BeatSeconds(_tempo);
        OnChange.Fire();
    }

    private static float BeatSeconds(int tempo) => 30f / tempo;

    private void HandleOnNotePlayed(int key, int velocity)
    {
        if (velocity == 0)
        {
            _held.Release(key);
            return;
        }
        if (!_held.Press(key)) return;
        Hand();
        OnChange.Fire();
    }

    // The accompaniment takes a new chord list at its next bar start; one chord a bar, repeated.
    private void Hand()
    {
        _bar.Clear();
        _bar.Add(Chord);
        Accompaniment?.SetData(_bar, _style);
    }

    private void HandleOnBeat(int beat)
    {
        if (_isOn && Accompaniment?.Synth is { } synth) BandDrums.Play(synth, _style, beat);
    }
}

using Piano.Music;
using Piano.Platform;
using Piano.Sound;

namespace Piano.Keyboard;

/// <summary>
/// The band's controls: the push button on the piano and the panel's switch turn it on and off, the
/// style buttons choose its style, the tempo arrows its speed; the panel shows what it plays.
/// </summary>
public sealed class BandControls : Component
{
    public static readonly string[] StyleNames = { "Once", "Basic one", "Basic two", "Dance", "Reggaeton" };

    public FollowingBand? Band;
    public PushButton? PushButton;
    public UiButton? SwitchButton;
    public UiText? SwitchLabel;
    public UiImage? SwitchFace;
    public Color OnColor;
    public Color OffColor;
    public UiButton[] StyleButtons = Array.Empty<UiButton>();
    public UiImage[] StyleMasks = Array.Empty<UiImage>();
    public Texture? SelectedImage;
    public Texture? DefaultImage;
    public UiButton? SlowerButton;
    public UiButton? FasterButton;
    public UiText? TempoLabel;
    public UiText? ChordLabel;
    // Each label written once: a new chord with every key pressed shows without a new string.
    private readonly Dictionary<VeltoChord, string> _chordTexts = new();
    private readonly Dictionary<int, string> _tempoTexts = new();

    protected override void OnCreate()
    {
        if (Band is null) return;
        PushButton?.OnTrigger.Subscribe(Band.Toggle);
        SwitchButton?.OnClick.Subscribe(Band.Toggle);
        for (var i = 0; i < StyleButtons.Length; i++)
        {
            var style = FollowingBand.Styles[i];
            StyleButtons[i].OnClick.Subscribe(() => Band.SetStyle(style));
        }
        SlowerButton?.OnClick.Subscribe(() => Band.ChangeTempo(-1));
        FasterButton?.OnClick.Subscribe(() => Band.ChangeTempo(1));
        Band.OnChange.Subscribe(Refresh);
        Refresh();
    }

    private void Refresh()
    {
        if (Band is null) return;
        if (SwitchLabel is not null) SwitchLabel.Text = Band.IsOn ? "Band: on" : "Band: off";
        if (SwitchFace is not null) SwitchFace.Color = Band.IsOn ? OnColor : OffColor;
        var chosen = Array.IndexOf(FollowingBand.Styles, Band.Style);
        for (var i = 0; i < StyleMasks.Length; i++) StyleMasks[i].Sprite = i == chosen ? SelectedImage : DefaultImage;
        if (TempoLabel is not null) TempoLabel.Text = Cached(_tempoTexts, Band.Tempo, static tempo => $"{tempo} bpm");
        if (ChordLabel is not null) ChordLabel.Text = Cached(_chordTexts, Band.Chord, static chord => $"Chord: {ChordName(chord)}");
    }

    private static string Cached<T>(Dictionary<T, string> texts, T key, Func<T, string> write) where T : notnull
    {
        if (!texts.TryGetValue(key, out var text)) texts[key] = text = write(key);
        return text;
    }

    /// <summary>"A minor" for A4min: the root's name without its octave, then the quality in words.</summary>
    private static string ChordName(VeltoChord chord)
    {
        var note = chord.BaseNote.ToString();
        var root = note[..^chord.BaseNote.Octave.ToString().Length];
        return $"{root} {QualityName(chord.ToString()[note.Length..])}";
    }

    private static string QualityName(string code) => code switch
    {
        "maj" => "major",
        "min" => "minor",
        "dim" => "diminished",
        "maj7" => "major seventh",
        "min7" => "minor seventh",
        _ => code,
    };
}

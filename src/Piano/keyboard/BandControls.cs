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

    public FollowingBand? band;
    public KeyboardButton? pushButton;
    public UiButton? switchButton;
    public UiText? switchLabel;
    public UiImage? switchFace;
    public Color onColor;
    public Color offColor;
    public UiButton[] styleButtons = Array.Empty<UiButton>();
    public UiImage[] styleMasks = Array.Empty<UiImage>();
    public Texture? selectedImage;
    public Texture? defaultImage;
    public UiButton? slowerButton;
    public UiButton? fasterButton;
    public UiText? tempoLabel;
    public UiText? chordLabel;
    // Each label written once: a new chord with every key pressed shows without a new string.
    private readonly Dictionary<VeltoChord, string> _chordTexts = new();
    private readonly Dictionary<int, string> _tempoTexts = new();

    protected override void OnCreate()
    {
        if (band is null) return;
        pushButton?.onTrigger.Subscribe(band.Toggle);
        switchButton?.OnClick.Subscribe(band.Toggle);
        for (var i = 0; i < styleButtons.Length; i++)
        {
            var style = FollowingBand.Styles[i];
            styleButtons[i].OnClick.Subscribe(() => band.SetStyle(style));
        }
        slowerButton?.OnClick.Subscribe(() => band.ChangeTempo(-1));
        fasterButton?.OnClick.Subscribe(() => band.ChangeTempo(1));
        band.onChange.Subscribe(Refresh);
        Refresh();
    }

    private void Refresh()
    {
        if (band is null) return;
        if (switchLabel is not null) switchLabel.Text = band.IsOn ? "Band: on" : "Band: off";
        if (switchFace is not null) switchFace.Color = band.IsOn ? onColor : offColor;
        var chosen = Array.IndexOf(FollowingBand.Styles, band.Style);
        for (var i = 0; i < styleMasks.Length; i++) styleMasks[i].Sprite = i == chosen ? selectedImage : defaultImage;
        if (tempoLabel is not null) tempoLabel.Text = Cached(_tempoTexts, band.Tempo, static tempo => $"{tempo} bpm");
        if (chordLabel is not null) chordLabel.Text = Cached(_chordTexts, band.Chord, static chord => $"Chord: {ChordName(chord)}");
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

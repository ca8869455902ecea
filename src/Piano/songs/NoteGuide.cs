using Piano.Keyboard;
using Piano.Platform;
using Piano.Views;

namespace Piano.Songs;

/// <summary>
/// The note guide (music box): while it is on, the next note of the chosen tune is lit on its guide
/// renderer and on the keys that carry it, and touching one of those keys moves the guide on. Arrows
/// choose the tune.
/// </summary>
public sealed class NoteGuide : Component
{
    /// <summary>Position in the chosen tune of the note expected next.</summary>
    public int ClickValue;

    /// <summary>Whether the guide is on: the keys then leave their colouring to it and report their presses.</summary>
    public bool IsTopControl;

    // What the guide renderers rest in if the stored white-key colour is damaged: a white key.
    /// <summary>The lamps' resting colour while no white-key colour is stored (or the stored one is damaged).</summary>
    public Color RestingColor = Color.White;

    public UiImage? MainImage;
    public Texture[] Sprites = Array.Empty<Texture>();
    public int MusicBoxActiveIndex;
    public MeshRenderer[] ButtonRenderer = Array.Empty<MeshRenderer>();
    public Color[] ButtonColorRenderer = Array.Empty<Color>();
    public int[] EmptyNotes = Array.Empty<int>();
    public int[] MusicNote1 = Array.Empty<int>();
    public int[] MusicNote2 = Array.Empty<int>();
    public int[] MusicNote3 = Array.Empty<int>();
    public int[] MusicNote4 = Array.Empty<int>();
    public int[] MusicNote5 = Array.Empty<int>();
    public int[] MusicNote6 = Array.Empty<int>();
    public int[] MusicNote7 = Array.Empty<int>();
    public int[] MusicNote8 = Array.Empty<int>();
    public SceneNode[] Panels = Array.Empty<SceneNode>();

    /// <summary>The piano's keys: those carrying the expected note glow in its colour, as its renderer does.</summary>
    public PianoKey[] Keys = Array.Empty<PianoKey>();
    private int _clickKeyValue;

    protected override void OnFirstFrame()
    {
        MusicBoxActiveIndex = 0;
        ChangeList(0);
    }

    /// <summary>A key carrying note value <paramref name="id"/> was pressed; returns the new position.</summary>
    public int ListCountController(int id)
    {
        if (ClickValue == EmptyNotes.Length - 1) ClickValue = 0;
        else if (id == _clickKeyValue) ClickValue++;
        return ClickValue;
    }

    /// <summary>Lights the expected note on its renderer; calling it again in the same frame changes nothing.</summary>
    public void TopTrigger()
    {
        if (ClickValue < 0 || ClickValue >= EmptyNotes.Length) return;
        var value = EmptyNotes[ClickValue];
        if (value < 0 || value > 6) return;
        _clickKeyValue = value;
        if (value >= ButtonColorRenderer.Length) return;
        var color = ButtonColorRenderer[value];
        if (value < ButtonRenderer.Length) ButtonRenderer[value].Material.Color = color;
        foreach (var key in Keys)
            if (key.WhiteKeyIndex == value && key.KeyRenderer is not null) key.KeyRenderer.Material.Color = color;
    }

    /// <summary>Repaints every guide renderer in the stored white-key colour and every key in its resting colour.</summary>
    public void TopRelease()
    {
        foreach (var renderer in ButtonRenderer)
            renderer.Material.Color = Scene.Settings.Restore(StoredColors.KeyboardColor, RestingColor);
        foreach (var key in Keys)
            if (key.KeyRenderer is not null) key.KeyRenderer.Material.Color = key.StartColor;
    }

    public void OnClickMusicBoxRight()
    {
        var index = MusicBoxActiveIndex + 1 == Sprites.Length ? 0 : MusicBoxActiveIndex + 1;
        ChooseTune(index);
    }

    public void OnClickMusicBoxLeft()
    {
        var index = MusicBoxActiveIndex == 0 ? Sprites.Length - 1 : MusicBoxActiveIndex - 1;
        ChooseTune(index);
    }

    public void OnClickEducationNotesShow()
    {
        ClickValue = 0;
        IsTopControl = true;
    }

    public void OnClickEducationNotesHide() => IsTopControl = false;

    /// <summary>The camera changed: the guide goes off, back to the first note, and its first panel shows.</summary>
    public void ChangeCameraPosition()
    {
        ClickValue = 0;
        IsTopControl = false;
        if (Panels.Length > 0) Panels[0].SetActive(true);
        if (Panels.Length > 1) Panels[1].SetActive(false);
        if (Panels.Length > 2) Panels[2].SetActive(false);
    }

    /// <summary>Back to the first note with the renderers repainted; tune <paramref name="value"/> + 1 is chosen if it exists.</summary>
    public void ChangeList(int value)
    {
        ClickValue = 0;
        TopRelease();
        EmptyNotes = value switch
        {
            0 => MusicNote1,
            1 => MusicNote2,
            2 => MusicNote3,
            3 => MusicNote4,
            4 => MusicNote5,
            5 => MusicNote6,
            6 => MusicNote7,
            7 => MusicNote8,
            _ => EmptyNotes,
        };
    }

    private void ChooseTune(int index)
    {
        MusicBoxActiveIndex = index;
        ChangeList(index);
        if (MainImage is not null && index >= 0 && index < Sprites.Length) MainImage.Sprite = Sprites[index];
    }
}

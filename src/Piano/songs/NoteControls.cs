using Piano.Keyboard;
using Piano.Platform;
using Piano.Views;

namespace Piano.Songs;

/// <summary>
/// The note guide (music box): while it is on, the next note of the chosen tune is lit on its guide
/// renderer and on the keys that carry it, and touching one of those keys moves the guide on. Arrows
/// choose the tune.
/// </summary>
public sealed class NoteControls : Component
{
    /// <summary>Position in the chosen tune of the note expected next.</summary>
    public int clickValue;

    /// <summary>Whether the guide is on: the keys then leave their colouring to it and report their presses.</summary>
    public bool isTOPControl;

    // What the guide renderers rest in if the stored white-key colour is damaged: a white key.
    /// <summary>The lamps' resting colour while no white-key colour is stored (or the stored one is damaged).</summary>
    public Color restingColor = Color.White;

    public UiImage? mainImage;
    public Texture[] sprites = Array.Empty<Texture>();
    public int musicBoxActiveIndex;
    public MeshRenderer[] buttonRenderer = Array.Empty<MeshRenderer>();
    public Color[] buttonColorRenderer = Array.Empty<Color>();
    public int[] emptyNotes = Array.Empty<int>();
    public int[] musicNote1 = Array.Empty<int>();
    public int[] musicNote2 = Array.Empty<int>();
    public int[] musicNote3 = Array.Empty<int>();
    public int[] musicNote4 = Array.Empty<int>();
    public int[] musicNote5 = Array.Empty<int>();
    public int[] musicNote6 = Array.Empty<int>();
    public int[] musicNote7 = Array.Empty<int>();
    public int[] musicNote8 = Array.Empty<int>();
    public SceneNode[] panels = Array.Empty<SceneNode>();

    /// <summary>The piano's keys: those carrying the expected note glow in its colour, as its renderer does.</summary>
    public KeyClick[] keys = Array.Empty<KeyClick>();
    private int _clickKeyValue;

    protected override void OnFirstFrame()
    {
        musicBoxActiveIndex = 0;
        ChangeList(0);
    }

    /// <summary>A key carrying note value <paramref name="id"/> was pressed; returns the new position.</summary>
    public int ListCountController(int id)
    {
        if (clickValue == emptyNotes.Length - 1) clickValue = 0;
        else if (id == _clickKeyValue) clickValue++;
        return clickValue;
    }

    /// <summary>Lights the expected note on its renderer; calling it again in the same frame changes nothing.</summary>
    public void TopTrigger()
    {
        if (clickValue < 0 || clickValue >= emptyNotes.Length) return;
        var value = emptyNotes[clickValue];
        if (value < 0 || value > 6) return;
        _clickKeyValue = value;
        if (value >= buttonColorRenderer.Length) return;
        var color = buttonColorRenderer[value];
        if (value < buttonRenderer.Length) buttonRenderer[value].Material.Color = color;
        foreach (var key in keys)
            if (key.keyClickId == value && key.keyRenderer is not null) key.keyRenderer.Material.Color = color;
    }

    /// <summary>Repaints every guide renderer in the stored white-key colour and every key in its resting colour.</summary>
    public void TopRelease()
    {
        foreach (var renderer in buttonRenderer)
            renderer.Material.Color = Scene.Settings.Restore(StoredColors.KeyboardColor, restingColor);
        foreach (var key in keys)
            if (key.keyRenderer is not null) key.keyRenderer.Material.Color = key._startColor;
    }

    public void OnClickMusicBoxRight()
    {
        var index = musicBoxActiveIndex + 1 == sprites.Length ? 0 : musicBoxActiveIndex + 1;
        ChooseTune(index);
    }

    public void OnClickMusicBoxLeft()
    {
        var index = musicBoxActiveIndex == 0 ? sprites.Length - 1 : musicBoxActiveIndex - 1;
        ChooseTune(index);
    }

    public void OnClickEducationNotesShow()
    {
        clickValue = 0;
        isTOPControl = true;
    }

    public void OnClickEducationNotesHide() => isTOPControl = false;

    /// <summary>The camera changed: the guide goes off, back to the first note, and its first panel shows.</summary>
    public void ChangeCameraPosition()
    {
        clickValue = 0;
        isTOPControl = false;
        if (panels.Length > 0) panels[0].SetActive(true);
        if (panels.Length > 1) panels[1].SetActive(false);
        if (panels.Length > 2) panels[2].SetActive(false);
    }

    /// <summary>Back to the first note with the renderers repainted; tune <paramref name="value"/> + 1 is chosen if it exists.</summary>
    public void ChangeList(int value)
    {
        clickValue = 0;
        TopRelease();
        emptyNotes = value switch
        {
            0 => musicNote1,
            1 => musicNote2,
            2 => musicNote3,
            3 => musicNote4,
            4 => musicNote5,
            5 => musicNote6,
            6 => musicNote7,
            7 => musicNote8,
            _ => emptyNotes,
        };
    }

    private void ChooseTune(int index)
    {
        musicBoxActiveIndex = index;
        ChangeList(index);
        if (mainImage is not null && index >= 0 && index < sprites.Length) mainImage.Sprite = sprites[index];
    }
}

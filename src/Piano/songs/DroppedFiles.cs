using Piano.Platform;
using Piano.Sound;
using Piano.Views;

namespace Piano.Songs;

/// <summary>
/// Files dropped on the window: a MIDI file joins the song browser and plays, a SoundFont replaces the
/// sounds; anything else is refused with a word to the player.
/// </summary>
public sealed class DroppedFiles : Component
{
    public SongShelf? Shelf;
    public SoundFontSwitch? SoundFontSwitch;
    public Notice? Notice;

    protected override void OnFrame()
    {
        foreach (var path in Input.DroppedFiles) Take(path);
    }

    public void Take(string path)
    {
        if (SongShelf.IsMidiFile(path)) Shelf?.AddAndPlay(path);
        else if (Path.GetExtension(path).Equals(".sf2", StringComparison.OrdinalIgnoreCase)) SoundFontSwitch?.Load(path);
        else Notice?.Warn($"Cannot use {Path.GetFileName(path)}: drop a MIDI song (.mid) or a SoundFont (.sf2).");
    }
}

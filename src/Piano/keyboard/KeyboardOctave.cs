/*
 * Turns presses of the piano's buttons into changes of octave, master volume and label set, or
 * into a stop of the sequencer. OnCreate wires the buttons, with the Cam2 twins sharing the
 * handlers of their counterparts, so either one moves the same value. The octave is only stored
 * here: Keyboard reads it when a key goes down and MidiKeyboard when it looks up the key to light,
 * so a change touches later presses, not notes already sounding.
 */
using Piano.Platform;
using Piano.Sound;

namespace Piano.Keyboard;

/// <summary>The octave of the keys, the master volume, the key label set and the music-off button.</summary>
public sealed class KeyboardOctave : Component
{
    private const int HighestOctave = 8;
    private const float VolumeStep = 0.25f;

    /// <summary>
    /// Keyboard adds 12 semitones per octave to a key's number, so key 0 at octave 3 plays note 36.
    /// </summary>
    public int octave = 3;
    public KeyboardButton? icreaseButton;
    public KeyboardButton? decreaseButton;
    public KeyboardButton? icreaseButtonCam2;
    public KeyboardButton? decreaseButtonCam2;
    public KeyboardButton? icreaseButtonVolume;
    public KeyboardButton? decreaseButtonVolume;
    public KeyboardButton? icreaseButtonVolumeCam2;
    public KeyboardButton? decreaseButtonVolumeCam2;
    public KeyboardButton? icreaseButtonText;
    public KeyboardButton? decreaseButtonText;
    public KeyboardButton? musicSoundOffButton;
    public WorldText[] texts = Array.Empty<WorldText>();
    public string[] text1 = Array.Empty<string>();
    public string[] text2 = Array.Empty<string>();
    public VeltoSequencer? veltoSequencer;

    public int Octave => octave;

    protected override void OnCreate()
    {
        icreaseButton?.onTrigger.Subscribe(HandleOnButtonIncreaseClicked);
        icreaseButtonCam2?.onTrigger.Subscribe(HandleOnButtonIncreaseClicked);
        decreaseButton?.onTrigger.Subscribe(HandleOnButtonDecreaseClicked);
        decreaseButtonCam2?.onTrigger.Subscribe(HandleOnButtonDecreaseClicked);
        icreaseButtonVolume?.onTrigger.Subscribe(HandleOnButtonIncreaseClickedVolume);
        icreaseButtonVolumeCam2?.onTrigger.Subscribe(HandleOnButtonIncreaseClickedVolume);
        decreaseButtonVolume?.onTrigger.Subscribe(HandleOnButtonDecreaseClickedVolume);
        decreaseButtonVolumeCam2?.onTrigger.Subscribe(HandleOnButtonDecreaseClickedVolume);
        icreaseButtonText?.onTrigger.Subscribe(HandleOnButtonIncreaseClickedText);
        decreaseButtonText?.onTrigger.Subscribe(HandleOnButtonDecreaseClickedText);
        musicSoundOffButton?.onTrigger.Subscribe(HandleOnButtonSoundOff);
    }

    public void HandleOnButtonIncreaseClicked()
    {
        if (octave != HighestOctave) octave++;
    }

    public void HandleOnButtonDecreaseClicked()
    {
        if (octave != 0) octave--;
    }

    public void HandleOnButtonIncreaseClickedVolume()
    {
        // The exact comparison works because multiples of 0.25 have no rounding error in a float:
        // 0.75 steps to exactly 1 and stops. A step such as 0.1 could miss the limit and run past
        // it.
        if (Scene.Mixer.MasterVolume != 1f) Scene.Mixer.MasterVolume += VolumeStep;
    }

    public void HandleOnButtonDecreaseClickedVolume()
    {
        if (Scene.Mixer.MasterVolume != 0f) Scene.Mixer.MasterVolume -= VolumeStep;
    }

    public void HandleOnButtonIncreaseClickedText() => ShowLabels(text2, 0.2f);

    public void HandleOnButtonDecreaseClickedText() => ShowLabels(text1, 0.4f);

    public void HandleOnButtonSoundOff() => veltoSequencer?.Stop();

    /// <summary>
    /// Entries pair with texts by index, so the set needs at least as many entries as texts; a
    /// shorter one throws partway.
    /// </summary>
    private void ShowLabels(string[] set, float fontSizeMax)
    {
        for (var i = 0; i < texts.Length; i++)
        {
            texts[i].Text = set[i];
            texts[i].fontSizeMax = fontSizeMax;
        }
    }
}

/*
 * Turns presses of the piano's buttons into changes of octave, master volume and label set, or
 * into a stop of the sequencer. OnCreate ties each button that is set to its handler; the Cam2
 * buttons share the handlers of their counterparts, so either one works on the same value. The
 * octave lives here in a public field for others to read, while the volume is kept in the scene's
 * mixer.
 */
using Piano.Platform;
using Piano.Sound;

namespace Piano.Keyboard;

/// <summary>The octave of the keys, the master volume, the key label set and the music-off button.</summary>
public sealed class OctaveVolumeControls : Component
{
    private const int HighestOctave = 8;
    private const float VolumeStep = 0.25f;

    public int Octave = 3;
    public PushButton? IncreaseButton;
    public PushButton? DecreaseButton;
    public PushButton? IncreaseButtonCam2;
    public PushButton? DecreaseButtonCam2;
    public PushButton? IncreaseButtonVolume;
    public PushButton? DecreaseButtonVolume;
    public PushButton? IncreaseButtonVolumeCam2;
    public PushButton? DecreaseButtonVolumeCam2;
    public PushButton? IncreaseButtonText;
    public PushButton? DecreaseButtonText;
    public PushButton? MusicSoundOffButton;
    public WorldText[] Texts = Array.Empty<WorldText>();
    public string[] Text1 = Array.Empty<string>();
    public string[] Text2 = Array.Empty<string>();
    public VeltoSequencer? VeltoSequencer;

    /// <summary>
    /// A button left null is skipped, so a scene may leave out any of them.
    /// </summary>
    protected override void OnCreate()
    {
        IncreaseButton?.OnTrigger.Subscribe(HandleOnButtonIncreaseClicked);
        IncreaseButtonCam2?.OnTrigger.Subscribe(HandleOnButtonIncreaseClicked);
        DecreaseButton?.OnTrigger.Subscribe(HandleOnButtonDecreaseClicked);
        DecreaseButtonCam2?.OnTrigger.Subscribe(HandleOnButtonDecreaseClicked);
        IncreaseButtonVolume?.OnTrigger.Subscribe(HandleOnButtonIncreaseClickedVolume);
        IncreaseButtonVolumeCam2?.OnTrigger.Subscribe(HandleOnButtonIncreaseClickedVolume);
        DecreaseButtonVolume?.OnTrigger.Subscribe(HandleOnButtonDecreaseClickedVolume);
        DecreaseButtonVolumeCam2?.OnTrigger.Subscribe(HandleOnButtonDecreaseClickedVolume);
        IncreaseButtonText?.OnTrigger.Subscribe(HandleOnButtonIncreaseClickedText);
        DecreaseButtonText?.OnTrigger.Subscribe(HandleOnButtonDecreaseClickedText);
        MusicSoundOffButton?.OnTrigger.Subscribe(HandleOnButtonSoundOff);
    }

    public void HandleOnButtonIncreaseClicked()
    {
        // Stops at 8, as the decrease stops at 0; only these handlers keep that range, not the
        // field itself.
        if (Octave != HighestOctave) Octave++;
    }

    public void HandleOnButtonDecreaseClicked()
    {
        if (Octave != 0) Octave--;
    }

    public void HandleOnButtonIncreaseClickedVolume()
    {
        // The exact float comparison works because quarters have no rounding error: 0.75 + 0.25 is
        // exactly 1. It relies on the volume being a multiple of VolumeStep, since another value
        // would step past the limit without ever equalling it.
        if (Scene.Mixer.MasterVolume != 1f) Scene.Mixer.MasterVolume += VolumeStep;
    }

    public void HandleOnButtonDecreaseClickedVolume()
    {
        if (Scene.Mixer.MasterVolume != 0f) Scene.Mixer.MasterVolume -= VolumeStep;
    }

    /// <summary>
    /// Picks a set rather than stepping, so pressing the same button again changes nothing.
    /// </summary>
    public void HandleOnButtonIncreaseClickedText() => ShowLabels(Text2, 0.2f);

    public void HandleOnButtonDecreaseClickedText() => ShowLabels(Text1, 0.4f);

    public void HandleOnButtonSoundOff() => VeltoSequencer?.Stop();

    private void ShowLabels(string[] set, float fontSizeMax)
    {
        // The set needs at least as many entries as Texts, or the index runs out of range; extra
        // entries are ignored.
        for (var i = 0; i < Texts.Length; i++)
        {
            Texts[i].Text = set[i];
            Texts[i].FontSizeMax = fontSizeMax;
        }
    }
}

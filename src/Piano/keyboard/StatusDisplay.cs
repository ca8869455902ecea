/*
 * Polls keyboard, instrument, octave and volume each frame and rewrites the text only when one of
 * them differs from the values last shown.
 */
using Piano.Platform;

namespace Piano.Keyboard;

/// <summary>The little screen on the piano: the instrument, octave and volume while the keyboard is on.</summary>
public sealed class StatusDisplay : Component
{
    public Keyboard? Keyboard;
    public InstrumentPicker? InstrumentSelector;
    public OctaveVolumeControls? OctaveSelector;
    public WorldText? Text;
    public Func<int, string> InstrumentName = program => $"Program {program}";

    /// <summary>
    /// The -1 entries match no octave or volume the controls reach, so the first comparison counts
    /// as a change.
    /// </summary>
    private (bool On, int Program, int Octave, float Volume) _shown = (false, -1, -1, -1f);

    protected override void OnFrame()
    {
        if (Text is null || Keyboard is null) return;
        var now = (Keyboard.IsActive, InstrumentSelector?.SelectedProgram ?? 0, OctaveSelector?.Octave ?? 0, Scene.Mixer.MasterVolume);
        if (now == _shown) return;
        _shown = now;
        // A volume of 0.75 reads "75%"; a keyboard that is off blanks the screen.
        Text.Text = now.IsActive
            ? $"{InstrumentName(now.Item2)}   ·   Octave {now.Item3}   ·   Volume {now.MasterVolume * 100f:0}%"
            : "";
    }
}

/*
 * Compares the keyboard's state with the last one shown on each frame and rewrites the text only
 * when something differs, so no other code has to notify it.
 */
using Piano.Platform;

namespace Piano.Keyboard;

/// <summary>The little screen on the piano: the instrument, octave and volume while the keyboard is on.</summary>
public sealed class StatusDisplay : Component
{
    public Keyboard? keyboard;
    public Instrument? instrumentSelector;
    public KeyboardOctave? octaveSelector;
    public WorldText? text;
    public Func<int, string> instrumentName = program => $"Program {program}";

    /// <summary>
    /// Octave -1 lies below the buttons' lower limit of 0, so the first comparison differs and the
    /// text is written even while the keyboard is off.
    /// </summary>
    private (bool On, int Program, int Octave, float Volume) _shown = (false, -1, -1, -1f);

    protected override void OnFrame()
    {
        if (text is null || keyboard is null) return;
        // The two ?? expressions give their tuple elements no inferred name, hence Item2 and Item3
        // below.
        var now = (keyboard.IsActive, instrumentSelector?.SelectedProgram ?? 0, octaveSelector?.octave ?? 0, Scene.Mixer.MasterVolume);
        if (now == _shown) return;
        _shown = now;
        text.Text = now.IsActive
            ? $"{instrumentName(now.Item2)}   ·   Octave {now.Item3}   ·   Volume {now.MasterVolume * 100f:0}%"
            : "";
    }
}

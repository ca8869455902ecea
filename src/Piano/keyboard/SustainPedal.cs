using Piano.Sound;

namespace Piano.Keyboard;

/// <summary>
/// The live synthesizer's one sustain pedal, worked by several feet (the space bar, the pedal of each
/// MIDI keyboard): it is down while any foot holds it down. Safe to use from any thread.
/// </summary>
public sealed class SustainPedal
{
    /// <summary>The computer keyboard's foot; MIDI keyboards use their device numbers (0 and up).</summary>
    public const int SpaceBar = -1;

    private readonly object _gate = new();
    private readonly HashSet<int> _feetDown = new();

    /// <summary>One foot moves; the synthesizer hears only when the pedal as a whole goes down or comes up.</summary>
    public void Set(int foot, bool down, VeltoSynth? synth)
    {
        lock (_gate)
        {
            var wasDown = _feetDown.Count > 0;
            if (down) _feetDown.Add(foot);
            else _feetDown.Remove(foot);
            var isDown = _feetDown.Count > 0;
            if (isDown != wasDown) synth?.SetSustain(isDown);
        }
    }

    /// <summary>A freshly built synthesizer starts with the pedal up: tell it where the feet are.</summary>
    public void Reapply(VeltoSynth? synth)
    {
        lock (_gate)
            if (_feetDown.Count > 0) synth?.SetSustain(true);
    }
}

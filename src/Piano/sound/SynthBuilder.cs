using Piano.Platform;

namespace Piano.Sound;

/// <summary>Builds a front end's synthesizer from its SoundFont holder, with a copy of its MIDI message listeners.</summary>
internal static class SynthBuilder
{
    public static SoundFontSynth Build(VeltoSoundFont? holder, int sampleRate, CallbackList<int, int, int, int> onMidiMessage)
    {
        if (holder is null) throw new InvalidOperationException($"No SoundFont holder is set. {VeltoSoundFont.NotLoadedMessage}");
        var soundFont = holder.SoundFont;
        // Listeners subscribed from now on reach only synthesizers built later.
        var listeners = (CallbackList<int, int, int, int>)((IDeepCopy)onMidiMessage).DeepCopy();
        return new SoundFontSynth(soundFont, sampleRate, listeners.Count == 0 ? null : listeners.Fire);
    }
}

using System.Collections.Concurrent;
using MeltySynth;

namespace Piano.Sound;

/// <summary>
/// A SoundFont 2 synthesizer with 16 MIDI channels that may be played from the main thread while the
/// audio thread renders it. Only the audio thread touches the synthesizer itself: the main thread's
/// calls are queued and applied, in order, at the start of the next render.
/// </summary>
public sealed class SoundFontSynth : IStereoRenderer
{
    public const int ChannelCount = 16;

    private const float FullScale = 1f;

    private readonly Synthesizer _synthesizer;
    private readonly ConcurrentQueue<SynthCommand> _pending = new();
    private readonly Action<int, int, int, int>? _onMidiMessage;
    private volatile int _activeVoiceCount;

    /// <param name="onMidiMessage">Told of every MIDI message on a valid channel; fixed at build time.</param>
    public SoundFontSynth(SoundFont soundFont, int sampleRate, Action<int, int, int, int>? onMidiMessage = null)
    {
        // MeltySynth mixes at half scale by default; full scale puts one piano note near -14 dBFS.
        _synthesizer = new Synthesizer(soundFont, new SynthesizerSettings(sampleRate)) { MasterVolume = FullScale };
        _onMidiMessage = onMidiMessage;
    }

    public int SampleRate => _synthesizer.SampleRate;

    /// <summary>Told of every change as it is queued, on the queuing thread (tests follow the main thread's calls with it).</summary>
    internal event Action<SynthCommand>? Queued;

    /// <summary>Voices sounding after the last render (read on any thread).</summary>
    public int ActiveVoiceCount => _activeVoiceCount;

    /// <summary>Starts a note; velocity 0 releases it instead.</summary>
    public void NoteOn(int channel, int key, int velocity) => Enqueue(SynthCommand.NoteOn(channel, key, velocity));

    /// <summary>Releases every voice of that channel and key.</summary>
    public void NoteOff(int channel, int key) => Enqueue(SynthCommand.NoteOff(channel, key));

    /// <summary>Every note on every channel: into its release, or cut at once when <paramref name="immediate"/>.</summary>
    public void NoteOffAll(bool immediate) => Enqueue(SynthCommand.AllNotesOff(immediate));

    /// <summary>
    /// A channel message (program change 0xC0 and the rest). A channel outside 0 to 15 is ignored;
    /// otherwise the build-time callbacks hear the same four values, on the calling thread.
    /// </summary>
    public void ProcessMidiMessage(int channel, int command, int data1, int data2)
    {
        if (channel is < 0 or >= ChannelCount) return;
        Enqueue(SynthCommand.Message(channel, command, data1, data2));
        TellListeners(channel, command, data1, data2);
    }

    public void Render(Span<float> left, Span<float> right)
    {
        ApplyPending(null);
        _synthesizer.Render(left, right);
        _activeVoiceCount = _synthesizer.ActiveVoiceCount;
    }

    internal void QueueSongCommand(SynthCommand command) => Enqueue(command);

    private void Enqueue(SynthCommand command)
    {
        _pending.Enqueue(command);
        Queued?.Invoke(command);
    }

    /// <summary>A song's own message, sent on the audio thread while it is sequenced.</summary>
    internal void SendSongMessage(int channel, int command, int data1, int data2)
    {
        if (channel is < 0 or >= ChannelCount) return;
        _synthesizer.ProcessMidiMessage(channel, command, data1, data2);
        TellListeners(channel, command, data1, data2);
    }

    internal Synthesizer Synthesizer => _synthesizer;

    internal void NoteRendered() => _activeVoiceCount = _synthesizer.ActiveVoiceCount;

    /// <summary>Applies everything queued so far; song commands go to <paramref name="sequencer"/>, if any.</summary>
    internal void ApplyPending(MidiFileSequencer? sequencer)
    {
        while (_pending.TryDequeue(out var command))
        {
            switch (command.Kind)
            {
                case SynthCommandKind.NoteOn:
                    _synthesizer.NoteOn(command.Channel, command.Data1, command.Data2);
                    break;
                case SynthCommandKind.NoteOff:
                    _synthesizer.NoteOff(command.Channel, command.Data1);
                    break;
                case SynthCommandKind.AllNotesOff:
                    _synthesizer.NoteOffAll(command.Data1 != 0);
                    break;
                case SynthCommandKind.Message:
                    _synthesizer.ProcessMidiMessage(command.Channel, command.Data1, command.Data2 & 0xFF, command.Data2 >> 8);
                    break;
                case SynthCommandKind.PlaySong:
                    sequencer?.Play(command.Song!, command.Data1 != 0);
                    break;
                case SynthCommandKind.StopSong:
                    sequencer?.Stop();
                    break;
            }
        }
    }

    private void TellListeners(int channel, int command, int data1, int data2) => _onMidiMessage?.Invoke(channel, command, data1, data2);
}

using System.Collections.Concurrent;
using System.Diagnostics;
using MeltySynth;
using Piano.Platform;

namespace Piano.Sound;

/// <summary>
/// A SoundFont 2 synthesizer with 16 MIDI channels and a Standard MIDI File sequencer of its own, played
/// from the main thread while the audio thread renders it. Only the audio thread touches the synthesizer
/// and the sequencer: the main thread's calls (notes, messages, song starts and stops) are queued, and one
/// render applies, in order, what is queued and due, sequences the song, renders, releases every note still
/// held at a song's end (without looping) and counts what it rendered. Songs advance with the rendered audio.
/// A release keeps the length its note was played with, counted in rendered sound: when the sound device
/// asked for nothing for a while (a sound server slow to start a stream) a note and its release can wait in
/// the queue together, and the release (with everything after it) then waits for the renders that follow
/// instead of cutting the note's attack off.
/// </summary>
public sealed class SoundFontSynth : IStereoRenderer
{
    public const int ChannelCount = 16;

    private const float FullScale = 1f;
    private const int KeyCount = 128;

    // A release is applied when at most this much of its note's length is still to come (about two device periods).
    private static readonly long ReleaseTolerance = Stopwatch.Frequency / 100;

    private readonly Synthesizer _synthesizer;
    private readonly MidiFileSequencer _sequencer;
    private readonly ConcurrentQueue<SynthCommand> _pending = new();
    // Audio thread: a release taken from the queue that waits for its note's length. Taken rather than
    // peeked at: a peek at a queue of commands holding references makes its next enqueue allocate.
    private SynthCommand? _waitingRelease;
    private readonly Action<int, int, int, int>? _onMidiMessage;
    private volatile int _activeVoiceCount;

    // Audio thread: when each channel's key was last started, as queued (real time) and as applied (sound
    // rendered so far, in the same ticks), and how much sound has been rendered.
    private readonly long[] _startQueuedAt = new long[ChannelCount * KeyCount];
    private readonly long[] _startAppliedAt = new long[ChannelCount * KeyCount];
    private long _renderedTicks;
    // Whether the song's end has been answered (or there is no song): a song may end on notes it never releases.
    private bool _endReleased = true;

    // Releases of all notes and song starts and stops queued but not yet applied: a release waiting for its
    // note's length need not wait once one of these follows it.
    private int _queuedResets;

    /// <param name="onMidiMessage">Told of every MIDI message on a valid channel; fixed at build time.</param>
    public SoundFontSynth(SoundFont soundFont, int sampleRate, Action<int, int, int, int>? onMidiMessage = null)
    {
        // MeltySynth mixes at half scale by default; full scale puts one piano note near -14 dBFS.
        _synthesizer = new Synthesizer(soundFont, new SynthesizerSettings(sampleRate)) { MasterVolume = FullScale };
        // The song's events go through SendSongMessage so the listeners hear them.
        _sequencer = new MidiFileSequencer(_synthesizer) { OnSendMessage = (_, channel, command, data1, data2) => SendSongMessage(channel, command, data1, data2) };
        _onMidiMessage = onMidiMessage;
    }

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

    /// <summary>Resets the synthesizer (every note cut, every channel back to program 0) and plays <paramref name="song"/> from its start.</summary>
    public void PlaySong(MidiFile song, bool loop) => Enqueue(SynthCommand.Play(song, loop));

    /// <summary>Drops the song and resets the synthesizer. Harmless when nothing plays.</summary>
    public void StopSong() => Enqueue(SynthCommand.Stop());

    public void Render(Span<float> left, Span<float> right)
    {
        ApplyPending();
        _sequencer.Render(left, right);
        var ended = _sequencer.EndOfSequence;
        if (ended && !_endReleased) _synthesizer.NoteOffAll(false);
        _endReleased = ended;
        _activeVoiceCount = _synthesizer.ActiveVoiceCount;
        _renderedTicks += left.Length * Stopwatch.Frequency / _synthesizer.SampleRate;
    }

    /// <summary>Queues a change for the next render (tests give a command a moment of queuing of their own).</summary>
    internal void Enqueue(SynthCommand command)
    {
        if (IsReset(command)) Interlocked.Increment(ref _queuedResets);
        _pending.Enqueue(command);
        Queued?.Invoke(command);
    }

    /// <summary>A song's own message, sent on the audio thread while it is sequenced.</summary>
    private void SendSongMessage(int channel, int command, int data1, int data2)
    {
        if (channel is < 0 or >= ChannelCount) return;
        _synthesizer.ProcessMidiMessage(channel, command, data1, data2);
        TellListeners(channel, command, data1, data2);
    }

    /// <summary>Applies what is queued and due.</summary>
    private void ApplyPending()
    {
        var now = _renderedTicks;
        while (_waitingRelease is { } command || _pending.TryDequeue(out command))
        {
            _waitingRelease = null;
            var slot = Slot(command);
            if (command.IsRelease && slot >= 0 && Volatile.Read(ref _queuedResets) == 0
                && _startAppliedAt[slot] + (command.QueuedAt - _startQueuedAt[slot]) - now > ReleaseTolerance)
            {
                _waitingRelease = command;
                return;
            }
            if (IsReset(command)) Interlocked.Decrement(ref _queuedResets);
            switch (command.Kind)
            {
                case SynthCommandKind.NoteOn:
                    _synthesizer.NoteOn(command.Channel, command.Data1, command.Data2);
                    if (slot >= 0 && !command.IsRelease)
                    {
                        _startQueuedAt[slot] = command.QueuedAt;
                        _startAppliedAt[slot] = now;
                    }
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
                    _sequencer.Play(command.Song!, command.Data1 != 0);
                    break;
                case SynthCommandKind.StopSong:
                    _sequencer.Stop();
                    break;
            }
        }
    }

    private static bool IsReset(SynthCommand command) =>
        command.Kind is SynthCommandKind.AllNotesOff or SynthCommandKind.PlaySong or SynthCommandKind.StopSong;

    /// <summary>The note's place in the start tables, or -1 for anything but a note on a valid channel and key.</summary>
    private static int Slot(SynthCommand command) =>
        command.Kind is SynthCommandKind.NoteOn or SynthCommandKind.NoteOff && command.Channel is >= 0 and < ChannelCount && command.Data1 is >= 0 and < KeyCount
            ? command.Channel * KeyCount + command.Data1
            : -1;

    private void TellListeners(int channel, int command, int data1, int data2) => _onMidiMessage?.Invoke(channel, command, data1, data2);
}

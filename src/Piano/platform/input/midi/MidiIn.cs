namespace Piano.Platform;

/// <summary>
/// Receives the messages of MIDI instruments on their reader threads, one message at a time: it must not
/// touch game objects, only thread-safe state (queues, volatile fields).
/// </summary>
public interface IMidiListener
{
    /// <param name="device">Which instrument sent it (each reader has its own number).</param>
    void OnMidiMessage(int device, MidiMessage message);
}

/// <summary>
/// Where the readers of MIDI instruments hand their messages: straight to the scene's one listener, on
/// the reader's own thread, so a note need not wait for the next frame. Several instruments hand theirs
/// on one at a time, so whatever the listener passes on (to the synthesizer, to the main thread) keeps
/// one order everywhere. Messages while nobody listens are dropped.
/// </summary>
public sealed class MidiIn
{
    private readonly object _oneAtATime = new();
    private IMidiListener? _listener;

    /// <summary>Whether anyone would hear a message now (readers need not open their instruments before).</summary>
    public bool IsListening => Volatile.Read(ref _listener) is not null;

    public void Listen(IMidiListener listener) => Volatile.Write(ref _listener, listener);

    public void StopListening(IMidiListener listener) => Interlocked.CompareExchange(ref _listener, null, listener);

    public void Deliver(int device, MidiMessage message)
    {
        lock (_oneAtATime) Volatile.Read(ref _listener)?.OnMidiMessage(device, message);
    }
}

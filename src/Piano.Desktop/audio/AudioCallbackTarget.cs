using System.Diagnostics;

namespace Piano.Desktop.Audio;

/// <summary>
/// What the audio thread serves: the mix to render, the recorder that keeps a copy, and the meter that
/// times the device's requests. Handed to the output when it starts; every output's audio thread fills
/// its buffers through <see cref="Fill"/>, one thread at a time.
/// </summary>
public sealed class AudioCallbackTarget
{
    private readonly StereoRender _render;
    private readonly AudioRecorder? _recorder;
    private readonly AudioLatenessMeter? _meter;
    private readonly long _createdAt = Stopwatch.GetTimestamp();
    private bool _recordingStarted;

    public AudioCallbackTarget(StereoRender render, AudioRecorder? recorder = null, AudioLatenessMeter? meter = null)
    {
        _render = render;
        _recorder = recorder;
        _meter = meter;
    }

    /// <summary>
    /// Audio thread: one output buffer of interleaved stereo. <paramref name="timed"/> false for a silent
    /// clock's buffers, which come in bursts and say nothing of a device's lateness.
    /// </summary>
    public void Fill(Span<float> interleaved, bool timed = true)
    {
        try
        {
            if (timed) _meter?.Record(interleaved.Length / 2);
            _render(interleaved);
            if (_recorder is { } recorder)
            {
                // The recording keeps the game's time from the start even where the device began asking late.
                if (!_recordingStarted) recorder.CaptureSilence(Stopwatch.GetElapsedTime(_createdAt));
                _recordingStarted = true;
                recorder.Capture(interleaved);
            }
        }
        catch
        {
            // An exception must never unwind into the native audio thread: that would end the process.
            interleaved.Clear();
        }
    }
}

using System.Diagnostics;

namespace Piano.Desktop.Audio;

/// <summary>
/// The one place that holds what the audio thread serves: the mix to render, the recorder that keeps a
/// copy, and the meter that times the device's requests. Static because Raylib's device callback is an
/// unmanaged entry point with no instance; attached when the output starts and detached after it stops.
/// Every output's audio thread fills its buffers through <see cref="Fill"/>.
/// </summary>
public static class AudioCallbackTarget
{
    private static volatile StereoRender? s_render;
    private static volatile AudioRecorder? s_recorder;
    private static volatile AudioLatenessMeter? s_meter;
    private static long s_attachedAt;
    private static volatile bool s_recordingStarted;

    public static void Attach(StereoRender render, AudioRecorder? recorder, AudioLatenessMeter? meter)
    {
        s_attachedAt = Stopwatch.GetTimestamp();
        s_recordingStarted = false;
        s_meter = meter;
        s_recorder = recorder;
        s_render = render;
    }

    public static void Detach()
    {
        s_render = null;
        s_recorder = null;
        s_meter = null;
    }

    /// <summary>Audio thread: one output buffer of interleaved stereo; silence while nothing is attached.</summary>
    public static void Fill(Span<float> interleaved)
    {
        try
        {
            s_meter?.Record(interleaved.Length / 2);
            var render = s_render;
            if (render is null)
            {
                interleaved.Clear();
                return;
            }

            render(interleaved);
            if (s_recorder is { } recorder)
            {
                // The recording keeps the game's time from the start even where the device began asking late.
                if (!s_recordingStarted) recorder.CaptureSilence(Stopwatch.GetElapsedTime(s_attachedAt));
                s_recordingStarted = true;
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

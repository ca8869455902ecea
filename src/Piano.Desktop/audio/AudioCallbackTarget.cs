namespace Piano.Desktop.Audio;

/// <summary>
/// What the audio thread renders into each output buffer. Static because the device callback is an
/// unmanaged entry point with no instance; set before the output starts and cleared after it stops.
/// </summary>
public static class AudioCallbackTarget
{
    private static volatile StereoRender? s_render;
    private static volatile AudioRecorder? s_recorder;

    public static void Attach(StereoRender render, AudioRecorder? recorder)
    {
        s_recorder = recorder;
        s_render = render;
    }

    public static void Detach()
    {
        s_render = null;
        s_recorder = null;
    }

    public static void Render(Span<float> interleaved)
    {
        var render = s_render;
        if (render is null)
        {
            interleaved.Clear();
            return;
        }

        render(interleaved);
        s_recorder?.Capture(interleaved);
    }
}

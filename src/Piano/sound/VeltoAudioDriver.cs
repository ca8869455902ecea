using Piano.Platform;

namespace Piano.Sound;

/// <summary>
/// Fills its node's audio source, buffer by buffer on the audio thread, from the renderer its owner gave
/// it; silence while it has none. Swapping the renderer is one reference write, so a buffer is rendered
/// wholly from the old renderer or wholly from the new one.
/// </summary>
public sealed class VeltoAudioDriver : Component
{
    private volatile IStereoRenderer? _audioRenderer;

    // The renderer's left and right blocks, interleaved straight into the source's buffer.
    private readonly StereoScratch _buffer = new();

    /// <summary>The node's audio source, added when there is none, with this driver as its per-buffer callback.</summary>
    public AudioSource Source
    {
        get
        {
            var source = GetComponent<AudioSource>() ?? AddComponent<AudioSource>();
            source.Filter = OnAudioFilterRead;
            return source;
        }
    }

    public void SetRenderer(IStereoRenderer audioRenderer) => _audioRenderer = audioRenderer;

    protected override void OnCreate() => _ = Source;

    /// <summary>Audio thread: renders <paramref name="data"/> as interleaved stereo whatever the channel count says.</summary>
    internal void OnAudioFilterRead(Span<float> data, int channels)
    {
        var renderer = _audioRenderer;
        if (renderer is null)
        {
            data.Clear();
            return;
        }
        _buffer.RenderInterleaved(renderer, data);
    }
}

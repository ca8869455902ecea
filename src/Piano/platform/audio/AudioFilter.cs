namespace Piano.Platform;

/// <summary>
/// Called on the audio thread once per output buffer with the source's buffer (interleaved, already
/// holding the source's clip, if one plays) and its channel count. Keep it short and allocation-free.
/// </summary>
public delegate void AudioFilter(Span<float> data, int channels);

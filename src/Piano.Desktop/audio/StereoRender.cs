namespace Piano.Desktop.Audio;

/// <summary>Fills a buffer of interleaved stereo float samples (left, right, left, ...).</summary>
public delegate void StereoRender(Span<float> interleaved);

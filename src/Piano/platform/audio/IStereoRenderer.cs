namespace Piano.Platform;

/// <summary>
/// What an <see cref="AudioSource"/> plays: stereo rendered in two planes, left and right (MeltySynth's own
/// renderer shape). Called on the audio thread only; the mixer interleaves once, at the device.
/// </summary>
public interface IStereoRenderer
{
    /// <summary>Fills both blocks (of equal length) with the next samples.</summary>
    void Render(Span<float> left, Span<float> right);
}

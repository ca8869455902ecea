namespace Piano.Sound;

/// <summary>
/// Anything an audio driver can pull stereo blocks from. Called on the audio thread only; the driver
/// interleaves the two blocks into its output itself.
/// </summary>
public interface IStereoRenderer
{
    /// <summary>Fills both blocks (of equal length) with the next samples.</summary>
    void Render(Span<float> left, Span<float> right);
}

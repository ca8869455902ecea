namespace Piano.Sound;

/// <summary>Anything an audio driver can pull stereo blocks from. Called on the audio thread only.</summary>
public interface IStereoRenderer
{
    /// <summary>Fills both blocks (of equal length) with the next samples.</summary>
    void Render(Span<float> left, Span<float> right);

    /// <summary>Renders <c>data.Length / 2</c> stereo frames written as left, right, left, right.</summary>
    void RenderInterleaved(Span<float> data);
}

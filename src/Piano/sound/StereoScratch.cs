namespace Piano.Sound;

/// <summary>
/// Renders a renderer's left and right blocks and interleaves them into the output: the one place where
/// stereo is interleaved. The blocks grow to the largest output asked for and are then reused, so
/// rendering allocates nothing once the buffer sizes have been seen.
/// </summary>
internal sealed class StereoScratch
{
    private float[] _left = Array.Empty<float>();
    private float[] _right = Array.Empty<float>();

    /// <summary>Renders <c>data.Length / 2</c> stereo frames into <paramref name="data"/> as left, right, left, right.</summary>
    public void RenderInterleaved(IStereoRenderer renderer, Span<float> data)
    {
        if (data.Length % 2 != 0) throw new ArgumentException("An interleaved stereo block has an even length.", nameof(data));
        var frames = data.Length / 2;
        if (_left.Length < frames)
        {
            _left = new float[frames];
            _right = new float[frames];
        }
        var left = _left.AsSpan(0, frames);
        var right = _right.AsSpan(0, frames);
        renderer.Render(left, right);
        for (var i = 0; i < frames; i++)
        {
            data[2 * i] = left[i];
            data[2 * i + 1] = right[i];
        }
    }
}

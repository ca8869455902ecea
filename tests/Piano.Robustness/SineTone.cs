using Piano.Platform;

namespace Piano.Robustness;

/// <summary>
/// A steady sine on both channels whose phase runs on from one block to the next, so pieces of any length
/// follow on without a seam: a stand-in for a synthesizer wherever only the audio road is measured or checked.
/// </summary>
public sealed class SineTone(float frequency, int sampleRate, float amplitude) : IStereoRenderer
{
    private readonly float _step = 2 * MathF.PI * frequency / sampleRate;
    private float _phase;

    public void Render(Span<float> left, Span<float> right)
    {
        for (var i = 0; i < left.Length; i++)
        {
            left[i] = right[i] = amplitude * MathF.Sin(_phase);
            _phase += _step;
        }
    }
}

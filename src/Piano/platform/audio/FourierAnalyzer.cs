using System.Numerics;

namespace Piano.Platform;

/// <summary>
/// Magnitude spectrum of a block of samples: rectangular window, radix-2 FFT of twice the bin count,
/// scaled so that a sine of amplitude A centred on a bin reads A there. Buffers are reused per size.
/// </summary>
internal sealed class FourierAnalyzer
{
    private Complex[] _work = Array.Empty<Complex>();
    private Complex[] _twiddles = Array.Empty<Complex>();

    /// <summary>Fills <paramref name="magnitudes"/> (n bins, n a power of two) from the last 2n <paramref name="samples"/>.</summary>
    public void Compute(ReadOnlySpan<float> samples, Span<float> magnitudes)
    {
        var size = magnitudes.Length * 2;
        if (samples.Length != size) throw new ArgumentException("Needs exactly two samples per bin.", nameof(samples));
        Prepare(size);
        for (var i = 0; i < size; i++) _work[ReverseBits(i, size)] = new Complex(samples[i], 0);
        for (var span = 2; span <= size; span <<= 1)
        {
            var half = span >> 1;
            var stride = size / span;
            for (var start = 0; start < size; start += span)
            {
                for (var k = 0; k < half; k++)
                {
                    var odd = _work[start + k + half] * _twiddles[k * stride];
                    var even = _work[start + k];
                    _work[start + k] = even + odd;
                    _work[start + k + half] = even - odd;
                }
            }
        }
        var scale = 2.0 / size;
        for (var k = 0; k < magnitudes.Length; k++) magnitudes[k] = (float)(_work[k].Magnitude * scale);
    }

    private void Prepare(int size)
    {
        if (_work.Length == size) return;
        _work = new Complex[size];
        _twiddles = new Complex[size / 2];
        for (var k = 0; k < size / 2; k++) _twiddles[k] = Complex.FromPolarCoordinates(1, -2 * Math.PI * k / size);
    }

    private static int ReverseBits(int value, int size)
    {
        var result = 0;
        for (var bit = size >> 1; bit > 0; bit >>= 1, value >>= 1) result = (result << 1) | (value & 1);
        return result;
    }
}

namespace Piano.Tests.Sound;

/// <summary>Measurements on rendered audio: level, pitch and a coarse fingerprint of the spectrum.</summary>
internal static class AudioProbe
{
    public static double Rms(ReadOnlySpan<float> samples)
    {
        var sum = 0.0;
        foreach (var s in samples) sum += s * s;
        return samples.Length == 0 ? 0 : Math.Sqrt(sum / samples.Length);
    }

    /// <summary>The left channel of an interleaved stereo block.</summary>
    public static float[] Left(ReadOnlySpan<float> interleaved)
    {
        var left = new float[interleaved.Length / 2];
        for (var i = 0; i < left.Length; i++) left[i] = interleaved[2 * i];
        return left;
    }

    /// <summary>
    /// The frequency of the strongest partial within 6 % of <paramref name="near"/>: the peak of the
    /// Hann-windowed spectrum, found by golden-section search (far finer than a bin).
    /// </summary>
    public static double Frequency(ReadOnlySpan<float> signal, int sampleRate, double near)
    {
        var data = signal.ToArray();
        double low = near * 0.94, high = near * 1.06;
        for (var i = 0; i < 80; i++)
        {
            var a = low + (high - low) / 3;
            var b = high - (high - low) / 3;
            if (Magnitude(data, sampleRate, a) < Magnitude(data, sampleRate, b)) low = a; else high = b;
        }
        return (low + high) / 2;
    }

    public static double Cents(double measured, double expected) => 1200 * Math.Log2(measured / expected);

    public static double KeyFrequency(int key) => 440 * Math.Pow(2, (key - 69) / 12.0);

    /// <summary>Magnitude of one frequency in the Hann-windowed signal.</summary>
    public static double Magnitude(float[] data, int sampleRate, double hertz)
    {
        double re = 0, im = 0;
        for (var i = 0; i < data.Length; i++)
        {
            var window = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / data.Length);
            var angle = 2 * Math.PI * hertz * i / sampleRate;
            re += window * data[i] * Math.Cos(angle);
            im += window * data[i] * Math.Sin(angle);
        }
        return Math.Sqrt(re * re + im * im);
    }

    /// <summary>Shares of the fundamental and the next harmonics of <paramref name="fundamental"/>, summing to 1.</summary>
    public static double[] HarmonicProfile(float[] data, int sampleRate, double fundamental, int harmonics = 8)
    {
        var profile = Enumerable.Range(1, harmonics).Select(h => Magnitude(data, sampleRate, h * fundamental)).ToArray();
        var total = profile.Sum();
        return profile.Select(m => m / Math.Max(total, 1e-12)).ToArray();
    }

    public static double Distance(double[] a, double[] b) => Math.Sqrt(a.Zip(b, (x, y) => (x - y) * (x - y)).Sum());

    /// <summary>
    /// Start times in seconds of the notes in a signal whose notes are heard apart: the envelope (peak of
    /// each millisecond) rising above a fifth of the loudest, each time after the last 10 ms stayed below a twentieth.
    /// </summary>
    public static List<double> Onsets(float[] signal, int sampleRate)
    {
        var block = sampleRate / 1000;
        var envelope = new float[signal.Length / block];
        for (var b = 0; b < envelope.Length; b++)
        for (var i = 0; i < block; i++)
            envelope[b] = Math.Max(envelope[b], Math.Abs(signal[b * block + i]));
        var loudest = envelope.Length == 0 ? 0 : envelope.Max();
        var onsets = new List<double>();
        var armed = true;
        for (var b = 0; b < envelope.Length; b++)
        {
            if (armed && envelope[b] > loudest / 5)
            {
                // The first sample of the block that is clearly above the silence before it.
                var i = b * block;
                while (Math.Abs(signal[i]) < loudest / 50) i++;
                onsets.Add((double)i / sampleRate);
                armed = false;
            }
            else if (!armed && b >= 10 && envelope[(b - 10)..b].Max() < loudest / 20) armed = true;
        }
        return onsets;
    }
}

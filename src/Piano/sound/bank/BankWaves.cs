namespace Piano.Sound.Bank;

/// <summary>
/// Sample data for the generated bank: looped single cycles summed from harmonics, and one-shot
/// percussive sounds (noise bursts, falling sines). Deterministic, so every run builds the same bank.
/// </summary>
public static class BankWaves
{
    /// <summary>Rate of every looped wave: 44 000 Hz makes a cycle of A (440 Hz) exactly 100 points.</summary>
    public const int LoopRate = 44000;

    /// <summary>Rate of the one-shot sounds.</summary>
    public const int OneShotRate = 44100;

    /// <summary>How many cycles a looped sample holds; the loop runs over the middle ones.</summary>
    public const int CyclesPerSample = 8;

    private const double Peak = 0.9 * short.MaxValue;

    /// <summary>
    /// A looped sample of the given harmonic amplitudes (element 0 is the fundamental) whose one cycle
    /// lasts <paramref name="cycleLength"/> points, keeping only harmonics below <paramref name="harmonicLimit"/>.
    /// </summary>
    public static Sf2Sample Cycle(string name, IReadOnlyList<double> harmonics, int cycleLength, int rootKey, int harmonicLimit)
    {
        var cycle = new double[cycleLength];
        for (var h = 0; h < Math.Min(harmonics.Count, harmonicLimit); h++)
        {
            if (harmonics[h] == 0) continue;
            for (var i = 0; i < cycleLength; i++)
                cycle[i] += harmonics[h] * Math.Sin(2 * Math.PI * (h + 1) * i / cycleLength);
        }
        var scale = Peak / Math.Max(1e-9, cycle.Max(Math.Abs));
        var data = new short[cycleLength * CyclesPerSample];
        for (var i = 0; i < data.Length; i++) data[i] = (short)Math.Round(cycle[i % cycleLength] * scale);
        return new Sf2Sample(name, data, LoopRate, rootKey, 2 * cycleLength, (CyclesPerSample - 2) * cycleLength);
    }

    /// <summary>White noise under an exponential decay, optionally smoothed (a one-pole low-pass, 0 = none).</summary>
    public static Sf2Sample NoiseBurst(string name, double seconds, double decaySeconds, double smoothing, int seed, int rootKey)
    {
        var random = new Random(seed);
        var data = new double[(int)(seconds * OneShotRate)];
        var state = 0.0;
        for (var i = 0; i < data.Length; i++)
        {
            var white = random.NextDouble() * 2 - 1;
            state = smoothing * state + (1 - smoothing) * white;
            data[i] = state * Math.Exp(-i / (decaySeconds * OneShotRate));
        }
        return OneShot(name, data, rootKey);
    }

    /// <summary>A sine gliding from one frequency to another under an exponential decay (kick, toms).</summary>
    public static Sf2Sample FallingSine(string name, double fromHz, double toHz, double seconds, double decaySeconds, int rootKey)
    {
        var data = new double[(int)(seconds * OneShotRate)];
        var phase = 0.0;
        for (var i = 0; i < data.Length; i++)
        {
            var t = (double)i / OneShotRate;
            var frequency = toHz + (fromHz - toHz) * Math.Exp(-t / 0.04);
            phase += 2 * Math.PI * frequency / OneShotRate;
            data[i] = Math.Sin(phase) * Math.Exp(-t / decaySeconds);
        }
        return OneShot(name, data, rootKey);
    }

    /// <summary>Two points summed: a tone and a noise burst (snare, hand clap).</summary>
    public static Sf2Sample ToneAndNoise(string name, double toneHz, double noiseShare, double seconds, double decaySeconds, int seed, int rootKey)
    {
        var random = new Random(seed);
        var data = new double[(int)(seconds * OneShotRate)];
        for (var i = 0; i < data.Length; i++)
        {
            var t = (double)i / OneShotRate;
            var tone = Math.Sin(2 * Math.PI * toneHz * t) * Math.Exp(-t / (decaySeconds * 0.6));
            var noise = (random.NextDouble() * 2 - 1) * Math.Exp(-t / decaySeconds);
            data[i] = (1 - noiseShare) * tone + noiseShare * noise;
        }
        return OneShot(name, data, rootKey);
    }

    /// <summary>Noise with its low end taken away (first difference), for hi-hats, cymbals and shakers.</summary>
    public static Sf2Sample HissBurst(string name, double seconds, double decaySeconds, int seed, int rootKey)
    {
        var random = new Random(seed);
        var data = new double[(int)(seconds * OneShotRate)];
        var previous = 0.0;
        for (var i = 0; i < data.Length; i++)
        {
            var white = random.NextDouble() * 2 - 1;
            data[i] = (white - previous) * Math.Exp(-i / (decaySeconds * OneShotRate));
            previous = white;
        }
        return OneShot(name, data, rootKey);
    }

    /// <summary>Two detuned square-ish tones that fade fast (cowbell).</summary>
    public static Sf2Sample Bell(string name, double lowHz, double highHz, double seconds, double decaySeconds, int rootKey)
    {
        var data = new double[(int)(seconds * OneShotRate)];
        for (var i = 0; i < data.Length; i++)
        {
            var t = (double)i / OneShotRate;
            var tones = Math.Tanh(3 * Math.Sin(2 * Math.PI * lowHz * t)) + Math.Tanh(3 * Math.Sin(2 * Math.PI * highHz * t));
            data[i] = tones * Math.Exp(-t / decaySeconds);
        }
        return OneShot(name, data, rootKey);
    }

    private static Sf2Sample OneShot(string name, double[] data, int rootKey)
    {
        var scale = Peak / Math.Max(1e-9, data.Max(Math.Abs));
        var points = data.Select(v => (short)Math.Round(v * scale)).ToArray();
        return new Sf2Sample(name, points, OneShotRate, rootKey, 0, points.Length - 1);
    }
}

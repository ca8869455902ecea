using MeltySynth;
using Piano.Platform;

namespace Piano.Robustness;

/// <summary>
/// What a listener hears of one held note, rendered offline: brightness (the spectrum's centroid) shortly after
/// the onset and later, the level's fall while held, and the tail after the key is let go.
/// </summary>
public sealed record NoteMeasures(int Key, int Velocity, double OnsetDb, double EarlyCentroid, double LateCentroid,
    double FallDb, double ReleaseDrop100, double ReleaseDrop300)
{
    public const int Rate = 48000;

    /// <summary>How long the key is held before it is let go.</summary>
    public const double Hold = 3.0;

    public const double EarlyTime = 0.05;
    public const double LateTime = 1.5;

    private const int Window = 2048;

    /// <summary>Late brightness as a share of the early one.</summary>
    public double Fade => LateCentroid / EarlyCentroid;

    /// <summary>Plays the key on the given program held <see cref="Hold"/> seconds, then measures it.</summary>
    public static NoteMeasures Of(SoundFont font, int program, int key, int velocity)
    {
        var sound = Render(font, program, key, velocity, Hold, 0.6);
        double At(double at) => Level(sound, at);
        var beforeRelease = At(Hold - 0.05);
        return new NoteMeasures(key, velocity, At(0.05), Centroid(sound, EarlyTime), Centroid(sound, LateTime),
            At(0.1) - At(2.0), beforeRelease - At(Hold + 0.1), beforeRelease - At(Hold + 0.3));
    }

    /// <summary>Mono mix of a note held <paramref name="hold"/> seconds and listened to <paramref name="after"/> more.</summary>
    public static float[] Render(SoundFont font, int program, int key, int velocity, double hold, double after)
    {
        var synth = new Synthesizer(font, new SynthesizerSettings(Rate) { EnableReverbAndChorus = false });
        synth.ProcessMidiMessage(0, 0xC0, program, 0);
        synth.NoteOn(0, key, velocity);
        var held = (int)(hold * Rate);
        var total = held + (int)(after * Rate);
        var left = new float[total];
        var right = new float[total];
        synth.Render(left.AsSpan(0, held), right.AsSpan(0, held));
        synth.NoteOff(0, key);
        synth.Render(left.AsSpan(held), right.AsSpan(held));
        for (var i = 0; i < total; i++) left[i] = 0.5f * (left[i] + right[i]);
        return left;
    }

    /// <summary>RMS level in dB of the 50 ms from <paramref name="at"/> seconds.</summary>
    public static double Level(float[] sound, double at)
    {
        var start = (int)(at * Rate);
        var count = Math.Min(Rate / 20, sound.Length - start);
        var sum = 0.0;
        for (var i = 0; i < count; i++) sum += sound[start + i] * (double)sound[start + i];
        return 10 * Math.Log10(sum / Math.Max(1, count) + 1e-20);
    }

    /// <summary>Magnitude-weighted mean frequency of the Hann-windowed 2048 points from <paramref name="at"/> seconds.</summary>
    public static double Centroid(float[] sound, double at)
    {
        var spectrum = Spectrum(sound, (int)(at * Rate));
        double weighted = 0, total = 0;
        for (var bin = 1; bin < spectrum.Length; bin++)
        {
            weighted += bin * (double)Rate / Window * spectrum[bin];
            total += spectrum[bin];
        }
        return total == 0 ? 0 : weighted / total;
    }

    private static float[] Spectrum(float[] sound, int start)
    {
        var windowed = new float[Window];
        for (var i = 0; i < Window && start + i < sound.Length; i++)
            windowed[i] = (float)(sound[start + i] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / Window)));
        var magnitudes = new float[Window / 2];
        new FourierAnalyzer().Compute(windowed, magnitudes);
        return magnitudes;
    }
}

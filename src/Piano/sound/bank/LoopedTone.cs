using System.Numerics;
using System.Runtime.CompilerServices;

namespace Piano.Sound.Bank;

/// <summary>
/// One sine component of a tone: its frequency, its starting amplitude and phase (radians), how fast its
/// first, prompt part dies away, and the share of it still sounding once the tone has settled (where the
/// sample loops).
/// </summary>
public readonly record struct Partial(double Hertz, double Amplitude, double Phase, double DecaySeconds, double Residual);

/// <summary>
/// Noise at the start of a tone (bow scratch, breath, key click): white noise through a band from
/// <paramref name="LowHertz"/> to <paramref name="HighHertz"/>, as loud (RMS) as <paramref name="Level"/>
/// times the loudest partial, dying with <paramref name="DecaySeconds"/> and gone before the loop starts.
/// </summary>
public readonly record struct Burst(double LowHertz, double HighHertz, double Level, double DecaySeconds);

/// <summary>
/// Builds a sample from partials: each one falls from its amplitude to its residual share over the
/// settling time, then holds while the sample loops, so the synthesizer's volume envelope carries the
/// rest of the decay. Every partial makes a whole number of cycles in the loop (its frequency moved by
/// at most half a cycle over the loop's length), so the loop joins without a click however inharmonic
/// or detuned the partials are. Partials that land on the same frequency are summed into one. The
/// sample is scaled so that its loudest point is just below full scale. A burst of noise may open it.
/// </summary>
public static class LoopedTone
{
    /// <summary>Partials quieter than this share of the loudest one are left out.</summary>
    private const double Audible = 1e-3;

    /// <summary>Once settled, partials quieter than this share of the loudest one's start are let die out.</summary>
    private const double HeldAudible = 1e-2;

    private const double Peak = 0.95;

    /// <summary>Points per block: the amplitude moves in a straight line across a block.</summary>
    private const int Block = 256;

    /// <summary>Points between the places where the phase is set exactly (a whole number of blocks).</summary>
    private const int Resync = 8 * Block;

    /// <summary>The pitch of a key in equal temperament, A above middle C at 440 Hz.</summary>
    public static double KeyHertz(int key) => 440 * Math.Pow(2, (key - 69) / 12.0);

    /// <summary>A sample with the loop over its last <paramref name="loopSeconds"/> (about: whole fundamental cycles).</summary>
    public static Sf2Sample Build(string name, int rootKey, double fundamental, IReadOnlyList<Partial> partials,
        double settleSeconds, double loopSeconds, int rate, Burst? burst = null)
    {
        var loop = (int)Math.Round(rate / LoopStep(fundamental, loopSeconds));
        var settle = Block * (int)Math.Ceiling(settleSeconds * rate / Block);
        var length = settle + loop;
        var data = new float[Block * ((length + Block - 1) / Block)];
        var merged = Merged(partials, loop, rate).ToList();
        var audible = Audible * merged.Max(m => m.Amplitude);
        foreach (var (step, phase, amplitude, partial) in merged)
            if (step > 0 && step < loop / 2 && amplitude >= audible)
                Add(data, step, phase, loop, Fade.Of(partial, amplitude, settle, rate, HeldAudible / Audible * audible), audible);
        if (burst is { } noise) AddBurst(data, noise, merged.Max(m => m.Amplitude) / Math.Sqrt(2), settle, rate, rootKey);
        return new Sf2Sample(name, Points(data, length), rate, rootKey, settle, settle + loop);
    }

    /// <summary>
    /// The loop's frequency step: every partial of a tone on <paramref name="fundamental"/> is moved to a
    /// whole multiple of it, the fundamental itself exactly.
    /// </summary>
    public static double LoopStep(double fundamental, double loopSeconds) => fundamental / Math.Max(1, Math.Round(fundamental * loopSeconds));

    // Band-passed noise (two one-pole low-passes less a third), scaled to its RMS level, falling away and
    // tapered to nothing where the loop starts.
    private static void AddBurst(float[] data, Burst burst, double loudestRms, int settle, int rate, int seed)
    {
        var random = new Random(seed);
        double Pole(double hertz) => Math.Exp(-2 * Math.PI * hertz / rate);
        var (top, bottom) = (Pole(burst.HighHertz), Pole(burst.LowHertz));
        var noise = new double[settle];
        double first = 0, second = 0, low = 0, power = 0;
        for (var i = 0; i < settle; i++)
        {
            first = top * first + (1 - top) * (random.NextDouble() * 2 - 1);
            second = top * second + (1 - top) * first;
            low = bottom * low + (1 - bottom) * second;
            noise[i] = second - low;
            power += noise[i] * noise[i];
        }
        var scale = burst.Level * loudestRms / Math.Sqrt(power / settle + 1e-30);
        for (var i = 0; i < settle; i++)
        {
            var left = 1 - (double)i / settle;
            data[i] += (float)(scale * noise[i] * Math.Exp(-(double)i / (burst.DecaySeconds * rate)) * Math.Min(1, 4 * left * left));
        }
    }

    // The first points as 16-bit values, scaled so the loudest is at the peak level.
    private static short[] Points(float[] data, int length)
    {
        var loudest = Vector<float>.Zero;
        for (var i = 0; i < data.Length; i += Vector<float>.Count) loudest = Vector.Max(loudest, Vector.Abs(new Vector<float>(data, i)));
        var peak = 1e-9f;
        for (var j = 0; j < Vector<float>.Count; j++) peak = Math.Max(peak, loudest[j]);
        var scale = (float)(Peak * short.MaxValue / peak);
        var points = new short[length];
        for (var i = 0; i < length; i++) points[i] = (short)MathF.Round(data[i] * scale);
        return points;
    }

    // Cycles per loop, starting phase, amplitude: partials on one whole cycle count are one sine.
    private static IEnumerable<(int Step, double Phase, double Amplitude, Partial Partial)> Merged(IReadOnlyList<Partial> partials, int loop, int rate) =>
        partials.GroupBy(p => (int)Math.Round(p.Hertz * loop / rate)).Select(group =>
        {
            var sum = group.Aggregate(Complex.Zero, (total, p) => total + Complex.FromPolarCoordinates(p.Amplitude, p.Phase));
            return (group.Key, sum.Phase, sum.Magnitude, group.First());
        });

    // A partial's amplitude: a prompt part falling to nothing at the end of settling, over a held part.
    private readonly record struct Fade(double Held, double Prompt, double Floor, double FallPerBlock, int Settle)
    {
        public static Fade Of(Partial partial, double amplitude, int settle, int rate, double heldAudible)
        {
            var residual = amplitude * partial.Residual < heldAudible ? 0 : partial.Residual;
            var floor = Math.Exp(-settle / (partial.DecaySeconds * rate));
            return new Fade(amplitude * residual, amplitude * (1 - residual) / (1 - floor), floor,
                Math.Exp(-Block / (partial.DecaySeconds * rate)), settle);
        }
    }

    // Adds one sine a block at a time, several points at once: the phase is set exactly every few blocks
    // (so the loop is exactly periodic), the amplitude moves in a straight line across each block.
    // Compiled optimised from the first call: the bank is built once, at start.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Add(float[] data, int step, double phase, int loop, Fade fade, double audible)
    {
        var lanes = Vector<float>.Count;
        var turn = 2 * Math.PI * step / loop;
        var laneCos = new float[lanes];
        var laneSin = new float[lanes];
        var ramp = new float[lanes];
        for (var j = 0; j < lanes; j++)
        {
            laneCos[j] = (float)Math.Cos(j * turn);
            laneSin[j] = (float)Math.Sin(j * turn);
            ramp[j] = (float)j / Block;
        }
        var (offsetCos, offsetSin, rampShape) = (new Vector<float>(laneCos), new Vector<float>(laneSin), new Vector<float>(ramp));
        var (stepCos, stepSin) = ((float)Math.Cos(lanes * turn), (float)Math.Sin(lanes * turn));
        var start = (long)Math.Round(phase / (2 * Math.PI) * loop);
        var span = data.AsSpan();
        var (re, im) = (Vector<float>.Zero, Vector<float>.Zero);
        var (decay, from) = (1.0, fade.Held + fade.Prompt * (1 - fade.Floor));
        for (var block = 0; block < data.Length; block += Block)
        {
            decay *= fade.FallPerBlock;
            var to = block + Block < fade.Settle ? fade.Held + fade.Prompt * (decay - fade.Floor) : fade.Held;
            // The amplitude only falls: once it is inaudible the partial is done.
            if (to < audible) break;
            if (block % Resync == 0)
            {
                var angle = 2 * Math.PI * ((start + (long)step * block) % loop) / loop;
                var (c, s) = ((float)Math.Cos(angle), (float)Math.Sin(angle));
                re = c * offsetCos - s * offsetSin;
                im = s * offsetCos + c * offsetSin;
            }
            var amplitude = new Vector<float>((float)from) + rampShape * (float)(to - from);
            var rise = new Vector<float>((float)((to - from) * lanes / Block));
            for (var i = block; i < block + Block; i += lanes)
            {
                var target = span.Slice(i, lanes);
                (new Vector<float>(target) + im * amplitude).CopyTo(target);
                (re, im) = (re * stepCos - im * stepSin, re * stepSin + im * stepCos);
                amplitude += rise;
            }
            from = to;
        }
    }
}

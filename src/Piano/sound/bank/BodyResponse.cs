namespace Piano.Sound.Bank;

/// <summary>A peak of a body's response: its centre, its half-width in octaves and its height in decibels.</summary>
public readonly record struct Resonance(double Hertz, double Octaves, double GainDb);

/// <summary>
/// How strongly a body, a bore or a cavity lets each frequency out, fixed in hertz whatever note sounds:
/// resonance peaks over a band that falls away by 12 dB an octave below <paramref name="LowHertz"/> and by
/// <paramref name="DbPerOctave"/> above <paramref name="HighHertz"/>. Low and high notes of one instrument
/// thus have different spectra, as real ones do.
/// </summary>
public sealed record BodyResponse(double LowHertz, double HighHertz, double DbPerOctave, params Resonance[] Resonances)
{
    public double Gain(double hertz)
    {
        var db = 0.0;
        if (hertz < LowHertz) db -= 12 * Math.Log2(LowHertz / hertz);
        if (hertz > HighHertz) db -= DbPerOctave * Math.Log2(hertz / HighHertz);
        foreach (var peak in Resonances)
        {
            var octaves = Math.Log2(hertz / peak.Hertz) / peak.Octaves;
            db += peak.GainDb * Math.Exp(-octaves * octaves);
        }
        return Math.Pow(10, db / 20);
    }
}

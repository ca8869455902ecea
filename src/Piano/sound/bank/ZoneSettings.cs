namespace Piano.Sound.Bank;

/// <summary>
/// Generator values of one bank zone, written in musical units (seconds, hertz, decibels, cents)
/// and turned into the file's own units (timecents, absolute cents, centibels).
/// </summary>
public sealed class ZoneSettings
{
    private readonly List<(Sf2Generator Generator, short Amount)> _values = new();

    public IReadOnlyList<(Sf2Generator Generator, short Amount)> Values => _values;

    /// <summary>Volume envelope; a sustain of <paramref name="sustainDb"/> decibels below the peak (100 = silent).</summary>
    public ZoneSettings Envelope(double attack, double decay, double sustainDb, double release, double hold = 0) =>
        Set(Sf2Generator.AttackVolEnv, Timecents(attack))
            .Set(Sf2Generator.HoldVolEnv, Timecents(hold))
            .Set(Sf2Generator.DecayVolEnv, Timecents(decay))
            .Set(Sf2Generator.SustainVolEnv, (short)Math.Round(sustainDb * 10))
            .Set(Sf2Generator.ReleaseVolEnv, Timecents(release));

    /// <summary>Shortens the decay towards higher keys (timecents per key, key 60 unchanged).</summary>
    public ZoneSettings KeyShortensDecay(int timecentsPerKey) => Set(Sf2Generator.KeynumToVolEnvDecay, (short)timecentsPerKey);

    public ZoneSettings LowPass(double hertz, double resonanceDb = 0) =>
        Set(Sf2Generator.InitialFilterFc, AbsoluteCents(hertz))
            .Set(Sf2Generator.InitialFilterQ, (short)Math.Round(resonanceDb * 10));

    /// <summary>The modulation envelope, opening the filter and/or bending the pitch by the given cents at its peak.</summary>
    public ZoneSettings ModEnvelope(double attack, double decay, double sustainShare, double release, int toFilterCents, int toPitchCents = 0) =>
        Set(Sf2Generator.AttackModEnv, Timecents(attack))
            .Set(Sf2Generator.DecayModEnv, Timecents(decay))
            .Set(Sf2Generator.SustainModEnv, (short)Math.Round((1 - sustainShare) * 1000))
            .Set(Sf2Generator.ReleaseModEnv, Timecents(release))
            .Set(Sf2Generator.ModEnvToFilterFc, (short)toFilterCents)
            .Set(Sf2Generator.ModEnvToPitch, (short)toPitchCents);

    public ZoneSettings Vibrato(double hertz, int cents, double delay = 0) =>
        Set(Sf2Generator.FreqVibLfo, AbsoluteCents(hertz))
            .Set(Sf2Generator.VibLfoToPitch, (short)cents)
            .Set(Sf2Generator.DelayVibLfo, Timecents(delay));

    /// <summary>The modulation LFO on loudness (centibels) and pitch (cents): tremolo, trills, warbles.</summary>
    public ZoneSettings Wobble(double hertz, int toVolumeCb, int toPitchCents = 0, double delay = 0) =>
        Set(Sf2Generator.FreqModLfo, AbsoluteCents(hertz))
            .Set(Sf2Generator.ModLfoToVolume, (short)toVolumeCb)
            .Set(Sf2Generator.ModLfoToPitch, (short)toPitchCents)
            .Set(Sf2Generator.DelayModLfo, Timecents(delay));

    public ZoneSettings Attenuation(double decibels) => Set(Sf2Generator.InitialAttenuation, (short)Math.Round(decibels * 10));

    public ZoneSettings Transpose(int semitones, int cents = 0) =>
        Set(Sf2Generator.CoarseTune, (short)semitones).Set(Sf2Generator.FineTune, (short)cents);

    public ZoneSettings Effects(double reverbShare, double chorusShare = 0) =>
        Set(Sf2Generator.ReverbEffectsSend, (short)Math.Round(reverbShare * 1000))
            .Set(Sf2Generator.ChorusEffectsSend, (short)Math.Round(chorusShare * 1000));

    public ZoneSettings Looped() => Set(Sf2Generator.SampleModes, 1);

    public ZoneSettings Exclusive(int group) => Set(Sf2Generator.ExclusiveClass, (short)group);

    public ZoneSettings Pan(double share) => Set(Sf2Generator.Pan, (short)Math.Round(share * 500));

    public ZoneSettings Set(Sf2Generator generator, short amount)
    {
        _values.RemoveAll(v => v.Generator == generator);
        _values.Add((generator, amount));
        return this;
    }

    public ZoneSettings Copy()
    {
        var copy = new ZoneSettings();
        copy._values.AddRange(_values);
        return copy;
    }

    /// <summary>Seconds as timecents; zero and below become the shortest time the format has.</summary>
    public static short Timecents(double seconds) =>
        seconds <= 0 ? (short)-12000 : (short)Math.Clamp(Math.Round(1200 * Math.Log2(seconds)), -12000, 8000);

    /// <summary>Hertz as cents above 8.176 Hz, the unit of filter and LFO frequencies.</summary>
    public static short AbsoluteCents(double hertz) => (short)Math.Round(1200 * Math.Log2(hertz / 8.176));
}

/*
 * Fills a writer with one-shot drum samples and returns the zones that map keys to them. The zones
 * hold sample indexes issued by that writer, so they belong in an instrument added to the same
 * one. The kit gives each listed key a zone of its own, while the gunshot spreads one sample over
 * the whole keyboard.
 */
namespace Piano.Sound.Bank;

/// <summary>The generated bank's drum kit: General MIDI percussion keys played from one-shot sounds.</summary>
public static class DrumKit
{
    public static List<Sf2Zone> Zones(Sf2Writer writer)
    {
        var zones = new List<Sf2Zone>();
        void Add(Sf2Sample sample, ZoneSettings settings, params int[] keys)
        {
            var index = writer.AddSample(sample);
            // Rooting each zone at its own key cancels transposition: the kick sounds the same on
            // 35 and 36.
            foreach (var key in keys)
                zones.Add(new Sf2Zone(index, key, key, settings.Copy().Set(Sf2Generator.OverridingRootKey, (short)key).Values));
        }

        var plain = new ZoneSettings().Envelope(0, 3, 0, 0.4).Effects(0.1);
        Add(BankWaves.FallingSine("Kick", 160, 48, 0.5, 0.18, 36), plain, 35, 36);
        Add(BankWaves.NoiseBurst("Side Stick", 0.06, 0.012, 0.3, 11, 37), plain.Copy().Attenuation(4), 37);
        Add(BankWaves.ToneAndNoise("Snare", 190, 0.7, 0.35, 0.09, 12, 38), plain, 38, 40);
        Add(BankWaves.NoiseBurst("Clap", 0.25, 0.05, 0.5, 13, 39), plain.Copy().Attenuation(3), 39);
        var tomKeys = new[] { 41, 43, 45, 47, 48, 50 };
        for (var i = 0; i < tomKeys.Length; i++)
        {
            // Toms climb four semitones at a time: 90 Hz, about 113, 143, 180, 227 and 286.
            var hertz = 90 * Math.Pow(2, i * 4 / 12.0);
            Add(BankWaves.FallingSine($"Tom{i}", hertz * 1.6, hertz, 0.6, 0.22, tomKeys[i]), plain, tomKeys[i]);
        }
        // A shared exclusive class lets a closed hat cut off a ringing open one.
        var hats = plain.Copy().Exclusive(1).Attenuation(6);
        Add(BankWaves.HissBurst("Closed Hat", 0.1, 0.025, 14, 42), hats, 42, 44);
        Add(BankWaves.HissBurst("Open Hat", 0.6, 0.2, 15, 46), hats, 46);
        Add(BankWaves.HissBurst("Crash", 2.0, 0.6, 16, 49), plain.Copy().Attenuation(5), 49, 52, 55, 57);
        Add(BankWaves.HissBurst("Ride", 1.5, 0.4, 17, 51), plain.Copy().Attenuation(9), 51, 53, 59);
        Add(BankWaves.HissBurst("Tambourine", 0.25, 0.06, 18, 54), plain.Copy().Attenuation(7), 54);
        Add(BankWaves.Bell("Cowbell", 545, 815, 0.3, 0.07, 56), plain.Copy().Attenuation(6), 56);
        return zones;
    }

    /// <summary>The gunshot effect: a loud noise burst that darkens as it dies away, pitched by key.</summary>
    public static List<Sf2Zone> GunshotZones(Sf2Writer writer)
    {
        var sample = writer.AddSample(BankWaves.NoiseBurst("Gunshot", 1.0, 0.18, 0.2, 19, 60));
        // The modulation envelope starts the cutoff 3600 cents (three octaves) up, at 12000 Hz,
        // and drops it towards 1500.
        var settings = new ZoneSettings().Envelope(0, 3, 0, 0.5).LowPass(1500).ModEnvelope(0, 0.15, 0, 0.2, 3600).Effects(0.4);
        return new List<Sf2Zone> { new(sample, 0, 127, settings.Values) };
    }
}

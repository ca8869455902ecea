/*
 * Renders notes from the generated bank offline and checks that the programs are there, play in
 * tune, die away or hold as their kind should, and differ from one another. The bank is built once
 * into the static Bank, which the piano tests also use. Render starts a synthesizer of its own for
 * each note, so nothing carries over, and AudioProbe turns the samples into levels, pitches and
 * harmonic shares.
 */
using MeltySynth;
using Piano.Sound;
using Piano.Sound.Bank;

namespace Piano.Tests.Sound;

public class GeneratedBankTests
{
    private const int Rate = 48000;

    internal static readonly SoundFont Bank = new(new MemoryStream(GeneratedBank.Build()));

    [Fact]
    public void HasEveryProgramAndTheDrumKit()
    {
        // In a SoundFont the melodic programs sit in bank 0 and percussion in bank 128.
        var presets = Bank.Presets.Select(p => (p.BankNumber, p.PatchNumber)).ToHashSet();
        Assert.All(Enumerable.Range(0, 128), program => Assert.Contains((0, program), presets));
        Assert.Contains((128, 0), presets);
    }

    [Theory]
    [InlineData(0, 60)]
    [InlineData(0, 69)]
    [InlineData(0, 84)]
    [InlineData(0, 40)]
    [InlineData(16, 60)]
    [InlineData(40, 67)]
    public void SoundsInTune(int program, int key)
    {
        var sound = Render(program, key, 0.6);
        // Half a second from 0.1 s on, past the attack. The search reaches 6 %, about a semitone,
        // either way, so a note a semitone off still misses the 2 cents.
        var window = sound.AsSpan((int)(0.1 * Rate), (int)(0.5 * Rate));
        var expected = AudioProbe.KeyFrequency(key);
        Assert.InRange(AudioProbe.Cents(AudioProbe.Frequency(window, Rate, expected), expected), -2, 2);
    }

    [Fact]
    public void PianoDecaysWhileHeld()
    {
        var sound = Render(0, 60, 4);
        var early = AudioProbe.Rms(sound.AsSpan(Rate / 10, Rate / 10));
        var late = AudioProbe.Rms(sound.AsSpan(35 * Rate / 10, Rate / 10));
        Assert.True(late < early * 0.4, $"early {early}, late {late}");
    }

    public static TheoryData<MidiInstrumentCode> ChooseableInstruments => new(Enum.GetValues<MidiInstrumentCode>());

    [Theory]
    [MemberData(nameof(ChooseableInstruments))]
    public void EveryChooseableInstrumentSoundsAndIsNoPiano(MidiInstrumentCode code)
    {
        var sound = Render((int)code, 60, 0.6);
        Assert.True(AudioProbe.Rms(sound) > 0.003, $"{code} is silent");
        // The piano is left out because its distance to itself is 0.
        if (code != MidiInstrumentCode.Acoustic_Piano)
            Assert.True(AudioProbe.Distance(Fingerprint((int)code), Fingerprint(0)) > 0.15, $"{code} sounds like the piano");
    }

    [Theory]
    [InlineData(MidiInstrumentCode.Electric_Piano, true)]
    [InlineData(MidiInstrumentCode.Xylophone, true)]
    [InlineData(MidiInstrumentCode.Guitar_Harmonics, true)]
    [InlineData(MidiInstrumentCode.Orchestral_Harp, true)]
    [InlineData(MidiInstrumentCode.Ethnic_Banjo, true)]
    [InlineData(MidiInstrumentCode.Organ, false)]
    [InlineData(MidiInstrumentCode.Accordion_Organ, false)]
    [InlineData(MidiInstrumentCode.Violin, false)]
    [InlineData(MidiInstrumentCode.Cello, false)]
    [InlineData(MidiInstrumentCode.Trumpet, false)]
    [InlineData(MidiInstrumentCode.Flute, false)]
    public void PluckedAndStruckInstrumentsDieAwayWhileBlownAndBowedOnesHold(MidiInstrumentCode code, bool rings)
    {
        var sound = Render((int)code, 60, 2);
        // From the loudest moment of the first half second to the level 1.5 s in.
        var loudest = Enumerable.Range(0, 10).Max(i => AudioProbe.Rms(sound.AsSpan(i * Rate / 20, Rate / 20)));
        // A level down to a tenth of the loudest gives 20 dB. The limits below leave a gap from 4
        // to 8 dB that suits neither kind.
        var fall = 20 * Math.Log10(loudest / AudioProbe.Rms(sound.AsSpan(3 * Rate / 2, Rate / 20)));
        if (rings) Assert.True(fall > 8, $"{code} falls only {fall:F1} dB in 1.5 s");
        else Assert.True(fall < 4, $"{code} falls {fall:F1} dB in 1.5 s while held");
    }

    [Fact]
    public void EveryChooseableInstrumentSoundsDifferentFromEveryOther()
    {
        var codes = Enum.GetValues<MidiInstrumentCode>();
        // Prints are made once per instrument, then a pair is compared once because b must be
        // above a. Two enum names with one value would fail here on a duplicate key.
        var prints = codes.ToDictionary(c => c, c => Fingerprint((int)c));
        foreach (var a in codes)
            foreach (var b in codes.Where(b => b > a))
                Assert.True(AudioProbe.Distance(prints[a], prints[b]) > 0.15, $"{a} and {b} sound alike");
    }

    [Theory]
    [InlineData(36)]
    [InlineData(38)]
    [InlineData(42)]
    [InlineData(49)]
    public void DrumKitSoundsOnTheDrumChannel(int key)
    {
        var synth = new Synthesizer(Bank, Rate);
        // Channel 9, counted from 0, is percussion in General MIDI, so the key picks a drum and no
        // program change is needed.
        synth.NoteOn(9, key, 110);
        var left = new float[Rate / 5];
        synth.Render(left, new float[left.Length]);
        Assert.True(AudioProbe.Rms(left) > 0.005);
    }

    // Harmonic shares of C4 over its first 300 ms, then loudness at three moments relative to the loudest.
    private static double[] Fingerprint(int program)
    {
        // 1.2 s covers the last window, from 1.0 to 1.05 s. Both halves of the result are ratios,
        // 12 harmonic shares and 3 levels, so plain loudness does not tell instruments apart.
        var sound = Render(program, 60, 1.2);
        var harmonics = AudioProbe.HarmonicProfile(sound[(Rate / 20)..(Rate * 7 / 20)], Rate, AudioProbe.KeyFrequency(60), 12);
        var levels = new[] { 0.01, 0.3, 1.0 }.Select(t => AudioProbe.Rms(sound.AsSpan((int)(t * Rate), Rate / 20))).ToArray();
        var loudest = Math.Max(levels.Max(), 1e-9);
        return harmonics.Concat(levels.Select(l => l / loudest)).ToArray();
    }

    /// <summary>
    /// The program change must come before the note, which takes the instrument set when it starts.
    /// The note is not released, so it is held for the whole length; the right channel is dropped.
    /// </summary>
    internal static float[] Render(int program, int key, double seconds)
    {
        var synth = new Synthesizer(Bank, Rate);
        synth.ProcessMidiMessage(0, 0xC0, program, 0);
        synth.NoteOn(0, key, 100);
        var left = new float[(int)(seconds * Rate)];
        synth.Render(left, new float[left.Length]);
        return left;
    }
}

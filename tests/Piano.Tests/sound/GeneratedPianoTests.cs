/*
 * Measures single piano notes, program 0 of the shared GeneratedBankTests.Bank, against traits of
 * struck strings: a fast then slow decay, a bright attack, a damped release, stretched partials
 * and beating. Levels and centroids come from NoteMeasures, while partials are found in the
 * spectrum with AudioProbe. The loop test builds its own tone with LoopedTone and reads the raw
 * samples.
 */
using Piano.Robustness;
using Piano.Sound.Bank;

namespace Piano.Tests.Sound;

/// <summary>The generated bank's acoustic piano, rendered offline: does it behave like struck strings?</summary>
public class GeneratedPianoTests
{
    private const int Rate = NoteMeasures.Rate;

    public static TheoryData<int> Keys => new() { 28, 36, 48, 60, 67, 72, 84, 96 };

    [Theory]
    [MemberData(nameof(Keys))]
    public void DecaysFastThenSlowWhileHeld(int key)
    {
        var sound = NoteMeasures.Render(GeneratedBankTests.Bank, 0, key, 100, 3, 0);
        // Both falls are in dB per second, so a level difference is divided by the time between
        // its two points. late is checked on its own first, since a note that does not fall could
        // pass the ratio.
        var early = (NoteMeasures.Level(sound, 0.05) - NoteMeasures.Level(sound, 0.5)) / 0.45;
        var late = (NoteMeasures.Level(sound, 1.5) - NoteMeasures.Level(sound, 2.5)) / 1.0;
        Assert.True(late > 1, $"late fall {late:F1} dB/s: the note does not keep decaying");
        Assert.True(early > 1.5 * late, $"early fall {early:F1} dB/s, late {late:F1} dB/s: no quick first decay");
    }

    [Theory]
    [MemberData(nameof(Keys))]
    public void StartsBrightAndDarkensAsItRings(int key)
    {
        var note = NoteMeasures.Of(GeneratedBankTests.Bank, 0, key, 100);
        // 900 Hz is the limit up to key 72; for key 84, at 1047 Hz, one and a half times the pitch
        // takes over with about 1570 Hz.
        Assert.True(note.EarlyCentroid > Math.Max(900, 1.5 * AudioProbe.KeyFrequency(key)), $"centroid at 50 ms {note.EarlyCentroid:F0} Hz: a muffled attack");
        Assert.True(note.Fade <= 0.8, $"centroid at 1.5 s is {note.Fade:P0} of the attack's");
    }

    [Theory]
    [MemberData(nameof(Keys))]
    public void ReleaseLeavesAShortDamperTail(int key)
    {
        var note = NoteMeasures.Of(GeneratedBankTests.Bank, 0, key, 100);
        // The lower bound wants the damper to act within 100 ms, the upper one a tail rather than
        // a cut.
        Assert.InRange(note.ReleaseDrop100, 3, 20);
        Assert.True(note.ReleaseDrop300 >= 20, $"only {note.ReleaseDrop300:F1} dB down 0.3 s after the release");
    }

    [Theory]
    [InlineData(36)]
    [InlineData(60)]
    [InlineData(84)]
    public void HarderNotesAreLouderAndBrighter(int key)
    {
        var soft = NoteMeasures.Of(GeneratedBankTests.Bank, 0, key, 40);
        var hard = NoteMeasures.Of(GeneratedBankTests.Bank, 0, key, 110);
        Assert.True(hard.OnsetDb - soft.OnsetDb >= 6, $"only {hard.OnsetDb - soft.OnsetDb:F1} dB louder");
        Assert.True(hard.EarlyCentroid >= 1.2 * soft.EarlyCentroid, $"centroid {hard.EarlyCentroid:F0} Hz against {soft.EarlyCentroid:F0} Hz");
    }

    [Fact]
    public void TrebleDiesSoonerThanBass()
    {
        var falls = new[] { 36, 60, 84 }.Select(k => NoteMeasures.Of(GeneratedBankTests.Bank, 0, k, 100).FallDb).ToArray();
        Assert.True(falls[0] < falls[1] && falls[1] < falls[2], $"falls from 0.1 s to 2 s: {string.Join(", ", falls.Select(f => f.ToString("F1")))} dB");
    }

    [Fact]
    public void PartialsAreStretchedMoreTowardTheTreble()
    {
        double Stretch(int key, int partial)
        {
            var sound = NoteMeasures.Render(GeneratedBankTests.Bank, 0, key, 110, 0.4, 0);
            var expected = partial * AudioProbe.KeyFrequency(key);
            var window = sound.AsSpan(Rate / 20, Rate / 4);
            // The search is centred 1 % above the exact multiple, because the partial is expected
            // sharp, but the result is in cents from the multiple itself.
            return AudioProbe.Cents(AudioProbe.Frequency(window, Rate, expected * 1.01), expected);
        }
        var bass = Stretch(36, 6);
        var middle = Stretch(60, 6);
        var treble = Stretch(79, 6);
        Assert.True(bass > 0 && bass < middle && middle < treble, $"sixth partial sharp by {bass:F1}, {middle:F1}, {treble:F1} cents");
    }

    [Fact]
    public void MiddleNotesBeatFromTheirDetunedStrings()
    {
        // Once the note has settled a single string's partial fades evenly; detuned strings make it swell and ebb.
        var sound = NoteMeasures.Render(GeneratedBankTests.Bank, 0, 60, 100, 6, 0);
        // The partial's real frequency is measured first, since a stretched partial lies off three
        // times the pitch and a wrong frequency would distort the levels.
        var third = AudioProbe.Frequency(sound.AsSpan((int)(2.3 * Rate), Rate), Rate, 3 * AudioProbe.KeyFrequency(60));
        var levels = Enumerable.Range(0, 14)
            .Select(i => 20 * Math.Log10(AudioProbe.Magnitude(sound[(int)((2.3 + 0.25 * i) * Rate)..][..(Rate / 5)], Rate, third))).ToArray();
        // An even fade is a straight line in decibels, so the line from the first level to the
        // last is taken away and the swell remains.
        var trend = (levels[^1] - levels[0]) / (levels.Length - 1);
        var aboutTrend = levels.Select((level, i) => level - levels[0] - trend * i).ToArray();
        Assert.True(aboutTrend.Max() - aboutTrend.Min() > 3, $"third partial about its fade: {string.Join(" ", aboutTrend.Select(l => l.ToString("F1")))} dB");
    }

    [Fact]
    public void LoopJoinsWithoutAJump()
    {
        // The ratios are not all whole numbers, so a loop of whole 220 Hz periods would not join
        // by itself.
        var partials = new[] { 1.0, 2.01, 3.05, 4.11, 7.3 }.Select((ratio, i) => new Partial(220 * ratio, 1.0 / (i + 1), i, 0.3, 0.4)).ToList();
        var sample = LoopedTone.Build("test", 57, 220, partials, 0.5, 0.5, 44100);
        var loop = sample.Data[sample.LoopStart..sample.LoopEnd];
        // Curvature (second difference) across the join against the largest one inside the loop.
        int Bend(int before, int at, int after) => Math.Abs(loop[after] - 2 * loop[at] + loop[before]);
        // A straight run such as 10, 20, 30 bends by 0, while 10, 20, 0 bends by 30, so a break in
        // level or slope shows. The join may bend no more than the tone does elsewhere.
        var largest = Enumerable.Range(1, loop.Length - 2).Max(i => Bend(i - 1, i, i + 1));
        Assert.True(Bend(loop.Length - 2, loop.Length - 1, 0) <= largest && Bend(loop.Length - 1, 0, 1) <= largest,
            $"bends at the join {Bend(loop.Length - 2, loop.Length - 1, 0)} and {Bend(loop.Length - 1, 0, 1)}, inside up to {largest}");
        // The peak is scaled to 95 % of full range, 31128.65. The cast matters because Math.Abs
        // throws on the lowest short.
        Assert.Equal(short.MaxValue * 0.95, sample.Data.Max(p => Math.Abs((int)p)), 1.0);
    }

    [Fact]
    public void SamplesStayUnderSixteenMegabytes()
    {
        // A sample takes two bytes, so the limit is 8,388,608 samples; the shift binds tighter
        // than the comparison.
        Assert.True(GeneratedBankTests.Bank.WaveData.Length * 2 < 16 << 20, $"{GeneratedBankTests.Bank.WaveData.Length * 2 >> 20} MiB of samples");
    }
}

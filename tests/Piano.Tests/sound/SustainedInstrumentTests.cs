using System.Collections.Concurrent;
using Piano.Robustness;

namespace Piano.Tests.Sound;

/// <summary>The generated bank's bowed, blown and organ instruments, held and rendered offline.</summary>
public class SustainedInstrumentTests
{
    private const int Rate = NoteMeasures.Rate;

    /// <summary>The held instruments of the selector: drawbar, percussive and rock organ, accordion, harmonica, violin, cello, trumpet, flute.</summary>
    public static TheoryData<int> Programs => new() { 16, 17, 18, 21, 22, 40, 42, 56, 73 };

    /// <summary>Each of them with the time its attack takes to come within 3 dB of the held level.</summary>
    public static TheoryData<int, double, double> Attacks => new()
    {
        { 40, 0.06, 0.25 }, // violin: a bowed swell
        { 42, 0.06, 0.3 }, // cello
        { 73, 0.03, 0.2 }, // flute: breath first
        { 16, 0.0, 0.03 }, // drawbar organ: at once, after the key click
        { 17, 0.0, 0.03 }, // percussive organ
        { 18, 0.0, 0.03 }, // rock organ
        { 21, 0.02, 0.12 }, // accordion: the bellows
        { 22, 0.02, 0.12 }, // harmonica
        { 56, 0.01, 0.12 }, // trumpet: a brassy swell
    };

    private static readonly ConcurrentDictionary<(int, int), HeldNote> Held = new();

    private static HeldNote HeldNoteOf(int program, int key) =>
        Held.GetOrAdd((program, key), k => HeldNote.Of(GeneratedBankTests.Bank, k.Item1, k.Item2));

    [Theory]
    [MemberData(nameof(Programs))]
    public void SoundsInTuneLowMiddleAndHigh(int program)
    {
        foreach (var key in new[] { 36, 60, 84 })
        {
            // Before the vibrato sets in.
            var sound = NoteMeasures.Render(GeneratedBankTests.Bank, program, key, 100, 0.4, 0);
            var expected = AudioProbe.KeyFrequency(key);
            var cents = AudioProbe.Cents(AudioProbe.Frequency(sound.AsSpan(Rate / 10, Rate / 4), Rate, expected), expected);
            Assert.True(Math.Abs(cents) <= 3, $"program {program} key {key} is {cents:F1} cents off");
        }
    }

    [Theory]
    [MemberData(nameof(Programs))]
    public void LoopsWithoutAClick(int program)
    {
        foreach (var key in new[] { 36, 60, 84 })
        {
            var jump = HeldNoteOf(program, key).LoopJump;
            Assert.True(jump <= 1.25, $"program {program} key {key}: the step at the loop join is {jump:F2} times the largest elsewhere");
        }
    }

    [Theory]
    [MemberData(nameof(Attacks))]
    public void SwellsAsItsFamilyDoes(int program, double shortest, double longest)
    {
        var note = HeldNoteOf(program, 60);
        Assert.InRange(note.AttackSeconds, shortest, longest);
        Assert.True(note.StartDb <= -6, $"program {program}: its first 2 ms are only {-note.StartDb:F1} dB under the held level");
    }

    [Theory]
    [MemberData(nameof(Programs))]
    public void IsAboutAsLoudAsThePiano(int program)
    {
        var difference = HeldNoteOf(program, 60).FirstSecondDb - HeldNoteOf(0, 60).FirstSecondDb;
        Assert.True(Math.Abs(difference) <= 3, $"program {program} is {difference:+0.0;-0.0} dB against the piano over the first second of C4");
    }

    // Everything but the organs, whose drawbars are set in harmonic number.
    public static TheoryData<int> Bodied => new() { 21, 22, 40, 42, 56, 73 };

    [Theory]
    [MemberData(nameof(Bodied))]
    public void LowAndHighNotesHaveSpectraOfTheirOwn(int program)
    {
        // A spectrum fixed in harmonic number would make C5's centroid four times C3's.
        var rise = HeldNoteOf(program, 72).Centroid / HeldNoteOf(program, 48).Centroid;
        Assert.True(rise < 3, $"program {program}: centroid rises x{rise:F2} from C3 to C5");
    }
}

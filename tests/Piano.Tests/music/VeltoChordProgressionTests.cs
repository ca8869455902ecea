/*
 * Checks how a text of Roman numerals becomes chords: Parse only cuts the text at hyphens, and
 * Generate turns each piece into a chord above a base note, failing on a piece it does not know.
 * The chords are folded into the base note's octave, so their notes need not rise. The tests cover
 * whole progressions, single numerals, bad texts and repeated calls on one progression.
 */
using Piano.Music;

namespace Piano.Tests.Music;

public class VeltoChordProgressionTests
{
    /// <summary>
    /// Writes each chord as its name, a colon and its semitones in stored order. G4maj:55,59,50 is
    /// 55, 59, 62 with the fifth folded down an octave, since 62 lies past 59.
    /// </summary>
    private static string[] Generate(string progression, int baseNote) =>
        VeltoChordProgression.Parse(progression).Generate(new VeltoNote(baseNote))
            .Select(c => $"{c}:{string.Join(",", c.Notes.Select(n => n.Semitones))}").ToArray();

    [Theory]
    [InlineData("I-V-vi-IV", 48, "C4maj:48,52,55 G4maj:55,59,50 A4min:57,48,52 F4maj:53,57,48")]
    [InlineData("I-IV-♭vii°-IV", 50, "D4maj:50,54,57 G4maj:55,59,50 C4dim:48,51,54 G4maj:55,59,50")]
    [InlineData("i-vi7-iv7-v7", 57, "A4min:57,48,52 F#4min7:54,57,49,52 D4min7:50,53,57,48 E4min7:52,55,59,50")]
    public void WorkedProgressions(string progression, int baseNote, string expected)
    {
        // Roots fold too: from base 57, vi7 starts at 57 + 9 = 66, which becomes 54 and prints as
        // F#4min7.
        Assert.Equal(expected.Split(' '), Generate(progression, baseNote));
    }

    [Theory]
    [InlineData("♭VII", 10, "maj")]
    [InlineData("♭vii°", 10, "dim")]
    [InlineData("vii", 11, "min")]
    [InlineData("vii°", 11, "dim")]
    [InlineData("VII°", 11, "dim")]
    [InlineData("iv7", 5, "min7")]
    [InlineData("IV7", 5, "maj7")]
    [InlineData("V7", 7, "maj7")]
    [InlineData("Vi", 9, "min")]
    [InlineData("iii", 4, "min")]
    public void NumeralGivesRootAndQuality(string numeral, int semitonesAboveBase, string code)
    {
        // With base 0 the root's semitones are the numeral's distance itself, and no distance up
        // to 11 needs folding. The cases show that the degree sign wins over upper case, and that
        // a 7 after an upper-case numeral gives maj7, on V as well.
        var chord = VeltoChordProgression.Parse(numeral).Generate(new VeltoNote(0)).Single();
        Assert.Equal(semitonesAboveBase, chord.BaseNote.Semitones);
        Assert.EndsWith(code, chord.ToString());
    }

    [Theory]
    [InlineData("I-V-vi-IV", new[] { "I", "V", "vi", "IV" })]
    [InlineData("IV", new[] { "IV" })]
    [InlineData("", new[] { "" })]
    [InlineData("I--V-", new[] { "I", "", "V", "" })]
    [InlineData(" I-V", new[] { " I", "V" })]
    public void ParseSplitsAtEveryHyphenKeepingEmptyPieces(string text, string[] numerals)
    {
        // Parse keeps blanks and empty pieces as they stand, so even an empty text gives one
        // numeral, the empty one.
        Assert.Equal(numerals, VeltoChordProgression.Parse(text).RomanNotation);
    }

    [Theory]
    [InlineData("")]
    [InlineData("I--V")]
    [InlineData("VIII")]
    [InlineData("I-V -IV")]
    [InlineData("I-V+")]
    public void GenerateFailsOnAnUnknownNumeral(string text)
    {
        // One bad piece fails the whole progression: an empty one, an unknown numeral, or a known
        // one with a stray blank as in "V ".
        Assert.Throws<FormatException>(() => VeltoChordProgression.Parse(text).Generate(new VeltoNote(48)));
    }

    [Fact]
    public void GenerateStaysInTheBaseOctaveAndBuildsNewChordsEachCall()
    {
        var progression = VeltoChordProgression.Parse("I-IV-V-IV-ii-iii7-♭vii°");
        // Each of the twelve bases in octave 4 makes different notes cross the top. From 59, V
        // starts at 66 and must come back to 54.
        for (var baseSemitones = 48; baseSemitones <= 59; baseSemitones++)
        {
            var baseNote = new VeltoNote(baseSemitones);
            var first = progression.Generate(baseNote);
            var second = progression.Generate(baseNote);
            Assert.Equal(baseSemitones, baseNote.Semitones);
            Assert.All(first.SelectMany(c => c.Notes), n => Assert.InRange(n.Semitones, 48, 59));
            Assert.All(first.Zip(second), pair =>
            {
                // Chords can be moved in place, so sharing them between calls would let one caller
                // change what the next one gets.
                Assert.NotSame(pair.First, pair.Second);
                Assert.Equal(pair.First.ToString(), pair.Second.ToString());
            });
        }
    }
}

/*
 * Checks how HeldChord names the chord from the keys pressed so far, given as semitone counts.
 * Press adds a key and tells whether the chord changed, Release and ReleaseAll let keys go, and
 * Current keeps the last chord read or is null before the first key. The expected names put the
 * root in octave 4 wherever the keys lie, so A3 C4 E4 reads as A4min.
 */
using Piano.Music;

namespace Piano.Tests.Music;

public class HeldChordTests
{
    /// <summary>
    /// Each group between bars is played after every key was let go: its keys go down one by one.
    /// An empty group presses nothing new.
    /// </summary>
    [Theory]
    [InlineData("C4 E4 G4", "C4maj")]
    [InlineData("A3 C4 E4", "A4min")]
    [InlineData("E4 G4 C5", "C4maj")]
    [InlineData("G3 C4 E4", "C4maj")]
    [InlineData("D4", "D4maj")]
    [InlineData("C4 E4 G4 |", "C4maj")]
    [InlineData("A3 C4 E4 | | ", "A4min")]
    [InlineData("C4 E4 G4 | D4", "D4maj")]
    [InlineData("B3 D4 F4", "B4dim")]
    [InlineData("C4 E4 G4 B4", "C4maj7")]
    [InlineData("A3 C4 E4 G4", "A4min7")]
    [InlineData("C4 E4", "C4maj")]
    [InlineData("F#2 A#5 C#3", "F#4maj")]
    public void HeldKeysReadAsTheirChord(string groups, string expected)
    {
        var chord = new HeldChord();
        foreach (var group in groups.Split('|'))
        {
            // The keys are let go before the group is pressed, so a trailing bar or an empty group
            // ends with no key down and must still leave the earlier chord in Current.
            chord.ReleaseAll();
            foreach (var key in group.Split(' ', StringSplitOptions.RemoveEmptyEntries)) chord.Press(VeltoNote.Parse(key).Semitones);
        }
        Assert.Equal(expected, chord.Current?.ToString());
    }

    [Fact]
    public void LettingGoOfTheKeysOneByOneKeepsTheChord()
    {
        var chord = new HeldChord();
        foreach (var key in new[] { 57, 60, 64 }) chord.Press(key);
        chord.Release(57);
        // Only 64 is still held. Read afresh, one key would name a major chord on itself, as D4
        // gives D4maj above, so a release must not trigger a new reading.
        chord.Release(60);
        Assert.Equal("A4min", chord.Current?.ToString());
    }

    [Fact]
    public void OnlyAChangeOfChordIsReportedAndNothingIsReadBeforeTheFirstKey()
    {
        var chord = new HeldChord();
        Assert.Null(chord.Current);
        Assert.True(chord.Press(48));
        // C and E still read as C4maj, the chord C alone gave, so nothing is reported; adding A
        // (57) turns it into A4min.
        Assert.False(chord.Press(52));
        Assert.True(chord.Press(57));
        Assert.Equal("A4min", chord.Current?.ToString());
    }
}

/*
 * Checks that a chord is built from a root note and a quality, moves in place, and reads and
 * writes its text form. The constructor makes the chord's own notes, so moving it leaves the
 * caller's root alone, and the moving methods return the same chord so that calls can be chained.
 * SetOctave folds each note by itself and may leave the chord out of root position, which Clone
 * undoes by building again.
 */
using Piano.Music;

namespace Piano.Tests.Music;

public class VeltoChordTests
{
    private static int[] Semitones(VeltoChord chord) => chord.Notes.Select(n => n.Semitones).ToArray();

    [Fact]
    public void BuildsOwnNotesFromTheQuality()
    {
        var root = new VeltoNote(48);
        var chord = new VeltoChord(root, VeltoScale.MinorSeventh);
        // The intervals 0, 3, 7, 10 of the minor seventh are added to the root 48.
        Assert.Equal(new[] { 48, 51, 55, 58 }, Semitones(chord));
        Assert.Equal("C4min7", chord.ToString());

        chord.AddOctaves(1);
        Assert.Equal(48, root.Semitones);
        Assert.NotSame(root, chord.BaseNote);
    }

    /// <summary>
    /// SetOctave puts each note into the octave separately: 57, 60, 64 become 57, 48, 52. From root
    /// -1 the notes -1, 3, 6 become 11, 15, 18, because the remainder of -1 by 12 stays -1 and 12 -
    /// 1 = 11.
    /// </summary>
    public static TheoryData<int, VeltoScale, Func<VeltoChord, VeltoChord>, int[]> Moves => new()
    {
        { 48, VeltoScale.MajorTriad, c => c.AddOctaves(1), new[] { 60, 64, 67 } },
        { 48, VeltoScale.MajorTriad, c => c.AddOctaves(1).RemoveSemitones(2), new[] { 58, 62, 65 } },
        { 48, VeltoScale.MajorTriad, c => c.SetOctave(3), new[] { 36, 40, 43 } },
        { 57, VeltoScale.MinorTriad, c => c.SetOctave(4), new[] { 57, 48, 52 } },
        { 55, VeltoScale.MajorTriad, c => c.SetOctave(4), new[] { 55, 59, 50 } },
        { 48, VeltoScale.MajorTriad, c => c.RemoveOctaves(1).AddSemitones(1), new[] { 37, 41, 44 } },
        { -1, VeltoScale.MajorTriad, c => c.SetOctave(1), new[] { 11, 15, 18 } },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void MovesChangeNotesInPlaceAndReturnTheSameChord(
        int root, VeltoScale scale, Func<VeltoChord, VeltoChord> move, int[] expected)
    {
        var chord = new VeltoChord(new VeltoNote(root), scale);
        // The array copies the references, not the notes. It matches after the move because the
        // chord changed those very notes; had it swapped in new ones, the old values would remain
        // here.
        var notesBefore = chord.Notes.ToArray();
        Assert.Same(chord, move(chord));
        Assert.Equal(expected, Semitones(chord));
        Assert.Equal(notesBefore, chord.Notes);
    }

    [Fact]
    public void MovedChordPrintsItsNewRoot()
    {
        Assert.Equal("C5maj", new VeltoChord(new VeltoNote(48), VeltoScale.MajorTriad).AddOctaves(1).ToString());
    }

    [Fact]
    public void CloneRebuildsRootPositionAndIsIndependent()
    {
        var chord = new VeltoChord(new VeltoNote(55), VeltoScale.MajorTriad).SetOctave(4);
        var clone = chord.Clone();
        // The source holds 55, 59, 50 after folding, while its clone has the fifth at 62 again, so
        // a clone does not repeat the source's voicing.
        Assert.Equal(new[] { 55, 59, 62 }, Semitones(clone));

        clone.AddSemitones(5);
        Assert.Equal(new[] { 55, 59, 50 }, Semitones(chord));
    }

    [Fact]
    public void ChangingTheBaseNoteChangesTheChord()
    {
        var chord = new VeltoChord(new VeltoNote(48), VeltoScale.MajorTriad);
        // BaseNote is the chord's live root and not a copy: 48 + 2 = 50, which prints as D4.
        chord.BaseNote.AddSemitones(2);
        Assert.Equal("D4maj", chord.ToString());
    }

    [Theory]
    [InlineData("f#4MIN", new[] { 54, 57, 61 })]
    [InlineData("F#4min", new[] { 54, 57, 61 })]
    [InlineData("C4maj", new[] { 48, 52, 55 })]
    [InlineData("a#3DiM", new[] { 46, 49, 52 })]
    [InlineData("C4maj7", new[] { 48, 52, 55, 59 })]
    [InlineData("f#4MIN7", new[] { 54, 57, 61, 64 })]
    public void ReadsChordTextsInAnyCase(string text, int[] expected)
    {
        // Letter case is ignored throughout the text, although VeltoScale.Parse on its own accepts
        // the quality only in lower case.
        Assert.Equal(expected, Semitones(VeltoChord.Parse(text)));
    }

    [Theory]
    [InlineData("C4maj")]
    [InlineData("A#3min")]
    [InlineData("F#4min7")]
    [InlineData("B9maj7")]
    public void WrittenTextsReadBack(string text)
    {
        // Holds for texts in the written form, with an upper-case note and a lower-case quality;
        // "f#4MIN" would come back as "F#4min".
        Assert.Equal(text, VeltoChord.Parse(text).ToString());
    }

    [Theory]
    [InlineData("")]
    [InlineData("ma")]
    [InlineData("maj")]
    [InlineData("C4aug")]
    [InlineData("H4maj")]
    [InlineData("C4 maj")]
    [InlineData("C4dom7")]
    public void RejectsTextsThatAreNotChords(string text)
    {
        var error = Assert.Throws<FormatException>(() => VeltoChord.Parse(text));
        // The message has to quote the whole text, even where only its note or its quality is
        // wrong.
        Assert.Contains($"\"{text}\"", error.Message);
    }

    [Fact]
    public void ThereIsNoChordWithoutAQuality()
    {
        Assert.Throws<ArgumentNullException>(() => new VeltoChord(new VeltoNote(48), null!));
    }
}

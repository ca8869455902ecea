/*
 * Checks the note type, a changeable count of semitones where 12 make an octave and 0 is C0. Name
 * and octave come from the remainder and quotient by 12, which C# truncates toward zero, and that
 * shapes the negative cases. Writing covers more than reading, since Parse takes a single octave
 * digit. The changing methods work in place and return the same note, so calls can be chained,
 * while Clone gives a separate one.
 */
using Piano.Music;

namespace Piano.Tests.Music;

public class VeltoNoteTests
{
    [Theory]
    [InlineData(0, "C0")]
    [InlineData(51, "D#4")]
    [InlineData(60, "C5")]
    [InlineData(63, "D#5")]
    [InlineData(69, "A5")]
    [InlineData(119, "B9")]
    [InlineData(120, "C10")]
    [InlineData(127, "G10")]
    [InlineData(-12, "C-1")]
    [InlineData(-24, "C-2")]
    public void WritesNameAndOctave(int semitones, string text)
    {
        // 51 = 4 · 12 + 3 gives D#4. A negative count has a name only on a whole octave, as -12
        // does, where the remainder is 0.
        Assert.Equal(text, new VeltoNote(semitones).ToString());
    }

    [Theory]
    [InlineData("D#4", 51)]
    [InlineData("d#4", 51)]
    [InlineData("a5", 69)]
    [InlineData("B0", 11)]
    [InlineData("G9", 115)]
    [InlineData("e2", 28)]
    public void ReadsNameAndOctave(string text, int semitones)
    {
        // The octave digit counts twelves and the name adds to it: G9 is 9 · 12 + 7 = 115.
        Assert.Equal(semitones, VeltoNote.Parse(text).Semitones);
    }

    [Theory]
    [InlineData("Db4")]
    [InlineData("H2")]
    [InlineData("E#3")]
    [InlineData("C")]
    [InlineData("D#")]
    [InlineData("D#4 ")]
    [InlineData(" C4")]
    [InlineData("4")]
    [InlineData("C10")]
    [InlineData("")]
    public void RejectsTextsThatAreNotNotes(string text)
    {
        // Flats, E#, surrounding blanks, a missing name or octave and a second octave digit are
        // refused. C10 is therefore text that a note can write but not read.
        var error = Assert.Throws<FormatException>(() => VeltoNote.Parse(text));
        Assert.Contains($"\"{text}\"", error.Message);
    }

    [Fact]
    public void TextFormReadsBackForEveryCountFrom0To119()
    {
        // 119 is B9, the last note with a one-digit octave, so the round trip ends there.
        for (var semitones = 0; semitones <= 119; semitones++)
            Assert.Equal(semitones, VeltoNote.Parse(new VeltoNote(semitones).ToString()).Semitones);
    }

    [Theory]
    [InlineData(-1, -1, 0)]
    [InlineData(-12, 0, -1)]
    [InlineData(-13, -1, -1)]
    [InlineData(61, 1, 5)]
    public void DerivedValuesTruncateTowardZero(int semitones, int noteNumber, int octave)
    {
        var note = new VeltoNote(semitones);
        // -13 splits into octave -1 and remainder -1, not into octave -2 and remainder 11 as
        // rounding down would give.
        Assert.Equal(noteNumber, note.NoteNumber);
        Assert.Equal(octave, note.Octave);
    }

    [Fact]
    public void NegativeCountOffTheOctaveHasNoText()
    {
        var note = new VeltoNote(12).RemoveSemitones(13);
        Assert.Equal(-1, note.Semitones);
        // The remainder -1 matches no note name. The count itself is allowed, and only writing it
        // fails.
        Assert.Throws<FormatException>(() => note.ToString());
    }

    [Fact]
    public void DefaultNoteIsC0()
    {
        Assert.Equal("C0", new VeltoNote().ToString());
    }

    /// <summary>
    /// SetOctave keeps the remainder and replaces the octave: 61 has remainder 1 and becomes 48 + 1
    /// = 49, while -1 keeps its -1 and becomes 24 - 1 = 23. The chain in the last row runs 10, 46,
    /// 48, 36.
    /// </summary>
    public static TheoryData<int, Func<VeltoNote, VeltoNote>, int> Changes => new()
    {
        { 10, n => n.AddOctaves(3), 46 },
        { 61, n => n.SetOctave(4), 49 },
        { 11, n => n.SetOctave(4), 59 },
        { -1, n => n.SetOctave(2), 23 },
        { 50, n => n.RemoveOctaves(2), 26 },
        { 50, n => n.AddSemitones(-3), 47 },
        { 12, n => n.RemoveSemitones(13), -1 },
        { 10, n => n.AddOctaves(3).AddSemitones(2).RemoveOctaves(1), 36 },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void ChangesWorkInPlaceAndChain(int start, Func<VeltoNote, VeltoNote> change, int expected)
    {
        var note = new VeltoNote(start);
        var returned = change(note);
        Assert.Same(note, returned);
        Assert.Equal(expected, note.Semitones);
    }

    [Fact]
    public void CloneIsIndependent()
    {
        var original = new VeltoNote(60);
        var clone = original.Clone().AddSemitones(1);
        Assert.NotSame(original, clone);
        Assert.Equal(60, original.Semitones);
        Assert.Equal(61, clone.Semitones);
    }

    [Fact]
    public void RandomStaysInItsOctaveAndReachesEveryPitch()
    {
        var seen = new HashSet<int>();
        for (var i = 0; i < 2000; i++)
        {
            var semitones = VeltoNote.Random(4).Semitones;
            Assert.InRange(semitones, 48, 59);
            seen.Add(semitones);
        }
        // In 2000 even draws the chance of missing one of the twelve pitches is negligible, so a
        // count below 12 means a pitch that cannot be reached.
        Assert.Equal(12, seen.Count);
    }
}

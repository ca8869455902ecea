/*
 * Checks how MIDI data becomes a practice song: which channel is the melody, which hand a note
 * belongs to and which key it lands on. The fixture gives exact values to compare, while the
 * built-in songs are held to looser rules that each one must meet.
 */
using Piano.Songs.Practice;

namespace Piano.Tests.Songs.Practice;

public class PracticeSongTests
{
    /// <summary>
    /// Key 0 stands for MIDI key 12 * octave, so octave 3 covers 36 to 60. 61 drops one octave to
    /// 49, which is key 13; 12 rises two to 36, key 0.
    /// </summary>
    [Theory]
    [InlineData(36, 3, 0, false)]
    [InlineData(60, 3, 24, false)]
    [InlineData(61, 3, 13, true)]
    [InlineData(35, 3, 11, true)]
    [InlineData(12, 3, 0, true)]
    [InlineData(100, 0, 16, true)]
    public void KeysOutsideTheKeyboardMoveByOctavesOntoIt(int midiKey, int octave, int key, bool shifted) =>
        Assert.Equal((key, shifted), KeyFolding.Fold(midiKey, octave));

    [Fact]
    public void TheHigherBusyPartIsTheRightHandAndTheOctaveKeepsItWhereItIs()
    {
        var song = PracticeFixture.Song();
        Assert.Equal(5, song.Octave);
        Assert.Equal(PracticeFixture.Right, song.MelodyChannel);
        Assert.Equal(new[] { (0.0, 0.5, 12), (0.5, 0.5, 16), (1.0, 1.0, 19), (2.0, 0.5, 24) },
            song.Melody.Select(n => (Math.Round(n.Start, 3), Math.Round(n.Length, 3), n.Key)));
        Assert.All(song.Melody, n => Assert.False(n.Shifted));
        var left = song.Notes.Where(n => n.Hand == Hand.Left).ToList();
        // Key is the place after folding while MidiKey keeps the written pitch: at octave 5 the
        // keys start at 60, so 48 moves up to key 0.
        Assert.Equal(new[] { (0, 48, true), (7, 55, true) }, left.Select(n => (n.Key, n.MidiKey, n.Shifted)));
        Assert.Equal(2.5, song.Length, 3);
    }

    public static TheoryData<string> BuiltInSongs() =>
        new(Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "assets", "songs"), "*.mid").Select(Path.GetFileName)!);

    [Theory]
    [MemberData(nameof(BuiltInSongs))]
    public void EveryBuiltInSongPractisesItsFirstTrackAsTheMelodyOnTheKeys(string file)
    {
        var song = PracticeSong.Read(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "assets", "songs", file)));
        // The song tool writes the tune on channel 0.
        Assert.Equal(0, song.MelodyChannel);
        Assert.NotEmpty(song.Melody);
        Assert.Contains(song.Notes, n => n.Hand == Hand.Left);
        Assert.All(song.Notes, n => Assert.InRange(n.Key, 0, KeyFolding.KeyCount - 1));
        // The division drops the remainder: a melody of five notes needs three unshifted, since 5
        // / 2 is 2.
        Assert.True(song.Melody.Count(n => !n.Shifted) > song.Melody.Count / 2, "most of the melody stays at its own pitch");
    }

    [Fact]
    public void DataThatIsNotAMidiFileIsRefused() =>
        Assert.Throws<InvalidDataException>(() => PracticeSong.Read("not a song"u8.ToArray()));
}

/*
 * Checks the arithmetic that turns a note's times into a bar on the practice lane. A bar's ends
 * are the note's start and end minus the song position, times two units a second, cut to the lane
 * from 0 to 5.
 */
using Piano.Songs.Practice;

namespace Piano.Tests.Songs.Practice;

public class LaneGeometryTests
{
    // Two lane units a song second, a lane five units long: two and a half seconds ahead.
    private static readonly LaneGeometry Lane = new(2f, 5f);

    [Theory]
    // The fixture's melody: C5 0-0.5, E5 0.5-1, G5 1-2, C6 2-2.5.
    [InlineData(0, 0.0, true, 0f, 1f)]
    [InlineData(1, 0.0, true, 1f, 2f)]
    [InlineData(2, 0.0, true, 2f, 4f)]
    [InlineData(3, 0.0, true, 4f, 5f)]
    [InlineData(3, -0.5, false, 0f, 0f)]
    [InlineData(2, 1.25, true, 0f, 1.5f)]
    [InlineData(0, 0.5, false, 0f, 0f)]
    [InlineData(3, 1.0, true, 2f, 3f)]
    public void ABarReachesTheHitLineAtItsNotesStartAndIsAsLongAsTheNote(int note, double position, bool shows, float near, float far)
    {
        // At 1.25 the note from 1 to 2 would span -0.5 to 1.5 and is cut to 0.
        var melody = PracticeFixture.Song().Melody;
        Assert.Equal(shows, Lane.TryBar(melody[note], position, out var n, out var f));
        if (!shows) return;
        Assert.Equal(near, n, 4);
        Assert.Equal(far, f, 4);
    }

    [Theory]
    [InlineData(0.0, 0)]
    [InlineData(1.5, 2)]
    [InlineData(2.1, 5)]
    [InlineData(9.0, 6)]
    public void TheFirstBarThatMayShowIsFoundFromTheLongestNote(double position, int first)
    {
        var notes = PracticeFixture.Song().Notes;
        // With a longest note of 1 s, position 2.1 rules out notes that start before 1.1.
        Assert.Equal(first, LaneGeometry.FirstShown(notes, position, 1.0));
    }

    [Fact]
    public void TheLaneLooksAheadItsLengthInSongTime() => Assert.Equal(2.5, Lane.AheadSeconds);
}

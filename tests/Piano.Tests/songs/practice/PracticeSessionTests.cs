/*
 * Drives practice sessions frame by frame and checks what reaches the output, where the song's
 * clock stands and how the score ends up. Each test makes a session over the fixture song, moves
 * it with Advance and Press, and reads the lines recorded in _output. Wait holds the clock at
 * melody notes, PlayAlong lets it run past them, and Listen plays both hands without judging.
 */
using Piano.Songs.Practice;

namespace Piano.Tests.Songs.Practice;

public class PracticeSessionTests
{
    private const double Frame = 0.125; // exact in binary, so positions add up exactly

    private readonly PracticeFixture.Output _output = new();

    private PracticeSession Session(PracticeMode mode, double tempo = 1.0) => new(PracticeFixture.Song(), mode, tempo, _output);

    /// <summary>
    /// Steps whole frames, so 0.625 s is five of them. A session that is waiting still gets its
    /// remaining frames, but its position does not move.
    /// </summary>
    private static void Run(PracticeSession session, double seconds)
    {
        for (var t = 0.0; t < seconds; t += Frame) session.Advance(Frame);
    }

    [Fact]
    public void WaitModeHoldsAtEachMelodyNoteUntilItsKeyIsPressed()
    {
        var session = Session(PracticeMode.Wait);
        Run(session, 1.0);
        // The first note starts the song: nothing has sounded, not even the left hand beneath it.
        Assert.True(session.IsWaiting);
        Assert.Equal(0.0, session.Position);
        Assert.Empty(_output.Take());

        Assert.Equal(Verdict.Wrong, session.Press(13));
        Run(session, 1.0);
        Assert.True(session.IsWaiting);
        Assert.Equal(0.0, session.Position);

        Assert.Equal(Verdict.OnTime, session.Press(12));
        session.Advance(Frame);
        Assert.False(session.IsWaiting);
        Assert.Equal(Frame, session.Position);
        // The accompaniment goes on; the melody is the player's own.
        Assert.Equal(new[] { "on 1:48" }, _output.Take());

        Run(session, 2.0);
        Assert.True(session.IsWaiting);
        Assert.Equal(0.5, session.Position, 6);

        // A press up to 100 ms ahead of the next note already counts for it, so the song does not stop there.
        Assert.Equal(Verdict.OnTime, session.Press(16));
        session.Advance(0.45);
        Assert.Equal(0.95, session.Position, 6);
        Assert.Equal(Verdict.OnTime, session.Press(19));
        // The note at 1.0 s is already played, so the clock runs through it and holds at the last
        // one, at 2.0 s.
        Run(session, 2.0);
        Assert.Equal(2.0, session.Position, 6);
        Assert.Equal(Verdict.OnTime, session.Press(24));
        Run(session, 1.0);
        Assert.True(session.IsFinished);
        // Four notes on time, one wrong press: (4 - 0.25) / 4.
        Assert.Equal((4, 1, 94), (session.Score[Verdict.OnTime], session.Score[Verdict.Wrong], session.Score.Points));
    }

    [Fact]
    public void ListeningPlaysEveryPartAndMovesTheKeysOfBothHands()
    {
        var session = Session(PracticeMode.Listen);
        session.Advance(Frame);
        // Both sides are sorted because the order of events within a frame is not part of the
        // check. MIDI key 48 lies below the keys and shows as key 0.
        Assert.Equal(new[] { "on 0:72", "on 1:48", "down 0", "down 12" }.Order(), _output.Take().Order());
        // Four more frames end at 0.625 s, past the change at 0.5 s. The left hand's first note
        // lasts until 1.0 s and so has no line here.
        Run(session, 0.5);
        Assert.Equal(new[] { "off 0:72", "on 0:76", "up 12", "down 16" }.Order(), _output.Take().Order());
        Assert.Null(session.Press(16));
        Run(session, 3.0);
        Assert.True(session.IsFinished);
        // Take has emptied Log twice, so only History still holds each down and up.
        var log = _output.History;
        foreach (var key in new[] { 0, 7, 12, 16, 19, 24 })
            Assert.Equal(log.Count(l => l == $"down {key}"), log.Count(l => l == $"up {key}"));
        Assert.Equal(0, session.Score.Points);
    }

    [Fact]
    public void PlayingAlongSoundsOnlyTheAccompanimentAndJudgesAtTheSongsTimes()
    {
        var session = Session(PracticeMode.PlayAlong);
        Assert.Equal(Verdict.OnTime, session.Press(12));
        Run(session, 0.625);
        Assert.Equal(Verdict.Late, session.Press(16));
        Run(session, 3.0);
        Assert.True(session.IsFinished);
        // Only note lines of channel 1 match, so this rules out melody notes and key movements
        // alike.
        Assert.All(_output.Log, l => Assert.Contains(" 1:", l));
        Assert.Equal((1, 1, 2), (session.Score[Verdict.OnTime], session.Score[Verdict.Late], session.Score[Verdict.Missed]));
        Assert.Null(session.Press(12));
    }

    [Fact]
    public void ALeadInRunsBeforeTheSongAndWaitModeThenStopsAtTheFirstNote()
    {
        var session = new PracticeSession(PracticeFixture.Song(), PracticeMode.Wait, 0.5, _output, leadIn: 1.0);
        Assert.Equal(-1.0, session.Position);
        // Fifteen frames at half tempo move the song 15 * 0.0625 = 0.9375 s, one step short of its
        // start.
        Run(session, 1.875);
        Assert.Equal(-0.0625, session.Position, 6);
        Assert.False(session.IsWaiting);
        Run(session, 1.0);
        Assert.True(session.IsWaiting);
        Assert.Equal(0.0, session.Position);
        Assert.Empty(_output.Log);
    }

    /// <summary>
    /// Tempos outside 0.5 to 1.0 are brought to the nearer end: 0.2 runs as 0.5 and 1.5 as 1.0.
    /// </summary>
    [Theory]
    [InlineData(0.5, 1.0, 0.5)]
    [InlineData(0.75, 1.0, 0.75)]
    [InlineData(0.2, 1.0, 0.5)]
    [InlineData(1.5, 1.0, 1.0)]
    public void TheTempoScalesTheSongsClock(double tempo, double seconds, double position)
    {
        var session = Session(PracticeMode.Listen, tempo);
        session.Advance(seconds);
        Assert.Equal(position, session.Position, 6);
    }

    [Fact]
    public void StoppingReleasesEverythingThatSoundsAndEveryKeyItHolds()
    {
        var session = Session(PracticeMode.Listen);
        // Two frames in, one note of each hand is sounding and two keys are down, so Stop has
        // something to release.
        Run(session, 0.25);
        session.Stop();
        Assert.True(session.IsFinished);
        var log = _output.Log;
        Assert.Equal(log.Count(l => l.StartsWith("on")), log.Count(l => l.StartsWith("off")));
        Assert.Equal(log.Count(l => l.StartsWith("down")), log.Count(l => l.StartsWith("up")));
        _output.Log.Clear();
        session.Advance(1.0);
        Assert.Empty(_output.Log);
    }
}

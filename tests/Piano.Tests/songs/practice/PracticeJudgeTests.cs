/*
 * Checks how key presses turn into verdicts and verdicts into points. The tests run a
 * PracticeJudge over the fixture's melody with presses and positions in song seconds, then read
 * the tallies from the PracticeScore handed to it. The last test fills a score directly, so the
 * weights are checked apart from the timing.
 */
using Piano.Songs.Practice;

namespace Piano.Tests.Songs.Practice;

public class PracticeJudgeTests
{
    // The fixture's second melody note: E5 on key 16 at 0.5 s.
    private const int Key = 16;
    private const double Start = 0.5;

    /// <summary>
    /// An 80 ms offset at half tempo is 160 ms to the player, so Late, and 160 ms becomes 320 ms,
    /// so Wrong. Key 12 is in the melody, but its note lies half a second away.
    /// </summary>
    [Theory]
    [InlineData(1.0, 0, Key, Verdict.OnTime)]
    [InlineData(1.0, -100, Key, Verdict.OnTime)]
    [InlineData(1.0, 95, Key, Verdict.OnTime)]
    [InlineData(1.0, -150, Key, Verdict.Early)]
    [InlineData(1.0, 150, Key, Verdict.Late)]
    [InlineData(1.0, 290, Key, Verdict.Late)]
    [InlineData(1.0, 320, Key, Verdict.Wrong)]
    [InlineData(1.0, 0, Key + 1, Verdict.Wrong)]
    [InlineData(1.0, 0, 12, Verdict.Wrong)]
    // At half tempo a song offset counts double in the player's time.
    [InlineData(0.5, 40, Key, Verdict.OnTime)]
    [InlineData(0.5, 80, Key, Verdict.Late)]
    [InlineData(0.5, -140, Key, Verdict.Early)]
    [InlineData(0.5, 160, Key, Verdict.Wrong)]
    public void APressIsJudgedByItsKeyAndItsOffsetInThePlayersTime(double tempo, int songOffsetMs, int key, Verdict expected)
    {
        var score = new PracticeScore(4);
        var judge = new PracticeJudge(PracticeFixture.Song().Melody, tempo, score);
        Assert.Equal(expected, judge.Press(key, Start + songOffsetMs / 1000.0));
        Assert.Equal(1, score[expected]);
    }

    [Fact]
    public void NotesNobodyPressedAreMissedOnceTheirWindowHasClosed()
    {
        var score = new PracticeScore(4);
        var judge = new PracticeJudge(PracticeFixture.Song().Melody, 1.0, score);
        judge.Advance(0.29);
        Assert.Equal(0, score[Verdict.Missed]);
        // The first note, at 0.0 s, can still be hit at 0.29 s but no longer at 0.31 s.
        judge.Advance(0.31);
        Assert.Equal(1, score[Verdict.Missed]);
        Assert.Equal(Verdict.OnTime, judge.Press(16, 0.52));
        judge.Finish();
        Assert.Equal((1, 3), (score[Verdict.OnTime], score[Verdict.Missed]));
    }

    [Fact]
    public void OneNoteIsJudgedOnceAndASecondPressOnItIsWrong()
    {
        var judge = new PracticeJudge(PracticeFixture.Song().Melody, 1.0, new PracticeScore(4));
        Assert.Equal(Verdict.OnTime, judge.Press(12, 0.0));
        Assert.Equal(Verdict.Wrong, judge.Press(12, 0.05));
    }

    /// <summary>
    /// Early and late count half and a wrong press costs a quarter of a note: (2 - 2 * 0.25) / 4
    /// gives 37.5, shown as 38. The result does not go below 0, and no notes also give 0.
    /// </summary>
    [Theory]
    [InlineData(4, 0, 0, 0, 0, 100)]
    [InlineData(2, 1, 1, 0, 0, 75)]
    [InlineData(2, 0, 0, 2, 2, 38)]
    [InlineData(0, 0, 0, 4, 9, 0)]
    [InlineData(0, 0, 0, 0, 0, 0)]
    public void TheScoreWeighsEachVerdict(int onTime, int early, int late, int missed, int wrong, int points)
    {
        var notes = onTime + early + late + missed;
        var score = new PracticeScore(notes);
        foreach (var (verdict, count) in new[] { (Verdict.OnTime, onTime), (Verdict.Early, early), (Verdict.Late, late), (Verdict.Missed, missed), (Verdict.Wrong, wrong) })
            for (var i = 0; i < count; i++) score.Add(verdict);
        Assert.Equal(points, score.Points);
    }
}

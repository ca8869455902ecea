/*
 * Checks that the best practice score is stored for each song and only ever rises. Songs are told
 * apart by their bytes, and a restart is imitated by opening a second store on the same folder.
 */
using Piano.Platform;
using Piano.Songs.Practice;

namespace Piano.Tests.Songs.Practice;

public sealed class PracticeBestTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("velto-best-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void TheBestScoreOfEachSongIsKeptAndSurvivesARestart()
    {
        var song = PracticeFixture.Bytes();
        var other = "MThd other song"u8.ToArray();
        var best = new PracticeBest(new SettingsStore(_folder));
        Assert.Null(best.Of(song));
        Assert.True(best.Offer(song, 60));
        Assert.False(best.Offer(song, 55));
        // An equal score is no new best, so Offer returns false.
        Assert.False(best.Offer(song, 60));
        Assert.True(best.Offer(other, 10));

        // A new store must get the scores from the folder, not from memory.
        var restarted = new PracticeBest(new SettingsStore(_folder));
        Assert.Equal(60, restarted.Of(song));
        Assert.Equal(10, restarted.Of(other));
        Assert.True(restarted.Offer(song, 81));
        Assert.Equal(81, new PracticeBest(new SettingsStore(_folder)).Of(song));
        Assert.StartsWith(PracticeBest.KeyPrefix, PracticeBest.KeyOf(song));
    }
}

/*
 * Checks what the window shows and what the piano sounds while a song is still being read, and
 * after it is ready. Rig starts a piano on a temporary data folder and replaces the loader's
 * background runner with one that only stores the work in _held. A test taps or drops a song,
 * checks the waiting state, calls Release with the request's position, and steps a frame so that
 * the result is taken over. Sound is judged by listening to the rendered output for loudness and
 * pitch.
 */
using Piano.Platform;
using Piano.Songs;
using Piano.Songs.Practice;
using Piano.Sound.Midi;
using Piano.Tests.Scenes;
using Piano.Tests.Sound;

namespace Piano.Tests.Songs;

/// <summary>
/// Songs made ready in the background on the headless piano: the reading and parsing of a chosen, dropped
/// or practised song is held back at the loader's door until the test lets it run, so every frame before
/// it shows that the window never waits for a file.
/// </summary>
public sealed class SongLoadingTests : IDisposable
{
    /// <summary>
    /// The piano's own songs come first, so the first file in the songs folder is item 9, on the
    /// page that Rig opens.
    /// </summary>
    private const int BuiltIn = 8;
    private readonly string _data = Directory.CreateTempSubdirectory("velto-loading-").FullName;
    private readonly MusicFolders _folders;
    /// <summary>
    /// Work stays in the list after it has run, so a position keeps meaning the same request: 0 is
    /// the first asked for, 1 the second.
    /// </summary>
    private readonly List<Action> _held = new();

    public SongLoadingTests()
    {
        // Rig passes this same velto-piano path to the piano, so files written here before Rig is
        // called show up in its browser.
        _folders = MusicFolders.Under(Path.Combine(_data, "velto-piano"));
        Directory.CreateDirectory(_folders.Songs);
    }

    public void Dispose() => Directory.Delete(_data, recursive: true);

    /// <summary>One long note of <paramref name="key"/>, then <paramref name="more"/> short ones (a bigger file).</summary>
    private static byte[] Song(string title, int key, int more = 0)
    {
        var writer = new MidiFileWriter(120).Named(title);
        var part = writer.AddTrack("Melody", 0, 0);
        // Sixteen beats at 120 beats per minute last eight seconds, long enough for a test to
        // check loudness or pitch within this one note. The short notes begin only after it.
        part.Note(0, 16, key, 100);
        for (var i = 0; i < more; i++) part.Note(16 + i * 0.01, 0.01, 40 + i % 24, 60);
        return writer.ToBytes();
    }

    /// <summary>
    /// The songs are listed by file name, so the a_ and b_ prefixes decide which one is item 9 and
    /// which is item 10.
    /// </summary>
    private string Write(string name, byte[] bytes)
    {
        var path = Path.Combine(_folders.Songs, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>A started piano whose song loader holds its work until <see cref="Release"/>, the own songs' page open.</summary>
    private PianoSceneRig Rig()
    {
        var rig = new PianoSceneRig(dataFolder: Path.Combine(_data, "velto-piano"));
        rig.Piano.SongLoader.RunInBackground = work =>
        {
            // The task returned is already complete although the work has not run, so the loader
            // must wait for the result of the work and not for the task.
            _held.Add(work);
            return Task.CompletedTask;
        };
        rig.Host.RunFor(0.5f);
        rig.Tap("SongsMenuButton");
        rig.Tap("SongsNextButton");
        return rig;
    }

    /// <summary>
    /// Runs the work on the test's own thread; its effect shows after the next step.
    /// </summary>
    private void Release(int request) => _held[request]();

    private static string Label(PianoSceneRig rig, string item) => rig.Node(item).FindDescendant("SongItemLabel")!.GetComponent<UiText>()!.Text;

    private static string? Notice(PianoSceneRig rig) => rig.Piano.OwnMusic.Notice.Shown;

    /// <summary>
    /// The limit lies well below the one in Sounding, so a faint remainder counts as neither silent
    /// nor sounding.
    /// </summary>
    private static bool Silent(PianoSceneRig rig, double seconds) => AudioProbe.Rms(rig.Listen(seconds)) < 1e-4;

    private static bool Sounding(PianoSceneRig rig) => AudioProbe.Rms(rig.Listen(0.1)) > 0.002;

    /// <summary>
    /// Looks for the frequency near the expected key; the callers then allow 10 cents either way, a
    /// tenth of a semitone.
    /// </summary>
    private static double Pitch(PianoSceneRig rig, int near) => AudioProbe.Frequency(rig.Listen(0.3), PianoSceneRig.Rate, AudioProbe.KeyFrequency(near));

    [Fact]
    public void AChosenSongLoadsWhileTheFramesRunAndSoundsInTheFrameItIsReady()
    {
        var path = Write("tune.mid", Song("Moonlight Walk", 67));
        var rig = Rig();

        rig.Tap($"SongItem{BuiltIn + 1}");
        rig.Host.StepFrames(3);

        Assert.Single(_held);
        Assert.Null(rig.Piano.Songs.Current);
        Assert.Equal("Music - 9  (loading…)", Label(rig, "SongItem9"));
        // The title is known before the held work has run, whereas a dropped file is announced by
        // its file name.
        Assert.Equal("Loading Moonlight Walk…", Notice(rig));
        Assert.True(Silent(rig, 0.3), "a song sounds before it was read");

        Release(0);
        rig.Host.Step();

        Assert.Equal(path, rig.Piano.Songs.Current?.Name);
        Assert.True(Sounding(rig), "the song is not heard once it is ready");
        Assert.Equal("Music - 9", Label(rig, "SongItem9"));
        Assert.Null(Notice(rig));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASecondChoiceWhileTheFirstLoadsWinsWhicheverIsReadyFirst(bool firstIsReadyFirst)
    {
        var low = Write("a_low.mid", Song("Low", 60));
        var high = Write("b_high.mid", Song("High", 72));
        var rig = Rig();
        rig.Tap($"SongItem{BuiltIn + 1}");
        rig.Tap($"SongItem{BuiltIn + 2}");
        // Choosing the second song takes the loading mark off the first at once, before either has
        // been read.
        Assert.Equal("Music - 9", Label(rig, "SongItem9"));
        Assert.Equal("Music - 10  (loading…)", Label(rig, "SongItem10"));

        // Runs both orders of completion. When the first choice finishes last, its late result
        // must not replace the second.
        foreach (var request in firstIsReadyFirst ? new[] { 0, 1 } : [1, 0])
        {
            Release(request);
            rig.Host.Step();
            Assert.NotEqual(low, rig.Piano.Songs.Current?.Name);
        }

        Assert.Equal(high, rig.Piano.Songs.Current?.Name);
        // The two songs are an octave apart, so the pitch shows which one is really playing and
        // not just which is named as current.
        Assert.InRange(AudioProbe.Cents(Pitch(rig, 72), AudioProbe.KeyFrequency(72)), -10, 10);
    }

    [Theory]
    [InlineData("MusicOffButton")]
    [InlineData("PowerButton")]
    public void MusicOffOrPowerWhileASongLoadsMeansItNeverStarts(string button)
    {
        Write("tune.mid", Song("Tune", 67));
        var rig = Rig();
        rig.Tap($"SongItem{BuiltIn + 1}");

        rig.Tap(button);
        // The work finishes after the button was pressed, so its result arrives late and must be
        // dropped.
        Release(0);
        rig.Host.StepFrames(2);

        Assert.Null(rig.Piano.Songs.Current);
        Assert.False(rig.Piano.SongPlayer.IsPlaying);
        // The button's own click dies away first; the song's first note would hold for eight seconds.
        rig.Listen(1.5);
        Assert.True(Silent(rig, 0.3), "the song started after it was stopped");
    }

    [Fact]
    public void ADroppedBigFileIsReadOnceInTheBackgroundThenJoinsTheBrowserAndPlays()
    {
        // Lies outside the songs folder, so the browser can learn of it only through the drop.
        var path = Path.Combine(_data, "big.mid");
        File.WriteAllBytes(path, Song("Big Tune", 64, more: 200_000));
        var rig = Rig();

        rig.Host.DropFile(path);
        rig.Host.StepFrames(3);

        Assert.Single(_held);
        // The file joins the list only after it has been read, so the count has not changed yet.
        Assert.Equal(BuiltIn, rig.Piano.Songs.FileCount);
        Assert.Equal("Loading big.mid…", Notice(rig));

        Release(0);
        // Read and parsed once: the file is not needed again, to play or to practise.
        File.Delete(path);
        rig.Host.Step();

        Assert.Equal(BuiltIn + 1, rig.Piano.Songs.FileCount);
        Assert.Equal(path, rig.Piano.Songs.Current?.Name);
        Assert.Equal("Playing Big Tune", Notice(rig));
        Assert.True(Sounding(rig), "the dropped song is not heard once it is ready");
        rig.Tap("PracticeButton");
        // Practice makes a second request of its own. It succeeds with the file deleted, so it
        // works from what was read the first time.
        Release(1);
        rig.Host.Step();
        Assert.True(rig.Scene.FindComponent<PracticePlayer>()!.IsPractising);
    }

    [Fact]
    public void AChosenFileThatCannotBeReadIsRefusedInOneLineInTheWindowAndTheSongBeforePlaysOn()
    {
        Write("a_good.mid", Song("Good", 67));
        var gone = Write("b_gone.mid", Song("Gone", 60));
        var rig = Rig();
        rig.Tap($"SongItem{BuiltIn + 1}");
        Release(0);
        rig.Host.Step();
        // Deleted only after the browser has listed it, so the failure comes when the file is read
        // and not when the folder is scanned.
        File.Delete(gone);
        // Leaves only entries made from here on, so the refusal can be checked as the single line
        // logged.
        rig.Scene.Log.Clear();

        rig.Tap($"SongItem{BuiltIn + 2}");
        // The read fails inside the held work and must end as a notice, not as an exception thrown
        // here.
        Release(1);
        rig.Host.Step();

        var line = Assert.Single(rig.Scene.Log.Entries);
        Assert.Equal((LogLevel.Warning, "Music - 10 (b_gone.mid) cannot be played: not found"), (line.Level, line.Message));
        Assert.Equal(line.Message, Notice(rig));
        Assert.Equal("Music - 10  (cannot be played)", Label(rig, "SongItem10"));
        Assert.EndsWith("a_good.mid", rig.Piano.Songs.Current?.Name);
        // The first song's long note is still heard, so the failed choice did not interrupt it.
        Assert.InRange(AudioProbe.Cents(Pitch(rig, 67), AudioProbe.KeyFrequency(67)), -10, 10);
    }

    [Fact]
    public void PracticeReadsItsSongInTheBackgroundAndStartsWhenItIsReady()
    {
        Write("tune.mid", Song("Tune", 67));
        var rig = Rig();
        rig.Tap($"SongItem{BuiltIn + 1}");
        Release(0);
        rig.Host.Step();
        var player = rig.Scene.FindComponent<PracticePlayer>()!;

        rig.Tap("PracticeButton");
        rig.Host.StepFrames(3);
        Assert.False(player.IsPractising);
        Assert.Equal("Loading Tune…", Notice(rig));

        // Request 0 was the choice in the browser; practising the same song queued request 1.
        Release(1);
        rig.Host.Step();
        Assert.True(player.IsPractising);
        Assert.EndsWith("tune.mid", player.Song?.Name);
    }
}

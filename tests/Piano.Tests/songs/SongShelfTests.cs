/*
 * Tests how a player's MIDI files and saved recordings show up, are named and play in the song
 * browser. Each test has its own data folder; most write files there first and then build the
 * piano with Rig(), while the last one makes its file through the piano's own recorder. They then
 * page through the browser by tapping its buttons and read labels, counts, notices or sound.
 */
using Piano.Platform;
using Piano.Songs;
using Piano.Sound.Midi;
using Piano.Tests.Scenes;
using Piano.Tests.Sound;

namespace Piano.Tests.Songs;

/// <summary>The player's own MIDI files in the song browser of the headless piano, after the eight built-in songs.</summary>
[Collection(nameof(PracticeState))]
public sealed class SongShelfTests : IDisposable
{
    /// <summary>
    /// Own songs are numbered from 9 on. The page numbers, the item names and the expected lists in
    /// these tests rest on this count too.
    /// </summary>
    private const int BuiltIn = 8;
    private readonly string _data = Directory.CreateTempSubdirectory("velto-shelf-").FullName;
    private readonly MusicFolders _folders;

    public SongShelfTests()
    {
        _folders = MusicFolders.Under(Path.Combine(_data, "velto-piano"));
        Directory.CreateDirectory(_folders.Songs);
        Directory.CreateDirectory(_folders.Recordings);
    }

    public void Dispose() => Directory.Delete(_data, recursive: true);

    /// <summary>A one-part song; an empty title leaves the first track unnamed.</summary>
    private static byte[] Song(string title, int key = 60)
    {
        var writer = new MidiFileWriter(120);
        if (title.Length > 0) writer.Named(title);
        writer.AddTrack("Melody", 0, 0).Note(0, 4, key, 100);
        return writer.ToBytes();
    }

    private PianoSceneRig Rig() => new(dataFolder: Path.Combine(_data, "velto-piano"));

    private static string Text(PianoSceneRig rig, SceneNode item, string label) => item.FindDescendant(label)!.GetComponent<UiText>()!.Text;

    /// <summary>
    /// The menu button opens page 1, so the loop taps next one time fewer than the page number:
    /// once for page 2.
    /// </summary>
    private static void OpenPage(PianoSceneRig rig, int page)
    {
        rig.Host.RunFor(0.5f);
        rig.Tap("SongsMenuButton");
        for (var i = 1; i < page; i++) rig.Tap("SongsNextButton");
    }

    [Fact]
    public void OwnSongsAndRecordingsFollowTheBuiltInOnesWithTheirTitlesBeneathTheirNumbers()
    {
        // Files are written out of order on purpose: a_plain must still come before b_named. It
        // has no title, so its file name without extension is shown, and notes.txt must not be
        // listed.
        File.WriteAllBytes(Path.Combine(_folders.Songs, "b_named.mid"), Song("Moonlight Walk"));
        File.WriteAllBytes(Path.Combine(_folders.Songs, "a_plain.midi"), Song(""));
        File.WriteAllText(Path.Combine(_folders.Songs, "notes.txt"), "not a song");
        File.WriteAllBytes(Path.Combine(_folders.Recordings, "recording-2026-12-23-101010.mid"), Song("Recording 23 Dec 2026 10:10:10"));
        var rig = Rig();

        OpenPage(rig, 1);
        var first = rig.Piano.Songs.ShownItems[0];
        Assert.Equal(("Music - 1", "Ode to Joy"), (Text(rig, first, "SongItemLabel"), Text(rig, first, SongShelf.SongItemTitleName)));

        rig.Tap("SongsNextButton");
        // A page holds five songs, so the second one spans the last three built-in songs and both
        // own songs. The recording comes after the songs folder and falls on page 3 as number 11.
        var shown = rig.Piano.Songs.ShownItems.Select(i => (Text(rig, i, "SongItemLabel"), Text(rig, i, SongShelf.SongItemTitleName))).ToArray();
        Assert.Equal(new[]
        {
            ("Music - 6", "Canon in D"), ("Music - 7", "Prelude in C"), ("Music - 8", "Turkish March"),
            ("Music - 9", "a_plain"), ("Music - 10", "Moonlight Walk"),
        }, shown);
        rig.Tap("SongsNextButton");
        Assert.Equal("Recording 23 Dec 2026 10:10:10", Text(rig, rig.Piano.Songs.ShownItems[0], SongShelf.SongItemTitleName));
        Assert.Equal(BuiltIn + 3, rig.Piano.Songs.FileCount);
    }

    [Fact]
    public void AFileThatCannotBePlayedIsSkippedAndTheWindowSaysSo()
    {
        var good = Song("Good");
        // Twenty bytes hold the 14-byte MIDI header and only six of the eight bytes that open the
        // first track, so the file starts well but cannot be read to its end.
        File.WriteAllBytes(Path.Combine(_folders.Songs, "broken.mid"), good[..20]);
        File.WriteAllBytes(Path.Combine(_folders.Songs, "good.mid"), good);
        var rig = Rig();
        rig.Host.Step();

        Assert.Equal(BuiltIn + 1, rig.Piano.Songs.FileCount);
        var notice = rig.Piano.OwnMusic.Notice.Shown;
        Assert.NotNull(notice);
        // Only the start and end of the notice are compared, which leaves the reason in brackets
        // free to change.
        Assert.StartsWith("Cannot play broken.mid (", notice);
        Assert.EndsWith("; it was skipped.", notice);
    }

    [Fact]
    public void ChoosingAnOwnSongPlaysIt()
    {
        File.WriteAllBytes(Path.Combine(_folders.Songs, "tune.mid"), Song("Tune", 67));
        var rig = Rig();
        OpenPage(rig, 2);
        // The first half second is thrown away and the next must be silent, so that the sound
        // heard after the tap can only come from the chosen song.
        rig.Listen(0.5);
        Assert.True(AudioProbe.Rms(rig.Listen(0.5)) < 1e-4);

        rig.Tap("SongItem9");
        Assert.Equal(Path.Combine(_folders.Songs, "tune.mid"), rig.Piano.Songs.Current?.Name);
        Assert.True(AudioProbe.Rms(rig.Listen(0.5)) > 0.002);
    }

    [Fact]
    public void ASavedRecordingJoinsTheBrowserAtOnce()
    {
        var rig = Rig();
        rig.Host.RunFor(0.5f);
        rig.Tap("RecordButton");
        rig.Host.KeyDown(Key.Z);
        rig.Host.RunFor(0.3f);
        rig.Host.KeyUp(Key.Z);
        rig.Host.Step();
        rig.Tap("RecordButton");
        // The clock is fixed before saving because the title shown in the browser is made from it.
        rig.Piano.OwnMusic.Saver.now = () => new DateTime(2026, 12, 24, 9, 30, 0);

        rig.Tap("SaveButton");

        // Counted on the same piano right after the save, so the browser must take in the new file
        // without a restart.
        Assert.Equal(BuiltIn + 1, rig.Piano.Songs.FileCount);
        OpenPage(rig, 2);
        Assert.Equal("Recording 24 Dec 2026 09:30:00", Text(rig, rig.Piano.Songs.ShownItems[^1], SongShelf.SongItemTitleName));
    }
}

/*
 * Runs the headless piano over a temporary data folder and checks how the player's own MIDI files
 * reach the song browser. A test puts files in the songs or recordings folder, builds a rig on
 * that data, steps frames so that the shelf examines what its index lacks, then reads titles,
 * notices, log entries or rendered sound. Files meant to be found at the start must be in place
 * before the first step. A second rig on the same folder acts as a restart and shows what the
 * index kept.
 */
using Piano.Platform;
using Piano.Songs;
using Piano.Songs.Practice;
using Piano.Sound.Midi;
using Piano.Tests.Scenes;
using Piano.Tests.Sound;

namespace Piano.Tests.Songs;

/// <summary>
/// The player's own MIDI files in the song browser of the headless piano, after the eight built-in songs:
/// listed from the index without being read, examined off the frames when new or changed, refusals in
/// one line, titles kept within their labels.
/// </summary>
public sealed class SongShelfTests : IDisposable
{
    /// <summary>
    /// Own files follow at this index, so the first of them is item 9, on the second page of five.
    /// </summary>
    private const int BuiltIn = 8;
    /// <summary>
    /// xUnit builds a new instance for each test, so no test sees another's files or index.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("velto-shelf-").FullName;
    private readonly MusicFolders _folders;

    public SongShelfTests()
    {
        // Both folders are made before any piano exists, because the tests write into them first
        // and File.WriteAllBytes fails when the folder is missing.
        _folders = MusicFolders.Under(Path.Combine(_data, "velto-piano"));
        Directory.CreateDirectory(_folders.Songs);
        Directory.CreateDirectory(_folders.Recordings);
    }

    public void Dispose() => Directory.Delete(_data, recursive: true);

    /// <summary>A one-part song of <paramref name="notes"/> notes from <paramref name="key"/> up; an empty title leaves the first track unnamed.</summary>
    private static byte[] Song(string title, int key = 60, int notes = 1)
    {
        var writer = new MidiFileWriter(120);
        if (title.Length > 0) writer.Named(title);
        var part = writer.AddTrack("Melody", 0, 0);
        // Notes last four beats and start four beats apart, so they do not overlap. The key climbs
        // by semitones and wraps after twelve: from 60, the twelfth note is 71 and the thirteenth
        // is 60 again.
        for (var i = 0; i < notes; i++) part.Note(4 * i, 4, key + i % 12, 100);
        return writer.ToBytes();
    }

    /// <summary>
    /// Each call builds a new piano on the same data folder, so the index written by an earlier rig
    /// is there for the next.
    /// </summary>
    private PianoSceneRig Rig() => new(dataFolder: Path.Combine(_data, "velto-piano"));

    private static string Text(PianoSceneRig rig, SceneNode item, string label) => item.FindDescendant(label)!.GetComponent<UiText>()!.Text;

    /// <summary>
    /// Pages count from 1: page 1 needs no tap on the next button, page 3 needs two. The menu must
    /// be closed when this is called, since it taps the menu button itself.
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
        // Written in the reverse of their listed order, so the expected list shows that file names
        // decide the place, not titles or the order of writing.
        File.WriteAllBytes(Path.Combine(_folders.Songs, "b_named.mid"), Song("Moonlight Walk"));
        // With no track name to show, the title falls back to the file name without its extension.
        File.WriteAllBytes(Path.Combine(_folders.Songs, "a_plain.midi"), Song(""));
        File.WriteAllText(Path.Combine(_folders.Songs, "notes.txt"), "not a song");
        File.WriteAllBytes(Path.Combine(_folders.Recordings, "recording-2026-12-23-101010.mid"), Song("Recording 23 Dec 2026 10:10:10"));
        var rig = Rig();

        OpenPage(rig, 1);
        var first = rig.Piano.Songs.ShownItems[0];
        Assert.Equal(("Music - 1", "Ode to Joy"), (Text(rig, first, "SongItemLabel"), Text(rig, first, SongShelf.SongItemTitleName)));

        rig.Tap("SongsNextButton");
        // The second page holds items 6 to 10: the last three built-in songs, then the two from
        // the songs folder. The text file takes no number.
        var shown = rig.Piano.Songs.ShownItems.Select(i => (Text(rig, i, "SongItemLabel"), Text(rig, i, SongShelf.SongItemTitleName))).ToArray();
        Assert.Equal(new[]
        {
            ("Music - 6", "Canon in D"), ("Music - 7", "Prelude in C"), ("Music - 8", "Turkish March"),
            ("Music - 9", "a_plain"), ("Music - 10", "Moonlight Walk"),
        }, shown);
        // Item 11 opens the third page, so recordings come after the whole songs folder.
        rig.Tap("SongsNextButton");
        Assert.Equal("Recording 23 Dec 2026 10:10:10", Text(rig, rig.Piano.Songs.ShownItems[0], SongShelf.SongItemTitleName));
        Assert.Equal(BuiltIn + 3, rig.Piano.Songs.FileCount);
    }

    [Fact]
    public void AFileThatCannotBePlayedIsSkippedAndTheWindowSaysSo()
    {
        var good = Song("Good");
        // A MIDI header chunk takes 14 bytes, so 20 bytes end inside the 8-byte head of the first
        // track.
        File.WriteAllBytes(Path.Combine(_folders.Songs, "broken.mid"), good[..20]);
        File.WriteAllBytes(Path.Combine(_folders.Songs, "good.mid"), good);
        var rig = Rig();
        rig.Host.Step();

        Assert.Equal(BuiltIn + 1, rig.Piano.Songs.FileCount);
        var notice = rig.Piano.OwnMusic.Notice.Shown;
        Assert.NotNull(notice);
        // The reason between the brackets is left open here;
        // SkippedFilesAreNamedUpToThreeAndTheRestCounted pins its wording.
        Assert.StartsWith("Cannot play broken.mid (", notice);
        Assert.EndsWith("; it was skipped.", notice);
    }

    [Fact]
    public void ChoosingAnOwnSongPlaysIt()
    {
        File.WriteAllBytes(Path.Combine(_folders.Songs, "tune.mid"), Song("Tune", 67));
        var rig = Rig();
        OpenPage(rig, 2);
        // The first half second is rendered and dropped; the next one must be silent, or the level
        // after the tap would prove nothing.
        rig.Listen(0.5);
        Assert.True(AudioProbe.Rms(rig.Listen(0.5)) < 1e-4);

        rig.Tap("SongItem9");
        // An own song's name is its full path, not the title on its label.
        Assert.Equal(Path.Combine(_folders.Songs, "tune.mid"), rig.Piano.Songs.Current?.Name);
        Assert.True(AudioProbe.Rms(rig.Listen(0.5)) > 0.002);
    }

    [Fact]
    public void ASavedRecordingJoinsTheBrowserAtOnce()
    {
        var rig = Rig();
        rig.Host.RunFor(0.5f);
        rig.Tap("RecordButton");
        // A key held for 0.3 s gives the recording a note to save.
        rig.Host.KeyDown(Key.Z);
        rig.Host.RunFor(0.3f);
        rig.Host.KeyUp(Key.Z);
        rig.Host.Step();
        rig.Tap("RecordButton");
        // The clock is replaced before the save button is tapped, because the recording's title is
        // made from the time of saving.
        rig.Piano.OwnMusic.Saver.Now = () => new DateTime(2026, 12, 24, 9, 30, 0);

        rig.Tap("SaveButton");

        Assert.Equal(BuiltIn + 1, rig.Piano.Songs.FileCount);
        OpenPage(rig, 2);
        // Page 2 ends with item 9 here, so the last shown item is the new recording.
        Assert.Equal("Recording 24 Dec 2026 09:30:00", Text(rig, rig.Piano.Songs.ShownItems[^1], SongShelf.SongItemTitleName));
    }

    /// <summary>One note under a track name of any length (our writer cuts names to one length byte).</summary>
    private static byte[] LongNamedSong(string title)
    {
        // Latin-1 gives one byte per character, so the byte count equals the title's length.
        var name = System.Text.Encoding.Latin1.GetBytes(title);
        // The name's length is a two-byte MIDI variable-length number, seven bits a byte with the
        // high bit set on the first: 3000 = 23 * 128 + 56 becomes 0x97 0x38. Two bytes reach
        // 16383, so a longer title would not fit. The note then lasts 0x83 0x60 = 3 * 128 + 96 =
        // 480 ticks, and FF 2F 00 ends the track.
        byte[] track =
        [
            0x00, 0xFF, 0x03, (byte)(0x80 | name.Length >> 7), (byte)(name.Length & 0x7F), .. name,
            0x00, 0x90, 60, 100, 0x83, 0x60, 0x80, 60, 0, 0x00, 0xFF, 0x2F, 0x00,
        ];
        // Format 0, one track, 0x01E0 = 480 ticks to the beat, so the note above lasts one beat.
        byte[] header = [.. "MThd"u8, 0, 0, 0, 6, 0, 0, 0, 1, 0x01, 0xE0];
        // Chunk lengths are big-endian in MIDI files, so the highest byte goes first.
        return [.. header, .. "MTrk"u8, (byte)(track.Length >> 24), (byte)(track.Length >> 16), (byte)(track.Length >> 8), (byte)track.Length, .. track];
    }

    /// <summary>
    /// Replaces a file already there under that name, which changes its modified time as well.
    /// </summary>
    private string Write(string name, byte[] bytes)
    {
        var path = Path.Combine(_folders.Songs, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>A game on the library, its first frame stepped (files the index lacks are examined in it).</summary>
    private PianoSceneRig Started()
    {
        var rig = Rig();
        rig.Host.Step();
        return rig;
    }

    /// <summary>
    /// Relies on the built-in songs standing first in MidiFiles; what is left keeps the order of
    /// the list.
    /// </summary>
    private static string[] OwnTitles(PianoSceneRig rig) =>
        rig.Piano.Songs.MidiFiles.Skip(BuiltIn).Select(rig.Piano.OwnMusic.Shelf.TitleOf).ToArray();

    private static IEnumerable<string> Warnings(PianoSceneRig rig) =>
        rig.Scene.Log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message);

    private static IEnumerable<LogEntry> Errors(PianoSceneRig rig) => rig.Scene.Log.Entries.Where(e => e.Level == LogLevel.Error);

    [Fact]
    public void AnIndexedFileIsListedWithItsTitleWithoutBeingRead()
    {
        var path = Write("tune.mid", Song("Moonlight Walk", notes: 5));
        // This first start examines the file and puts its title in the index for the second start
        // to use.
        Started();
        var stamp = FileStamp.Of(path)!.Value;
        // Same size, same time, but no longer a song: only a read would notice.
        File.WriteAllBytes(path, new byte[stamp.Size]);
        // Writing moved the modified time, so it is put back; otherwise the stamp would differ
        // from the indexed one and the file would be read.
        File.SetLastWriteTimeUtc(path, new DateTime(stamp.Modified, DateTimeKind.Utc));

        var rig = Started();

        Assert.Equal(new[] { "Moonlight Walk" }, OwnTitles(rig));
        Assert.Empty(Warnings(rig));
        Assert.Equal(0, rig.Piano.OwnMusic.Shelf.PendingCount);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void AFileWhoseSizeOrTimeChangedIsReadAgain(bool longer, bool later)
    {
        var path = Write("tune.mid", Song("First Title", notes: 4));
        Started();
        var stamp = FileStamp.Of(path)!.Value;
        // The new title is as long as the old, so only what is asked for changes the size.
        File.WriteAllBytes(path, Song("Other Title", notes: longer ? 5 : 4));
        // The time is restored even when it is not to change, since the write has already moved
        // it. Two seconds is a step that coarse file times can still show.
        File.SetLastWriteTimeUtc(path, new DateTime(stamp.Modified, DateTimeKind.Utc).AddSeconds(later ? 2 : 0));
        // Guards the setup: the size must differ in the longer case and stay equal in the later
        // case, or the test would not tell the two causes apart.
        Assert.Equal(longer, FileStamp.Of(path)!.Value.Size != stamp.Size);

        Assert.Equal(new[] { "Other Title" }, OwnTitles(Started()));
    }

    /// <summary>
    /// In turn: text that is not JSON, JSON cut off halfway, format number 99, an entry for the
    /// real file with a null title and a size of 1, and an index without its song list.
    /// </summary>
    [Theory]
    [InlineData("not an index")]
    [InlineData("{\"format\":1,\"songs\":[{\"path\":")]
    [InlineData("{\"format\":99,\"songs\":[]}")]
    [InlineData("{\"format\":1,\"songs\":[{\"path\":\"PATH\",\"size\":1,\"modified\":1,\"title\":null,\"seconds\":1,\"notes\":1}]}")]
    [InlineData("{\"format\":1}")]
    public void ADamagedIndexIsIgnoredAndWrittenAfresh(string damaged)
    {
        var path = Write("tune.mid", Song("Kept Title"));
        // The index is planted before the first start, with the real path put into the case that
        // names it.
        File.WriteAllText(_folders.Index, damaged.Replace("PATH", path));

        var rig = Started();

        Assert.Equal(new[] { "Kept Title" }, OwnTitles(rig));
        Assert.Empty(Errors(rig));
        Assert.Contains("Kept Title", File.ReadAllText(_folders.Index));
        // No temporary file may stay behind beside the rewritten index.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(_folders.Index)!, "*.tmp"));
    }

    [Fact]
    public void NewFilesJoinTheListInFolderOrderWhenExaminedAndTheWindowDoesNotWaitForThem()
    {
        Write("b.mid", Song("Known"));
        Started();
        Write("a.mid", Song("New First"));
        Write("c.mid", Song("New Last"));
        var rig = Rig();
        var examination = new List<Action>();
        // Set before any frame runs, because the first one hands the work over. The work is kept
        // instead of run, and the finished task returned does not mean that the files were
        // examined.
        rig.Piano.OwnMusic.Shelf.RunInBackground = work =>
        {
            examination.Add(work);
            return Task.CompletedTask;
        };

        rig.Host.RunFor(0.5f);
        Assert.Equal(new[] { "Known" }, OwnTitles(rig));
        Assert.Equal(2, rig.Piano.OwnMusic.Shelf.PendingCount);

        // Both new files come in a single piece of work, which runs here on the test's own thread.
        // Its results join the list in the following step.
        Assert.Single(examination)();
        rig.Host.Step();
        // The new titles land on both sides of the known one, so they are placed by file name and
        // not appended.
        Assert.Equal(new[] { "New First", "Known", "New Last" }, OwnTitles(rig));
        Assert.Equal(0, rig.Piano.OwnMusic.Shelf.PendingCount);
    }

    /// <summary>
    /// One file gets a sentence of its own, three are named in full without a count at the end, and
    /// six leave 6 - 3 = 3 to be counted.
    /// </summary>
    [Theory]
    [InlineData(1, "Cannot play f1.mid (not a MIDI file the player can read); it was skipped.")]
    [InlineData(3, "Cannot play 3 files, skipped: f1.mid (not a MIDI file the player can read), f2.mid (not a MIDI file the player can read), f3.mid (not a MIDI file the player can read)")]
    [InlineData(6, "Cannot play 6 files, skipped: f1.mid (not a MIDI file the player can read), f2.mid (not a MIDI file the player can read), f3.mid (not a MIDI file the player can read) and 3 more")]
    public void SkippedFilesAreNamedUpToThreeAndTheRestCounted(int broken, string warning)
    {
        for (var i = 1; i <= broken; i++) Write($"f{i}.mid", Song("Broken")[..20]);

        var rig = Started();

        Assert.Equal(warning, rig.Piano.OwnMusic.Notice.Shown);
        // The index keeps the refusals: the next start says the same without reading the files.
        Assert.Equal(warning, Started().Piano.OwnMusic.Notice.Shown);
    }

    [Fact]
    public void ALinkToNothingInTheFolderIsSkippedWithItsReason()
    {
        // The link can be created although its target does not exist, and the notice has to name
        // that target.
        File.CreateSymbolicLink(Path.Combine(_folders.Songs, "moved.mid"), "/nowhere/moved.mid");

        Assert.Equal("Cannot play moved.mid (is a link to /nowhere/moved.mid, which does not exist); it was skipped.", Started().Piano.OwnMusic.Notice.Shown);
    }

    [Fact]
    public void AWarningOverThousandsOfFilesStaysOneShortLine()
    {
        // Calls the wording directly, without 5000 files on disk: three are named, 5000 - 3 = 4997
        // are counted, and both numbers carry a thousands separator.
        var refused = Enumerable.Range(1, 5000).Select(i => $"f{i}.mid (not a MIDI file the player can read)").ToList();
        var warning = SongShelf.SkippedWarning(refused);
        Assert.EndsWith("f3.mid (not a MIDI file the player can read) and 4,997 more", warning);
        Assert.StartsWith("Cannot play 5,000 files, skipped: f1.mid", warning);
    }

    [Fact]
    public void ALongTitleIsCutWithAnEllipsisWithinItsLabel()
    {
        // The phrase has 16 characters, so 200 repeats give 3200, enough to cut to 3000.
        var title = string.Concat(Enumerable.Repeat("Very long title ", 200))[..3000];
        Write("long.mid", LongNamedSong(title));
        var rig = Started();
        rig.Tap("SongsMenuButton");
        rig.Tap("SongsNextButton");

        Assert.Equal(new[] { title }, OwnTitles(rig));
        // The label's text is still the whole title; the shortening is done by Fitted, from the
        // width it is given.
        var label = rig.Piano.Songs.ShownItems.Select(i => i.FindDescendant(SongShelf.SongItemTitleName)!).Single(n => n.GetComponent<UiText>()!.Text == title);
        var text = label.GetComponent<UiText>()!;
        var room = label.GetComponent<UiRect>()!.ScaledSize.X;
        // A font whose every character is six tenths of the size wide.
        static float Width(string s, float size) => s.Length * size * 0.6f;
        var size = text.ResolveFontSize(s => Width(title, s) <= room);
        var drawn = text.Fitted(size, room, Width);

        Assert.True(Width(drawn, size) <= room, $"{Width(drawn, size)} wide in {room}");
        Assert.EndsWith("…", drawn);
        Assert.StartsWith(drawn[..^1], title);
        // Drawn has as many characters as the kept text plus the ellipsis, so this is its drawn
        // width. With size 10 and room 100 a character takes 6: 16 characters make 96, above 90,
        // while 15 make exactly 90 and fail.
        Assert.True(Width(title[..drawn.Length], size) > room - size, "the cut keeps as much as fits");
    }

    [Fact]
    public void AListedFileOurReaderRefusesIsRefusedForPracticeInOneLine()
    {
        var bytes = Song("Overrun", notes: 8);
        // The last track claims more bytes than the file holds; the player still reads it to its end marker.
        var track = bytes.AsSpan().LastIndexOf("MTrk"u8);
        // The length follows the four-letter tag, highest byte first, so 0x7F there claims over
        // two billion bytes.
        bytes[track + 4] = 0x7F;
        Write("overrun.mid", bytes);
        var rig = Started();
        Assert.Equal(new[] { "overrun" }, OwnTitles(rig)); // listed under its file name: our reader cannot give its title
        rig.Tap("SongsMenuButton");
        rig.Tap("SongsNextButton");
        rig.Tap($"SongItem{BuiltIn + 1}");

        rig.Tap("PracticeButton");

        Assert.False(rig.Scene.FindComponent<PracticePlayer>()!.IsPractising);
        // The refusal must be logged once, without a line break, and the window must show that
        // same line.
        var line = Assert.Single(Warnings(rig), w => w.StartsWith("Cannot practise overrun.mid: "));
        Assert.DoesNotContain('\n', line);
        Assert.Equal(line, rig.Piano.OwnMusic.Notice.Shown);
        Assert.Empty(Errors(rig));
    }

    [Fact]
    public void AListedFileThatVanishedIsRefusedInOneLineWhenChosen()
    {
        var path = Write("gone.mid", Song("Gone"));
        var rig = Started();
        // Deleted after the start, so the list still offers the song and its absence is met on
        // choosing it.
        File.Delete(path);
        rig.Tap("SongsMenuButton");
        rig.Tap("SongsNextButton");

        rig.Tap($"SongItem{BuiltIn + 1}");

        var line = Assert.Single(Warnings(rig));
        Assert.Equal("Music - 9 (gone.mid) cannot be played: not found", line);
        Assert.Empty(Errors(rig));
    }
}

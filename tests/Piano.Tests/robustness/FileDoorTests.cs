/*
 * Checks what the game does when a name it reads or writes turns out to be a pipe, device, folder,
 * socket, link or oversized file, or when two games share one settings file. A typical test puts
 * the special file in a temporary folder of its own, takes its Shape, runs the game code and
 * compares the Shape again, so that both the refusal and the untouched file are proved. Calls that
 * could block on such a file go through HangGuard. The first classes call the readers and writers
 * directly, while the later ones drive a whole HeadlessGame or the desktop process. Tests that
 * need device nodes or mounts carry fact attributes that skip them where the machine offers none.
 */
using System.Security.Cryptography;
using Piano.Keyboard;
using Piano.Platform;
using Piano.Robustness;
using Piano.Robustness.Hostile;
using Piano.Songs;
using Piano.Sound.Bank;
using Piano.Tests.Desktop;
using Piano.Views;
using Piano.Tests.Songs;

namespace Piano.Tests.Robustness;

/// <summary>Runs a call on a worker so that a call that never returns fails its test instead of hanging the suite (a guard, not a timing).</summary>
internal static class HangGuard
{
    /// <summary>
    /// Only an upper bound: a call that returns sooner is not held up, so the full wait is paid
    /// only when something hangs.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Wait gives false when the time runs out, which fails the assertion while the stuck call
    /// stays behind on its pool thread; that is a background thread and does not keep the process
    /// alive. If the call throws, Wait throws an AggregateException, so a test that wants the
    /// exception itself must record it inside the call.
    /// </summary>
    public static T Within<T>(Func<T> call)
    {
        var task = Task.Run(call);
        Assert.True(task.Wait(Patience), $"still not done after {Patience.TotalSeconds:0} s: it hangs");
        return task.Result;
    }
}

/// <summary>A fact that makes device nodes (root only); skipped, with the reason, where none can be made.</summary>
public sealed class NeedsDeviceNodesFactAttribute : FactAttribute
{
    /// <summary>
    /// Tried once per process, on the first use of the attribute, and then remembered. Null means
    /// that nodes can be made; any other value is the reason shown for the skip.
    /// </summary>
    private static readonly Lazy<string?> WhyNot = new(() =>
    {
        // The process id and the GUID keep test runs that share the temporary folder from meeting
        // at the same name.
        var probe = Path.Combine(Path.GetTempPath(), $"velto-node-probe-{Environment.ProcessId}-{Guid.NewGuid():N}");
        var made = OddFiles.TryMakeDeviceNode(probe, out var reason);
        // File.Delete does nothing when the name is not there, so this line serves both a node
        // that was made and one that was refused.
        File.Delete(probe);
        return made ? null : reason;
    });

    /// <summary>
    /// xUnit skips a fact whose Skip is not null, so leaving it unset is what lets the test run.
    /// </summary>
    public NeedsDeviceNodesFactAttribute()
    {
        if (WhyNot.Value is { } reason) Skip = reason;
    }
}

/// <summary>What is at a path, compared before and after to show it was left alone: a link and what it names, the kind of anything else, a file's bytes.</summary>
internal static class Shape
{
    /// <summary>
    /// The order matters: the link is looked at first, then the kind, and bytes are read only once
    /// the path is known to be a regular file, because reading a pipe or an endless device might
    /// not return.
    /// </summary>
    public static string Of(string path)
    {
        // Gives the target as the link stores it, without following it, so dangling and looping
        // links can be described too. A link to /dev/zero gives "a link to /dev/zero"; a change in
        // what the target holds does not show here.
        if (new FileInfo(path).LinkTarget is { } target) return $"a link to {target}";
        if (!LinuxFile.Stat(path, followLinks: false, out var status)) return "nothing";
        // The hash catches a rewrite that keeps the length, which the byte count alone would miss.
        return status.Problem ?? $"a file of {new FileInfo(path).Length} bytes, SHA-256 {Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(path)))}";
    }
}

/// <summary>Special files where the game reads songs and its bank cache: each refused with its reason, in time, and left as it was.</summary>
public sealed class FileReaderDoorTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each row of a theory starts with an empty
    /// folder and Dispose clears away just that one.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("velto-read-door").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Each kind goes with a piece of text its refusal must contain. Both theories below use the
    /// rows, so a changed wording has to suit the song reader and the bank cache alike.
    /// </summary>
    public static TheoryData<string, string> Kinds => new()
    {
        { HostileFile.DanglingLink, "which does not exist" },
        { HostileFile.LinkLoop, "is a link that leads round in a loop" },
        { HostileFile.NamedPipe, "is a named pipe (FIFO), not a file" },
        { HostileFile.EndlessDevice, "is a device, not a file" },
        { HostileFile.Folder, "is a folder, not a file" },
        { HostileFile.TooLarge, "is too large" },
        { HostileFile.FailingRead, "error" },
        { HostileFile.Socket, "is a socket, not a file" },
    };

    /// <summary>
    /// Make is given the song reader's own limit, which ties the too-large case to
    /// SongFile.MaxBytes instead of to a number repeated here.
    /// </summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void ASongThatIsNoOrdinaryFileIsRefusedWithItsReasonAndLeftAsItWas(string kind, string expected)
    {
        var path = Path.Combine(_folder, "song.mid");
        HostileFile.Make(kind, path, SongFile.MaxBytes);
        var before = Shape.Of(path);

        // Tuple elements are evaluated from left to right, so Add has filled in the reason before
        // the second element reads it.
        var (song, problem) = HangGuard.Within(() => (new SongShelf().Add(path, out var why), why));

        Assert.Null(song);
        Assert.Contains(expected, problem);
        Assert.Equal(before, Shape.Of(path));
    }

    /// <summary>
    /// The endless device among the kinds is reached through a link; here the path is the device
    /// itself, and the whole message is compared, not just a part of it.
    /// </summary>
    [Fact]
    public void TheDeviceNodeItselfIsRefusedAsASong()
    {
        var (song, problem) = HangGuard.Within(() => (new SongShelf().Add("/dev/null", out var why), why));
        Assert.Null(song);
        Assert.Equal("is a device, not a file", problem);
    }

    /// <summary>
    /// Load must hand back the generated bank for each kind. What differs is the file afterwards:
    /// replaced without a line, left alone without a line (FailingRead), or left alone with one
    /// line.
    /// </summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void ABankCacheThatIsNoOrdinaryFileGivesTheBuiltBankAndIsLeftAsItWas(string kind, string expected)
    {
        var lines = new List<string>();
        var cache = new BankCache(_folder, lines.Add);
        // The path is the cache's own, so the cache is constructed first and the special file put
        // there before Load looks.
        HostileFile.Make(kind, cache.FilePath, BankCache.MaxBytes);
        var before = Shape.Of(cache.FilePath);

        var bank = HangGuard.Within(cache.Load);

        Assert.Equal(GeneratedBank.BankName, bank.Info.BankName);
        Assert.DoesNotContain(Directory.GetFiles(_folder), f => f.EndsWith(".tmp", StringComparison.Ordinal));
        // A file the writer may replace (too large, or named by a link to nothing) now holds the bank.
        if (kind is HostileFile.TooLarge or HostileFile.DanglingLink)
        {
            Assert.Empty(lines);
            // Parsing the file shows that a whole bank was written, not just some bytes. For the
            // dangling link the same path now leads through the link to the newly made file.
            Assert.Equal(GeneratedBank.BankName, new MeltySynth.SoundFont(cache.FilePath).Info.BankName);
            return;
        }
        Assert.Equal(before, Shape.Of(cache.FilePath));
        // A regular file in a place that cannot be written only costs the saving; anything that is no file is named in one line.
        if (kind == HostileFile.FailingRead)
        {
            Assert.Empty(lines);
            return;
        }
        // Single returns the only element, so this checks the number of lines as well as how the
        // line begins.
        Assert.StartsWith($"The generated bank is not kept in the cache: {cache.FilePath} ", Assert.Single(lines));
        // The text from the rows would also match for the device, since the longer message ends
        // with it; asking for the longer one makes sure the link's target is named too.
        Assert.Contains(kind == HostileFile.EndlessDevice ? "is a link to /dev/zero, which is a device, not a file" : expected, lines[0]);
    }
}

/// <summary>
/// Every special file at a name the game writes: only a regular file or nothing is replaced, a link is
/// followed and stays a link, anything else is refused with its reason and left as it was, and no
/// temporary file is ever left behind.
/// </summary>
public sealed class FileWriterDoorTests : IDisposable
{
    /// <summary>
    /// These three kinds exist only in this class and are built by Make below; the other rows use
    /// the names in HostileFile.
    /// </summary>
    private const string RegularFile = "a regular file";
    private const string Nothing = "nothing";
    private const string LinkToAFile = "a link to a regular file";
    /// <summary>
    /// Differs from the "old" put into existing files, so a write that did not happen cannot pass
    /// for one that did.
    /// </summary>
    private static readonly byte[] Written = "written"u8.ToArray();

    private readonly string _folder = Directory.CreateTempSubdirectory("velto-write-door").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>Each kind, and the name that takes the bytes (null: refused with the reason given).</summary>
    public static TheoryData<string, string?, string?> Targets => new()
    {
        { Nothing, "target", null },
        { RegularFile, "target", null },
        { LinkToAFile, "elsewhere", null },
        { HostileFile.DanglingLink, "gone", null },
        { HostileFile.TooLarge, "target", null },
        { HostileFile.NamedPipe, null, "is a named pipe (FIFO), not a file" },
        { HostileFile.EndlessDevice, null, "is a link to /dev/zero, which is a device, not a file" },
        { HostileFile.Folder, null, "is a folder, not a file" },
        { HostileFile.LinkLoop, null, "is a link that leads round in a loop" },
        { HostileFile.Socket, null, "is a socket, not a file" },
        // Followed to /proc/self/mem, where no file can be made beside it.
        { HostileFile.FailingRead, null, "Could not find" },
    };

    /// <summary>
    /// The path returned is "target" for each kind, even when nothing is made there. The link's
    /// destination is a separate file, "elsewhere", so a test can tell writing through the link
    /// from replacing it.
    /// </summary>
    private string Make(string kind)
    {
        var path = Path.Combine(_folder, "target");
        switch (kind)
        {
            case Nothing: break;
            case RegularFile: File.WriteAllText(path, "old"); break;
            case LinkToAFile:
                File.WriteAllText(Path.Combine(_folder, "elsewhere"), "old");
                File.CreateSymbolicLink(path, Path.Combine(_folder, "elsewhere"));
                break;
            default: HostileFile.Make(kind, path, 1024); break;
        }
        return path;
    }

    /// <summary>
    /// A null writtenAs means the write must fail with the given refusal and change nothing;
    /// otherwise it names the file in the folder that must hold the new bytes. For the link to a
    /// regular file that is "elsewhere", not "target".
    /// </summary>
    [Theory]
    [MemberData(nameof(Targets))]
    public void OnlyARegularFileOrNothingIsReplacedAndALinkStaysALink(string kind, string? writtenAs, string? refusal)
    {
        var path = Make(kind);
        var before = Shape.Of(path);

        // The exception is recorded inside the guarded call, so it comes back as a plain value and
        // not wrapped in an AggregateException.
        var error = HangGuard.Within(() => Xunit.Record.Exception(() => RegularFileWriter.Write(path, Written)));

        if (writtenAs is null)
        {
            // Subclasses of IOException count as well, such as the ones .NET throws for a missing
            // file or folder.
            Assert.Contains(refusal!, Assert.IsAssignableFrom<IOException>(error).Message);
            Assert.Equal(before, Shape.Of(path));
        }
        else
        {
            Assert.Null(error);
            Assert.Equal(Written, File.ReadAllBytes(Path.Combine(_folder, writtenAs)));
            // Applies to the link to a file and the dangling link. The other rows that are written
            // start as "a file of ..." or "nothing", and their shape is meant to change.
            if (before.StartsWith("a link", StringComparison.Ordinal)) Assert.Equal(before, Shape.Of(path));
        }
        Assert.DoesNotContain(Directory.GetFiles(_folder), f => f.EndsWith(".tmp", StringComparison.Ordinal));
    }

    /// <summary>
    /// Uses real nodes, not links to devices, and tries two writers: RegularFileWriter directly,
    /// and SettingsStore, whose node must carry the settings file's name to be met at all.
    /// </summary>
    [NeedsDeviceNodesFact]
    public void ADeviceNodeIsNeverReplacedByAnyWriter()
    {
        var node = Path.Combine(_folder, "device");
        Assert.True(OddFiles.TryMakeDeviceNode(node, out var reason), reason);
        var settingsFolder = Path.Combine(_folder, "settings");
        Directory.CreateDirectory(settingsFolder);
        var settingsNode = Path.Combine(settingsFolder, SettingsStore.FileName);
        Assert.True(OddFiles.TryMakeDeviceNode(settingsNode, out _));
        var log = new Log();

        var error = Xunit.Record.Exception(() => RegularFileWriter.Write(node, Written));
        // Within needs a result, so the block returns a 0 that nobody reads. SetInt has to come
        // back without throwing: the store reports the failure in the log instead.
        HangGuard.Within(() =>
        {
            new SettingsStore(settingsFolder, log).SetInt(InstrumentPicker.ClickIdKey, 3);
            return 0;
        });

        Assert.Equal("is a device, not a file", Assert.IsAssignableFrom<IOException>(error).Message);
        Assert.Equal("is a device, not a file", Shape.Of(node));
        Assert.Equal("is a device, not a file", Shape.Of(settingsNode));
        // Exactly two entries, in this order: a warning, then the error whose message names the
        // device.
        Assert.Equal([LogLevel.Warning, LogLevel.Error], log.Entries.Select(e => e.Level));
        Assert.Contains("is a device, not a file", log.Entries[1].Message);
    }

    /// <summary>
    /// The old file is written before Fill takes the space that is left. The new content, 256 KiB,
    /// is four times the size of the whole 64 KiB mount, so it cannot fit; the exact list of names
    /// then shows that no partial file stayed behind.
    /// </summary>
    [NeedsMountsFact]
    public void AFullDiskLeavesTheOldFileAndNoPartOfTheNewOne()
    {
        // The using releases the mount when the test method ends, before the class's Dispose
        // deletes the folder around it.
        using var mount = OddFiles.TryMountTmpfs(Path.Combine(_folder, "small"), 64 * 1024, out var reason) ?? throw new InvalidOperationException(reason);
        var path = Path.Combine(mount.Folder, "settings.json");
        File.WriteAllText(path, "old");
        mount.Fill();

        var error = Xunit.Record.Exception(() => RegularFileWriter.Write(path, new byte[256 * 1024]));

        Assert.IsAssignableFrom<IOException>(error);
        Assert.Equal("old", File.ReadAllText(path));
        Assert.Equal(["filler", "settings.json"], Directory.GetFiles(mount.Folder).Select(Path.GetFileName).Order());
    }

    [NeedsMountsFact]
    public void AReadOnlyPlaceIsRefusedAndKeepsItsFile()
    {
        using var mount = OddFiles.TryMountTmpfs(Path.Combine(_folder, "ro"), 64 * 1024, out var reason) ?? throw new InvalidOperationException(reason);
        var path = Path.Combine(mount.Folder, "take.mid");
        File.WriteAllText(path, "old");
        // Has to follow the write of the old file, which would itself be refused once the mount is
        // read-only.
        mount.MakeReadOnly();

        var error = Xunit.Record.Exception(() => RegularFileWriter.Write(path, Written));

        // Either exception type is accepted as a refusal. If nothing was thrown, error is null,
        // neither type matches and the test fails.
        Assert.True(error is IOException or UnauthorizedAccessException, error?.ToString());
        Assert.Equal("old", File.ReadAllText(path));
        Assert.Equal(["take.mid"], Directory.GetFiles(mount.Folder).Select(Path.GetFileName));
    }

    /// <summary>
    /// The file behind the link starts with instrument 4 and a key called Other, and the save sets
    /// only the click id to 2. Reading back 4, 2 and "kept" shows that the save changed its own
    /// value and carried the rest over.
    /// </summary>
    [Fact]
    public void ASettingsFileThatIsALinkKeepsItsLinkAndTheFileItNamesTakesTheSave()
    {
        var settings = Path.Combine(_folder, "settings");
        Directory.CreateDirectory(settings);
        var kept = Path.Combine(_folder, "dotfiles-settings.json");
        File.WriteAllText(kept, "{\"ClickInstrumentId\": 4, \"Other\": \"kept\"}");
        File.CreateSymbolicLink(Path.Combine(settings, SettingsStore.FileName), kept);

        new SettingsStore(settings).SetInt(InstrumentPicker.ClickIdKey, 2);

        Assert.Equal(kept, new FileInfo(Path.Combine(settings, SettingsStore.FileName)).LinkTarget);
        // A second store reads from the disk, so values still held in the memory of the first one
        // cannot make the test pass.
        var reread = new SettingsStore(settings);
        Assert.Equal((4, 2, "kept"), (reread.GetInt(InstrumentPicker.ClickInstrumentIdKey), reread.GetInt(InstrumentPicker.ClickIdKey), reread.GetText("Other")));
    }
}

/// <summary>Saving the recording onto places that cannot take it, in the whole game: refused in one line, the place left as it was.</summary>
public sealed class RecordingDoorTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("velto-save-door").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Whole endings here, not fragments, because the test compares the complete message for
    /// equality.
    /// </summary>
    public static TheoryData<string, string> Places => new()
    {
        { HostileFile.NamedPipe, "is a named pipe (FIFO), not a file" },
        { HostileFile.EndlessDevice, "is a link to /dev/zero, which is a device, not a file" },
        { HostileFile.Folder, "is a folder, not a file" },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void ARecordingIsNotSavedOntoAPlaceThatIsNoFile(string kind, string expected)
    {
        var game = new HeadlessGame(Path.Combine(_folder, "settings"), returningPlayer: true, dataFolder: Path.Combine(_folder, "data"));
        game.Host.StepFrames(3);
        // The two taps enclose one key press, so there is something to save; with nothing recorded
        // the saver has a different refusal, and the place would not be put to the test.
        game.Tap("RecordButton");
        game.PlayKey(Key.Z);
        game.Tap("RecordButton");
        var path = Path.Combine(_folder, "take.mid");
        HostileFile.Make(kind, path, 0);
        var before = Shape.Of(path);

        // SaveTo reports failure through its result, not by an exception: false and a message
        // ready to show.
        var (saved, message) = HangGuard.Within(() => game.Piano.OwnMusic.Saver.SaveTo(path));

        Assert.False(saved);
        Assert.Equal($"The recording could not be saved to {path}: {expected}", message);
        Assert.Equal(before, Shape.Of(path));
        Assert.DoesNotContain(Directory.GetFiles(_folder), f => f.EndsWith(".tmp", StringComparison.Ordinal));
    }
}

/// <summary>Special files in the songs folder and dropped on the window: the game starts and plays on, each said in one line.</summary>
public sealed class SongDoorTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("velto-song-door").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// The three files are in place before the game is constructed, as it is the start that must
    /// cope with them. Start and first frames run under the guard, since opening a pipe that has no
    /// writer can block.
    /// </summary>
    [Fact]
    public void APipeADeviceAndASocketInTheSongsFolderAreSkippedAtStartInOneLine()
    {
        var data = Path.Combine(_folder, "data");
        var songs = MusicFolders.Under(data).Songs;
        Directory.CreateDirectory(songs);
        HostileFile.Make(HostileFile.NamedPipe, Path.Combine(songs, "pipe.mid"), 0);
        HostileFile.Make(HostileFile.EndlessDevice, Path.Combine(songs, "zero.mid"), 0);
        HostileFile.Make(HostileFile.Socket, Path.Combine(songs, "socket.mid"), 0);

        var game = HangGuard.Within(() =>
        {
            var started = new HeadlessGame(Path.Combine(_folder, "settings"), returningPlayer: true, dataFolder: data);
            started.Host.StepFrames(3);
            return started;
        });

        // Only warnings are counted, so other log entries from the start do not matter, but all
        // three files must be named in the same warning.
        var warning = Assert.Single(game.TakeLog(), e => e.Level == LogLevel.Warning).Message;
        Assert.Contains("pipe.mid (is a named pipe (FIFO), not a file)", warning);
        Assert.Contains("zero.mid (is a device, not a file)", warning);
        Assert.Contains("socket.mid (is a socket, not a file)", warning);
        Assert.True(game.PlayKey(Key.Z) > 0.001f, "the key was not heard");
        Assert.Equal("a link to /dev/zero", Shape.Of(Path.Combine(songs, "zero.mid")));
    }

    [Fact]
    public void ADroppedPipeIsRefusedInOneLineAndTheGameGoesOn()
    {
        var game = new HeadlessGame(Path.Combine(_folder, "settings"), returningPlayer: true, dataFolder: Path.Combine(_folder, "data"));
        game.Host.StepFrames(3);
        // Takes away what the start logged, so the single entry asserted at the end can only come
        // from the drop.
        game.TakeLog();
        var pipe = Path.Combine(_folder, "dropped.mid");
        OddFiles.MakeFifo(pipe);

        HangGuard.Within(() =>
        {
            game.Host.DropFile(pipe);
            // The loader hands on what came of it a frame later at most.
            game.Host.StepFrames(2);
            return 0;
        });

        Assert.Equal("Cannot play dropped.mid (is a named pipe (FIFO), not a file); it was skipped.", Assert.Single(game.TakeLog()).Message);
        Assert.True(game.PlayKey(Key.Z) > 0.001f, "the key was not heard");
    }
}

/// <summary>Two games on one settings folder: nothing is stored at start, and each save lays only its own changes over the other's.</summary>
public sealed class SharedSettingsTests : IDisposable
{
    private readonly string _settings = Directory.CreateTempSubdirectory("velto-shared-settings").FullName;

    public void Dispose() => Directory.Delete(_settings, recursive: true);

    /// <summary>
    /// Games started within one test share the settings folder. The frames and the further 0.3 s
    /// give a write made during the start time to happen before the test looks.
    /// </summary>
    private HeadlessGame Start()
    {
        var game = new HeadlessGame(_settings, dataFolder: Path.Combine(_settings, "data"));
        game.Host.StepFrames(3);
        game.Host.RunFor(0.3f);
        return game;
    }

    /// <summary>
    /// Covers a start without a file, which must not make one, and a start on a file with one good
    /// and one unusable value. The good 40 is taken up, while the damaged colour stays in the file
    /// as it is.
    /// </summary>
    [Fact]
    public void AStartingGameWritesNothing()
    {
        var path = Path.Combine(_settings, SettingsStore.FileName);
        Start();
        Assert.False(File.Exists(path), "a first start wrote the settings");

        File.WriteAllText(path, "{\"ClickInstrumentId\": 40, \"KeyboardColor\": \"damaged\"}");
        // A time well in the past makes even a rewrite with identical bytes visible, which
        // comparing the text alone would miss.
        File.SetLastWriteTimeUtc(path, new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        var game = Start();

        Assert.Equal(40, (int)game.Piano.Instruments.InstrumentId);
        Assert.Equal("{\"ClickInstrumentId\": 40, \"KeyboardColor\": \"damaged\"}", File.ReadAllText(path));
        Assert.Equal(new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc), File.GetLastWriteTimeUtc(path));
    }

    /// <summary>
    /// Both games start before either changes anything, so neither has seen the other's values. The
    /// second stores instrument 40 and red, then the first stores click id 2 and black; had the
    /// first written everything it knew, 40 and red would be lost. All four must be on disk at the
    /// end.
    /// </summary>
    [Fact]
    public void TwoGamesChangingDifferentSettingsKeepEachOthersChanges()
    {
        var first = Start();
        var second = Start();

        var red = new Color(1f, 0f, 0f, 1f);

        second.Piano.Instruments.InstrumentChanedController(40);
        second.Scene.FindComponent<ColorPicker>()!.SetKeys(red);
        first.Piano.Instruments.SelectedInstrumentButtton(2);
        first.Scene.FindComponent<ColorPicker>()!.SetOthers(Color.Black);

        var stored = new SettingsStore(_settings);
        Assert.Equal(40, stored.GetInt(InstrumentPicker.ClickInstrumentIdKey));
        Assert.Equal(2, stored.GetInt(InstrumentPicker.ClickIdKey));
        Assert.Equal(red, stored.GetColor(StoredColors.KeyboardColor));
        Assert.Equal(Color.Black, stored.GetColor(StoredColors.OtherColor));
        // A third start shows that the merged file is also applied, to the instrument and to the
        // colour of the keys, and not merely stored.
        var third = Start();
        Assert.Equal(40, (int)third.Piano.Instruments.InstrumentId);
        Assert.Equal(red, third.Scene.FindComponent<ColorPicker>()!.ObjectChangeColorKeys[0].GetComponent<MeshRenderer>()!.Material.Color);
    }
}

/// <summary>A save asked for on the command line that does not happen fails the run: one line and a non-zero exit code.</summary>
public sealed class SaveRecordingExitTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("velto-save-exit").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// The exit code tells a calling script of the failure, and exactly one error line must begin
    /// with one of the two accepted reasons. The target is a pipe, whose shape at the end shows it
    /// was not replaced by a file.
    /// </summary>
    [Fact]
    public void ASaveRecordingThatCannotBeMadeEndsTheGameWithItsOwnCodeAndOneLine()
    {
        var pipe = Path.Combine(_folder, "take.mid");
        OddFiles.MakeFifo(pipe);

        // The settings folder is passed in so that the process works inside the test's temporary
        // folder.
        var outcome = DesktopProcess.RunUnderXvfb(["--settings", Path.Combine(_folder, "settings"), "--frames", "5", "--save-recording", pipe]);

        Assert.Equal(Piano.Desktop.DesktopRun.SaveFailed, outcome.ExitCode);
        // After five frames the piano may still be loading, or on with nothing recorded: either way nothing was saved.
        Assert.Single(outcome.Errors.Split('\n'), line => line.StartsWith("velto-piano: --save-recording: the piano never started", StringComparison.Ordinal)
                                                          || line.StartsWith("velto-piano: " + RecordingSaver.NothingRecorded, StringComparison.Ordinal));
        Assert.Equal("is a named pipe (FIFO), not a file", Shape.Of(pipe));
    }
}

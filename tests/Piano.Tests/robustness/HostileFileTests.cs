using System.Buffers.Binary;
using Piano.Desktop.Audio;
using Piano.Platform;
using Piano.Robustness;
using Piano.Robustness.Hostile;
using Piano.Tests.Desktop;
using Piano.Tests.Sound;
using Piano.Tests.Songs;

namespace Piano.Tests.Robustness;

/// <summary>A fact that needs a tmpfs mounted by the test (read-only and full places); skipped, with the reason, where none can be.</summary>
public sealed class NeedsMountsFactAttribute : FactAttribute
{
    /// <summary>
    /// The mount check runs at most once per test process, when the first attribute asks for the
    /// value; later ones reuse the answer. Null means that mounts work.
    /// </summary>
    private static readonly Lazy<string?> WhyNot = new(OddFiles.WhyNoMounts);

    public NeedsMountsFactAttribute()
    {
        // xUnit skips a test whose Skip is not null and shows the text as the reason; left null,
        // the test runs.
        if (WhyNot.Value is { } reason) Skip = reason;
    }
}

/// <summary>Hostile files where the whole game reads its settings: each starts it on defaults with one clear line.</summary>
public sealed class HostileSettingsTests : IDisposable
{
    private readonly HostileFileHarness _harness = new();

    public void Dispose() => _harness.Dispose();

    public static TheoryData<string> Kinds => new(HostileFile.Kinds);

    [Theory]
    [MemberData(nameof(Kinds))]
    public void AHostileSettingsFileStartsTheGameOnDefaultsWithOneLine(string kind)
    {
        var outcome = _harness.Settings(kind);
        Assert.False(outcome.IsFault, outcome.What);
        // Saves replace only a regular file or nothing: the file too large was moved aside, and a link to nothing gets the file it names.
        var savesAgain = kind is HostileFile.TooLarge or HostileFile.DanglingLink;
        Assert.Equal(savesAgain ? "defaults, one warning; saves again" : "defaults, one warning; saving fails in one line", outcome.What);
    }

    [NeedsMountsFact]
    public void ADamagedFileInAReadOnlyFolderStartsTheGameOnDefaultsAndSavingFailsInOneLine()
    {
        // Stands apart from the theory because it needs a mount, and the theory has no way to be
        // skipped. It must end as the folder case does: defaults, but no saving.
        var outcome = _harness.Settings(HostileFileHarness.DamagedInReadOnlyFolder);
        Assert.False(outcome.IsFault, outcome.What);
        Assert.Equal("defaults, one warning; saving fails in one line", outcome.What);
    }
}

/// <summary>Hostile files offered as the SoundFont: each is turned away in one line for the next candidate.</summary>
public sealed class HostileSoundFontTests : IDisposable
{
    private readonly HostileFileHarness _harness = new();

    public void Dispose() => _harness.Dispose();

    public static TheoryData<string> Kinds => new(HostileFileHarness.SoundFontKinds);

    [Theory]
    [MemberData(nameof(Kinds))]
    public void AHostileSoundFontIsTurnedAwayInOneLineForTheNextCandidate(string kind)
    {
        var outcome = _harness.SoundFont(kind);
        // Only the fault flag decides here; the outcome's text serves as the failure message, so
        // its wording may change freely.
        Assert.False(outcome.IsFault, outcome.What);
    }
}

/// <summary>Hostile files given as the script: refused in one line before the window opens, never read without end.</summary>
public sealed class HostileScriptTests : IDisposable
{
    private static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };
    private readonly string _folder = Directory.CreateTempSubdirectory("velto-hostile-script").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    public static TheoryData<string, string> Kinds => new()
    {
        { HostileFile.DanglingLink, "which does not exist" },
        { HostileFile.LinkLoop, "loop" },
        { HostileFile.NamedPipe, "is a named pipe (FIFO), not a file" },
        { HostileFile.EndlessDevice, "is a device, not a file" },
        { HostileFile.Folder, "is a folder, not a file" },
        { HostileFile.TooLarge, "is too large" },
        { HostileFile.FailingRead, "--script: cannot read" },
        { HostileFile.Socket, "is a socket, not a file" },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void AHostileScriptIsRefusedInOneLine(string kind, string expected)
    {
        var script = Path.Combine(_folder, "script.txt");
        HostileFile.Make(kind, script, 1 << 20);
        var outcome = DesktopProcess.Run(["--script", script], NoDisplay);
        // An exit code of 1 means the program refused by itself; an unhandled exception would end
        // a .NET process with another code.
        Assert.Equal(1, outcome.ExitCode);
        Assert.Contains(expected, outcome.Errors);
        // Counts only lines with the program's prefix: a second such line fails the test, while
        // output from elsewhere does not.
        Assert.Single(outcome.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries), line => line.StartsWith("velto-piano: ", StringComparison.Ordinal));
    }
}

/// <summary>Recording to places that cannot take it: one line, no recording, and the game plays on; a disk that fills leaves a complete WAV.</summary>
public sealed class HostileRecordingTests : IDisposable
{
    private const int Rate = 48000;
    private readonly string _folder = Directory.CreateTempSubdirectory("velto-hostile-wav").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// The first three places exist but are no ordinary files; the last lies in a folder that is
    /// not created.
    /// </summary>
    public static TheoryData<string, string> Places => new()
    {
        { "/dev/full", "is a device, not a file" },
        { "folder", "is a folder, not a file" },
        { "fifo", "is a named pipe (FIFO), not a file" },
        { "missing/audio.wav", "cannot write" },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void APlaceThatCannotTakeARecordingIsRefusedInOneLine(string place, string expected)
    {
        var path = place.StartsWith('/') ? place : Path.Combine(_folder, place);
        // The folder and the pipe must be there before Open is called, or the path would simply be
        // a new file and be accepted.
        if (place == "folder") Directory.CreateDirectory(path);
        if (place == "fifo") OddFiles.MakeFifo(path);
        var lines = new List<string>();

        // A refusal comes back as null plus a line through the callback, not as an exception.
        var recorder = AudioRecorder.Open(path, Rate, lines.Add);

        Assert.Null(recorder);
        Assert.Contains(expected, Assert.Single(lines));
    }

    [NeedsMountsFact]
    public void AReadOnlyPlaceIsRefusedInOneLine()
    {
        // Once the test is not skipped, a mount that fails is an error and not a reason to pass.
        // The mount is released at the end of the method, before Dispose deletes the folder that
        // holds it.
        using var mount = OddFiles.TryMountTmpfs(Path.Combine(_folder, "ro"), 1 << 20, out var reason) ?? throw new InvalidOperationException(reason);
        mount.MakeReadOnly();
        var lines = new List<string>();
        Assert.Null(AudioRecorder.Open(Path.Combine(mount.Folder, "audio.wav"), Rate, lines.Add));
        Assert.Contains("cannot write", Assert.Single(lines));
    }

    [NeedsMountsFact]
    public void ADiskThatFillsStopsTheRecordingInOneLineAndLeavesACompleteWav()
    {
        using var mount = OddFiles.TryMountTmpfs(Path.Combine(_folder, "small"), 256 * 1024, out var reason) ?? throw new InvalidOperationException(reason);
        var path = Path.Combine(mount.Folder, "audio.wav");
        var lines = new List<string>();
        // The callback locks because lines may arrive from a thread other than the test's. The
        // list is read without the lock below, which relies on Dispose having ended the recorder's
        // work.
        var recorder = AudioRecorder.Open(path, Rate, line => { lock (lines) lines.Add(line); })!;
        // One buffer is 512 stereo frames, 1024 floats, at a constant level, so a lost or garbled
        // sample shows up at once when the file is read back.
        var buffer = Enumerable.Repeat(0.25f, 2 * 512).ToArray();
        // Two seconds of sound is 384 KiB of WAV: more than the disk holds. Captured at the pace of a device, so the ring never overflows.
        for (var i = 0; i < 2 * Rate / 512; i++)
        {
            recorder.Capture(buffer);
            // Sixteen buffers are 8192 frames, about 171 ms of sound; the pause after them gives
            // the writer time to empty the ring.
            if (i % 16 == 15) Thread.Sleep(60);
        }
        recorder.Dispose();

        Assert.Contains("stopped", Assert.Single(lines));
        var wav = WavSamples.Read(path); // its data size is the file's
        var bytes = File.ReadAllBytes(path);
        // The RIFF size at byte 4 counts what follows the first 8 bytes, so it must be the file's
        // length less 8. A header not brought up to date after the disk filled would differ.
        Assert.Equal(bytes.Length - 8, (int)BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(4)));
        // At 4 bytes a frame, 25,000 frames are 100,000 bytes, well under the volume's 262,144, so
        // the exact stopping point may vary.
        Assert.True(wav.Left.Length > 25_000, $"only {wav.Left.Length} frames were kept");
        Assert.All(wav.Left, sample => Assert.Equal(0.25f, sample, 0.001f));
    }
}

/// <summary>Hostile songs chosen in the game's song browser: refused in one line and on the item, while the song before plays on.</summary>
public sealed class HostileSongTests : IDisposable
{
    private readonly string _settings = Directory.CreateTempSubdirectory("velto-hostile-song").FullName;

    public void Dispose() => Directory.Delete(_settings, recursive: true);

    /// <summary>
    /// Builds a one-track, format 0 MIDI file. Numbers are big-endian, so 480 ticks become 0x01
    /// 0xE0; the track length fills only the low two bytes, which limits the track to 65,535 bytes.
    /// </summary>
    private static byte[] Song(ushort ticksPerBeat, params byte[] track) =>
    [
        .. "MThd"u8, 0, 0, 0, 6, 0, 0, 0, 1, (byte)(ticksPerBeat >> 8), (byte)ticksPerBeat,
        .. "MTrk"u8, 0, 0, (byte)(track.Length >> 8), (byte)track.Length, .. track,
    ];

    /// <summary>
    /// The overlong track claims 0x1000, or 4096, bytes and holds three. The long delta 8F FF FF 7F
    /// carries seven bits a byte: 33,554,431 ticks, or some 69,905 beats at 480 ticks each.
    /// </summary>
    public static TheoryData<string, byte[]> Songs => new()
    {
        { "not a MIDI file", "hello, not a song"u8.ToArray() },
        { "a header and no track", [.. "MThd"u8, 0, 0, 0, 6, 0, 0, 0, 1, 0x01, 0xE0] },
        { "a track that claims more than it holds", [.. "MThd"u8, 0, 0, 0, 6, 0, 0, 0, 1, 0x01, 0xE0, .. "MTrk"u8, 0, 0, 0x10, 0, 0x00, 0x90, 60] },
        { "a song of no length", Song(480, 0x00, 0xFF, 0x2F, 0x00) },
        { "a delta time of days", Song(480, 0x8F, 0xFF, 0xFF, 0x7F, 0x90, 60, 100, 0x00, 0xFF, 0x2F, 0x00) },
    };

    [Theory]
    [MemberData(nameof(Songs))]
    public void ASongThatCannotBePlayedIsRefusedInOneLineAndTheSongBeforeGoesOn(string kind, byte[] bytes)
    {
        var game = new HeadlessGame(_settings, returningPlayer: true);
        game.Host.StepFrames(3);
        game.Tap("SongsMenuButton");
        var browser = game.Piano.Songs;
        browser.MidiFiles[1] = new RawResource("hostile", bytes);
        browser.Show();
        game.Tap(browser.ShownItems[0]);
        game.TakeLog();

        game.Tap(browser.ShownItems[1]);

        var refusal = Assert.Single(game.TakeLog());
        Assert.Equal(LogLevel.Warning, refusal.Level);
        Assert.StartsWith("Music - 2 (hostile) cannot be played: ", refusal.Message);
        Assert.DoesNotContain('\n', refusal.Message);
        Assert.Same(browser.MidiFiles[0], browser.Current);
        Assert.True(game.Piano.SongPlayer.IsPlaying, kind);
        Assert.True(AudioProbe.Rms(game.Listen(1.0)) > 0.002, "the song before fell silent");
        Assert.EndsWith("(cannot be played)", browser.ShownItems[1].GetComponentInChildren<UiText>()!.Text);
    }
}

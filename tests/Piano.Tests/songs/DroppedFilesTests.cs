/*
 * Checks what happens when a file is dropped on a running headless piano, depending on its kind
 * and whether it can be read. Each test gets its own temporary folder and scene rig, writes a file
 * there with File, hands it over through Drop, then looks at the song list, the shown notice, the
 * stored settings or the sound rendered. Songs are settled within the frames Drop steps, while a
 * SoundFont also needs its pending load awaited and one more frame. The last test needs no drop:
 * it calls the choice made at start directly.
 */
using Piano.Platform;
using Piano.Songs;
using Piano.Sound;
using Piano.Sound.Bank;
using Piano.Sound.Midi;
using Piano.Tests.Scenes;
using Piano.Tests.Sound;

namespace Piano.Tests.Songs;

/// <summary>Files dropped on the headless piano: songs join the browser and play, SoundFonts replace the sounds.</summary>
public sealed class DroppedFilesTests : IDisposable
{
    /// <summary>
    /// Holds both the dropped files and the rig's settings, so deleting it in Dispose removes
    /// everything a test wrote.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("velto-drop-").FullName;
    private readonly PianoSceneRig _rig;

    public DroppedFilesTests()
    {
        _rig = new PianoSceneRig(settingsFolder: Path.Combine(_folder, "settings"));
        _rig.Host.RunFor(0.5f);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Writes the bytes under the test folder and returns the absolute path, which the tests later
    /// compare with the song's name and the stored setting. The method's name hides the File class
    /// here, hence the full System.IO.File below.
    /// </summary>
    private string File(string name, byte[] bytes)
    {
        var path = Path.Combine(_folder, name);
        System.IO.File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>
    /// The name written here is what the notice shows: the player reports "Dropped Tune", while the
    /// list entry goes by the file's path.
    /// </summary>
    private static byte[] Song()
    {
        var writer = new MidiFileWriter(120).Named("Dropped Tune");
        writer.AddTrack("Melody", 0, 0).Note(0, 8, 64, 100);
        return writer.ToBytes();
    }

    // The song is read and parsed as it is dropped and starts when the loader next hands on: a frame later at most.
    private void Drop(string path)
    {
        _rig.Host.DropFile(path);
        _rig.Host.StepFrames(2);
    }

    private string? Notice => _rig.Piano.OwnMusic.Notice.Shown;

    [Fact]
    public void ADroppedSongJoinsTheBrowserAndPlays()
    {
        var path = File("tune.mid", Song());
        // This first stretch is thrown away, so the silence check judges only the 0.3 seconds
        // after it; otherwise sound heard later could not be credited to the dropped song.
        _rig.Listen(0.3);
        Assert.True(AudioProbe.Rms(_rig.Listen(0.3)) < 1e-4);

        Drop(path);

        // The rig starts with 8 songs, as the refusal test below shows, so 9 means that exactly
        // one was added.
        Assert.Equal(9, _rig.Piano.Songs.FileCount);
        Assert.Equal(path, _rig.Piano.Songs.Current?.Name);
        Assert.Equal("Playing Dropped Tune", Notice);
        Assert.True(AudioProbe.Rms(_rig.Listen(0.5)) > 0.002);
    }

    [Theory]
    [InlineData("broken.mid", "Cannot play broken.mid (not a MIDI file the player can read); it was skipped.")]
    [InlineData("notes.txt", "Cannot use notes.txt: drop a MIDI song (.mid) or a SoundFont (.sf2).")]
    public void ADamagedOrForeignDroppedFileIsRefusedWithAMessage(string name, string message)
    {
        // Thirty bytes reach past the 14-byte MIDI header but cut the track short. The same bytes
        // serve both cases, so notes.txt is refused with a different message than the broken song.
        var path = File(name, Song()[..30]);
        Drop(path);
        Assert.Equal(8, _rig.Piano.Songs.FileCount);
        Assert.Null(_rig.Piano.Songs.Current);
        Assert.Equal(message, Notice);
        Assert.Contains(_rig.Scene.Log.Entries, e => e.Level == LogLevel.Warning && e.Message == message);
    }

    [Fact]
    public async Task ADroppedSoundFontLoadsWithTheProgressBarAndIsKeptForTheNextStart()
    {
        var bank = File("other bank.sf2", GeneratedBank.Build());
        Drop(bank);
        Assert.True(_rig.Node("SoundFontProgress").ActiveSelf);
        Assert.StartsWith("Loading other bank.sf2…", _rig.Node("SoundFontProgressText").GetComponent<UiText>()!.Text);

        // The parse runs on a worker thread; the next frame takes its result.
        await _rig.Piano.OwnMusic.SoundFonts.PendingLoad!.WaitAsync(TimeSpan.FromSeconds(30));
        // Awaiting the load only ends the parse. The bar is hidden and the notice set when a frame
        // runs, so the checks below would come too early without this step.
        _rig.Host.Step();

        Assert.False(_rig.Node("SoundFontProgress").ActiveSelf);
        Assert.Equal("Sounds loaded from other bank.sf2; they will be used from now on.", Notice);
        // A fresh store on the same folder reads what was really written to disk, not what the
        // running piano holds in memory.
        Assert.Equal(bank, new SettingsStore(Path.Combine(_folder, "settings")).GetText(SoundFontSwitch.SettingKey));
        _rig.Host.KeyDown(Key.Z);
        _rig.Host.Step();
        Assert.True(AudioProbe.Rms(_rig.Listen(0.3)) > 0.002, "the keys are silent after the change");
    }

    [Fact]
    public void ADamagedDroppedSoundFontIsRefusedAndTheSoundsStay()
    {
        var bank = GeneratedBank.Build();
        var path = File("cut.sf2", bank[..(bank.Length / 2)]);
        // Kept to compare by reference afterwards: a refused bank must leave the very same
        // synthesizer in place, not an equal new one.
        var synthesizer = _rig.Piano.LiveSynth.Synthesizer;

        Drop(path);

        Assert.StartsWith("Cannot load cut.sf2: truncated", Notice);
        Assert.EndsWith("The sounds stay as they were.", Notice);
        Assert.False(_rig.Node("SoundFontProgress").ActiveSelf);
        Assert.Same(synthesizer, _rig.Piano.LiveSynth.Synthesizer);
        Assert.False(new SettingsStore(Path.Combine(_folder, "settings")).HasKey(SoundFontSwitch.SettingKey));
    }

    [Theory]
    [InlineData("given.sf2", null, "given.sf2")]
    [InlineData("given.sf2", "/fonts/stored.sf2", "given.sf2")]
    [InlineData(null, "/fonts/stored.sf2", "/fonts/stored.sf2")]
    [InlineData(null, null, null)]
    // A stored text that is no absolute path is not used: a relative one, and one a file cannot have.
    [InlineData(null, "stored.sf2", null)]
    [InlineData(null, "/fonts/stored\0.sf2", null)]
    public void AtStartTheSoundFontGivenIsStoredAndOtherwiseTheStoredOneIsUsed(string? given, string? stored, string? expected)
    {
        // A folder apart from the rig's own settings, so only the stored text of this case can
        // affect the choice.
        var settings = new SettingsStore(Path.Combine(_folder, "choice"));
        if (stored is not null) settings.SetText(SoundFontSwitch.SettingKey, stored);
        Assert.Equal(expected, SoundFontSwitch.ChooseAtStart(settings, given));
        // The choice returns the given path unchanged but stores it in full: "given.sf2" comes
        // back as it is, while the setting holds its absolute form, which a later start can accept
        // since relative texts are not used.
        if (given is not null) Assert.Equal(Path.GetFullPath(given), settings.GetText(SoundFontSwitch.SettingKey));
    }
}

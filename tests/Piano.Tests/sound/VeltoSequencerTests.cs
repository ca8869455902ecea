/*
 * Plays songs through a VeltoSequencer in a headless scene and judges the result mostly from the
 * rendered audio. SoundRig supplies the scene, the sequencer and small songs built in memory; Play
 * only starts a song, and time passes as Listen renders it. The tests cover looping, replacing and
 * stopping songs, failed loads, MIDI message listeners and the songs shipped as assets. Two
 * players to be compared get a rig each, so that their sounds do not mix.
 */
using System.Text;
using Piano.Sound;

namespace Piano.Tests.Sound;

public class VeltoSequencerTests
{
    private const int Rate = SoundRig.Rate;

    [Fact]
    public void PlaysThroughItsOwnQuietSource()
    {
        var rig = new SoundRig();
        var player = rig.AddSequencer();
        var source = player.GetComponent<Piano.Platform.AudioSource>()!;
        Assert.Equal(0.23f, source.Volume);
        player.Play(SoundRig.Song((0, 1, 69)));
        Assert.True(player.IsPlaying);
        var sound = rig.Listen(0.4);
        Assert.True(AudioProbe.Rms(sound) > 0.002);
        // Key 69 is A at 440 Hz. The first 0.1 s is left out so that the attack does not disturb
        // the pitch measurement.
        Assert.InRange(AudioProbe.Cents(AudioProbe.Frequency(sound[(Rate / 10)..], Rate, 440), 440), -2, 2);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void LoopsOnlyWhenAskedAndStaysPlayingAtTheEnd(bool isLoop)
    {
        var rig = new SoundRig();
        var player = rig.AddSequencer(isLoop);
        // One short note, then a silent beat: the song lasts 1.5 s.
        player.Play(SoundRig.Song((0, 0.5, 69), (2, 1, 30)));
        // Has to follow Play, which starts the channel on program 0 again, as
        // SetInstrumentIsLostAtTheNextPlay shows.
        player.SetInstrument(0, MidiInstrumentCode.Xylophone);
        var sound = rig.Listen(4.5);
        // Passes of 1.5 s start at 0, 1.5 and 3.0 s when looping, so this window sits 50 ms into a
        // pass, just as the one at 0.05 s does. Without looping the song has been over for 1.5 s
        // by then.
        var secondPass = AudioProbe.Rms(sound.AsSpan((int)(3.05 * Rate), Rate / 10));
        var firstPass = AudioProbe.Rms(sound.AsSpan((int)(0.05 * Rate), Rate / 10));
        if (isLoop) Assert.True(secondPass > firstPass * 0.5, $"no second pass: {secondPass} vs {firstPass}");
        else Assert.True(secondPass < firstPass * 0.05, $"played again without looping: {secondPass} vs {firstPass}");
        // Reaching the end does not clear IsPlaying, even without looping.
        Assert.True(player.IsPlaying);
    }

    [Fact]
    public void SecondSongReplacesTheFirstFromItsStart()
    {
        var rig = new SoundRig();
        var player = rig.AddSequencer();
        // Program 73, a flute, holds its level, and 8 beats last 4 s, so neither song could end by
        // itself within the 0.5 s rendered of each.
        player.Play(SoundRig.Song(73, 120, (0, 8, 57)));
        var first = rig.Listen(0.5);
        player.Play(SoundRig.Song(73, 120, (0, 8, 70)));
        // Skips the first 0.1 s, where the first song may still be fading.
        var second = rig.Listen(0.5)[(Rate / 10)..];
        double Level(float[] s, int key) => AudioProbe.Magnitude(s, Rate, AudioProbe.KeyFrequency(key));
        Assert.True(Level(first, 57) > 10 * Level(first, 70));
        Assert.True(Level(second, 70) > 10 * Level(second, 57), "the first song went on");
    }

    [Fact]
    public void SetInstrumentIsLostAtTheNextPlay()
    {
        var rig = new SoundRig();
        var player = rig.AddSequencer();
        player.SetInstrument(0, 40);
        player.Play(SoundRig.Song((0, 2, 60)));
        var inSong = Profile(rig.Listen(0.5));

        // A live synth on program 0 plays the same key at velocity 100, the velocity SoundRig.Song
        // writes, and gives the piano profile to compare with. Had program 40 survived Play, the
        // two would differ.
        var reference = new SoundRig();
        var live = reference.AddSynth(loadOnStart: true);
        live.TriggerAttack(new Piano.Music.VeltoNote(60), 100);
        var piano = Profile(reference.Listen(0.5));
        Assert.True(AudioProbe.Distance(inSong, piano) < 0.05, "the song did not start on program 0");
    }

    [Fact]
    public void BadSongFailsBeforeTheRunningOneIsStopped()
    {
        var rig = new SoundRig();
        var player = rig.AddSequencer();
        player.Play(SoundRig.Song((0, 8, 69)));
        rig.Listen(0.2);
        // The data opens with a MIDI file's real "MThd" mark, so a check of the first four bytes
        // alone would not reject it.
        Assert.Throws<InvalidDataException>(() => player.Play(new MemoryStream(Encoding.ASCII.GetBytes("MThd not really"))));
        Assert.True(player.IsPlaying);
        Assert.True(AudioProbe.Rms(rig.Listen(0.2)) > 0.002);
    }

    /// <summary>
    /// In HeldOrganSong each delta 0x83 0x60 is 3 * 128 + 96 = 480 ticks, and the division 0x01E0
    /// is also 480. With no tempo event a beat is 0.5 s, so key 64 starts at 0.5 s and the track
    /// ends at 1 s. Its byte count, 17, has to be changed with its events.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void NotesASongNeverReleasesEndWithTheSongOrItsStop(bool stopped)
    {
        var rig = new SoundRig();
        var player = rig.AddSequencer();
        player.Play(new MemoryStream(HeldOrganSong));
        var sound = rig.Listen(stopped ? 0.5 : 4);
        if (stopped)
        {
            player.Stop();
            // Joined to the first 0.5 s this makes 4 s, so both cases can be measured over the
            // same windows.
            sound = [.. sound, .. rig.Listen(3.5)];
        }
        Assert.True(AudioProbe.Rms(sound.AsSpan(Rate / 10, Rate / 4)) > 0.002, "the song was not heard");
        // Expects exact zero from 3.0 to 3.5 s, so effect tails must have died away as well as the
        // notes.
        Assert.Equal(0, AudioProbe.Rms(sound.AsSpan(3 * Rate, Rate / 2)));
    }

    // Program 16 (an organ, which sounds for as long as its keys are held), two note-ons and never a note-off; one second long.
    private static readonly byte[] HeldOrganSong =
    [
        .. "MThd"u8, 0, 0, 0, 6, 0, 0, 0, 1, 0x01, 0xE0,
        .. "MTrk"u8, 0, 0, 0, 17,
        0x00, 0xC0, 16,
        0x00, 0x90, 60, 100,
        0x83, 0x60, 0x90, 64, 100,
        0x83, 0x60, 0xFF, 0x2F, 0x00,
    ];

    [Fact]
    public void MissingSongFailsBeforeAnythingChanges()
    {
        var rig = new SoundRig();
        var player = rig.AddSequencer();
        player.Play(SoundRig.Song((0, 8, 69)));
        // The 4 s song is still running here; the failed Play must leave it sounding.
        Assert.Throws<FileNotFoundException>(() => player.Play("songs/no-such-song.mid"));
        Assert.True(player.IsPlaying);
        Assert.True(AudioProbe.Rms(rig.Listen(0.2)) > 0.002);
    }

    [Fact]
    public void StopSilencesAndASecondStopChangesNothing()
    {
        var rig = new SoundRig();
        var player = rig.AddSequencer();
        player.Play(SoundRig.Song((0, 8, 69)));
        rig.Listen(0.2);
        player.Stop();
        Assert.False(player.IsPlaying);
        Assert.Equal(0, AudioProbe.Rms(rig.Listen(0.05)));
        player.Stop();
        Assert.False(player.IsPlaying);
        Assert.Equal(0, AudioProbe.Rms(rig.Listen(0.05)));
    }

    [Fact]
    public void WithoutSoundFontCreationFailsAndTheSongsCannotPlay()
    {
        var rig = new SoundRig(withSoundFont: false);
        // Adding the component does not throw without a SoundFont: the failure goes to the scene's
        // log, no audio source is made, and only Play throws.
        var player = rig.AddSequencer();
        Assert.Contains(rig.Scene.Log.Entries, e => e.Message.Contains(VeltoSoundFont.NotLoadedMessage));
        Assert.Null(player.GetComponent<Piano.Platform.AudioSource>());
        Assert.Throws<InvalidOperationException>(() => player.Play(SoundRig.Song((0, 1, 60))));
    }

    [Fact]
    public void ListenersHearEverySongMessageOnTheRenderingThread()
    {
        var heard = new List<(int Channel, int Command, int Data1, int Thread)>();
        var rig = new SoundRig();
        var player = rig.AddSequencer(listener: (c, m, a, _) => heard.Add((c, m, a, Environment.CurrentManagedThreadId)));
        player.Play(SoundRig.Song(73, 120, (0, 0.5, 60), (1, 0.5, 62)));
        // A thread of its own makes the rendering thread differ from the test's, so a message
        // raised inside Play would show up with the wrong id. The list needs no lock, because it
        // is read only after Join.
        var renderThread = new Thread(() => rig.Listen(1.2));
        renderThread.Start();
        renderThread.Join();
        Assert.Contains((0, 0xC0, 73), heard.Select(h => (h.Channel, h.Command, h.Data1)));
        Assert.Equal(2, heard.Count(h => h.Command == 0x90 && h.Data1 is 60 or 62));
        Assert.All(heard, h => Assert.Equal(renderThread.ManagedThreadId, h.Thread));
    }

    /// <summary>
    /// Lists the files in the output folder, so a song added to the assets is tested without a
    /// change here.
    /// </summary>
    public static TheoryData<string> BuiltInSongs =>
        new(Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "assets", "songs"), "*.mid").Select(Path.GetFileName)!);

    [Fact]
    public void ThereAreAtLeastEightBuiltInSongs() => Assert.True(BuiltInSongs.Count >= 8);

    [Theory]
    [MemberData(nameof(BuiltInSongs))]
    public void BuiltInSongPlaysMelodyAndAccompanimentOnTheirOwnChannels(string file)
    {
        var programs = new Dictionary<int, int>();
        var noteChannels = new HashSet<int>();
        var rig = new SoundRig();
        var player = rig.AddSequencer(listener: (channel, command, data1, data2) =>
        {
            if (command == 0xC0) programs[channel] = data1;
            // A note-on with velocity 0 is a release in MIDI, so it does not count as a note.
            if (command == 0x90 && data2 > 0) noteChannels.Add(channel);
        });
        player.Play("songs/" + file);
        var sound = rig.Listen(9);
        Assert.True(AudioProbe.Rms(sound) > 0.002);
        Assert.True(noteChannels.Count >= 2, "melody and accompaniment share a channel");
        Assert.All(noteChannels, channel => Assert.True(programs.ContainsKey(channel), $"channel {channel} has no program change"));
    }

    /// <summary>
    /// Uses the last 250 ms, past the attack, and twelve harmonics of key 60; the sound must be at
    /// least that long.
    /// </summary>
    private static double[] Profile(float[] sound) =>
        AudioProbe.HarmonicProfile(sound[^(Rate / 4)..], Rate, AudioProbe.KeyFrequency(60), 12);
}

using System.Numerics;
using Piano.Platform;
using Piano.Scenes;
using Piano.Songs.Practice;
using Piano.Tests.Songs;
using Piano.Tests.Songs.Practice;
using Piano.Tests.Sound;

namespace Piano.Tests.Scenes;

/// <summary>Practice in the whole piano scene on the headless host: the button, the lane, the keys, the score.</summary>
public sealed class PracticeSceneTests : IDisposable
{
    private const float Frame = 0.125f; // exact in binary: song positions land on the fixture's note times

    private readonly string _settings = Directory.CreateTempSubdirectory("velto-practice-").FullName;

    public void Dispose() => Directory.Delete(_settings, recursive: true);

    private static PracticePlayer Player(PianoSceneRig rig) => rig.Scene.FindComponent<PracticePlayer>()!;

    private static PracticeLane Lane(PianoSceneRig rig) => rig.Scene.FindComponent<PracticeLane>()!;

    // Steps short frames until the song reaches <paramref name="position"/>: the session starts a lead-in before the song.
    private static void RunUntil(PianoSceneRig rig, double position)
    {
        while (Player(rig).Session!.Position < position) rig.Host.Step(1 / 60f);
    }

    /// <summary>A started piano with the fixture song added to the browser and chosen there.</summary>
    private PianoSceneRig WithFixtureChosen()
    {
        var rig = new PianoSceneRig(_settings);
        rig.Piano.Songs.MidiFiles.Insert(0, new RawResource("fixture.mid", PracticeFixture.Bytes()));
        rig.Host.StepFrames(3);
        rig.Tap("SongsMenuButton");
        rig.Tap("SongItem1");
        return rig;
    }

    [Fact]
    public void PracticeStartsOnTheChosenSongAndItsBarsLieWhereTheSongsTimesPutThem()
    {
        var rig = WithFixtureChosen();
        var player = Player(rig);
        rig.Tap("PracticeButton");
        Assert.True(player.IsPractising);
        Assert.Equal(5, rig.Piano.Controls.Octave);
        Assert.False(rig.Node("SongsPanel").ActiveSelf);
        Assert.True(rig.Node("PracticeBar").ActiveInHierarchy);
        // The session starts the lane's look-ahead before the song: the first bars fall in from the far end.
        Assert.Equal(-2.5, player.Session!.Position, 1);

        // Run on into the second note, then compare every shown bar with the fixture's notes.
        var session = player.Session!;
        while (session.Position < 0.6) rig.Host.Step(Frame);
        var at = session.Position;
        var lane = Lane(rig);
        var expected = session.Song.Notes.Where(n => n.End > at && n.Start < at + 2.5).ToList();
        Assert.Equal(expected.Count, lane.ShownBars);
        for (var i = 0; i < expected.Count; i++)
        {
            var note = expected[i];
            var bar = lane.Bars[i];
            var near = Math.Max(0, (note.Start - at) * 2);
            var far = Math.Min(5, (note.End - at) * 2);
            Assert.Equal(KeyLayout.CentreX(note.Key), bar.LocalPosition.X, 4);
            Assert.Equal(PianoModel.WhiteLength - (near + far) / 2, bar.LocalPosition.Z, 4);
            Assert.Equal(far - near, bar.LocalScale.Z, 4);
        }
        // A bar sits over its own key: the key's world x matches the bar's.
        var g5 = lane.Bars[expected.FindIndex(n => n.Key == 19)];
        Assert.Equal(rig.Node("Key19").Position.X, g5.Position.X, 3);
        Assert.True(rig.Node("PracticeHitLine").ActiveInHierarchy);
    }

    [Fact]
    public void WaitModeHoldsUntilTheShortcutOfTheAwaitedKeyGoesDown()
    {
        var rig = WithFixtureChosen();
        var player = Player(rig);
        rig.Tap("PracticeModeButton"); // play along -> wait
        Assert.Equal(PracticeMode.Wait, player.Mode);
        rig.Tap("PracticeButton");
        rig.Host.RunFor(3f, Frame);
        Assert.True(player.Session!.IsWaiting);
        Assert.Equal("Play C", rig.Node("PracticeVerdict").GetComponent<UiText>()!.Text);
        // The awaited key itself glows in the melody's blue; its neighbour stays white.
        var lit = rig.Piano.Keyboard.Keys[12].KeyRenderer!.Material.Color;
        var unlit = rig.Piano.Keyboard.Keys[14].KeyRenderer!.Material.Color;
        Assert.True(lit.B - lit.R > 0.1f && Math.Abs(unlit.B - unlit.R) < 0.05f, $"awaited {lit}, neighbour {unlit}");

        // Key 12 is the upper C, Q on the computer keyboard; key 13 (2) is wrong.
        Press(rig, Key.Two);
        rig.Host.RunFor(0.5f, Frame);
        Assert.Equal(0.0, player.Session.Position);
        Press(rig, Key.Q);
        rig.Host.RunFor(0.25f, Frame);
        Assert.True(player.Session.Position > 0.2);
        Assert.Equal((1, 1), (player.Session.Score[Verdict.OnTime], player.Session.Score[Verdict.Wrong]));
    }

    [Fact]
    public void WaitModeGoesOnWhenAMidiKeyboardPlaysTheAwaitedKey()
    {
        var rig = WithFixtureChosen();
        var player = Player(rig);
        rig.Tap("PracticeModeButton"); // play along -> wait
        rig.Tap("PracticeButton");
        rig.Host.RunFor(3f, Frame);
        Assert.True(player.Session!.IsWaiting);

        // The awaited upper C is key 12 of the 25, in the octave practice chose.
        var upperC = 12 + 12 * rig.Scene.FindComponent<Piano.Keyboard.OctaveVolumeControls>()!.Octave;
        rig.Scene.Midi.Deliver(1, Piano.Platform.MidiMessage.NoteOn(0, upperC, 90));
        // The key, and so practice, hears the note on the next frame.
        rig.Host.RunFor(0.5f, Frame);
        rig.Scene.Midi.Deliver(1, Piano.Platform.MidiMessage.NoteOff(0, upperC));
        Assert.True(player.Session.Position > 0.2, $"still at {player.Session.Position}");
        Assert.Equal(1, player.Session.Score[Verdict.OnTime]);
    }

    [Fact]
    public void AFinishedPlayAlongShowsItsScoreAndKeepsTheBestAcrossARestart()
    {
        var rig = WithFixtureChosen();
        rig.Tap("PracticeButton");
        RunUntil(rig, -0.02);
        rig.Tap("Key12"); // the mouse on C5 as it starts: on time
        var verdict = rig.Node("PracticeVerdict").GetComponent<UiText>()!;
        Assert.Equal("On time!", verdict.Text);
        RunUntil(rig, 0.85);
        Assert.Equal("Missed", verdict.Text);
        rig.Host.RunFor(3.5f, Frame);
        var player = Player(rig);
        Assert.False(player.IsPractising);
        Assert.True(rig.Node("PracticeScorePanel").ActiveInHierarchy);
        Assert.False(rig.Node("PracticeBar").ActiveInHierarchy);
        Assert.Equal(0, Lane(rig).ShownBars);
        // One of four notes on time.
        Assert.Equal("Score 25", rig.Node("PracticeScorePoints").GetComponent<UiText>()!.Text);
        Assert.Equal("New best!", rig.Node("PracticeScoreBest").GetComponent<UiText>()!.Text);
        rig.Tap("PracticeCloseButton");
        Assert.False(rig.Node("PracticeScorePanel").ActiveInHierarchy);

        var restarted = new PianoSceneRig(_settings);
        Assert.Equal(25, new PracticeBest(restarted.Scene.Settings).Of(PracticeFixture.Bytes()));
    }

    [Fact]
    public void APlayAlongWithNothingPlayedIsNoNewBest()
    {
        var rig = WithFixtureChosen();
        rig.Tap("PracticeButton");
        RunUntil(rig, 0.0);
        rig.Host.RunFor(5f, Frame);

        Assert.True(rig.Node("PracticeScorePanel").ActiveInHierarchy);
        Assert.Equal("Score 0", rig.Node("PracticeScorePoints").GetComponent<UiText>()!.Text);
        Assert.Equal("Best 0", rig.Node("PracticeScoreBest").GetComponent<UiText>()!.Text);
    }

    [Fact]
    public void AListenEndsOnACardWithNoEmptyLine()
    {
        var rig = WithFixtureChosen();
        Player(rig).Mode = PracticeMode.Listen;
        rig.Tap("PracticeButton");
        RunUntil(rig, 0.0);
        rig.Host.RunFor(5f, Frame);

        Assert.True(rig.Node("PracticeScorePanel").ActiveInHierarchy);
        string[] lines = ["PracticeScoreTitle", "PracticeScorePoints", "PracticeScoreCounts", "PracticeScoreBest"];
        foreach (var line in lines) Assert.NotEqual("", rig.Node(line).GetComponent<UiText>()!.Text);
        Assert.Equal("Song over", rig.Node("PracticeScorePoints").GetComponent<UiText>()!.Text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AfterPracticeTheKeysAreBackInThePlayersOctave(bool toTheEnd)
    {
        var rig = WithFixtureChosen();
        var octave = rig.Piano.Controls.Octave;
        rig.Tap("PracticeButton");
        Assert.NotEqual(octave, rig.Piano.Controls.Octave);

        if (toTheEnd)
        {
            RunUntil(rig, 0.0);
            rig.Host.RunFor(5f, Frame);
        }
        else rig.Tap("PracticeStopButton");
        Assert.False(Player(rig).IsPractising);
        Assert.Equal(octave, rig.Piano.Controls.Octave);
    }

    [Theory]
    [InlineData(PracticeMode.Listen, true)]
    [InlineData(PracticeMode.PlayAlong, true)]
    [InlineData(PracticeMode.Wait, false)]
    public void TheSongIsHeardUnlessItWaitsForTheFirstNote(PracticeMode mode, bool heard)
    {
        var rig = WithFixtureChosen();
        Player(rig).Mode = mode;
        rig.Tap("PracticeButton");
        // The chosen song that was playing has stopped; what sounds now is the practice's own.
        RunUntil(rig, 0.0);
        rig.Listen(0.05);
        rig.Host.Step(Frame);
        var level = AudioProbe.Rms(rig.Listen(0.4));
        if (heard) Assert.True(level > 0.002, $"level {level}");
        else Assert.True(level < 1e-4, $"level {level}");
    }

    [Fact]
    public void ChoosingAnotherSongOrMusicOffEndsPractice()
    {
        var rig = WithFixtureChosen();
        var player = Player(rig);
        rig.Tap("PracticeButton");
        rig.Tap("MusicOffButton");
        Assert.False(player.IsPractising);
        Assert.False(rig.Node("PracticeScorePanel").ActiveInHierarchy);
    }

    private static void Press(PianoSceneRig rig, Key key)
    {
        rig.Host.KeyDown(key);
        rig.Host.Step(Frame);
        rig.Host.KeyUp(key);
        rig.Host.Step(Frame);
    }
}

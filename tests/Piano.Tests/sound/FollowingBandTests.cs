/*
 * Drives the band that accompanies the player on a headless piano and checks the commands its
 * synthesizer receives. The constructor loads the synthesizer and records each queued command with
 * the stepped clock's time. Tests press keys or buttons, step frames up to a chosen moment, then
 * ask the record which notes or bar starts fell in a span. One test measures rendered sound
 * instead, and another reads the menu panel.
 */
using Piano.Music;
using Piano.Platform;
using Piano.Scenes;
using Piano.Sound;
using Piano.Tests.Scenes;
using Piano.Tests.Songs;

namespace Piano.Tests.Sound;

/// <summary>The band on the headless piano, on a stepped clock: what its synthesizer is asked to play, and when.</summary>
public sealed class FollowingBandTests
{
    // Binary fractions of a second keep the stepped clock exact: at 120 bpm a beat is 0.25 s, a bar 2 s.
    private const float Frame = 1f / 64;
    /// <summary>
    /// Eight beats of 0.25 s, or 128 frames; it holds at 120 bpm, so the tempo test uses its own
    /// lengths.
    /// </summary>
    private const float Bar = 2f;

    private readonly PianoSceneRig _rig = new();
    /// <summary>
    /// Grows for the whole test and is not cleared, so queries narrow it by time.
    /// </summary>
    private readonly List<(double Time, SynthCommand Command)> _heard = new();

    public FollowingBandTests()
    {
        // Frames run first so that the accompaniment has its synthesizer, which must then be
        // loaded before its Queued event can be subscribed to. Commands queued earlier are not
        // recorded.
        _rig.Host.RunFor(0.5f, Frame);
        var synth = Band.Accompaniment!.Synth!;
        synth.Load();
        synth.Synthesizer!.Queued += command => _heard.Add((_rig.Host.Clock.RealTime, command));
    }

    private FollowingBand Band => _rig.Piano.Band;

    private double Now => _rig.Host.Clock.RealTime;

    /// <summary>
    /// The keys go down before a single frame is stepped, so the band meets them as one chord and
    /// not as a run of notes.
    /// </summary>
    private void Hold(params Key[] keys)
    {
        foreach (var key in keys) _rig.Host.KeyDown(key);
        _rig.Host.Step(Frame);
    }

    private void LetGo(params Key[] keys)
    {
        foreach (var key in keys) _rig.Host.KeyUp(key);
        _rig.Host.Step(Frame);
    }

    /// <summary>
    /// Stops on the first frame at or after the time: 0.6 s is 38.4 frames, so 39 are stepped. The
    /// small margin keeps rounding from adding a frame, and a time already past steps nothing.
    /// </summary>
    private void RunUntil(double time)
    {
        while (Now < time - 1e-6) _rig.Host.Step(Frame);
    }

    /// <summary>
    /// The start belongs to the span and the end does not, both moved by the same margin, so a note
    /// on the border of two adjoining spans is counted in the later one. The order is that of
    /// queueing, with channel 0 for chord and bass.
    /// </summary>
    private int[] StartedBetween(double from, double to, int channel = 0) => _heard
        .Where(h => h.Time >= from - 1e-6 && h.Time < to - 1e-6 && h.Command.Kind == SynthCommandKind.NoteOn && h.Command.Channel == channel)
        .Select(h => h.Command.Data1).ToArray();

    // Each bar begins by releasing the band's notes.
    private double[] BarStarts() => _heard
        .Where(h => h.Command.Kind == SynthCommandKind.AllNotesOff && h.Command.Data1 == 0).Select(h => h.Time).ToArray();

    [Fact]
    public void TheBandTakesThePlayersNewChordAtTheNextBarStart()
    {
        Band.SetStyle(VeltoChordStyle.Once);
        Hold(Key.Z, Key.C, Key.B);          // C E G
        LetGo(Key.Z, Key.C, Key.B);
        _rig.Tap("BandButton");
        // Taken from the first note heard rather than from the clock after the tap, which may have
        // moved on.
        var start = _heard.First(h => h.Command.Kind == SynthCommandKind.NoteOn).Time;
        Assert.True(Band.IsOn);

        // Well inside the first bar, so a chord change that did not wait would show up before the
        // next bar start.
        RunUntil(start + 0.6);
        Hold(Key.N, Key.Z, Key.C);          // A C E, an inversion of A minor
        var changed = Now;
        RunUntil(start + Bar + 0.5);

        // The first beat counts from the frame the band started in, so a bar start may come a frame early.
        var nextBar = BarStarts().Single(t => t > changed);
        Assert.InRange(nextBar, start + Bar - Frame, start + Bar + Frame);
        // C E G from 48, with the bass two octaves under the root at 48 - 24 = 24. The A minor
        // held as an inversion comes out in root position, 57 60 64, with its bass at 33.
        Assert.Equal(new[] { 48, 52, 55, 24 }, StartedBetween(start, nextBar));
        Assert.Equal(new[] { 57, 60, 64, 33 }, StartedBetween(nextBar, start + Bar + 0.5));
        Assert.Equal("Chord: A minor", _rig.Node("BandChord").GetComponent<UiText>()!.Text);
    }

    [Fact]
    public void WithNothingHeldTheBandKeepsTheLastChord()
    {
        Band.SetStyle(VeltoChordStyle.Once);
        Hold(Key.X);                        // D alone: D major
        LetGo(Key.X);
        Band.SwitchOn();
        var start = Now;
        // The span ends where the fourth bar starts, and that bar's notes are left out: three bars
        // of four notes.
        RunUntil(start + 3 * Bar);
        Assert.Equal(new[] { 50, 54, 57, 26, 50, 54, 57, 26, 50, 54, 57, 26 }, StartedBetween(start, start + 3 * Bar));
    }

    [Fact]
    public void DrumsPlayTheStylesPatternOnThePercussionChannel()
    {
        Band.SetStyle(VeltoChordStyle.BasicOne);
        Band.SwitchOn();
        var start = Now;
        RunUntil(start + Bar);
        // Splits the bar into its eight beats and lists the drums of each; five of them are
        // compared below, with the kick or snare queued before the hat.
        var beats = Enumerable.Range(0, 8).Select(b => StartedBetween(start + b * 0.25, start + (b + 1) * 0.25, BandDrums.PercussionChannel)).ToArray();
        Assert.Equal(new[] { BandDrums.Kick, BandDrums.ClosedHat }, beats[0]);
        Assert.Equal(new[] { BandDrums.ClosedHat }, beats[1]);
        Assert.Equal(new[] { BandDrums.Snare, BandDrums.ClosedHat }, beats[2]);
        Assert.Equal(new[] { BandDrums.Kick, BandDrums.ClosedHat }, beats[4]);
        Assert.Equal(new[] { BandDrums.Snare, BandDrums.ClosedHat }, beats[6]);
    }

    [Fact]
    public void SwitchingOffCutsEveryNoteAtOnceAndNothingMoreIsPlayed()
    {
        Band.SwitchOn();
        RunUntil(Now + 1.1);
        _rig.Tap("BandButton");
        var off = Now;
        Assert.False(Band.IsOn);
        // A value other than 0 marks the immediate cut, as against the release with 0 at a bar
        // start. The span reaches two frames back because the cut may be queued during the tap,
        // before the time is read.
        Assert.Contains(_heard, h => h.Time >= off - 2 * Frame && h.Command.Kind == SynthCommandKind.AllNotesOff && h.Command.Data1 != 0);
        // Longer than a bar, so a band still running would be caught starting its next one.
        RunUntil(off + 3);
        Assert.Empty(StartedBetween(off, off + 3));
        Assert.Empty(StartedBetween(off, off + 3, BandDrums.PercussionChannel));
    }

    [Fact]
    public void TheTempoSetsTheLengthOfTheBar()
    {
        Band.SetStyle(VeltoChordStyle.Once);
        Band.ChangeTempo(-6);               // 60 bpm: a beat of 0.5 s, a bar of 4 s
        Assert.Equal(60, Band.Tempo);
        Band.SwitchOn();
        var start = Now;
        // Long enough for the bar starts at 0 and 4 s, too short for the one at 8 s.
        RunUntil(start + 4.5);
        var barStarts = BarStarts();
        Assert.Equal(2, barStarts.Length);
        Assert.InRange(barStarts[1] - barStarts[0], 4.0 - Frame, 4.0 + Frame);
        // A step is 10 bpm, so a hundred steps from 60 would give 1060; the tempo stops at its
        // upper limit.
        Band.ChangeTempo(100);
        Assert.Equal(FollowingBand.FastestTempo, Band.Tempo);
    }

    [Fact]
    public void TheBandSitsBelowTheKeys()
    {
        var bandSource = Band.Accompaniment!.Synth!.GetComponent<AudioSource>()!;
        Hold(Key.Z);
        // The first tenth of a second is dropped so that the attack stays out of the level; the
        // band is measured in the same way.
        _rig.Listen(0.1);
        var keyAlone = AudioProbe.Rms(_rig.Listen(0.5));
        LetGo(Key.Z);
        // Lets the key's tail run out in both frames and rendered audio, or it would count towards
        // the band's level.
        _rig.Host.RunFor(2f, Frame);
        _rig.Listen(2);

        Band.SetStyle(VeltoChordStyle.Once);
        Band.SwitchOn();
        _rig.Host.Step(Frame);
        _rig.Listen(0.1);
        var bandAlone = AudioProbe.Rms(_rig.Listen(0.5));
        // Without this lower limit a silent band would pass the comparison below.
        Assert.True(bandAlone > 0.001, $"the band is silent ({bandAlone})");
        Assert.True(bandAlone < keyAlone, $"band {bandAlone:F4} against one key {keyAlone:F4} (band source at {bandSource.Volume})");
    }

    [Fact]
    public void TheMenuPanelSwitchesTheBandAndChoosesItsStyle()
    {
        _rig.Tap("BandMenuButton");
        _rig.Tap("BandSwitchButton");
        Assert.True(Band.IsOn);
        Assert.Equal("Band: on", _rig.Node("BandSwitchButtonCaption").GetComponent<UiText>()!.Text);
        Assert.Equal(Palette.Accent, _rig.Node("BandSwitchButton").GetComponent<UiImage>()!.Color);
        _rig.Tap("BandStyleReggaetonButton");
        Assert.Same(VeltoChordStyle.Reggaeton, Band.Style);
        _rig.Tap("BandFasterButton");
        // One step up from the starting 120 bpm.
        Assert.Equal("130 bpm", _rig.Node("BandTempo").GetComponent<UiText>()!.Text);
        _rig.Tap("BandSwitchButton");
        Assert.False(Band.IsOn);
        Assert.Equal(Palette.ItemBack, _rig.Node("BandSwitchButton").GetComponent<UiImage>()!.Color);
    }
}

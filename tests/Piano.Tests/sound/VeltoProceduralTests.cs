/*
 * Checks which notes the accompaniment player sends, and on which beat, by watching the
 * synthesizer's command queue instead of the audio. The constructor wires a VeltoProcedural to a
 * loaded synth and records each queued command as text with the scene clock's time. A test sets
 * chords and a style, calls Play, which sounds the first beat at once, then steps the headless
 * host by hand and empties the record with Take. xUnit builds a new instance for each test, so no
 * record or clock carries over.
 */
using Piano.Music;
using Piano.Platform;
using Piano.Sound;

namespace Piano.Tests.Sound;

public class VeltoProceduralTests
{
    // Frames of binary fractions of a second keep the stepped clock exact: a beat frame is 10/64 s.
    private const float BeatFrame = 10f / 64;
    /// <summary>
    /// Ten ticks make one beat frame. The fine step is used where a test has to find when a command
    /// comes, not just on which beat.
    /// </summary>
    private const float Tick = 1f / 64;

    private readonly SoundRig _rig = new();
    private readonly VeltoProcedural _player;
    private readonly List<(float Time, string What)> _heard = new();

    public VeltoProceduralTests()
    {
        // Loading on start is what makes Synthesizer non-null on the next line. Subscribing after
        // that keeps whatever loading queues out of the record.
        var synth = _rig.AddSynth(loadOnStart: true);
        synth.Synthesizer!.Queued += command => _heard.Add((_rig.Host.Clock.Time, Describe(command)));
        _player = _rig.Scene.CreateNode("Accompaniment").AddComponent<VeltoProcedural>(p => p.Synth = synth);
    }

    /// <summary>
    /// The root is key 48, so "I" gives 48, 52, 55 and "V" gives 55, 59, 50, its fifth being
    /// brought down an octave. The bass lies two octaves under the chord's root: 24 for "I", 31 for
    /// "V".
    /// </summary>
    private static List<VeltoChord> OnC4(string progression) => VeltoChordProgression.Parse(progression).Generate(new VeltoNote(48));

    [Fact]
    public void OnceStrikesEachChordAtItsBarStart()
    {
        _player.SetData(OnC4("I-V-vi-IV"), VeltoChordStyle.Once);
        _player.Play();
        Assert.Equal(new[] { "release", "on 48", "on 52", "on 55", "on 24" }, Take());
        while (_rig.Host.Clock.Time < 1.19f)
        {
            _rig.Host.Step(Tick);
            Assert.Empty(Take());
        }
        while (_heard.Count == 0) _rig.Host.Step(Tick);
        Assert.True(_heard[0].Time >= 1.2f);
        Assert.Equal(new[] { "release", "on 55", "on 59", "on 50", "on 31" }, Take());
    }

    [Fact]
    public void BasicTwoWalksThroughTheChord()
    {
        _player.SetData(OnC4("I"), VeltoChordStyle.BasicTwo);
        _player.Play();
        // The first beat also queues a release, so only its note-ons are kept. Later beats are
        // recorded whole, and a stray release there would fail the test.
        var perBeat = new List<string[]> { Take().Where(w => w.StartsWith("on")).ToArray() };
        for (var beat = 1; beat < 8; beat++)
        {
            _rig.Host.Step(BeatFrame);
            perBeat.Add(Take().ToArray());
        }
        Assert.Equal(new[] { "on 48", "on 24" }, perBeat[0]);
        Assert.Equal(new[] { "on 52" }, perBeat[2]);
        Assert.Equal(new[] { "on 55" }, perBeat[4]);
        Assert.Equal(new[] { "on 52" }, perBeat[6]);
        Assert.All(new[] { 1, 3, 5, 7 }, beat => Assert.Empty(perBeat[beat]));
    }

    [Fact]
    public void ReggaetonSoundsShortChordsOnBeatThree()
    {
        _player.SetData(OnC4("I"), VeltoChordStyle.Reggaeton);
        _player.Play();
        Assert.Equal(new[] { "release", "on 24" }, Take());
        _rig.Host.StepFrames(2, BeatFrame);
        Assert.Empty(Take());
        _rig.Host.Step(BeatFrame);
        // Beats count from zero here: Play sounds beat 0, two silent frames are beats 1 and 2, and
        // this frame is beat 3.
        var beatThree = _rig.Host.Clock.Time;
        Assert.Equal(new[] { "on 48", "on 52", "on 55" }, Take());
        while (_rig.Host.Clock.Time < beatThree + 0.1f) _rig.Host.Step(Tick);
        var releases = _heard.Where(h => h.What.StartsWith("off")).ToList();
        Assert.Equal(new[] { "off 48", "off 52", "off 55" }, releases.Select(r => r.What));
        // The chord is let go 0.075 s after its strike; one tick of slack is allowed because a
        // release can only be seen at the end of a step.
        Assert.All(releases, r => Assert.InRange(r.Time - beatThree, 0.075f, 0.075f + Tick));
    }

    /// <summary>
    /// Play counts beat 1 and the 0.5 s frame adds a single beat, so missed beats are not caught
    /// up. The next is timed from that frame: 0.125 s later is too early, 0.125 + 0.03125 = 0.15625
    /// s is enough.
    /// </summary>
    [Fact]
    public void LongFramePlaysOneBeatAndTheNextComesABeatLater()
    {
        _player.SetData(OnC4("I-IV"), VeltoChordStyle.Once);
        _player.Play();
        _rig.Host.Step(0.5f);
        Assert.Equal(2, _player.BeatCount);
        _rig.Host.Step(0.125f);
        Assert.Equal(2, _player.BeatCount);
        _rig.Host.Step(0.03125f);
        Assert.Equal(3, _player.BeatCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void FourChordsPlayThirtyThreeBeatsUnlessLooping(bool isLooping)
    {
        _player.IsLooping = isLooping;
        _player.SetData(OnC4("I-V-vi-IV"), VeltoChordStyle.Once);
        _player.Play();
        // Play sounds beat 1 and 31 frames bring the count to 32, which is four chords of eight
        // beats. The next frame is beat 33, where the first chord is struck again whether looping
        // or not. That makes five releases, on beats 1, 9, 17, 25 and 33; without looping a cut
        // follows in the same frame.
        _rig.Host.StepFrames(31, BeatFrame);
        Assert.True(_player.IsPlaying);
        _rig.Host.Step(BeatFrame);
        var what = Take();
        Assert.Equal(5, what.Count(w => w == "release"));
        if (isLooping)
        {
            Assert.True(_player.IsPlaying);
            Assert.Equal(33, _player.BeatCount);
            Assert.Equal(0, _player.CurrentChordIndex);
            _rig.Host.StepFrames(8, BeatFrame);
            Assert.Equal(41, _player.BeatCount);
        }
        else
        {
            Assert.False(_player.IsPlaying);
            Assert.Equal(new[] { "release", "on 48", "on 52", "on 55", "on 24", "cut" }, what.TakeLast(6));
            _rig.Host.StepFrames(8, BeatFrame);
            Assert.Empty(Take());
        }
    }

    [Fact]
    public void StopThenPlayStartsAgainAtTheFirstChord()
    {
        _player.SetData(OnC4("I-V"), VeltoChordStyle.Once);
        _player.Play();
        // Ten frames after Play is beat 11, inside the second chord, so a restart at the first
        // chord can be told from a resume.
        _rig.Host.StepFrames(10, BeatFrame);
        _player.Stop();
        Assert.Equal("cut", Take().Last());
        _player.Play();
        Assert.Equal(new[] { "release", "on 48", "on 52", "on 55", "on 24" }, Take());
        Assert.Equal(1, _player.BeatCount);
    }

    [Fact]
    public void GenerateAndSetDataNeverStartPlaying()
    {
        SharedRandom.Seed(7);
        _player.Generate();
        _player.SetData(OnC4("I"), VeltoChordStyle.DanceOne);
        _rig.Host.StepFrames(10, BeatFrame);
        Assert.False(_player.IsPlaying);
        Assert.Empty(Take());
    }

    [Fact]
    public void PlayWithoutChordsDoesNothing()
    {
        _player.Play();
        _rig.Host.StepFrames(3, BeatFrame);
        Assert.False(_player.IsPlaying);
        Assert.Empty(Take());
    }

    [Fact]
    public void ShorterListGivenWhilePlayingStartsAgainFromItsFirstChord()
    {
        _player.SetData(OnC4("I-IV-V-vi"), VeltoChordStyle.Once);
        _player.Play();
        // With the beat sounded by Play this makes 24 beats, the last of the third chord. The next
        // beat would move to index 3, which the one-chord list set below does not have.
        _rig.Host.StepFrames(8 * 3 - 1, BeatFrame);
        Assert.Equal(2, _player.CurrentChordIndex);
        _player.SetData(OnC4("ii"), VeltoChordStyle.Once);
        _rig.Host.StepFrames(8, BeatFrame);
        Assert.Equal(0, _player.CurrentChordIndex);
        Assert.Contains("on 50", Take());
    }

    /// <summary>
    /// Empties the record as it reads it, so each assertion sees only the commands queued since the
    /// previous call.
    /// </summary>
    private List<string> Take()
    {
        var taken = _heard.Select(h => h.What).ToList();
        _heard.Clear();
        return taken;
    }

    /// <summary>
    /// For AllNotesOff, Data1 is a flag: non-zero means an immediate cut, zero a release with fade.
    /// Other kinds appear under their own name, so an unexpected command breaks the exact list
    /// comparisons.
    /// </summary>
    private static string Describe(SynthCommand command) => command.Kind switch
    {
        SynthCommandKind.NoteOn => $"on {command.Data1}",
        SynthCommandKind.NoteOff => $"off {command.Data1}",
        SynthCommandKind.AllNotesOff => command.Data1 != 0 ? "cut" : "release",
        _ => command.Kind.ToString(),
    };
}

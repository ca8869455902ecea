/*
 * Drives a live VeltoSynth and checks its notes, releases, instruments and reloads through
 * rendered audio, voice counts and queued commands. Load must come before the first note, since it
 * builds the Synthesizer. Triggers only queue commands, and they are heard once Listen renders.
 * Tests that compare sounds use a second rig as reference and render it over the same timeline,
 * because a piano's tone changes as it rings.
 */
using Piano.Music;
using Piano.Sound;

namespace Piano.Tests.Sound;

public class VeltoSynthTests
{
    private const int Rate = SoundRig.Rate;
    /// <summary>
    /// Shared by the tests, and a VeltoNote can be changed after it is made, so a test that alters
    /// a note has to create its own.
    /// </summary>
    private static readonly VeltoNote MiddleC = new(60);

    [Fact]
    public void NoteSoundsFromTheNextBufferAtItsPitch()
    {
        var rig = new SoundRig();
        var synth = rig.AddSynth();
        synth.Load();
        Assert.Equal(0, AudioProbe.Rms(rig.Listen(0.05)));
        synth.TriggerAttack(new VeltoNote(69), 100);
        // Exactly one mixer buffer, so a note delayed to the following buffer would be caught.
        var first = rig.Listen((double)SoundRig.Buffer / Rate);
        Assert.True(AudioProbe.Rms(first) > 0.01, "silent in the first buffer after the note-on");
        var sound = rig.Listen(0.5);
        Assert.InRange(AudioProbe.Cents(AudioProbe.Frequency(sound, Rate, 440), 440), -2, 2);
    }

    public static TheoryData<string> Releases => new() { "velocity 0", "one note-off after two note-ons" };

    /// <summary>
    /// Covers both ways to let a key go: a note-on with velocity 0, and one note-off that has to
    /// end both strikes of the same key. The held rig gets the same strikes and rendering times but
    /// no release, which shows that the silence does not come from natural decay.
    /// </summary>
    [Theory]
    [MemberData(nameof(Releases))]
    public void ReleasedKeyFallsSilentWhileAHeldOneGoesOn(string release)
    {
        var held = new SoundRig();
        var heldSynth = held.AddSynth();
        heldSynth.Load();
        heldSynth.TriggerAttack(MiddleC, 100);

        var released = new SoundRig();
        var synth = released.AddSynth();
        synth.Load();
        synth.TriggerAttack(MiddleC, 100);
        if (release == "velocity 0")
        {
            synth.TriggerAttack(MiddleC, 0);
        }
        else
        {
            released.Listen(0.1);
            synth.TriggerAttack(MiddleC, 100);
            held.Listen(0.1);
            heldSynth.TriggerAttack(MiddleC, 100);
            synth.TriggerRelease(MiddleC);
        }
        // Only the last 0.5 s of 2.5 s is measured, which leaves the release 2 s to fade.
        var heldLevel = AudioProbe.Rms(held.Listen(2.5).AsSpan(2 * Rate));
        var releasedLevel = AudioProbe.Rms(released.Listen(2.5).AsSpan(2 * Rate));
        Assert.True(releasedLevel < heldLevel * 0.01, $"released {releasedLevel}, held {heldLevel}");
        Assert.Equal(0, synth.Synthesizer!.ActiveVoiceCount);
    }

    [Fact]
    public void ProgramChangeReachesOnlyLaterNotes()
    {
        var rig = new SoundRig();
        var synth = rig.AddSynth();
        synth.Load();
        synth.TriggerAttack(MiddleC, 100);
        var pianoBefore = Profile(rig.Listen(0.35));
        synth.SetInstrument(MidiInstrumentCode.Violin);
        var pianoAfter = Profile(rig.Listen(0.3));
        synth.TriggerReleaseAll(true);
        // Two seconds let the remains of the piano die away, so that they do not colour the
        // violin's profile.
        rig.Listen(2);
        synth.TriggerAttack(MiddleC, 100);
        var violin = Profile(rig.Listen(0.35));
        // A piano darkens as it rings: the held note is compared with one that heard no program change.
        var reference = new SoundRig();
        var plain = reference.AddSynth();
        plain.Load();
        plain.TriggerAttack(MiddleC, 100);
        // Repeats the timing of the tested note: 0.35 s, then 0.3 s, with the profile taken from
        // the last 0.25 s of each stretch.
        reference.Listen(0.35);
        var pianoUnchanged = Profile(reference.Listen(0.3));
        Assert.True(AudioProbe.Distance(pianoUnchanged, pianoAfter) < 0.08, "the sounding note changed its instrument");
        Assert.True(AudioProbe.Distance(pianoBefore, violin) > 0.15, "the next note kept the old instrument");
    }

    [Fact]
    public void SecondLoadCutsAtOnceAndRestoresTheInstrument()
    {
        var reference = new SoundRig();
        var plain = reference.AddSynth(instrumentId: 0, loadOnStart: true);
        plain.TriggerAttack(MiddleC, 100);
        var piano = Profile(reference.Listen(0.35));

        var rig = new SoundRig();
        var synth = rig.AddSynth(instrumentId: 0);
        synth.Load();
        synth.SetInstrument(40);
        synth.TriggerAttack(MiddleC, 100);
        rig.Listen(0.3);
        synth.Load();
        // Exact zero: the second Load leaves neither the old note nor its tail.
        Assert.Equal(0, AudioProbe.Rms(rig.Listen(0.02)));
        synth.TriggerAttack(MiddleC, 100);
        Assert.True(AudioProbe.Distance(piano, Profile(rig.Listen(0.35))) < 0.05, "the second Load kept program 40");
    }

    [Fact]
    public void ReleaseAllFadesOrCuts()
    {
        // Builds a new rig on each call, so the fade and the cut are measured from the same
        // starting state.
        double AfterRelease(bool immediate, out int voices)
        {
            var rig = new SoundRig();
            var synth = rig.AddSynth();
            synth.Load();
            // Dry channel, so what is left after a cut is not the reverb's tail.
            synth.Synthesizer!.ProcessMidiMessage(0, 0xB0, 91, 0);
            // Controller 93 is the chorus send, as 91 is the reverb send.
            synth.Synthesizer.ProcessMidiMessage(0, 0xB0, 93, 0);
            synth.TriggerAttack(MiddleC, 100);
            synth.TriggerAttack(new VeltoNote(64), 100);
            rig.Listen(0.3);
            synth.TriggerReleaseAll(immediate);
            var level = AudioProbe.Rms(rig.Listen(0.05));
            // Read after rendering, since a queued release changes the voices only when a buffer
            // is processed.
            voices = synth.Synthesizer!.ActiveVoiceCount;
            return level;
        }

        var fade = AfterRelease(false, out var fadingVoices);
        var cut = AfterRelease(true, out var cutVoices);
        Assert.True(fadingVoices > 0, "a release with fade ended the notes at once");
        Assert.Equal(0, cutVoices);
        Assert.True(cut < fade * 0.3, $"cut {cut}, fade {fade}");
    }

    /// <summary>
    /// Load sends program change 192 (0xC0) with the component's instrument, 13. The early listener
    /// hears that and the later change to 73. The late one subscribes after the build and hears
    /// nothing until the second Load builds a synthesizer with it included.
    /// </summary>
    [Fact]
    public void MidiMessageListenersAreCopiedWhenTheSynthesizerIsBuilt()
    {
        var rig = new SoundRig();
        var synth = rig.AddSynth(instrumentId: 13);
        var early = new List<(int, int, int, int)>();
        var late = new List<(int, int, int, int)>();
        synth.OnMidiMessage.Subscribe((c, m, a, b) => early.Add((c, m, a, b)));
        synth.Load();
        synth.OnMidiMessage.Subscribe((c, m, a, b) => late.Add((c, m, a, b)));
        synth.SetInstrument(MidiInstrumentCode.Flute);
        Assert.Equal(new[] { (0, 192, 13, 0), (0, 192, 73, 0) }, early);
        Assert.Empty(late);
        synth.Load();
        Assert.Equal(new[] { (0, 192, 13, 0) }, late);
    }

    [Fact]
    public void TimedReleaseUsesTheNotesKeyWhenTheWaitEnds()
    {
        var rig = new SoundRig();
        var synth = rig.AddSynth(loadOnStart: true);
        var keys = new List<(float Time, string What)>();
        synth.Synthesizer!.Queued += c => keys.Add((rig.Host.Clock.Time, $"{c.Kind} {c.Data1}"));
        var note = new VeltoNote(60);
        synth.TriggerAttackAndRelease(note, 100, 0.3f);
        // The note is changed during the wait, so the note-off goes to key 62 although 60 was
        // struck.
        note.Semitones = 62;
        rig.Host.StepFrames(5, 0.05f);
        Assert.Equal(new[] { "NoteOn 60" }, keys.Select(k => k.What));
        // Five frames of 0.05 s reach 0.25 s and two more 0.35 s. The test steps past 0.3 s
        // instead of landing on it, where float rounding could decide the outcome.
        rig.Host.StepFrames(2, 0.05f);
        Assert.Equal(new[] { "NoteOn 60", "NoteOff 62" }, keys.Select(k => k.What));
    }

    [Fact]
    public void LoadWithoutSoundFontFailsAndKeepsThePreviousSynthesizer()
    {
        var rig = new SoundRig(withSoundFont: false);
        var synth = rig.AddSynth();
        var error = Assert.Throws<InvalidOperationException>(synth.Load);
        Assert.Equal("SoundFont is null! Use Load() to load SoundFont file into VeltoSoundFont", error.Message);
        // No Load had succeeded before, so the synthesizer that is kept is null.
        Assert.Null(synth.Synthesizer);
        Assert.Null(synth.GetComponent<Piano.Platform.AudioSource>());
    }

    // Harmonic shares of C4 over the last 250 ms of the rendered sound.
    private static double[] Profile(float[] sound) =>
        AudioProbe.HarmonicProfile(sound[^(Rate / 4)..], Rate, AudioProbe.KeyFrequency(60), 12);
}

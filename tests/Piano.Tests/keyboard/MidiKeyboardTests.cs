/*
 * Checks how MIDI messages, the computer keyboard and the sustain pedal drive the headless piano,
 * judging the results by rendered sound and by key rotations. A test builds a rig through Rig,
 * hands messages to the scene with Send, then moves two clocks separately: rig.Listen renders
 * sound, while the host's Step and RunFor run frames. Which clock a test moves, and in what order,
 * is therefore part of what it proves. Level checks compare one RMS reading with another from the
 * same test, and pitch checks are in cents, hundredths of a semitone. The settings folder belongs
 * to one test and is deleted after it.
 */
using System.Numerics;
using Piano.Keyboard;
using Piano.Platform;
using Piano.Songs;
using Piano.Sound;
using Piano.Tests.Scenes;
using Piano.Tests.Songs;
using Piano.Tests.Sound;

namespace Piano.Tests.Keyboard;

/// <summary>MIDI keyboards and the sustain pedal on the headless piano, heard by rendering the mixer.</summary>
public sealed partial class MidiKeyboardTests : IDisposable
{
    /// <summary>
    /// An arbitrary id; every message goes out under it, so the tests play a single device.
    /// </summary>
    private const int Device = 3;
    /// <summary>
    /// xUnit builds a new instance for each test case, so no saved instrument or recording carries
    /// over from one to the next.
    /// </summary>
    private readonly string _settings = Directory.CreateTempSubdirectory("velto-midi-").FullName;

    public void Dispose() => Directory.Delete(_settings, recursive: true);

    /// <summary>
    /// The instrument must be in the settings before the rig is built on that folder. The short run
    /// and the discarded 0.1 s of sound let the scene settle, so that measurements start after the
    /// startup.
    /// </summary>
    private PianoSceneRig Rig(MidiInstrumentCode instrument = MidiInstrumentCode.Acoustic_Piano)
    {
        new SettingsStore(_settings).SetInt(InstrumentPicker.ClickInstrumentIdKey, (int)instrument);
        var rig = new PianoSceneRig(_settings);
        rig.Host.RunFor(0.2f);
        rig.Listen(0.1);
        return rig;
    }

    private static void Send(PianoSceneRig rig, MidiMessage message) => rig.Scene.Midi.Deliver(Device, message);

    /// <summary>
    /// Angle in degrees between a key's present rotation and its rest, as twice the arc cosine of
    /// the quaternions' dot product: a dot of 0.9962 gives about 10 degrees. Abs is needed because
    /// q and -q are the same rotation, and Min because rounding can lift the dot above 1, where
    /// Acos returns NaN.
    /// </summary>
    private static double Tilt(PianoSceneRig rig, string key, Quaternion rest) =>
        2 * Math.Acos(Math.Min(1, Math.Abs(Quaternion.Dot(rig.Node(key).Rotation, rest)))) * 180 / Math.PI;

    [Fact]
    public void ANoteSoundsAtItsVelocityBeforeAnyFrameAndItsKeyFollowsOnTheNextFrame()
    {
        var rig = Rig();
        var rest = rig.Node("Key7").Rotation;
        var levels = new List<double>();
        foreach (var velocity in new[] { 30, 70, 120 })
        {
            // Octave 3: MIDI key 43 is the 25 keys' index 7.
            Send(rig, MidiMessage.NoteOn(0, 43, velocity));
            // No frame runs between Send and this, so the note has to start on delivery and not on
            // the next update.
            var heard = rig.Listen(0.3);
            levels.Add(AudioProbe.Rms(heard));
            Assert.InRange(AudioProbe.Cents(AudioProbe.Frequency(heard, PianoSceneRig.Rate, AudioProbe.KeyFrequency(43)), AudioProbe.KeyFrequency(43)), -2, 2);
            Send(rig, MidiMessage.NoteOff(0, 43));
            // Lets the released note die away, or its tail would add to the next velocity's level.
            rig.Listen(1.5);
        }
        // Each step up in velocity must be clearly louder, by 1.5 times from 30 to 70 and 1.2
        // times from 70 to 120, and the softest must still be audible.
        Assert.True(levels[0] > 0.002 && levels[0] * 1.5 < levels[1] && levels[1] * 1.2 < levels[2], $"levels by velocity: {string.Join(", ", levels)}");

        Send(rig, MidiMessage.NoteOn(0, 43, 100));
        // The message is delivered but no frame has run, so the key must still be at rest.
        Assert.Equal(0, Tilt(rig, "Key7", rest), 3);
        rig.Host.RunFor(0.5f);
        Assert.Equal(rig.Piano.Keyboard.Keys[7].Angle, Tilt(rig, "Key7", rest), 1);
        // The octave changes while the key is down. The note-off must still free key 7, the one
        // its note-on pressed, although MIDI key 43 no longer belongs there.
        rig.Tap("OctaveUpButton");
        Send(rig, MidiMessage.NoteOff(0, 43));
        rig.Host.RunFor(0.5f);
        Assert.Equal(0, Tilt(rig, "Key7", rest), 1);
    }

    [Fact]
    public void NotesOnTheKeysMoveTheGuideOnAndAreRecordedAsTouchesAre()
    {
        var rig = Rig();
        var lamps = rig.Piano.Guide.ButtonRenderer;
        rig.Tap("GuideMenuButton");
        rig.Tap("NoteGuideShowButton");
        rig.Tap("RecordButton");
        // The tune opens on note 0 twice (keys 0 and 12 carry it), then note 4; octave 3 puts MIDI key 36 on key 0.
        foreach (var midiKey in new[] { 36, 48 })
        {
            Send(rig, MidiMessage.NoteOn(0, midiKey, 90));
            rig.Host.RunFor(0.3f);
            Send(rig, MidiMessage.NoteOff(0, midiKey));
            rig.Host.RunFor(0.3f);
        }
        rig.Tap("RecordButton");
        // Both opening notes have been matched, so the guide must now light the lamp of note 4.
        Assert.Equal(GuideTunes.NoteColors[4], lamps[4].Material.Color);
        Assert.Equal(new[] { rig.Node("Key0"), rig.Node("Key12") }, rig.Piano.Recorder.Recording.Presses.Select(p => p.Key.Node));

        var replayed = new List<int>();
        // Subscribed after the live notes, so the list holds what playback triggers and nothing
        // from the playing above.
        foreach (var key in rig.Piano.Keyboard.Keys) key.OnTrigger.Subscribe(replayed.Add);
        rig.Tap("PlayButton");
        // The two notes took 0.6 s each while recording, so 2 s leaves room for the whole replay.
        rig.Host.RunFor(2f);
        Assert.Equal(new[] { 0, 12 }, replayed);
    }

    [Fact]
    public void ThePitchWheelBendsUpToAWholeToneEitherWayAndTheModulationWheelShakesThePitch()
    {
        var rig = Rig();
        var a3 = AudioProbe.KeyFrequency(57);
        // nearKey tells the probe where to look for the pitch; the result is measured from A3
        // whatever nearKey is. A whole tone up is looked for near key 59 and should read about 200
        // cents.
        double Pitch(int nearKey, double seconds) =>
            AudioProbe.Cents(AudioProbe.Frequency(rig.Listen(seconds), PianoSceneRig.Rate, AudioProbe.KeyFrequency(nearKey)), a3);
        // How far the pitch wanders over half a second, read in windows of 40 ms.
        double Wander()
        {
            // ToList fixes the twelve readings. Without it Max and Min would each run the query
            // again and render different sound.
            var cents = Enumerable.Range(0, 12).Select(_ => Pitch(57, 0.04)).ToList();
            return cents.Max() - cents.Min();
        }

        Send(rig, MidiMessage.NoteOn(0, 57, 100));
        rig.Listen(0.1);
        var inTune = Pitch(57, 0.3);
        // The bend is a 14-bit value, so 16383 and 0 are its two ends, and each should shift the
        // note by 200 cents.
        Send(rig, MidiMessage.PitchBend(0, 16383));
        var up = Pitch(59, 0.3);
        Send(rig, MidiMessage.PitchBend(0, 0));
        var down = Pitch(55, 0.3);
        Send(rig, MidiMessage.PitchBend(0, MidiMessage.PitchCentre));
        var back = Pitch(57, 0.3);
        // Windows this short scatter a little even on a steady note, so the wheel's effect is
        // judged against this reading and must exceed it by 10 cents.
        var still = Wander();
        Send(rig, MidiMessage.ControlChange(0, MidiMessage.ModulationController, 127));
        rig.Listen(0.1);
        var shaken = Wander();

        Assert.InRange(inTune, -4, 4);
        Assert.InRange(up, 196, 204);
        Assert.InRange(down, -204, -196);
        Assert.InRange(back, -4, 4);
        Assert.True(shaken > still + 10, $"the modulation wheel did not shake the pitch ({shaken:F1} cents against {still:F1} at rest)");
    }

    [Fact]
    public void NotesOutsideTheKeysSoundAndMoveNoKey()
    {
        var rig = Rig();
        var rests = rig.Piano.Keyboard.Keys.Select(k => k.Node.Rotation).ToArray();
        // With key 0 at MIDI key 36, the 25 keys end at 60; 84 lies well above them.
        Send(rig, MidiMessage.NoteOn(0, 84, 100));
        rig.Host.RunFor(0.3f);
        var heard = rig.Listen(0.3);

        Assert.True(AudioProbe.Rms(heard) > 0.005, "a note above the keys is not heard");
        Assert.InRange(AudioProbe.Cents(AudioProbe.Frequency(heard, PianoSceneRig.Rate, AudioProbe.KeyFrequency(84)), AudioProbe.KeyFrequency(84)), -2, 2);
        // Exact equality, with no tolerance: a key that moved even slightly fails.
        Assert.All(rig.Piano.Keyboard.Keys.Zip(rests), pair => Assert.Equal(pair.Second, pair.First.Node.Rotation));
    }

    [Fact]
    public void MidiNotesAreSilentWhileTheKeyboardIsOff()
    {
        var rig = Rig();
        rig.Tap("PowerButton");
        // Gives whatever still sounds at switch-off time to fade before silence is measured.
        rig.Listen(0.2);
        Send(rig, MidiMessage.NoteOn(0, 60, 127));
        Assert.True(AudioProbe.Rms(rig.Listen(0.3)) < 0.0005, "a MIDI note sounds while the keyboard is off");
    }

    public static TheoryData<string> Pedals => new() { "space bar", "MIDI pedal" };

    /// <summary>
    /// Holds one note from the computer keyboard and one from MIDI, once with each pedal. The Organ
    /// is used because the held level must stay above 70 percent after the keys are released, which
    /// a decaying piano note would not manage.
    /// </summary>
    [Theory]
    [MemberData(nameof(Pedals))]
    public void TheSustainPedalHoldsReleasedNotesUntilItLifts(string pedal)
    {
        var rig = Rig(MidiInstrumentCode.Organ);
        void Pedal(bool down)
        {
            // The MIDI standard counts controller values from 64 up as down, so 100 and 20 test
            // that threshold where 127 and 0 would not.
            if (pedal == "MIDI pedal") Send(rig, MidiMessage.ControlChange(0, MidiMessage.SustainController, down ? 100 : 20));
            else if (down) rig.Host.KeyDown(Key.Space);
            else rig.Host.KeyUp(Key.Space);
            rig.Host.Step();
        }

        Pedal(down: true);
        rig.Host.KeyDown(Key.Z);
        // Key 64 is above the piano's keys, so the pedal must also hold a note that has no key on
        // screen.
        Send(rig, MidiMessage.NoteOn(0, 64, 100));
        rig.Host.Step();
        var held = AudioProbe.Rms(rig.Listen(0.3));
        rig.Host.KeyUp(Key.Z);
        Send(rig, MidiMessage.NoteOff(0, 64));
        rig.Host.Step();
        // Long enough for an unheld release to finish; what is heard afterwards is there because
        // of the pedal.
        rig.Listen(1.5);
        var sustained = rig.Listen(0.5);
        Pedal(down: false);
        rig.Listen(1.5);
        var lifted = AudioProbe.Rms(rig.Listen(0.3));

        Assert.True(AudioProbe.Rms(sustained) > held * 0.7, $"the pedal did not hold the released notes ({AudioProbe.Rms(sustained)} vs {held})");
        // The overall level could come from one note alone, so each pitch is looked for
        // separately: 36 from the Z key and 64 from MIDI.
        foreach (var key in new[] { 36, 64 })
            Assert.True(AudioProbe.Magnitude(sustained, PianoSceneRig.Rate, AudioProbe.KeyFrequency(key)) > 1, $"key {key} is not held by the pedal");
        Assert.True(lifted < held / 100, $"the notes go on after the pedal lifted ({lifted} vs {held})");
    }

    /// <summary>
    /// The space bar and the MIDI pedal are both down, then lift one after the other; the note may
    /// end only with the second.
    /// </summary>
    [Fact]
    public void ThePedalStaysDownWhileEitherFootHoldsIt()
    {
        var rig = Rig(MidiInstrumentCode.Organ);
        rig.Host.KeyDown(Key.Space);
        Send(rig, MidiMessage.ControlChange(0, MidiMessage.SustainController, 127));
        rig.Host.Step();
        Send(rig, MidiMessage.NoteOn(0, 60, 100));
        var held = AudioProbe.Rms(rig.Listen(0.3));
        Send(rig, MidiMessage.NoteOff(0, 60));
        rig.Host.KeyUp(Key.Space);
        rig.Host.Step();
        rig.Listen(1.0);
        var oneFoot = AudioProbe.Rms(rig.Listen(0.3));
        // No frame is stepped after this, so the lift has to work on delivery, as notes do.
        Send(rig, MidiMessage.ControlChange(0, MidiMessage.SustainController, 0));
        rig.Listen(1.5);

        Assert.True(oneFoot > held * 0.7, $"lifting the space bar let go while the MIDI pedal was down ({oneFoot} vs {held})");
        Assert.True(AudioProbe.Rms(rig.Listen(0.3)) < held / 100, "the note goes on after both feet lifted");
    }

    [Fact]
    public void APedalHeldThroughAPowerPressHoldsTheFreshSynthesizersNotes()
    {
        var rig = Rig(MidiInstrumentCode.Organ);
        rig.Host.KeyDown(Key.Space);
        rig.Host.Step();
        // Off and on again with the space bar down throughout. No new key event arrives, so the
        // fresh synthesizer has to be given the pedal's present state.
        rig.Tap("PowerButton");
        rig.Tap("PowerButton");
        // Switching on again starts on the scene's program: choose the Organ again.
        rig.Piano.Instruments.InstrumentChanedController((int)MidiInstrumentCode.Organ);
        Send(rig, MidiMessage.NoteOn(0, 60, 100));
        var held = AudioProbe.Rms(rig.Listen(0.3));
        Send(rig, MidiMessage.NoteOff(0, 60));
        rig.Listen(1.0);

        Assert.True(AudioProbe.Rms(rig.Listen(0.3)) > held * 0.7, "the pedal let go when the synthesizer was built afresh");
    }

    /// <summary>
    /// Uses the piano, whose sustained note decays, so that a second strike shows as a jump in
    /// level.
    /// </summary>
    [Fact]
    public void ARestruckSustainedNoteStartsAgain()
    {
        var rig = Rig();
        rig.Host.KeyDown(Key.Space);
        rig.Host.Step();
        Send(rig, MidiMessage.NoteOn(0, 60, 110));
        var attack = AudioProbe.Rms(rig.Listen(0.2));
        Send(rig, MidiMessage.NoteOff(0, 60));
        rig.Listen(2.5);
        var decayed = AudioProbe.Rms(rig.Listen(0.2));
        Send(rig, MidiMessage.NoteOn(0, 60, 110));
        var restruck = AudioProbe.Rms(rig.Listen(0.2));

        // Guards the next check: the old note must still ring, yet at under half its attack, or a
        // louder second strike would prove little.
        Assert.True(decayed > 0.0005 && decayed < attack / 2, $"the sustained note should ring on, decaying ({decayed} vs attack {attack})");
        Assert.True(restruck > decayed * 2, $"the re-struck note did not start again ({restruck} vs {decayed})");
    }
}

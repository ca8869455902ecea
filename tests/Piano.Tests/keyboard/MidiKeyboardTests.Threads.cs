using System.Collections.Concurrent;
using Piano.Keyboard;
using Piano.Music;
using Piano.Platform;
using Piano.Sound;
using Piano.Tests.Scenes;
using Piano.Tests.Sound;

namespace Piano.Tests.Keyboard;

/// <summary>
/// MIDI keyboards read on threads of their own: their messages reach the synthesizer at once, and
/// everything else they do happens on the main thread in the next frame.
/// </summary>
public sealed partial class MidiKeyboardTests
{
    private const int NotesPerKeyboard = 10_000;
    private const int BurstMessages = 64;
    // Octave 3 puts the 25 keys on MIDI keys 36 to 60.
    private const int LowestKey = 36, HighestKey = 60;

    /// <summary>Delivers the messages from a reader thread of their own, as a MIDI port reader does, and waits for it to end.</summary>
    private static void FromAReader(PianoSceneRig rig, params MidiMessage[] messages)
    {
        var reader = new Thread(() =>
        {
            foreach (var message in messages) rig.Scene.Midi.Deliver(0, message);
        });
        reader.Start();
        reader.Join();
    }

    [Fact]
    public void ANoteFromAReaderThreadIsQueuedForTheSynthesizerAtOnceAndFollowedOnTheMainThreadInTheNextFrame()
    {
        var rig = Rig();
        rig.Tap("RecordButton");
        var mainThread = Environment.CurrentManagedThreadId;
        var queued = new ConcurrentQueue<string>();
        rig.Piano.LiveSynth.Synthesizer!.Queued += c => queued.Enqueue($"{c.Kind} {c.Data1} {c.Data2}");
        var told = new List<(int Key, int Velocity, int Thread)>();
        rig.Piano.LiveSynth.OnNotePlayed.Subscribe((key, velocity) => told.Add((key, velocity, Environment.CurrentManagedThreadId)));
        var bandChanges = new List<int>();
        rig.Piano.Band.OnChange.Subscribe(() => bandChanges.Add(Environment.CurrentManagedThreadId));
        var key7 = rig.Node("Key7");
        var rest = key7.Rotation;

        FromAReader(rig, MidiMessage.NoteOn(0, 43, 90));
        Assert.Equal(["NoteOn 43 90"], queued);
        Assert.Empty(told);
        Assert.Empty(bandChanges);
        Assert.Empty(rig.Piano.Recorder.Recording.Presses);
        Assert.True(rig.Piano.Recorder.LastTake!.IsEmpty, "the recorder took the note on the reader's thread");

        rig.Host.Step();
        Assert.Equal([(43, 90, mainThread)], told);
        // G is no C: the band takes a new chord.
        Assert.Equal([mainThread], bandChanges);
        Assert.Equal([key7], rig.Piano.Recorder.Recording.Presses.Select(p => p.Key.Node));
        Assert.Equal(43, Assert.Single(rig.Piano.Recorder.LastTake!.Notes).Key);
        rig.Host.RunFor(0.5f);
        Assert.Equal(rig.Piano.Keyboard.Keys[7].Angle, Tilt(rig, "Key7", rest), 1);

        FromAReader(rig, MidiMessage.NoteOff(0, 43));
        Assert.Equal(["NoteOn 43 90", "NoteOff 43 0"], queued);
        Assert.Single(told);
        rig.Host.RunFor(0.5f);
        Assert.Equal([(43, 90, mainThread), (43, 0, mainThread)], told);
        Assert.Equal(0, Tilt(rig, "Key7", rest), 1);
    }

    /// <summary>
    /// One keyboard's notes: up to three held at once, released in any order, each key pressed only while
    /// this keyboard does not hold it; the pedal and the wheels move now and then. Everything is let go at the end.
    /// </summary>
    private static List<MidiMessage> Performance(int seed)
    {
        var random = new Random(seed);
        var messages = new List<MidiMessage>();
        var held = new List<int>();
        var pedal = false;
        for (var played = 0; played < NotesPerKeyboard;)
        {
            if (held.Count == 3 || (held.Count > 0 && random.Next(2) == 0))
            {
                var at = random.Next(held.Count);
                messages.Add(MidiMessage.NoteOff(0, held[at]));
                held.RemoveAt(at);
                continue;
            }
            var key = random.Next(LowestKey - 6, HighestKey + 7);
            if (held.Contains(key)) continue;
            held.Add(key);
            messages.Add(MidiMessage.NoteOn(0, key, random.Next(1, 128)));
            played++;
            if (played % 97 == 0) messages.Add(MidiMessage.ControlChange(0, MidiMessage.SustainController, (pedal = !pedal) ? 127 : 0));
            if (played % 89 == 0) messages.Add(MidiMessage.PitchBend(0, random.Next(16384)));
            if (played % 83 == 0) messages.Add(MidiMessage.ControlChange(0, MidiMessage.ModulationController, random.Next(128)));
        }
        messages.AddRange(held.Select(key => MidiMessage.NoteOff(0, key)));
        messages.Add(MidiMessage.ControlChange(0, MidiMessage.SustainController, 0));
        messages.Add(MidiMessage.PitchBend(0, MidiMessage.PitchCentre));
        messages.Add(MidiMessage.ControlChange(0, MidiMessage.ModulationController, 0));
        return messages;
    }

    [Fact]
    public void TwoKeyboardsFloodingAtOnceLeaveNoNoteSoundingLitHeldOrOpenInTheTake()
    {
        // An organ sounds for as long as a note is held, so a lost release would be heard.
        var rig = Rig(MidiInstrumentCode.Organ);
        rig.Tap("GuideMenuButton");
        rig.Tap("NoteGuideShowButton");
        rig.Piano.Band.SwitchOn();
        rig.Tap("RecordButton");
        rig.TakeLog();
        var keys = rig.Piano.Keyboard.Keys.Select(k => k.Node).ToArray();
        var rests = keys.Select(k => k.Rotation).ToArray();
        var mainThread = Environment.CurrentManagedThreadId;
        var offTheMainThread = 0;
        void OnTheMainThread()
        {
            if (Environment.CurrentManagedThreadId != mainThread) Interlocked.Increment(ref offTheMainThread);
        }
        var told = 0;
        rig.Piano.LiveSynth.OnNotePlayed.Subscribe((_, _) =>
        {
            OnTheMainThread();
            told++;
        });
        rig.Piano.Band.OnChange.Subscribe(OnTheMainThread);
        rig.Scene.FindComponent<MidiKeyboard>()!.OnKeyPressed.Subscribe(_ => OnTheMainThread());
        var performances = new[] { Performance(1), Performance(2) };
        var failures = new ConcurrentQueue<Exception>();
        // The keyboards send in bursts that meet the main thread at a barrier, so both floods overlap each
        // other and the frames, and spread over the sound as they would over a device's buffers.
        using var burstEnd = new Barrier(performances.Length + 1);
        var readers = performances.Select((messages, device) => new Thread(() =>
        {
            try
            {
                foreach (var burst in messages.Chunk(BurstMessages))
                {
                    foreach (var message in burst) rig.Scene.Midi.Deliver(device, message);
                    burstEnd.SignalAndWait();
                }
            }
            catch (Exception e)
            {
                failures.Enqueue(e);
            }
            finally
            {
                burstEnd.RemoveParticipant();
            }
        }) { IsBackground = true }).ToArray();

        foreach (var reader in readers) reader.Start();
        while (readers.Any(r => r.IsAlive))
        {
            burstEnd.SignalAndWait();
            rig.Step();
            rig.Listen((double)PianoSceneRig.BufferFrames / PianoSceneRig.Rate);
            // The recorder's take is walked on the main thread while the floods go on.
            _ = rig.Piano.Recorder.LastTake;
        }
        foreach (var reader in readers) reader.Join();
        rig.Step();

        Assert.Empty(failures);
        Assert.Equal(0, offTheMainThread);
        Assert.Equal(performances.Sum(p => p.Count(m => m.Kind is MidiMessageKind.NoteOn or MidiMessageKind.NoteOff)), told);
        Assert.DoesNotContain(rig.TakeLog(), e => e.Level == LogLevel.Error);
        var take = rig.Piano.Recorder.LastTake!;
        Assert.Equal(2 * NotesPerKeyboard, take.Notes.Count);
        var onTheKeys = performances.SelectMany(p => p).Count(m => m.Kind == MidiMessageKind.NoteOn && m.Data1 is >= LowestKey and <= HighestKey);
        Assert.Equal(onTheKeys, rig.Piano.Recorder.Recording.Presses.Count);

        rig.Host.RunFor(1f);
        // A note still held would end at the moment the take is asked for.
        Assert.Equal(take.Notes, rig.Piano.Recorder.LastTake!.Notes);
        Assert.All(keys.Zip(rests), pair => Assert.True(Tilt(rig, pair.First.Name, pair.Second) < 0.1, $"{pair.First.Name} is still down"));

        // The band holds no key of the floods: one key alone reads as its own chord.
        rig.Scene.Midi.Deliver(0, MidiMessage.NoteOn(0, 62, 80));
        rig.Step();
        Assert.Equal("D4maj", rig.Piano.Band.Chord.ToString());
        Assert.Equal("Chord: D major", rig.Node("BandChord").GetComponent<UiText>()!.Text);
        rig.Scene.Midi.Deliver(0, MidiMessage.NoteOff(0, 62));
        rig.Piano.Band.SwitchOff();

        var lastSecond = rig.Listen(6)[^PianoSceneRig.Rate..];
        Assert.True(PianoSceneRig.Loudest(lastSecond) < 1e-4, $"the live synthesizer still sounds after every release ({PianoSceneRig.Loudest(lastSecond)})");
        Assert.Equal(0, rig.Piano.LiveSynth.Synthesizer!.ActiveVoiceCount);
    }

    // Harmonic shares of C4 over the last 250 ms of the rendered sound.
    private static double[] Profile(float[] sound) =>
        AudioProbe.HarmonicProfile(sound[^(PianoSceneRig.Rate / 4)..], PianoSceneRig.Rate, AudioProbe.KeyFrequency(60), 12);

    private static double[] NoteAfter(PianoSceneRig rig, Action programChange, bool fromAReader)
    {
        programChange();
        var note = MidiMessage.NoteOn(0, 60, 100);
        if (fromAReader) FromAReader(rig, note);
        else rig.Piano.LiveSynth.TriggerAttack(new VeltoNote(60), 100);
        var profile = Profile(rig.Listen(0.35));
        rig.Piano.LiveSynth.TriggerReleaseAll(true);
        rig.Scene.Midi.Deliver(0, MidiMessage.NoteOff(0, 60));
        rig.Step();
        rig.Listen(1.5);
        return profile;
    }

    [Fact]
    public void AProgramChangeSoundsAtOnceAndTheSelectorFollowsWhenItOffersTheInstrument()
    {
        var rig = Rig();
        var selector = rig.Piano.Instruments;
        var violinMask = selector.SelectedMasks[Array.IndexOf(selector.MaskPrograms, (int)MidiInstrumentCode.Violin)];
        const int guitar = 25;
        Assert.DoesNotContain(guitar, selector.MaskPrograms);

        var piano = NoteAfter(rig, () => { }, fromAReader: true);
        var violin = NoteAfter(rig, () =>
        {
            FromAReader(rig, MidiMessage.ProgramChange(0, (int)MidiInstrumentCode.Violin));
            // Heard before any frame; shown in the next one.
            Assert.Equal(0, selector.SelectedProgram);
        }, fromAReader: true);
        Assert.Equal((int)MidiInstrumentCode.Violin, selector.SelectedProgram);
        Assert.Equal(selector.SelectedImage, violinMask.Sprite);
        Assert.Equal((int)MidiInstrumentCode.Violin, rig.Scene.Settings.GetInt(InstrumentPicker.ClickInstrumentIdKey));

        rig.Tap("RecordButton");
        var guitarFromMidi = NoteAfter(rig, () => FromAReader(rig, MidiMessage.ProgramChange(3, guitar)), fromAReader: true);
        rig.Tap("RecordButton");
        Assert.Equal((int)MidiInstrumentCode.Violin, selector.SelectedProgram);
        Assert.Equal(guitar, rig.Piano.Recorder.LastTake!.Program);

        var violinPlain = NoteAfter(rig, () => rig.Piano.LiveSynth.SetInstrument(MidiInstrumentCode.Violin), fromAReader: false);
        var guitarPlain = NoteAfter(rig, () => rig.Piano.LiveSynth.SetInstrument(guitar), fromAReader: false);

        Assert.True(AudioProbe.Distance(violin, violinPlain) < 0.05, $"the violin from MIDI differs from a plain program change ({AudioProbe.Distance(violin, violinPlain):F3})");
        Assert.True(AudioProbe.Distance(guitarFromMidi, guitarPlain) < 0.05, $"program {guitar} from MIDI differs from a plain program change ({AudioProbe.Distance(guitarFromMidi, guitarPlain):F3})");
        Assert.True(AudioProbe.Distance(piano, violin) > 0.15, "the program change did not reach the note after it");
        Assert.True(AudioProbe.Distance(piano, guitarFromMidi) > 0.15 && AudioProbe.Distance(violin, guitarFromMidi) > 0.15, "program 25 sounds like another instrument");
    }

    [Fact]
    public void AProgramChangeWhileTheKeyboardIsOffChangesNothing()
    {
        var rig = Rig();
        rig.Tap("PowerButton");
        FromAReader(rig, MidiMessage.ProgramChange(0, (int)MidiInstrumentCode.Flute));
        rig.Tap("PowerButton");
        Assert.Equal(0, rig.Piano.Instruments.SelectedProgram);
    }
}

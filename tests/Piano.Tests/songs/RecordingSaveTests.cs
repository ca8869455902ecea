/*
 * Records a performance on the full headless piano and checks the take in memory, the saved MIDI
 * file and the notices shown to the player. StartRecording presses the record button and sets the
 * zero point that Now counts from, so it must run before any helper that takes a time.
 * PlayPerformance then plays four notes and returns what the file should contain, and
 * StopRecording ends the take. Files go to a temporary folder or to the saver's own folder.
 */
using Piano.Music;
using Piano.Platform;
using Piano.Songs;
using Piano.Sound.Midi;
using Piano.Tests.Scenes;

namespace Piano.Tests.Songs;

/// <summary>
/// A performance played on the headless piano while the recorder records, saved as a MIDI file and
/// read back: notes, times, velocities and the instrument survive the trip.
/// </summary>
public sealed class RecordingSaveTests : IDisposable
{
    // Frames of a binary fraction of a second keep the stepped clock exact; a quarter second is 16 frames.
    private const float Frame = 1f / 64;
    /// <summary>
    /// Shorter than one frame (about 0.0156 s), so a note that lands a frame early or late fails
    /// the comparison.
    /// </summary>
    private const double Tolerance = 0.010;
    /// <summary>
    /// Given to the instrument picker before recording and expected back as the program number in
    /// the saved file.
    /// </summary>
    private const int Violin = 40;

    private readonly PianoSceneRig _rig = new();
    private readonly string _folder = Directory.CreateTempSubdirectory("velto-take-").FullName;
    private double _start;

    /// <summary>
    /// xUnit makes a new instance for each test and disposes it afterwards, so each test has its
    /// own folder.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private double Now => _rig.Host.Clock.RealTime - _start;

    private RecordingSaver Saver => _rig.Piano.OwnMusic.Saver;

    private Recording Recording => _rig.Piano.Recorder.Recording;

    /// <summary>Steps so that input queued now lands in the frame at <paramref name="time"/> after the recording started.</summary>
    private void StepUntilJustBefore(double time)
    {
        while (Now + Frame < time - 1e-6) _rig.Host.Step(Frame);
    }

    private void StartRecording()
    {
        // The instrument is chosen before the record button is pressed, so the take has it from
        // its first note.
        _rig.Host.RunFor(0.5f, Frame);
        _rig.Piano.Instruments.InstrumentChanedController(Violin);
        var record = _rig.PointOf("RecordButton");
        _rig.Host.PointerDown(record);
        _rig.Host.Step(Frame);
        // Read after the step that handles the press, because recording begins on the press and
        // not on the release. The release is only queued here and is handled by the next step.
        _start = _rig.Host.Clock.RealTime;
        _rig.Host.PointerUp(record);
        Assert.True(Recording.IsRecording);
    }

    /// <summary>
    /// The tap's press lands in the frame at the given time, counted from the start of the
    /// recording.
    /// </summary>
    private void StopRecording(double at)
    {
        StepUntilJustBefore(at);
        _rig.Tap("RecordButton");
        Assert.False(Recording.IsRecording);
    }

    /// <summary>Z and X by computer key, Key7 by the mouse, and a key sent with its own velocity as a MIDI keyboard sends it.</summary>
    private (int Key, int Velocity, double Start, double End)[] PlayPerformance()
    {
        // The expected key numbers follow the current octave: Z is its first key, X is two
        // semitones up and Key7 is seven up.
        var baseKey = 12 * _rig.Piano.Controls.Octave;
        StepUntilJustBefore(0.25);
        _rig.Host.KeyDown(Key.Z);
        StepUntilJustBefore(0.5);
        _rig.Host.PointerDown(_rig.PointOf("Key7"));
        StepUntilJustBefore(0.75);
        _rig.Host.KeyUp(Key.Z);
        StepUntilJustBefore(1.0);
        _rig.Host.PointerUp(_rig.PointOf("Key7"));
        StepUntilJustBefore(1.25);
        _rig.Host.KeyDown(Key.X);
        StepUntilJustBefore(1.5);
        _rig.Host.KeyUp(Key.X);
        StepUntilJustBefore(1.75);
        // Host input waits for the next step, but a direct synth call acts at once, so the clock
        // must first be stepped onto 1.75 itself. The release at 2.0 needs the same.
        _rig.Host.Step(Frame);
        _rig.Piano.LiveSynth.TriggerAttack(new VeltoNote(72), 64);
        StepUntilJustBefore(2.0);
        _rig.Host.Step(Frame);
        _rig.Piano.LiveSynth.TriggerRelease(new VeltoNote(72));
        // Listed by start time, because the test pairs these with the file's notes by position.
        return new[]
        {
            (baseKey, 100, 0.25, 0.75),
            (baseKey + 7, 100, 0.5, 1.0),
            (baseKey + 2, 100, 1.25, 1.5),
            (72, 64, 1.75, 2.0),
        };
    }

    [Fact]
    public void ASavedRecordingReadsBackWithItsNotesTimesVelocitiesAndInstrument()
    {
        StartRecording();
        var played = PlayPerformance();
        StopRecording(2.5);

        var path = Path.Combine(_folder, "take.mid");
        var (saved, message) = Saver.SaveTo(path);
        Assert.True(saved, message);
        var song = MidiFileReader.Read(File.ReadAllBytes(path));

        Assert.Equal(new[] { (0, Violin) }, song.Programs);
        // Zip stops at the shorter list, so without this check a missing or extra note would go
        // unnoticed.
        Assert.Equal(played.Length, song.Notes.Count);
        foreach (var (expected, note) in played.Zip(song.Notes))
        {
            Assert.Equal((0, expected.Key, expected.Velocity), (note.Channel, note.Key, note.Velocity));
            Assert.InRange(note.Start, expected.Start - Tolerance, expected.Start + Tolerance);
            Assert.InRange(note.End, expected.End - Tolerance, expected.End + Tolerance);
        }
    }

    [Fact]
    public void TheSaveButtonWritesADatedFileIntoTheRecordingsFolderAndSaysWhere()
    {
        // A fixed clock makes the file names and the title predictable, and it puts both saves in
        // the same second.
        Saver.Now = () => new DateTime(2026, 12, 23, 22, 10, 5);
        StartRecording();
        PlayPerformance();
        StopRecording(2.5);

        _rig.Tap("SaveButton");
        _rig.Tap("SaveButtonCam2");

        var folder = Path.Combine(_rig.Piano.OwnMusic.Saver.Folder);
        var first = Path.Combine(folder, "recording-2026-12-23-221005.mid");
        // The first name is already taken, so the second save adds -2 instead of overwriting the
        // file.
        var second = Path.Combine(folder, "recording-2026-12-23-221005-2.mid");
        Assert.True(File.Exists(first));
        Assert.Equal(File.ReadAllBytes(first), File.ReadAllBytes(second));
        Assert.Equal("Recording 23 Dec 2026 22:10:05", MidiFileReader.Read(File.ReadAllBytes(first)).Title);
        Assert.Equal($"Recording saved: {second}", _rig.Piano.OwnMusic.Notice.Shown);
        // No temporary file may remain beside the finished ones.
        Assert.Empty(Directory.GetFiles(folder, "*.part"));
    }

    [Fact]
    public void SavingBeforeAnythingWasRecordedSaysSoAndWritesNothing()
    {
        _rig.Host.RunFor(0.5f, Frame);
        _rig.Tap("SaveButton");
        Assert.Equal(RecordingSaver.NothingRecorded, _rig.Piano.OwnMusic.Notice.Shown);
        // The folder may not exist yet, and listing a missing folder would throw, so its existence
        // is tested first.
        Assert.False(Directory.Exists(Saver.Folder) && Directory.EnumerateFiles(Saver.Folder).Any());
    }

    [Fact]
    public void SavingDuringARecordingKeepsWhatWasPlayedSoFarWithHeldNotesEndingNow()
    {
        StartRecording();
        StepUntilJustBefore(0.25);
        _rig.Host.KeyDown(Key.Z);
        StepUntilJustBefore(1.0);
        // Lands the clock exactly on 1.0 while Z is still down, so the held note should run from
        // 0.25 to 1.0.
        _rig.Host.Step(Frame);

        var take = _rig.Piano.Recorder.LastTake!;
        var note = Assert.Single(take.Notes);
        Assert.Equal((0.25, 1.0), (Math.Round(note.Start, 3), Math.Round(note.End, 3)));
        Assert.True(Recording.IsRecording);
    }

    [Fact]
    public void AFloodOfNotesFillsATakeToItsCapAndTheWindowSaysSo()
    {
        StartRecording();
        var notes = _rig.Piano.LiveSynth.OnNotePlayed;
        for (var i = 0; i < Recording.MaxNotes; i++)
        {
            // Velocity 0 ends the note, so each turn adds one complete note, on keys 48 to 71 in
            // rotation. No frame is stepped, so they all share one moment.
            notes.Fire(48 + i % 24, 100);
            notes.Fire(48 + i % 24, 0);
        }
        // Exactly MaxNotes notes still fit; only the next one is too many.
        Assert.Null(_rig.Piano.OwnMusic.Notice.Shown);

        notes.Fire(60, 100);
        notes.Fire(60, 0);
        notes.Fire(61, 100);

        Assert.Equal(Recording.FullMessage, _rig.Piano.OwnMusic.Notice.Shown);
        // Two notes came after the cap, 60 and 61, but the message is logged once.
        Assert.Single(_rig.Scene.Log.Entries, e => e.Message == Recording.FullMessage);
        // The presses a replay repeats stop at as many.
        var key = _rig.Piano.Piano.Keys[0];
        // Presses are counted apart from notes, so they are filled to the cap on their own before
        // the tap on Key7 is refused.
        for (var i = 0; i < Recording.MaxNotes; i++) key.RecordController();
        _rig.Tap("Key7");
        Assert.Equal(Recording.MaxNotes, Recording.Presses.Count);
        Assert.DoesNotContain(Recording.Presses, p => p.Key.Node.Name == "Key7");
        StopRecording(Now + 0.1);
        // Stopping a full take keeps all its notes and adds none of the refused ones.
        Assert.Equal(Recording.MaxNotes, Saver.Recorder!.LastTake!.Notes.Count);
    }
}

/*
 * Tests a Recorder on a headless scene: what it stores from key presses, how it replays them, and
 * which icons and play hit areas it switches. RecorderRig adds two keys, a keyboard, four buttons
 * and the recorder to a PracticeRig, and each test builds its own. Buttons are fired directly
 * through Trigger, while taps on keys go through the host's pointer input and need a stepped frame
 * to land. Time moves only when the host is stepped, in quarter-second frames, so press times and
 * journal lines can be compared exactly.
 */
using Piano.Keyboard;
using Piano.Platform;
using Piano.Songs;
using Recorder = Piano.Songs.Recorder;

namespace Piano.Tests.Songs;

public class RecorderTests
{
    private sealed class RecorderRig
    {
        public readonly PracticeRig Rig = new();
        public readonly PianoKey A, B;
        public readonly PushButton RecordButton, RecordUpButton, PlayButton, PlayUpButton;
        public readonly Recorder Recorder;
        public readonly Piano.Keyboard.Keyboard Keyboard;

        public RecorderRig()
        {
            var scene = Rig.Scene;
            A = Rig.AddKey("A", keyCode: Key.Z);
            B = Rig.AddKey("B", keyCode: Key.X);
            Keyboard = scene.CreateNode("Keyboard").AddComponent<Piano.Keyboard.Keyboard>(k => k.Keys = new List<PianoKey> { A, B });
            RecordButton = Button("Record");
            RecordUpButton = Button("RecordUp");
            PlayButton = Button("Play");
            PlayUpButton = Button("PlayUp");
            var normal = scene.CreateNode("Normal");
            var top = scene.CreateNode("Top");
            Recorder = scene.CreateNode("Recorder").AddComponent<Recorder>(r =>
            {
                r.RecordButton = RecordButton;
                r.RecordUpButton = RecordUpButton;
                r.PlayButton = PlayButton;
                r.PlayUpButton = PlayUpButton;
                r.RecordClosedObjects = normal.CreateChild("RecordClosed");
                r.RecordOpenedObjects = normal.CreateChild("RecordOpened");
                r.PlayButtonIcon = normal.CreateChild("PlayIcon");
                r.PauseButtonIcon = normal.CreateChild("PauseIcon");
                r.RecordTopClosedObjects = top.CreateChild("RecordClosed");
                r.RecordTopOpenedObjects = top.CreateChild("RecordOpened");
                r.PlayTopButtonIcon = top.CreateChild("PlayIcon");
                r.PauseTopButtonIcon = top.CreateChild("PauseIcon");
                // Both play hit areas start disabled, which gives the tests a known state: a
                // recording with presses must turn them on, and one without presses must leave
                // them off.
                r.PlayHitArea = PlayButton.Node.AddComponent<BoxHitArea>(h => h.Enabled = false);
                r.PlayTopHitArea = PlayUpButton.Node.AddComponent<BoxHitArea>(h => h.Enabled = false);
            });
            // Both keys share the recorder's own Recording, so a pointer press on either one lands
            // in the list that the tests read back.
            A.Recording = B.Recording = Recorder.Recording;
            // Hides the recording and pause halves of the four icon pairs, so the rig starts in
            // the idle look that Looks reports as four times false.
            foreach (var look in new[] { Recorder.RecordOpenedObjects!, Recorder.RecordTopOpenedObjects!, Recorder.PauseButtonIcon!, Recorder.PauseTopButtonIcon! })
                look.SetActive(false);
            Rig.Host.Step(PracticeRig.Frame);
        }

        /// <summary>
        /// Places the button three units above the key row, away from the points where the keys are
        /// tapped.
        /// </summary>
        private PushButton Button(string name)
        {
            var node = Rig.Scene.CreateNode(name);
            node.LocalPosition = new System.Numerics.Vector3(0, 3, 0);
            return node.AddComponent<PushButton>();
        }

        /// <summary>Which looks show: record opened (normal, top), pause icon (normal, top).</summary>
        public (bool, bool, bool, bool) Looks() =>
            (Recorder.RecordOpenedObjects!.ActiveSelf && !Recorder.RecordClosedObjects!.ActiveSelf,
             Recorder.RecordTopOpenedObjects!.ActiveSelf && !Recorder.RecordTopClosedObjects!.ActiveSelf,
             Recorder.PauseButtonIcon!.ActiveSelf && !Recorder.PlayButtonIcon!.ActiveSelf,
             Recorder.PauseTopButtonIcon!.ActiveSelf && !Recorder.PlayTopButtonIcon!.ActiveSelf);

        /// <summary>
        /// Stops one frame early because Tap queues the pointer and then steps, so the press lands
        /// in the frame that reads realTime. The release takes one more frame and leaves the clock
        /// at realTime + 0.25, so two taps must be at least 0.5 s apart to keep their times.
        /// </summary>
        public void TapAt(PianoKey key, float realTime)
        {
            Rig.RunUntil(realTime - PracticeRig.Frame);
            Rig.Tap(key);
        }

        /// <summary>
        /// Times are seconds from the start of the recording, all multiples of the 0.25 s frame.
        /// The closest pair, 1.5 and 2.0, is just the two frames that TapAt needs.
        /// </summary>
        public RecordedPress[] Example => [new(1.5, A), new(2.0, B), new(4.0, A)];

        /// <summary>Records <see cref="Example"/> by touch: REC, the presses at their times, REC.</summary>
        public void RecordExample()
        {
            // Triggering a button does not step the clock, so this reading is also the recording's
            // zero point.
            var start = Rig.Clock.RealTime;
            RecordButton.Trigger();
            foreach (var press in Example) TapAt(press.Key, start + (float)press.At);
            RecordButton.Trigger();
            Assert.Equal(Example, Recorder.Recording.Presses);
        }
    }

    [Fact]
    public void PointerPressesFromARealTimeClockRecordDelaysAndKeysAlsoWhileTheKeyboardIsOff()
    {
        var r = new RecorderRig();
        r.Rig.Clock.TimeScale = 0.5f; // the recording clock is real time
        r.Rig.RunUntil(10f);
        r.RecordButton.Trigger();
        // Looks gives true for a pair only when the active icon is on and its counterpart is off,
        // so this covers both halves of both views.
        Assert.Equal((true, true, false, false), r.Looks());

        r.TapAt(r.A, 11.5f);
        r.TapAt(r.B, 12.0f);
        r.TapAt(r.A, 14.0f);
        r.RecordUpButton.Trigger(); // the other view's button stops: one shared counter

        Assert.False(r.Keyboard.IsActive);
        Assert.False(r.Recorder.Recording.IsRecording);
        // Presses at 11.5, 12 and 14 after a start at 10 give 1.5, 2 and 4. Had the recorder used
        // game time, the half-speed clock would have halved them.
        Assert.Equal(r.Example, r.Recorder.Recording.Presses);
        Assert.Equal((false, false, false, false), r.Looks());
        Assert.True(r.Recorder.PlayHitArea!.Enabled && r.Recorder.PlayTopHitArea!.Enabled);
        // Checked separately because Looks also gives false when both icons of a pair are hidden.
        Assert.True(r.Recorder.PlayButtonIcon!.ActiveSelf && r.Recorder.PlayTopButtonIcon!.ActiveSelf);
    }

    /// <summary>
    /// At scale 1 the waits are the gaps between the recorded times, 1.5, 0.5 and 2 s, and each key
    /// is held as long as the wait before it: A from 1.5 to 3, B from 2 to 2.5, A from 4 to 6. At
    /// scale 2 the waits shrink to 0.75, 0.25 and 1 real second but the holds keep their length, so
    /// the first A ends at 2.25, after the second went down at 2.
    /// </summary>
    [Theory]
    [InlineData(1f, new[] { "1.5 down A", "2 down B", "2.5 up B", "3 up A", "4 down A", "6 up A" })]
    // Waits run on game time, holds on real time: at double speed the second A comes while the first is held.
    [InlineData(2f, new[] { "0.75 down A", "1 down B", "1.5 up B", "2 down A", "2.25 up A", "4 up A" })]
    public void ReplayPressesEachKeyAfterItsDelayAndHoldsItForThatDelay(float timeScale, string[] expected)
    {
        var r = new RecorderRig();
        r.RecordExample();
        r.Rig.Clock.TimeScale = timeScale;
        var start = r.Rig.Clock.RealTime;
        var journal = r.Rig.Journal(() => start);

        r.PlayUpButton.Trigger();
        Assert.True(r.Recorder.IsPlaying);
        Assert.Equal((false, false, true, true), r.Looks());
        while (journal.Count(e => e.EndsWith("down A")) < 2) r.Rig.Host.Step(PracticeRig.Frame);

        // Replay counts as over once the last key goes down, although that key is still held.
        Assert.False(r.Recorder.IsPlaying);
        Assert.Equal(3, r.Recorder.NextPress);
        Assert.Equal((false, false, false, false), r.Looks());
        // Seven seconds reach past the last release, at 6 s in the slower case, so the journal is
        // complete before it is compared.
        r.Rig.RunUntil(start + 7f);
        Assert.Equal(expected, journal);
    }

    [Fact]
    public void PlayWhileRecordingOnlyShowsThePlayIconsAndTheRecordingGoesOn()
    {
        var r = new RecorderRig();
        r.RecordButton.Trigger();
        r.Rig.Tap(r.A);
        r.PlayButton.Trigger();
        r.Rig.Tap(r.B);

        Assert.True(r.Recorder.Recording.IsRecording);
        Assert.False(r.Recorder.IsPlaying);
        Assert.Equal((true, true, false, false), r.Looks());
        Assert.Equal([r.A, r.B], r.Recorder.Recording.Presses.Select(p => p.Key));
    }

    [Fact]
    public void RecordDuringReplayStopsItAndStartsAnEmptyRecordingAtOnce()
    {
        var r = new RecorderRig();
        r.RecordExample();
        var journal = r.Rig.Journal(() => 0f);
        r.PlayButton.Trigger();
        r.Rig.Host.Step(PracticeRig.Frame); // the first step is still waiting out its 1.5 s

        r.RecordButton.Trigger();
        Assert.False(r.Recorder.IsPlaying);
        Assert.True(r.Recorder.Recording.IsRecording);
        // The old presses must be gone at once, with no frame stepped since the trigger.
        Assert.Empty(r.Recorder.Recording.Presses);
        Assert.Equal(0, r.Recorder.NextPress);

        // Three seconds run well past the 1.5 s wait, so a step that had survived the stop would
        // show up in the journal.
        r.Rig.Host.RunFor(3f, PracticeRig.Frame);
        Assert.Empty(journal); // the waiting step pressed nothing
        Assert.Empty(r.Rig.Scene.Log.Entries);
    }

    [Fact]
    public void PlayDuringReplayStopsItAndPlayAgainStartsFromTheFirstPair()
    {
        var r = new RecorderRig();
        r.RecordExample();
        var start = r.Rig.Clock.RealTime;
        var journal = r.Rig.Journal(() => start);
        r.PlayButton.Trigger();
        r.Rig.Host.RunFor(1.75f, PracticeRig.Frame); // A pressed at 1.5, B still waiting

        r.PlayButton.Trigger();
        Assert.False(r.Recorder.IsPlaying);
        // Stopping moves the position to the end of the three presses, although only the first was
        // played.
        Assert.Equal(3, r.Recorder.NextPress);
        // The journal's origin lambda captures this variable, so assigning it makes later entries
        // count from the second replay.
        start = r.Rig.Clock.RealTime;
        journal.Clear();
        r.PlayUpButton.Trigger();
        Assert.Equal(0, r.Recorder.NextPress);
        r.Rig.Host.RunFor(1.5f, PracticeRig.Frame);

        Assert.Equal("1.5 down A", journal.Last());
        // B's cancelled wait would have ended 0.25 s into this replay, and its new turn comes only
        // at 2 s, so a B here could only be left over from the first replay.
        Assert.DoesNotContain(journal, e => e.EndsWith("down B"));
    }

    [Fact]
    public void ShortcutAndReplayPressesAreNotRecorded()
    {
        var r = new RecorderRig();
        r.RecordButton.Trigger();
        // Z is the KeyCode given to A, so this is the computer-key route rather than a pointer
        // press.
        r.Rig.Host.KeyDown(Key.Z);
        r.Rig.Host.Step(PracticeRig.Frame);
        r.Rig.Host.KeyUp(Key.Z);
        r.Rig.Host.Step(PracticeRig.Frame);
        r.B.PressFor(0.25f);
        r.Rig.Host.RunFor(1f, PracticeRig.Frame);
        Assert.Empty(r.Recorder.Recording.Presses);

        // A pointer tap in the same recording does count, which shows that the list was empty
        // because of how the keys were pressed and not because recording had stopped.
        r.Rig.Tap(r.B);
        Assert.Same(r.B, Assert.Single(r.Recorder.Recording.Presses).Key);
    }

    [Fact]
    public void RecordingWithoutPressesLeavesThePlayButtonsAsTheyWere()
    {
        var r = new RecorderRig();
        r.RecordUpButton.Trigger();
        r.Rig.Host.RunFor(1f, PracticeRig.Frame);
        r.RecordButton.Trigger();

        Assert.False(r.Recorder.Recording.IsRecording);
        Assert.False(r.Recorder.PlayHitArea!.Enabled || r.Recorder.PlayTopHitArea!.Enabled);
        // Trigger bypasses the disabled hit area, so the recorder itself must cope with an empty
        // list.
        r.PlayButton.Trigger();
        Assert.False(r.Recorder.IsPlaying); // an empty recording replays nothing and stops at once
        Assert.Equal(0, r.Recorder.NextPress);
    }
}

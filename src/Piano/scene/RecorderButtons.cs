/*
 * Sets up the recorder's buttons for two rows, the top one and the one whose names end in Cam2,
 * and gives both to a single Recorder. Build first makes the marks for each state, then puts them
 * in the starting state, and last creates the Recorder with references to them. Save buttons are
 * not given to the Recorder but returned for the caller to connect.
 */
using System.Numerics;
using Piano.Keyboard;
using Piano.Platform;
using Piano.Songs;
using Piano.Sound;

namespace Piano.Scenes;

/// <summary>The recorder's record, play and save buttons in both rows, with their looks and icons.</summary>
public static class RecorderButtons
{
    private static readonly Color Idle = new(0.35f, 0.06f, 0.06f);
    private static readonly Color Recording = new(1f, 0.15f, 0.12f);
    private static readonly Color PlayIcon = new(0.3f, 0.9f, 0.45f);
    private static readonly Color StopIcon = new(0.95f, 0.95f, 0.95f);

    public static (Recorder Recorder, PushButton[] SaveButtons) Build(Scene scene, BodyButtons buttons, VeltoSynth liveSynth)
    {
        var record = buttons["RecordButton"];
        var play = buttons["PlayButton"];
        var recordFront = buttons["RecordButtonCam2"];
        var playFront = buttons["PlayButtonCam2"];
        // Top row first, then Cam2, the same order as looks and icons below.
        var save = new[] { buttons.Push("SaveButton"), buttons.Push("SaveButtonCam2") };

        // Index 0 is the top row and index 1 the Cam2 row, which the wiring below relies on.
        // ToArray matters: Select is lazy, so without it each pass would call Mark again, and the
        // looks hidden below would not be the ones the Recorder gets.
        var looks = new[] { record, recordFront }.Select(b => (
            Closed: buttons.Mark(b, b.Node.Name + "IdleLook", new Vector3(0.22f, 0.02f, 0.22f), Idle),
            Opened: buttons.Mark(b, b.Node.Name + "RecordingLook", new Vector3(0.34f, 0.03f, 0.34f), Recording))).ToArray();
        var icons = new[] { play, playFront }.Select(b => (
            Play: buttons.Mark(b, b.Node.Name + "PlayIcon", new Vector3(0.14f, 0.03f, 0.26f), PlayIcon),
            Pause: buttons.Mark(b, b.Node.Name + "StopIcon", new Vector3(0.22f, 0.03f, 0.22f), StopIcon))).ToArray();

        // Nothing is recorded yet: the record buttons show their idle look and the play buttons cannot be pressed.
        foreach (var (_, opened) in looks) opened.SetActive(false);
        foreach (var (playIcon, pauseIcon) in icons)
        {
            playIcon.SetActive(false);
            pauseIcon.SetActive(false);
        }
        var playHit = play.Node.GetComponent<BoxHitArea>()!;
        var playFrontHit = playFront.Node.GetComponent<BoxHitArea>()!;
        // Hiding the icons does not stop presses, so the hit areas are switched off too. The
        // Recorder receives both areas so that it can switch them on.
        playHit.Enabled = false;
        playFrontHit.Enabled = false;

        var top = buttons.Push("RecordButton");
        var topPlay = buttons.Push("PlayButton");
        var front = buttons.Push("RecordButtonCam2");
        var frontPlay = buttons.Push("PlayButtonCam2");
        var recorder = scene.CreateNode("Recorder").AddComponent<Recorder>(r =>
        {
            r.Synth = liveSynth;
            r.RecordButton = front;
            r.PlayButton = frontPlay;
            r.RecordUpButton = top;
            r.PlayUpButton = topPlay;
            // The fields without Top in their names take the Cam2 row, hence index 1; those with
            // Top take index 0. Mixing them would change the look of one row when the other is
            // meant.
            r.RecordClosedObjects = looks[1].Closed;
            r.RecordOpenedObjects = looks[1].Opened;
            r.PlayButtonIcon = icons[1].Play;
            r.PauseButtonIcon = icons[1].Pause;
            r.RecordTopClosedObjects = looks[0].Closed;
            r.RecordTopOpenedObjects = looks[0].Opened;
            r.PlayTopButtonIcon = icons[0].Play;
            r.PauseTopButtonIcon = icons[0].Pause;
            r.PlayHitArea = playFrontHit;
            r.PlayTopHitArea = playHit;
        });
        return (recorder, save);
    }
}

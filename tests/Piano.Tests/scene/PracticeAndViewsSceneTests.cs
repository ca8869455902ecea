/*
 * Checks features that span several parts of the scene: recording and replay, the note guide, the
 * camera views and takes, and typed colours. Started gives a rig that has run past its start-up,
 * and PressKey and TypeColourCode perform the input that several steps need. Results are read from
 * the scene's nodes, materials and camera after enough simulated time for a blend or glide to end.
 * The colour tests start a second rig on the same folder to see what was stored.
 */
using System.Numerics;
using Piano.Platform;
using Piano.Songs;
using Piano.Tests.Songs;
using Piano.Views;

namespace Piano.Tests.Scenes;

/// <summary>The recorder, the note guide, the camera views and the colours as the scene wires them.</summary>
public sealed class PracticeAndViewsSceneTests : IDisposable
{
    private readonly string _settings = Directory.CreateTempSubdirectory("velto-scene-").FullName;

    public void Dispose() => Directory.Delete(_settings, recursive: true);

    /// <summary>
    /// Takes the folder as an argument so that a test can call it twice with the same one; the
    /// second call then acts as a restart with the stored settings.
    /// </summary>
    private static PianoSceneRig Started(string settings)
    {
        var rig = new PianoSceneRig(settings);
        rig.Host.RunFor(2.2f);
        return rig;
    }

    /// <summary>
    /// Down and up get a frame each. Without the step between them, both would reach the scene in
    /// the same frame and the press could go unnoticed.
    /// </summary>
    private static void PressKey(PianoSceneRig rig, string key)
    {
        var point = rig.PointOf(key);
        rig.Host.PointerDown(point);
        rig.Host.Step();
        rig.Host.PointerUp(point);
        rig.Host.Step();
    }

    [Fact]
    public void ARecordingMadeWithTheBodyButtonsReplaysOnTheSameKeys()
    {
        var rig = Started(_settings);
        var playHit = rig.Node("PlayButtonCam2").GetComponent<BoxHitArea>()!;
        // With nothing recorded there is nothing to replay, so the button must not react yet. It
        // is checked again after the recording, when it has to be enabled.
        Assert.False(playHit.Enabled);

        rig.Tap("RecordButton");
        // The pause before the first key is part of the recording: the replay must wait about as
        // long before its first press, as the last timing check asks.
        rig.Host.RunFor(0.3f);
        PressKey(rig, "Key4");
        rig.Host.RunFor(0.5f);
        PressKey(rig, "Key7");
        // Recording was started with the other record button, so this also shows that both switch
        // the same recorder.
        rig.Tap("RecordButtonCam2");

        var recorded = rig.Piano.Recorder.Recording.Presses;
        Assert.Equal(2, recorded.Count);
        Assert.Same(rig.Node("Key7"), recorded[1].Key.Node);
        Assert.True(playHit.Enabled);

        var presses = new List<(int Key, float At)>();
        // Subscribed only now, after the recording is over, so the list holds the replay's presses
        // and not the ones made by hand.
        foreach (var key in rig.Piano.Keyboard.Keys) key.OnTrigger.Subscribe(id => presses.Add((id, rig.Host.Clock.Time)));
        var start = rig.Host.Clock.Time;
        rig.Tap("PlayButtonCam2");
        rig.Host.RunFor(2f);

        Assert.Equal(new[] { 4, 7 }, presses.Select(p => p.Key));
        // Compares the distance between the two presses, which is free of any delay at the start
        // of the replay. It may differ by 0.05 s; the first press, measured from the tap on the
        // button, may come up to 0.1 s late.
        var gap = presses[1].At - presses[0].At;
        var recordedGap = recorded[1].At - recorded[0].At;
        Assert.InRange(gap, recordedGap - 0.05, recordedGap + 0.05);
        Assert.InRange(presses[0].At - start, recorded[0].At - 0.05, recorded[0].At + 0.1);
        Assert.False(rig.Piano.Recorder.IsPlaying);
    }

    /// <summary>
    /// A note lights in every octave the 25 keys hold: 0, 12 and 24 for the first colour, but only
    /// 7 and 19 for the fifth, since 31 is past the last key. The tune begins with the same note
    /// twice, and pressing it in two different octaves moves the guide on both times.
    /// </summary>
    [Fact]
    public void TheGuideLightsTheTunesNotesInTurn()
    {
        var rig = Started(_settings);
        var lamps = rig.Piano.Guide.ButtonRenderer;
        rig.Tap("GuideMenuButton");
        rig.Tap("NoteGuideShowButton");
        rig.Host.Step();
        Assert.Equal(GuideTunes.NoteColors[0], lamps[0].Material.Color);
        Assert.Equal(new[] { "Key0", "Key12", "Key24" }, LitKeys(rig, GuideTunes.NoteColors[0]));

        PressKey(rig, "Key0");
        PressKey(rig, "Key12");
        rig.Host.Step();
        Assert.Equal(GuideTunes.NoteColors[4], lamps[4].Material.Color);
        Assert.NotEqual(GuideTunes.NoteColors[0], lamps[0].Material.Color);
        Assert.Equal(new[] { "Key7", "Key19" }, LitKeys(rig, GuideTunes.NoteColors[4]));
        Assert.Empty(LitKeys(rig, GuideTunes.NoteColors[0]));
    }

    /// <summary>
    /// Finds keys by exact colour, so it serves only for colours that the guide sets without
    /// blending. Names come in keyboard order, which the expected arrays rely on.
    /// </summary>
    private static string[] LitKeys(PianoSceneRig rig, Color color) =>
        rig.Piano.Piano.Keys.Where(k => k.KeyRenderer!.Material.Color == color).Select(k => k.Node.Name).ToArray();

    [Fact]
    public void TheCameraButtonBlendsToPerspectiveAndTheTopViewButtonBackToOrthographic()
    {
        var rig = Started(_settings);
        var camera = rig.Piano.Rig.Camera;

        rig.Tap("CameraButton");
        rig.Host.RunFor(2.5f);
        Assert.Equal(rig.Piano.ViewChanger.Perspective, camera.Projection);
        Assert.True(rig.Node("ViewTwoBar").ActiveSelf);
        Assert.False(rig.Node("ViewOneBar").ActiveSelf);

        rig.Tap("ViewTwoBarViewButton");
        // Going to the top view is given twice the time of the blend above, because the camera
        // also has to arrive at its position, within a thousandth of a unit.
        rig.Host.RunFor(5f);
        Assert.Equal(rig.Piano.ViewChanger.Ortho, camera.Projection);
        Assert.True(Vector3.Distance(rig.Piano.ViewChanger.PianoPosition1, camera.Node.Position) < 1e-3f);
        Assert.True(rig.Node("ViewOneBar").ActiveSelf);
        // The top view brings solfège labels with it; no label button was tapped here.
        Assert.Equal("Do", rig.Piano.Piano.Labels[0].Text);
    }

    [Fact]
    public void TheTakesPanelPagesThroughTheTakesAndGlidesTheRigToTheChosenOne()
    {
        var rig = Started(_settings);
        rig.Tap("ViewTwoBarTakesButton");
        Assert.True(rig.Node("CameraSettingsPanel").ActiveSelf);
        Assert.True(rig.Node("TakeHomeButton").ActiveSelf);

        // The white keys' take is reached by paging on, and the home take's button must disappear
        // as the page turns.
        rig.Tap("CameraTakeNextButton");
        Assert.False(rig.Node("TakeHomeButton").ActiveSelf);
        rig.Tap("TakeWhiteKeysButton");
        rig.Host.RunFor(2f);

        Assert.Equal(1, rig.Piano.Rig.Takes.CurrentTake);
        Assert.False(rig.Node("CameraSettingsPanel").ActiveSelf);
        // The take's marker node gives the target, so moving the marker in the scene needs no
        // change here.
        var marker = rig.Node("WhiteKeysTake");
        Assert.True(Vector3.Distance(marker.Position, rig.Node("CameraRig").Position) < 1e-3f);
    }

    /// <summary>Opens the colour panel on <paramref name="choice"/>, types <paramref name="code"/> into its hex field and presses Enter.</summary>
    private static void TypeColourCode(PianoSceneRig rig, string choice, string hexField, string code)
    {
        rig.Tap("ColorsMenuButton");
        rig.Tap(choice);
        // The picker needs time to open before its hex field can be tapped. That tap has to come
        // before the text, which goes to the field in focus, and Enter then hands the code over.
        rig.Host.RunFor(2.1f);
        rig.Tap(hexField);
        rig.Host.TypeText(code);
        rig.Host.KeyDown(Key.Enter);
        rig.Host.Step();
        rig.Host.KeyUp(Key.Enter);
        rig.Host.Step();
    }

    [Fact]
    public void ATypedKeyColourIsAppliedStoredAndThereAgainAfterARestart()
    {
        var rig = Started(_settings);
        TypeColourCode(rig, "ColorWhiteKeysButton", "ColorPicker1HexField", "ff0000");

        var red = new Color(1f, 0f, 0f, 1f);
        Assert.All(rig.Piano.Piano.WhiteKeyNodes, key => Assert.Equal(red, key.GetComponent<MeshRenderer>()!.Material.Color));
        // The pressed colour follows from the chosen one and is not pure red: the full channel
        // comes down from 1 to 0.85 and the empty ones rise from 0 to 0.15, so a held key still
        // stands out.
        Assert.Equal(new Color(0.85f, 0.15f, 0.15f, 1f), rig.Piano.Piano.Keys[0].PressedColor);

        var again = Started(_settings);
        Assert.All(again.Piano.Piano.WhiteKeyNodes, key => Assert.Equal(red, key.GetComponent<MeshRenderer>()!.Material.Color));
    }

    /// <summary>
    /// The code has the letter z, which is no hex digit. Refusing it must leave three things alone:
    /// the colour on the keys, the stored text and the colour after a restart. The field's
    /// placeholder then tells the player.
    /// </summary>
    [Fact]
    public void ATypedCodeThatIsNotAColourLeavesTheBlackKeysAsTheyWereAndSaysSo()
    {
        var rig = Started(_settings);
        var black = rig.Piano.Piano.BlackKeyNodes[0].GetComponent<MeshRenderer>()!.Material.Color;
        // Read before typing, so the check compares with whatever was stored at that point and
        // does not depend on a particular default.
        var stored = rig.Scene.Settings.GetText(StoredColors.KeyboardBlackColor);
        TypeColourCode(rig, "ColorBlackKeysButton", "ColorPicker3HexField", "zz12");

        Assert.All(rig.Piano.Piano.BlackKeyNodes, key => Assert.Equal(black, key.GetComponent<MeshRenderer>()!.Material.Color));
        Assert.Equal(stored, rig.Scene.Settings.GetText(StoredColors.KeyboardBlackColor));
        Assert.Equal(ColorPicker.CodeNotUnderstood, rig.Node("ColorPicker3HexField").GetComponent<UiInputField>()!.Placeholder);
        var again = Started(_settings);
        Assert.Equal(black, again.Piano.Piano.BlackKeyNodes[0].GetComponent<MeshRenderer>()!.Material.Color);
    }
}

/*
 * Plays the whole piano through its simulated pointer, keyboard and push buttons, and judges it by
 * key events, scene state and the sound it renders. A test starts a rig on its own settings
 * folder, lets a few frames pass so that start-up is done, acts, and then checks. WatchKeys
 * records the order of presses and releases, while Listen and AudioProbe measure what can be
 * heard. Tests about remembering things start a second rig on the same folder, which stands for a
 * restart.
 */
using Piano.Keyboard;
using Piano.Platform;
using Piano.Sound;
using Piano.Tests.Songs;
using Piano.Tests.Sound;

namespace Piano.Tests.Scenes;

/// <summary>The playable piano end to end on the headless host: start-up, slides, shortcuts, controls, songs.</summary>
public sealed class PianoSceneTests : IDisposable
{
    private readonly string _settings = Directory.CreateTempSubdirectory("velto-scene-").FullName;

    public void Dispose() => Directory.Delete(_settings, recursive: true);

    /// <summary>
    /// Hears only what happens after the call, so it comes before the input under test. Presses and
    /// releases go into one list, because the tests compare their order across keys as well as
    /// their number.
    /// </summary>
    private static List<string> WatchKeys(PianoSceneRig rig)
    {
        var events = new List<string>();
        foreach (var key in rig.Piano.Keyboard.Keys)
        {
            key.OnTrigger.Subscribe(id => events.Add($"down {id}"));
            key.OnRelease.Subscribe(id => events.Add($"up {id}"));
        }
        return events;
    }

    [Fact]
    public void StartsSwitchedOnWithTheMenuAndTheStoredInstrument()
    {
        // The values have to be in the folder before the rig is made, as they stand for what an
        // earlier run left behind.
        var store = new SettingsStore(_settings);
        store.SetInt("ClickId", 9);
        store.SetInt("ClickInstrumentId", (int)MidiInstrumentCode.Violin);

        var rig = new PianoSceneRig(_settings);
        rig.Host.Step();
        Assert.True(rig.Piano.Keyboard.IsActive);
        Assert.True(rig.Node("MenuBar").ActiveSelf);
        // After one frame the keyboard is already on but the stored instrument is not yet chosen;
        // it follows within the next 0.15 s. Tests that choose an instrument themselves wait for
        // that first.
        Assert.NotEqual(MidiInstrumentCode.Violin, rig.Piano.Instruments.InstrumentId);

        rig.Host.RunFor(0.15f);
        Assert.Equal(MidiInstrumentCode.Violin, rig.Piano.Instruments.InstrumentId);
        var masks = rig.Piano.Instruments.SelectedMasks;
        // Index 9 is the stored ClickId. The mask there must hold the very same image object as
        // the selected one, and the others the default, so that one choice alone looks chosen.
        Assert.Same(rig.Piano.Instruments.SelectedImage, masks[9].Sprite);
        Assert.All(masks.Where((_, i) => i != 9), m => Assert.Same(rig.Piano.Instruments.DefaultImage, m.Sprite));
        Assert.DoesNotContain(rig.Scene.Log.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// The old key must come up before the new one goes down, so no two keys are held at once
    /// during a slide. The pointer jumps from key 5 to key 7, and key 6, which it never rests on,
    /// stays silent.
    /// </summary>
    [Fact]
    public void SlidingTheHeldPointerPlaysEachKeyInTurnAndHoverPlaysNothing()
    {
        var rig = new PianoSceneRig(_settings);
        rig.Host.StepFrames(3);
        var events = WatchKeys(rig);

        // Moves without pressing: a pointer that only passes over a key must leave the list empty.
        rig.Host.PointerMove(rig.PointOf("Key4"));
        rig.Host.Step();
        Assert.Empty(events);

        rig.Host.PointerDown(rig.PointOf("Key4"));
        rig.Host.Step();
        rig.Host.PointerMove(rig.PointOf("Key5"));
        rig.Host.Step();
        rig.Host.PointerMove(rig.PointOf("Key7"));
        rig.Host.Step();
        rig.Host.PointerUp(rig.PointOf("Key7"));
        rig.Host.Step();

        Assert.Equal(new[] { "down 4", "up 4", "down 5", "up 5", "down 7", "up 7" }, events);
    }

    [Theory]
    [InlineData("Key9", 9)]
    [InlineData("Key13", 13)]
    public void AHeldKeySoundsItsNoteAtTheCurrentOctave(string key, int keyId)
    {
        var rig = new PianoSceneRig(_settings);
        rig.Host.StepFrames(3);
        // Runs the sound on before the press, so that the next measurement holds the key's note
        // and not the start-up.
        rig.Listen(0.2);
        rig.Host.PointerDown(rig.PointOf(key));
        rig.Host.Step();

        var heard = rig.Listen(0.5);
        // The piano starts in octave 3 and an octave has 12 keys, so key 9 is expected at 9 + 36 =
        // 45 and key 13 at 49.
        var expected = AudioProbe.KeyFrequency(keyId + 12 * 3);
        // Loudness is checked before pitch, since a frequency measured in near silence says
        // nothing. The pitch may then be off by 2 cents, a fiftieth of a semitone.
        Assert.True(AudioProbe.Rms(heard) > 0.01, "the key is not heard");
        Assert.InRange(AudioProbe.Cents(AudioProbe.Frequency(heard, PianoSceneRig.Rate, expected), expected), -2, 2);
    }

    [Fact]
    public void AShortcutPlaysWhileHeldAndStopsWhenLifted()
    {
        var rig = new PianoSceneRig(_settings);
        rig.Host.StepFrames(3);
        var events = WatchKeys(rig);

        rig.Host.KeyDown(Key.Q);
        rig.Host.Step();
        var held = AudioProbe.Rms(rig.Listen(0.4));
        rig.Host.KeyUp(Key.Q);
        rig.Host.Step();
        // This stretch is rendered and thrown away to give the released note time to die down.
        // What is left must be under a tenth of the held level, a limit that moves with the
        // loudness of the instrument.
        rig.Listen(1.5);
        var after = AudioProbe.Rms(rig.Listen(0.3));

        Assert.Equal(new[] { "down 12", "up 12" }, events);
        Assert.True(held > 0.01, $"nothing heard while the shortcut was held ({held})");
        Assert.True(after < held / 10, $"the note goes on after the shortcut came up ({after} vs {held})");
    }

    /// <summary>
    /// Buttons with and without Cam2 in their names are mixed on purpose: both sets must act on the
    /// same octave and volume. From octave 3, two steps up and one down end at 4, which a separate
    /// count for each set would not give.
    /// </summary>
    [Fact]
    public void PushButtonsChangeOctaveVolumeAndLabels()
    {
        var rig = new PianoSceneRig(_settings);
        rig.Host.StepFrames(3);
        var labels = rig.Piano.Piano.Labels;

        rig.Tap("OctaveUpButton");
        rig.Tap("OctaveUpButtonCam2");
        rig.Tap("OctaveDownButton");
        Assert.Equal(4, rig.Piano.Controls.Octave);

        rig.Tap("VolumeDownButton");
        rig.Tap("VolumeDownButtonCam2");
        Assert.Equal(0.5f, rig.Scene.Mixer.MasterVolume);

        rig.Tap("SolfegeButton");
        Assert.Equal("Do", labels[0].Text);
        // The size limit changes with the kind of label: 0.2 for solfège syllables and 0.4 for
        // note names, so switching labels has to set both text and size.
        Assert.Equal(0.2f, labels[0].FontSizeMax);
        rig.Tap("NoteNamesButton");
        Assert.Equal("C#", labels[1].Text);
        Assert.Equal(0.4f, labels[1].FontSizeMax);
    }

    [Fact]
    public void AChosenSongPlaysAndMusicOffStopsIt()
    {
        var rig = new PianoSceneRig(_settings);
        rig.Host.StepFrames(3);
        rig.Tap("SongsMenuButton");
        Assert.True(rig.Node("SongsPanel").ActiveSelf);

        var firstItem = rig.Piano.Songs.ShownItems[0];
        rig.Tap(firstItem.Name);
        rig.Host.Step();
        Assert.True(rig.Piano.SongPlayer.IsPlaying);
        Assert.True(AudioProbe.Rms(rig.Listen(2.0)) > 0.005, "the song is not heard");

        rig.Tap("MusicOffButton");
        Assert.False(rig.Piano.SongPlayer.IsPlaying);
        // Music off must clear the choice as well as the sound: no current song, and no item in
        // the list still wearing the selected image.
        Assert.Null(rig.Piano.Songs.Current);
        Assert.DoesNotContain(rig.Piano.Songs.ShownItems, item => ReferenceEquals(item.GetComponent<UiImage>()!.Sprite, rig.Piano.Songs.SelectedImage));
        rig.Listen(1.5);
        Assert.True(AudioProbe.Rms(rig.Listen(0.3)) < 0.001, "the song goes on after music off");
    }

    /// <summary>
    /// The keyboard shortcut is tried after power off because it does not go through a button that
    /// could simply be hidden; the keyboard itself has to refuse it.
    /// </summary>
    [Fact]
    public void PowerOffSilencesKeysAndHidesPanels()
    {
        var rig = new PianoSceneRig(_settings);
        rig.Host.StepFrames(3);
        rig.Tap("InstrumentsMenuButton");
        rig.Tap("PowerButton");

        Assert.False(rig.Piano.Keyboard.IsActive);
        Assert.False(rig.Node("MenuBar").ActiveSelf);
        Assert.False(rig.Node("InstrumentsPanel").ActiveSelf);

        rig.Listen(0.2);
        rig.Host.KeyDown(Key.Z);
        rig.Host.Step();
        Assert.True(AudioProbe.Rms(rig.Listen(0.3)) < 0.001, "a key sounds while the keyboard is off");
    }

    /// <summary>
    /// Both rigs are started as first runs, so only what the first one stored in the shared folder
    /// can keep the card away in the second. There the node must not be found at all, which is
    /// stricter than being hidden.
    /// </summary>
    [Fact]
    public void TheFirstRunShowsTheHelpOnceAndItCanBeDismissed()
    {
        var first = new PianoSceneRig(_settings, firstRun: true);
        first.Host.RunFor(0.2f);
        Assert.True(first.Node("HelpCard").ActiveInHierarchy);
        first.Tap("HelpCloseButton");
        Assert.False(first.Node("HelpCard").ActiveSelf);

        var second = new PianoSceneRig(_settings, firstRun: true);
        second.Host.RunFor(0.2f);
        Assert.Null(second.Scene.Find("HelpCard"));
    }

    [Fact]
    public void TheHelpCardNamesEveryMenuEntry()
    {
        var rig = new PianoSceneRig(_settings, firstRun: true);
        var texts = new List<UiText>();
        rig.Node("HelpCard").GetComponentsInChildren(texts);
        var help = string.Join(" ", texts.Select(t => t.Text)).ToLowerInvariant();
        var captions = rig.Node("MenuButtons").Children.Select(b => b.GetComponentInChildren<UiText>(includeInactive: true)!.Text).ToList();

        // Guards the loop below, which would pass without checking anything if no captions were
        // found.
        Assert.Contains("Band", captions);
        foreach (var caption in captions) Assert.Contains(caption.ToLowerInvariant(), help);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void WithoutAGeneralMidiSoundFontThePlayerIsToldHowToGetIt(bool fullSound, bool told)
    {
        var rig = new PianoSceneRig(_settings, fullSound: fullSound);
        rig.Host.RunFor(0.2f);
        // The hint may be missing from the scene altogether, and that counts as not shown.
        Assert.Equal(told, rig.Scene.Find("FullSoundHint")?.ActiveInHierarchy ?? false);
        if (told) Assert.Contains("fluid-soundfont-gm", rig.Node("FullSoundHintText").GetComponent<UiText>()!.Text);
    }

    [Fact]
    public void TheChosenInstrumentIsThereAgainAfterARestart()
    {
        var first = new PianoSceneRig(_settings);
        first.Host.StepFrames(3);
        first.Host.RunFor(0.15f);
        first.Tap("InstrumentsMenuButton");
        first.Tap("InstrumentsNextButton");
        first.Tap("InstrumentViolinButton");
        Assert.Equal(MidiInstrumentCode.Violin, first.Piano.Instruments.InstrumentId);

        // The first rig is never shut down, so the choice must have been written when the button
        // was tapped and not on leaving.
        var second = new PianoSceneRig(_settings);
        second.Host.StepFrames(3);
        second.Host.RunFor(0.15f);
        Assert.Equal(MidiInstrumentCode.Violin, second.Piano.Instruments.InstrumentId);
    }
}

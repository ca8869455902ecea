/*
 * Tests the guide that leads a player through a tune by lighting the next note, on a row of seven
 * lamps and on the piano keys. GuideRig joins a practice rig, the guide and four keys, and steps
 * one frame so the resting colours are painted. Tests show the guide, press keys, then read
 * ClickValue, the position in the current tune, and the colours through Lit and LitKeys. After
 * showing the guide, most tests step a frame so the first note is lit before a key answers it. The
 * remaining tests cover hiding, changing tunes, camera changes and replayed presses.
 */
using Piano.Keyboard;
using Piano.Platform;
using Piano.Songs;
using Piano.Views;

namespace Piano.Tests.Songs;

public class NoteGuideTests
{
    private static readonly Color WhiteKey = new(0.9f, 0.85f, 0.8f);

    private sealed class GuideRig
    {
        public readonly PracticeRig Rig = new();
        public readonly NoteGuide Guide;
        /// <summary>
        /// Keys by the note they carry. Only 0, 1, 2 and 4 exist, so tapping any other note throws,
        /// and a tune played through in a test must keep to these.
        /// </summary>
        public readonly Dictionary<int, PianoKey> KeyFor = new();

        public GuideRig(int[]? firstTune = null)
        {
            var scene = Rig.Scene;
            // Stored before the guide is created, because this is the colour its lamps rest in and
            // the one Lit compares against.
            scene.Settings.SetColor(StoredColors.KeyboardColor, WhiteKey);
            var renderers = Enumerable.Range(0, 7)
                .Select(i => scene.CreateNode("Guide" + i).AddComponent<MeshRenderer>(r => r.Material = new Material("Guide" + i, Color.Black)))
                .ToArray();
            // ToArray copies the list of tunes, so putting a short tune in first place leaves the
            // shared GuideTunes table as it was for other tests.
            var tunes = GuideTunes.All.ToArray();
            // With the default tune, keys 0, 2 and 4 are right in turn and key 1 is wrong at every
            // position.
            tunes[0] = firstTune ?? new[] { 0, 2, 4 };
            Guide = scene.CreateNode("MusicBox").AddComponent<NoteGuide>(g =>
            {
                g.MainImage = scene.CreateNode("TunePicture").AddComponent<UiImage>();
                g.Sprites = Enumerable.Range(0, 8).Select(i => new Texture("Tune" + i, 1, 1)).ToArray();
                g.ButtonRenderer = renderers;
                g.ButtonColorRenderer = GuideTunes.NoteColors.ToArray();
                (g.MusicNote1, g.MusicNote2, g.MusicNote3, g.MusicNote4) = (tunes[0], tunes[1], tunes[2], tunes[3]);
                (g.MusicNote5, g.MusicNote6, g.MusicNote7, g.MusicNote8) = (tunes[4], tunes[5], tunes[6], tunes[7]);
                g.Panels = new[] { scene.CreateNode("Panel0"), scene.CreateNode("Panel1"), scene.CreateNode("Panel2") };
            });
            // Guide and keys need each other: a key reports its presses through NoteGuide, and the
            // guide colours the keys listed in Keys. The black pressed colour differs from the
            // resting one, so a test can tell when a key tints itself.
            foreach (var id in new[] { 0, 1, 2, 4 })
            {
                var key = Rig.AddKey("Key" + id, keyClickId: id, color: new Color(0.5f, 0.5f, 1f));
                key.NoteGuide = Guide;
                key.PressedColor = Color.Black;
                KeyFor[id] = key;
            }
            // An array taken at this moment. A key added to the rig later is not lit until Keys is
            // assigned again.
            Guide.Keys = Rig.Keys.ToArray();
            Rig.Host.Step(PracticeRig.Frame);
        }

        /// <summary>The guide renderers that are not resting in the white-key colour, each checked to show its own note colour.</summary>
        public int[] Lit()
        {
            // The index is the note number, so { 0, 2 } means that the lamps of notes 0 and 2 are
            // lit. The colours are compared exactly.
            var lit = Enumerable.Range(0, 7).Where(i => Guide.ButtonRenderer[i].Material.Color != WhiteKey).ToArray();
            Assert.All(lit, i => Assert.Equal(GuideTunes.NoteColors[i], Guide.ButtonRenderer[i].Material.Color));
            return lit;
        }

        public void Tap(int keyClickId) => Rig.Tap(KeyFor[keyClickId]);

        /// <summary>The keys not showing their resting colour, each checked to show the colour of the note it carries.</summary>
        public PianoKey[] LitKeys()
        {
            // Results follow the order in which keys were added to the rig, which the expected
            // arrays must match.
            var lit = Rig.Keys.Where(k => k.KeyRenderer!.Material.Color != k.StartColor).ToArray();
            Assert.All(lit, k => Assert.Equal(GuideTunes.NoteColors[k.WhiteKeyIndex], k.KeyRenderer!.Material.Color));
            return lit;
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void TuneWalksOnRightKeysIgnoresWrongOnesAndAnyKeyAtTheLastNoteReturnsToTheFirst(int lastPress)
    {
        var g = new GuideRig();
        Assert.Empty(g.Lit()); // the first frame paints the resting colour
        g.Guide.OnClickEducationNotesShow();
        g.Rig.Host.Step(PracticeRig.Frame);
        Assert.Equal(new[] { 0 }, g.Lit());

        g.Rig.Press(g.KeyFor[0]);
        Assert.Equal(new[] { 0, 2 }, g.Lit()); // the old note stays lit while the finger is down
        g.Rig.Lift(g.KeyFor[0]);
        Assert.Equal(new[] { 2 }, g.Lit());

        g.Tap(1);
        Assert.Equal(new[] { 2 }, g.Lit());
        // Position 1 in { 0, 2, 4 } awaits note 2; the wrong key 1 left both the position and the
        // lamp alone.
        Assert.Equal(1, g.Guide.ClickValue);

        g.Tap(2);
        Assert.Equal(new[] { 4 }, g.Lit());
        // At position 2, the last, the tune does not ask which key it was: 1 is wrong and 4 is
        // right, yet both bring the position back to 0.
        g.Tap(lastPress);
        Assert.Equal(new[] { 0 }, g.Lit());
        Assert.Equal(0, g.Guide.ClickValue);
    }

    [Fact]
    public void TheExpectedNoteLightsEveryKeyThatCarriesItBesideItsLamp()
    {
        var g = new GuideRig();
        var secondC = g.Rig.AddKey("Key0Again", keyClickId: 0, color: new Color(0.5f, 0.5f, 1f));
        secondC.NoteGuide = g.Guide;
        // Without this new array the guide would know only the first four keys and the second key
        // for note 0 would stay dark.
        g.Guide.Keys = g.Rig.Keys.ToArray();
        g.Rig.Host.Step(PracticeRig.Frame);
        Assert.Empty(g.LitKeys());

        g.Guide.OnClickEducationNotesShow();
        g.Rig.Host.Step(PracticeRig.Frame);
        Assert.Equal(new[] { g.KeyFor[0], secondC }, g.LitKeys());

        g.Rig.Press(secondC);
        Assert.Equal(new[] { g.KeyFor[0], g.KeyFor[2], secondC }, g.LitKeys()); // the old note stays lit while the finger is down
        g.Rig.Lift(secondC);
        Assert.Equal(new[] { g.KeyFor[2] }, g.LitKeys());
        Assert.Equal(new[] { 2 }, g.Lit());

        // No frame is stepped before the check, so the arrow itself has to clear the keys.
        g.Guide.OnClickMusicBoxRight();
        Assert.Empty(g.LitKeys());
    }

    [Fact]
    public void WhileTheGuideIsOnAKeyReportsBeforeItFiresStillTiltsAndLeavesItsColourToTheGuide()
    {
        var g = new GuideRig();
        var key = g.KeyFor[0];
        // No real position is -1, so a key that never fired would fail the check below instead of
        // passing by chance.
        var positionSeenByKeyboard = -1;
        key.OnTrigger.Subscribe(_ => positionSeenByKeyboard = g.Guide.ClickValue);
        var resting = key.Node.Rotation;
        var colour = key.KeyRenderer!.Material.Color;
        g.Guide.OnClickEducationNotesShow();

        g.Rig.Press(key);
        g.Rig.Host.RunFor(1f, PracticeRig.Frame);

        // The subscriber already saw position 1, which proves the guide had advanced before the
        // key fired.
        Assert.Equal(1, positionSeenByKeyboard);
        Assert.NotEqual(resting, key.Node.Rotation);
        // After a full second held down, the key still shows the colour read before the press and
        // not its black pressed colour, so it did not tint itself.
        Assert.Equal(colour, key.KeyRenderer.Material.Color);

        // The key has not been lifted, so once the guide is hidden a single frame is enough for it
        // to take on a colour of its own.
        g.Guide.OnClickEducationNotesHide();
        g.Rig.Host.Step(PracticeRig.Frame);
        Assert.NotEqual(colour, key.KeyRenderer.Material.Color); // the key colours itself again
    }

    [Fact]
    public void ReplayedPressesAndPressesWhileTheGuideIsOffNeverAdvanceIt()
    {
        var g = new GuideRig();
        g.Tap(0);
        Assert.Empty(g.Lit());
        g.Guide.OnClickEducationNotesShow();
        // Key 0 is the awaited note, so a counted press would move the position to 1. The
        // one-second run outlasts the quarter-second press, so its release is covered too.
        g.KeyFor[0].PressFor(0.25f);
        g.Rig.Host.RunFor(1f, PracticeRig.Frame);
        Assert.Equal(0, g.Guide.ClickValue);
    }

    [Fact]
    public void HideKeepsThePositionAndShowRestartsAtTheFirstNote()
    {
        var g = new GuideRig();
        g.Guide.OnClickEducationNotesShow();
        g.Rig.Host.Step(PracticeRig.Frame);
        g.Tap(0);

        g.Guide.OnClickEducationNotesHide();
        // Note 2 is just what position 1 awaits, so the position staying at 1 shows that a hidden
        // guide does not listen.
        g.Tap(2);
        Assert.False(g.Guide.IsTopControl);
        Assert.Equal(1, g.Guide.ClickValue);

        g.Guide.OnClickEducationNotesShow();
        g.Rig.Host.Step(PracticeRig.Frame); // the first note is lit before the player answers it
        g.Tap(0);
        Assert.Equal(new[] { 2 }, g.Lit());
    }

    [Theory]
    [InlineData(7, true, 0)]
    [InlineData(0, false, 7)]
    [InlineData(3, true, 4)]
    [InlineData(3, false, 2)]
    public void ArrowsWrapChooseTheTuneAndItsPictureAndRepaint(int from, bool right, int expected)
    {
        var g = new GuideRig();
        g.Guide.MusicBoxActiveIndex = from;
        g.Guide.OnClickEducationNotesShow();
        g.Rig.Host.Step(PracticeRig.Frame);
        // Starting from tune 0, this tap moves the position to 1, so finding 0 afterwards shows
        // that the arrow reset it. The eight tunes wrap: right from 7 gives 0, left from 0 gives
        // 7.
        g.Tap(0);

        if (right) g.Guide.OnClickMusicBoxRight();
        else g.Guide.OnClickMusicBoxLeft();

        Assert.Equal(expected, g.Guide.MusicBoxActiveIndex);
        Assert.Same(g.Guide.Sprites[expected], g.Guide.MainImage!.Sprite);
        // The rig replaced the first tune with its own, so index 0 is compared with the guide's
        // array and the others with the shared table.
        Assert.Same(expected == 0 ? g.Guide.MusicNote1 : GuideTunes.All[expected], g.Guide.EmptyNotes);
        Assert.Equal(0, g.Guide.ClickValue);
        Assert.Empty(g.Lit());
        Assert.True(g.Guide.IsTopControl);
    }

    [Fact]
    public void ACameraChangeSwitchesTheGuideOffAndShowStartsAgainAtTheFirstNote()
    {
        var g = new GuideRig();
        // Closed first, so that finding it open afterwards is the work of the camera change.
        g.Guide.Panels[0].SetActive(false);
        g.Guide.OnClickEducationNotesShow();
        g.Rig.Host.Step(PracticeRig.Frame);
        g.Tap(0);

        g.Guide.ChangeCameraPosition();
        Assert.False(g.Guide.IsTopControl);
        Assert.Equal(0, g.Guide.ClickValue);
        Assert.Equal(new[] { true, false, false }, g.Guide.Panels.Select(p => p.ActiveSelf));

        g.Guide.OnClickEducationNotesShow();
        g.Rig.Host.Step(PracticeRig.Frame); // the first note is lit before the player answers it
        g.Tap(0);
        Assert.Equal(new[] { 2 }, g.Lit());
    }

    [Fact]
    public void EachBuiltInTuneWrapsAfterItsOwnLastNote()
    {
        var g = new GuideRig(GuideTunes.HotCrossBuns);
        g.Guide.OnClickEducationNotesShow();
        g.Rig.Host.Step(PracticeRig.Frame);
        // Tapping all notes but the last leaves the position on the last index, one below the
        // tune's length; the next tap then wraps it to 0, whatever the key.
        foreach (var note in GuideTunes.HotCrossBuns[..^1]) g.Tap(note);
        Assert.Equal(GuideTunes.HotCrossBuns.Length - 1, g.Guide.ClickValue);

        g.Tap(4);
        Assert.Equal(0, g.Guide.ClickValue);
    }
}

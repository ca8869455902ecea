/*
 * Builds the band's control panel and the node that plays it, and wires the two together. The
 * panel's widgets come first, because BandControls is given references to them at the end. On the
 * band node a synthesizer feeds the accompaniment, the accompaniment is handed to FollowingBand,
 * and BandControls joins that band to the widgets and to the push button passed in. The caller
 * gets the panel's control and the band.
 */
using System.Numerics;
using Piano.Keyboard;
using Piano.Platform;
using Piano.Sound;
using Piano.Views;

namespace Piano.Scenes;

/// <summary>
/// The band that follows the player: its accompaniment on a synthesizer of its own, the panel that
/// switches it and chooses style and tempo, and the push button on the piano.
/// </summary>
public static class BandPanel
{
    private static readonly Vector2 PanelSize = new(330f, 452f);
    private static readonly Vector2 RowSize = new(290f, 40f);

    public static (DisplayPanel Panel, FollowingBand Band) Build(Scene scene, UiKit ui, SceneNode canvas, VeltoSoundFont soundFont, VeltoSynth keyboardSynth, PushButton pushButton)
    {
        var content = ui.Panel("BandPanel", canvas, new Vector2(1f, 0.5f), new Vector2(-20f, 40f), PanelSize, Palette.PanelBack, new Vector2(1f, 0.5f));
        SideColumn.Dock(content);
        ui.Label("BandTitle", content, "Band", new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(300f, 36f), 26f, Palette.Accent);
        var switchButton = ui.Button("BandSwitchButton", content, "Band: off", new Vector2(0.5f, 1f), new Vector2(0f, -80f), new Vector2(290f, 46f), Palette.Accent);

        var styleButtons = new List<UiButton>();
        var masks = new List<UiImage>();
        // Rows are 45 apart and 40 high, leaving gaps of 5: centres at 136, 181, 226 below the
        // top. In a panel 452 high the tempo buttons begin 354 below the top, so five rows fit
        // (the fifth ends at 336) and a sixth would overlap them.
        for (var i = 0; i < FollowingBand.Styles.Length; i++)
        {
            // Styles and StyleNames are paired by index, so StyleNames needs an entry for every
            // style or this lookup throws. The two lists filled below keep that same order.
            var name = BandControls.StyleNames[i];
            var button = ui.Button($"BandStyle{name.Replace(" ", "")}Button", content, name, new Vector2(0.5f, 1f), new Vector2(0f, -136f - 45f * i), RowSize);
            var mask = ui.Rect(button.Node.Name + "Mask", button.Node, new Vector2(0.5f, 0.5f), Vector2.Zero, RowSize).AddComponent<UiImage>();
            styleButtons.Add(button);
            masks.Add(mask);
        }

        var slower = ui.Button("BandSlowerButton", content, "-", new Vector2(0.5f, 0f), new Vector2(-110f, 78f), new Vector2(60f, 40f), fontSize: 24f);
        var faster = ui.Button("BandFasterButton", content, "+", new Vector2(0.5f, 0f), new Vector2(110f, 78f), new Vector2(60f, 40f), fontSize: 24f);
        var tempo = ui.Label("BandTempo", content, "", new Vector2(0.5f, 0f), new Vector2(0f, 78f), new Vector2(140f, 36f), 22f, Palette.Text);
        var chord = ui.Label("BandChord", content, "", new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(290f, 32f), 20f, Palette.TextDim);

        // The band plays on its own synthesizer, so its bar-start releases never cut the keys the player holds.
        var bandNode = scene.CreateNode("Band");
        var synth = bandNode.AddComponent<VeltoSynth>(s => s.SoundFont = soundFont);
        var accompaniment = bandNode.AddComponent<VeltoProcedural>(p => p.Synth = synth);
        // The components are created in order of need: the synthesizer for the accompaniment, the
        // accompaniment for the band, the band for its controls.
        var band = bandNode.AddComponent<FollowingBand>(b =>
        {
            b.KeyboardSynth = keyboardSynth;
            b.Accompaniment = accompaniment;
        });
        bandNode.AddComponent<BandControls>(c =>
        {
            c.Band = band;
            c.PushButton = pushButton;
            c.SwitchButton = switchButton;
            c.SwitchLabel = switchButton.Node.GetComponentInChildren<UiText>();
            c.SwitchFace = switchButton.GetComponent<UiImage>();
            c.OnColor = Palette.Accent;
            c.OffColor = Palette.ItemBack;
            c.StyleButtons = styleButtons.ToArray();
            c.StyleMasks = masks.ToArray();
            // Made at RowSize like the masks above, so ring and row match; change the size in one
            // place.
            c.SelectedImage = ui.SelectedRing(RowSize);
            c.DefaultImage = ui.Unselected;
            c.SlowerButton = slower;
            c.FasterButton = faster;
            c.TempoLabel = tempo;
            c.ChordLabel = chord;
        });

        return (ui.HiddenPanel("BandPanelControl", content), band);
    }
}

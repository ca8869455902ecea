/*
 * Assembles practice mode by creating its nodes and handing the components references to one
 * another. Build makes the PracticePlayer first, because the lane and the controls both keep a
 * reference to it. One LaneGeometry supplies the player's lead-in and also goes to the lane, so
 * the two work from the same timing. BuildLane hangs the lane under the piano, while the buttons,
 * bar and score card are UI nodes that PracticeControls receives last, once they exist. The songs
 * panel must already have its Content, since the practice buttons are placed in it.
 */
using System.Numerics;
using Piano.Keyboard;
using Piano.Platform;
using Piano.Songs;
using Piano.Songs.Practice;
using Piano.Sound;
using Piano.Views;

namespace Piano.Scenes;

/// <summary>
/// Practice in the scene: its controls at the foot of the Songs panel, the bar shown while practising,
/// the score card, and the lane of falling notes over the keys in the piano's own frame.
/// </summary>
public static class PracticeBuilder
{
    /// <summary>
    /// Reaches both the player and the lane through the shared LaneGeometry, so the speed is
    /// changed here and nowhere else.
    /// </summary>
    private const float LaneUnitsPerSecond = 2f;
    // Bars float just above the black keys' tops and end at the white keys' fronts.
    private const float BarY = 0.95f;
    // The mode and tempo row, between the fifth song and the arrows.
    private const float RowY = 84f;
    /// <summary>
    /// Used twice: for the right-hand bars in the lane and as the awaited key's colour in
    /// PracticeControls.
    /// </summary>
    private static readonly Color RightHand = new(0.22f, 0.62f, 1.0f);
    private static readonly Color LeftHand = new(1.0f, 0.52f, 0.18f);
    /// <summary>
    /// Marks out Practice and OK; a button built without a face colour falls back to
    /// Palette.ItemBack in UiKit.
    /// </summary>
    private static readonly Color ButtonFace = new(0.16f, 0.45f, 0.78f);

    public static PracticePlayer Build(Scene scene, UiKit ui, SceneNode canvas, DisplayPanel songsPanel, SongBrowser browser,
        PianoModel piano, VeltoSequencer songPlayer, OctaveVolumeControls octave, PushButton musicOff, PushButton power, SceneNode startTip)
    {
        var node = scene.CreateNode("Practice");
        var geometry = new LaneGeometry(LaneUnitsPerSecond, PianoModel.WhiteLength);
        var player = node.AddComponent<PracticePlayer>(p =>
        {
            // Read from the lane's geometry rather than set as its own number, so a new lane speed
            // or length cannot leave the lead-in behind.
            p.LeadIn = geometry.AheadSeconds;
            p.Keys = piano.Keys;
            p.SongPlayer = songPlayer;
            p.OctaveSelector = octave;
            p.Browser = browser;
            p.MusicOffButton = musicOff;
            p.PowerButton = power;
        });
        BuildLane(scene, piano, player, geometry);

        var panel = songsPanel.Content!;
        // Fits between the page arrows of the 330-pixel panel: it spans 90 to 240 from the left
        // edge, the arrows 18 to 82 and 248 to 312. That leaves 8 pixels on either side, so a
        // wider button soon covers them.
        var practice = ui.Button("PracticeButton", panel, "Practice", new Vector2(0.5f, 0f), new Vector2(0f, 34f), new Vector2(150f, 44f), ButtonFace, 22f);
        var mode = ui.Button("PracticeModeButton", panel, "Play along", new Vector2(0f, 0f), new Vector2(95f, RowY), new Vector2(150f, 36f), fontSize: 18f);
        var slower = ui.Button("PracticeSlowerButton", panel, "-", new Vector2(1f, 0f), new Vector2(-150f, RowY), new Vector2(40f, 36f), fontSize: 22f);
        var tempo = ui.Label("PracticeTempoLabel", panel, "", new Vector2(1f, 0f), new Vector2(-95f, RowY), new Vector2(66f, 30f), 18f, Palette.Text);
        var faster = ui.Button("PracticeFasterButton", panel, "+", new Vector2(1f, 0f), new Vector2(-40f, RowY), new Vector2(40f, 36f), fontSize: 22f);

        // In the row above the view bars, clear of them and of the piano at every width; the start tip that
        // shows there goes for good once practice starts.
        var bar = ui.Panel("PracticeBar", canvas, new Vector2(0.5f, 0f), new Vector2(0f, ViewControls.TipRowY), new Vector2(640f, 40f), Palette.BarBack);
        // Lets the 640-pixel bar shrink in a narrow window, keeping 32 pixels of the width free.
        bar.GetComponent<UiRect>()!.FitWithin(Vector2.One, new Vector2(32f, 0f));
        player.OnStarted.Subscribe(() => startTip.SetActive(false));
        // At full width the bar's parts sit side by side: status 10 to 310, verdict 350 to 530,
        // Stop 540 to 630. Status and verdict start empty and are handed to PracticeControls.
        var status = ui.Label("PracticeStatus", bar, "", new Vector2(0f, 0.5f), new Vector2(160f, 0f), new Vector2(300f, 32f), 18f, Palette.TextDim, TextAlignment.Left);
        var verdict = ui.Label("PracticeVerdict", bar, "", new Vector2(0.5f, 0.5f), new Vector2(120f, 0f), new Vector2(180f, 34f), 22f, Palette.Accent);
        var stop = ui.Button("PracticeStopButton", bar, "Stop", new Vector2(1f, 0.5f), new Vector2(-55f, 0f), new Vector2(90f, 34f), fontSize: 18f);

        var card = ui.Panel("PracticeScorePanel", canvas, new Vector2(0.5f, 0.5f), new Vector2(0f, 20f), new Vector2(560f, 250f), Palette.PanelBack);
        // The card's lines are measured down from its top edge: title 15 to 49, points 56 to 104,
        // counts 112 to 140, best 146 to 174. OK is measured from the bottom and covers 193 to 235
        // of the 250, so a taller card opens a gap above it.
        var title = ui.Label("PracticeScoreTitle", card, "", new Vector2(0.5f, 1f), new Vector2(0f, -32f), new Vector2(520f, 34f), 24f, Palette.Text);
        var points = ui.Label("PracticeScorePoints", card, "", new Vector2(0.5f, 1f), new Vector2(0f, -80f), new Vector2(520f, 48f), 40f, Palette.Accent);
        var counts = ui.Label("PracticeScoreCounts", card, "", new Vector2(0.5f, 1f), new Vector2(0f, -126f), new Vector2(520f, 28f), 18f, Palette.Text);
        var best = ui.Label("PracticeScoreBest", card, "", new Vector2(0.5f, 1f), new Vector2(0f, -160f), new Vector2(520f, 28f), 18f, Palette.TextDim);
        var close = ui.Button("PracticeCloseButton", card, "OK", new Vector2(0.5f, 0f), new Vector2(0f, 36f), new Vector2(120f, 42f), ButtonFace, 20f);

        node.AddComponent<PracticeControls>(c =>
        {
            c.Player = player;
            c.Browser = browser;
            // One loader makes every song ready: the latest choice, to play or to practise, wins.
            c.SongLoader = browser.SongLoader;
            c.AwaitedKeyColor = RightHand;
            c.SongsPanel = songsPanel;
            c.PracticeButton = practice;
            c.ModeButton = mode;
            // UiKit.Button returns only the button; its caption is a UiText on a child node, so it
            // is looked up here to let the controls change the wording.
            c.ModeText = mode.Node.GetComponentInChildren<UiText>();
            c.SlowerButton = slower;
            c.FasterButton = faster;
            c.TempoText = tempo;
            c.StatusBar = bar;
            c.StatusText = status;
            c.VerdictText = verdict;
            c.StopButton = stop;
            c.ScoreCard = card;
            c.ScoreTitle = title;
            c.ScorePoints = points;
            c.ScoreCounts = counts;
            c.ScoreBest = best;
            c.CloseButton = close;
            c.KeyName = KeyLayout.NoteName;
        });
        return player;
    }

    private static void BuildLane(Scene scene, PianoModel piano, PracticePlayer player, LaneGeometry geometry)
    {
        // Being a child of the piano's root, the lane keeps its place over the keys if the piano
        // is moved or turned; positions below are in that frame.
        var lane = scene.CreateNode("PracticeLane", piano.Root);
        var hitLine = scene.CreateNode("PracticeHitLine", lane);
        hitLine.LocalPosition = new Vector3(0f, BarY, PianoModel.WhiteLength);
        hitLine.AddComponent<MeshRenderer>(r =>
        {
            // One unit of width per white key, so the line reaches across the keyboard.
            r.Mesh = Mesh.Box(new Vector3(KeyLayout.WhiteCount, 0.03f, 0.06f));
            r.Material = new Material("PracticeHitLine", Palette.Accent);
        });
        lane.AddComponent<PracticeLane>(l =>
        {
            l.Player = player;
            l.HitLine = hitLine;
            // Indexed by key number from 0, in step with IsBlack below: entry i of both arrays
            // must describe the same key.
            l.KeyX = Enumerable.Range(0, KeyLayout.KeyCount).Select(KeyLayout.CentreX).ToArray();
            l.IsBlack = Enumerable.Range(0, KeyLayout.KeyCount).Select(KeyLayout.IsBlack).ToArray();
            // The same depth as the hit line's own position above; change one without the other
            // and notes would arrive off the visible line.
            l.HitZ = PianoModel.WhiteLength;
            l.BarY = BarY;
            l.Geometry = geometry;
            l.RightHand = RightHand;
            l.LeftHand = LeftHand;
        });
    }
}

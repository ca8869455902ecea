using System.Numerics;
using Piano.Platform;
using Piano.Songs;
using Piano.Views;

namespace Piano.Scenes;

/// <summary>
/// The note guide: seven lamps on the piano (C to B) that light the next note of a tune, and a
/// panel with the tune's picture, arrows to choose the tune, and buttons to show and hide the notes.
/// </summary>
public static class NoteGuidePanel
{
    private static readonly Vector2 PanelSize = new(300f, 250f);

    public static (DisplayPanel Panel, NoteGuide Guide) Build(Scene scene, UiKit ui, SceneNode canvas, SceneNode pianoRoot)
    {
        var lamps = BuildLamps(scene, pianoRoot);

        var content = ui.Panel("NoteGuidePanel", canvas, Vector2.Zero, Vector2.Zero, PanelSize, Palette.PanelBack);
        // The panel glides between its poses with the views; the dock moves it when the window changes size.
        content.GetComponent<UiRect>()!.StopAnchoring();
        content.Position = SideColumn.RightCentre(scene.Screen, PanelSize);
        ui.Label("NoteGuideTitle", content, "Note guide", new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(280f, 32f), 24f, Palette.Accent);

        var pictures = TunePictures.CreateAll(GuideTunes.NoteColors);
        var picture = ui.Rect("NoteGuidePicture", content, new Vector2(0.5f, 1f), new Vector2(0f, -104f), new Vector2(112f, 112f));
        var image = picture.AddComponent<UiImage>(i => i.Sprite = pictures[0]);
        var left = ui.Button("NoteGuidePreviousButton", content, "<", new Vector2(0f, 1f), new Vector2(44f, -104f), new Vector2(54f, 44f), fontSize: 24f);
        var right = ui.Button("NoteGuideNextButton", content, ">", new Vector2(1f, 1f), new Vector2(-44f, -104f), new Vector2(54f, 44f), fontSize: 24f);

        var startPanel = ui.Rect("NoteGuideStart", content, new Vector2(0.5f, 0f), new Vector2(0f, 36f), new Vector2(280f, 50f));
        var show = ui.Button("NoteGuideShowButton", startPanel, "Show notes", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 44f), Palette.Accent);
        var playingPanel = ui.Rect("NoteGuidePlaying", content, new Vector2(0.5f, 0f), new Vector2(0f, 36f), new Vector2(280f, 50f));
        var hide = ui.Button("NoteGuideHideButton", playingPanel, "Hide notes", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 44f));
        var hintPanel = ui.Rect("NoteGuideHint", content, new Vector2(0.5f, 0f), new Vector2(0f, 80f), new Vector2(280f, 24f));
        ui.Label("NoteGuideHintText", hintPanel, "Play the key that lights up", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(280f, 24f), 17f, Palette.TextDim);
        playingPanel.SetActive(false);
        hintPanel.SetActive(false);

        var guide = scene.CreateNode("NoteGuide").AddComponent<NoteGuide>(g =>
        {
            g.MainImage = image;
            g.Sprites = pictures;
            g.ButtonRenderer = lamps;
            g.ButtonColorRenderer = GuideTunes.NoteColors.ToArray();
            g.RestingColor = Palette.WhiteKey;
            g.MusicNote1 = GuideTunes.All[0];
            g.MusicNote2 = GuideTunes.All[1];
            g.MusicNote3 = GuideTunes.All[2];
            g.MusicNote4 = GuideTunes.All[3];
            g.MusicNote5 = GuideTunes.All[4];
            g.MusicNote6 = GuideTunes.All[5];
            g.MusicNote7 = GuideTunes.All[6];
            g.MusicNote8 = GuideTunes.All[7];
            g.Panels = new[] { startPanel, playingPanel, hintPanel };
        });

        left.OnClick.Subscribe(guide.OnClickMusicBoxLeft);
        right.OnClick.Subscribe(guide.OnClickMusicBoxRight);
        show.OnClick.Subscribe(() =>
        {
            guide.OnClickEducationNotesShow();
            startPanel.SetActive(false);
            playingPanel.SetActive(true);
            hintPanel.SetActive(true);
        });
        hide.OnClick.Subscribe(() =>
        {
            guide.OnClickEducationNotesHide();
            startPanel.SetActive(true);
            playingPanel.SetActive(false);
            hintPanel.SetActive(false);
        });

        return (ui.HiddenPanel("NoteGuidePanelControl", content), guide);
    }

    /// <summary>
    /// Where the panel travels during view changes, in screen pixels (the panel's entries of the camera's
    /// poses): it slides out at the bottom and back in at the right for the 3D view, and crosses to the left
    /// for the top view.
    /// </summary>
    public static Vector3[] Moves(Screen screen)
    {
        var right = SideColumn.RightCentre(screen, PanelSize);
        var left = SideColumn.LeftCentre(screen, PanelSize);
        return new[]
        {
            new Vector3(screen.Width / 2f, left.Y, 0f),
            Vector3.Zero,
            right,
            Vector3.Zero,
            new Vector3(right.X, -PanelSize.Y, 0f),
            left,
            new Vector3(left.X, left.Y - 40f, 0f),
        };
    }

    // Seven little lamps in front of the screen, one per note from C to B.
    private static MeshRenderer[] BuildLamps(Scene scene, SceneNode pianoRoot)
    {
        var row = scene.CreateNode("NoteGuideLamps", pianoRoot);
        row.LocalPosition = new Vector3(0f, 1.23f, -0.62f);
        var lamps = new MeshRenderer[7];
        var mesh = Mesh.Box(new Vector3(0.42f, 0.06f, 0.28f));
        for (var note = 0; note < lamps.Length; note++)
        {
            var lamp = scene.CreateNode($"NoteGuideLamp{note}", row);
            lamp.LocalPosition = new Vector3((note - 3) * 0.62f, 0f, 0f);
            lamps[note] = lamp.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = mesh;
                r.Material = new Material("GuideLamp", Palette.WhiteKey);
            });
        }
        return lamps;
    }
}

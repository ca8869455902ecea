using System.Numerics;
using Piano.Keyboard;
using Piano.Platform;
using Piano.Songs;
using Piano.Sound;
using Piano.Views;

namespace Piano.Scenes;

/// <summary>The song browser's panel: a page of pooled song items and two arrows; the browser plays its songs on the song player.</summary>
public static class SongsPanel
{
    public static readonly string[] SongFiles =
    {
        "songs/01_OdeToJoy.mid", "songs/02_FurElise.mid", "songs/03_MinuetInG.mid", "songs/04_TwinkleTwinkle.mid",
        "songs/05_Greensleeves.mid", "songs/06_CanonInD.mid", "songs/07_PreludeInC.mid", "songs/08_TurkishMarch.mid",
    };

    public static readonly string[] SongTitles =
    {
        "Ode to Joy", "Für Elise", "Minuet in G", "Twinkle, Twinkle, Little Star",
        "Greensleeves", "Canon in D", "Prelude in C", "Turkish March",
    };

    private const int PerPage = 5;
    private static readonly Vector2 PanelSize = new(330f, 452f);
    private static readonly Vector2 ItemSize = new(290f, 52f);

    public static (DisplayPanel Panel, SongBrowser Browser) Build(Scene scene, UiKit ui, SceneNode canvas, PushButton musicOff, PushButton power,
        VeltoSequencer songPlayer, SongLoader loader)
    {
        var content = ui.Panel("SongsPanel", canvas, Vector2.Zero, Vector2.Zero, PanelSize, Palette.PanelBack);
        SideColumn.Dock(content);
        ui.Label("SongsTitle", content, "Songs", new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(300f, 36f), 26f, Palette.Accent);

        // Lists hang from their top edge, which stays put however tall they grow.
        var list = ui.Rect("SongsList", content, new Vector2(0.5f, 0.5f), new Vector2(0f, 166f), new Vector2(300f, 340f), new Vector2(0.5f, 1f));
        list.AddComponent<VerticalListLayout>();

        // The template waits, inactive, outside the list; items are copied from it into the list.
        var template = ui.Rect("SongItem", content, new Vector2(0.5f, 0.5f), Vector2.Zero, ItemSize);
        // The item's own image is its mark: the button draws the face, the sprite rings the chosen song.
        template.AddComponent<UiImage>(i => { i.Color = Palette.ItemBack; i.Sprite = ui.Unselected; });
        template.GetComponent<UiRect>()!.HitTarget = true;
        template.AddComponent<UiButton>();
        // The number comes first: the browser fills the item's first label with it; the title sits beneath.
        ui.Label("SongItemLabel", template, "", new Vector2(0.5f, 0.5f), new Vector2(0f, 10f), new Vector2(ItemSize.X - 20f, 26f), 20f, Palette.Text);
        ui.Label(SongShelf.SongItemTitleName, template, "", new Vector2(0.5f, 0.5f), new Vector2(0f, -12f), new Vector2(ItemSize.X - 20f, 20f), 15f, Palette.TextDim);
        template.SetActive(false);

        var previous = ui.Button("SongsPreviousButton", content, "<", new Vector2(0f, 0f), new Vector2(50f, 34f), new Vector2(64f, 44f), fontSize: 24f);
        var next = ui.Button("SongsNextButton", content, ">", new Vector2(1f, 0f), new Vector2(-50f, 34f), new Vector2(64f, 44f), fontSize: 24f);

        var songs = SongFiles.Where(scene.Resources.Exists).Select(name => RawResource.Load(scene.Resources, name)).ToList();
        var browser = list.AddComponent<SongBrowser>(b =>
        {
            b.MidiFiles = songs;
            b.NumberOfElementsInScreen = PerPage;
            b.ItemTemplate = template;
            b.Container = list;
            b.SelectedImage = ui.SelectedRing(ItemSize);
            b.DefaultImage = ui.Unselected;
            b.PreviousButton = previous;
            b.NextButton = next;
            b.MusicSoundOffButton = musicOff;
            b.PowerButton = power;
            b.Sequencer = songPlayer;
            b.SongLoader = loader;
        });

        return (ui.HiddenPanel("SongsPanelControl", content), browser);
    }
}

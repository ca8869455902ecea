using System.Numerics;
using Piano.Online;
using Piano.Platform;
using PlatformScene = Piano.Platform.Scene;

namespace Piano.Scenes;

/// <summary>
/// Builds the online player panel under a given UI parent with the game's UI kit: the link group (link
/// field, download/play button), pause, play, search and close-entry buttons, the playlist view with its
/// item template, the loading animation and the spectrum bars. The resolver sits on a root node of its
/// own so that it keeps serving while the panel is hidden.
/// </summary>
public static class OnlinePanelBuilder
{
    public const int BarCount = 32;

    private static readonly Vector2 PanelSize = new(600f, 430f);
    private static readonly Vector2 ControlSize = new(130f, 40f);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);
    private static readonly Vector2 Left = new(0f, 0.5f);

    /// <summary>Builds the panel as a child of <paramref name="parent"/> (a node with a UiRect, or none for the screen).</summary>
    public static OnlinePanel Build(PlatformScene scene, UiKit ui, SceneNode? parent, IResolverBackEnd backEnd, IPcmDecoderFactory? decoders = null)
    {
        var resolverNode = scene.CreateNode("OnlineResolver");
        var resolver = resolverNode.AddComponent<VideoStreamResolver>(r => r.BackEnd = backEnd);

        var root = ui.Panel("OnlinePanel", parent, Centre, Vector2.Zero, PanelSize, Palette.PanelBack);
        ui.Label("OnlineTitle", root, "Online player", Top, new Vector2(0f, -26f), new Vector2(560f, 36f), 26f, Palette.Accent);

        var linkGroup = ui.Rect("OnlineLinkGroup", root, Top, new Vector2(0f, -80f), new Vector2(560f, 50f));
        var field = ui.Rect("OnlineLinkField", linkGroup, Left, new Vector2(215f, 0f), new Vector2(430f, 44f), hitTarget: true)
            .AddComponent<UiInputField>(f => f.Placeholder = OnlinePlayer.EnterUrlMessage);
        var download = ui.Button("OnlineDownloadButton", linkGroup, "Play link", new Vector2(1f, 0.5f), new Vector2(-59f, 0f), new Vector2(118f, 44f), Palette.Accent);

        var controls = ui.Rect("OnlineControls", root, Bottom, new Vector2(0f, 34f), new Vector2(560f, 44f));
        UiButton Control(string name, string caption, int column) =>
            ui.Button(name, controls, caption, Left, new Vector2(65f + 143f * column, 0f), ControlSize);
        var pause = Control("OnlinePauseButton", "Pause", 0);
        var play = Control("OnlinePlayButton", "Play", 1);
        var search = Control("OnlineSearchButton", "Search", 2);
        var close = Control("OnlineCloseEntryButton", "Close", 3);

        var (scrollView, content, template) = Playlist(scene, ui, root);
        var loading = Loading(ui, root);
        var (spectrum, bars) = Spectrum(ui, root);

        var playerNode = scene.CreateNode("OnlineVideoPlayer", root);
        playerNode.AddComponent<AudioSource>();
        var videoPlayer = playerNode.AddComponent<StreamingVideoPlayer>(p =>
        {
            if (decoders is not null) p.Decoders = decoders;
        });
        var player = playerNode.AddComponent<OnlinePlayer>(p =>
        {
            p.PauseButton = pause;
            p.PlayButton = play;
            p.DownloadButton = download;
            p.ScrollExit = close;
            p.SearchButton = search;
            p.InputUrl = field;
            p.SpectrumBars = bars;
            p.SpectrumObject = spectrum;
            p.PlaylistContent = content;
            p.PlaylistScrollView = scrollView;
            p.PlaylistItemTemplate = template;
            p.PlaylistItemPlayerObject = playerNode;
            p.LinkGroup = linkGroup;
            p.AnimationObject = loading;
            p.Resolver = resolver;
        });

        // Idle: a link can be typed and submitted; nothing plays yet.
        pause.Interactable = false;
        play.Interactable = false;
        search.Interactable = false;
        close.Interactable = false;
        scrollView.SetActive(false);
        loading.SetActive(false);
        spectrum.SetActive(false);
        return new OnlinePanel(root, player, resolver, videoPlayer);
    }

    private static (SceneNode View, SceneNode Content, SceneNode Template) Playlist(PlatformScene scene, UiKit ui, SceneNode root)
    {
        var view = ui.Rect("OnlinePlaylistView", root, Top, new Vector2(0f, -220f), new Vector2(560f, 200f), hitTarget: true);
        view.AddComponent<UiImage>(i => i.Color = Palette.BarBack);
        var content = ui.Rect("OnlinePlaylistContent", view, Top, Vector2.Zero, new Vector2(540f, 1f), pivot: Top);
        content.AddComponent<VerticalListLayout>();
        view.AddComponent<UiScrollView>(s => s.Content = content);

        // The template waits, active itself, under an inactive holder: copies made under the content show at once.
        // Its own image with no sprite is the face its button draws.
        var holder = scene.CreateNode("OnlinePlaylistTemplates", root);
        holder.SetActive(false);
        var template = ui.Rect("OnlinePlaylistItemTemplate", holder, Centre, Vector2.Zero, new Vector2(540f, 40f), hitTarget: true);
        template.AddComponent<UiImage>(i => i.Color = Palette.ItemBack);
        template.AddComponent<UiButton>();
        ui.Label("OnlinePlaylistItemTitle", template, "", Centre, Vector2.Zero, new Vector2(520f, 36f), 22f, Palette.Text, TextAlignment.Left);
        return (view, content, template);
    }

    private static SceneNode Loading(UiKit ui, SceneNode root)
    {
        var loading = ui.Rect("OnlineLoadingAnimation", root, Centre, new Vector2(0f, 10f), new Vector2(120f, 30f));
        var dots = new UiImage[4];
        for (var i = 0; i < dots.Length; i++)
            dots[i] = ui.Rect($"OnlineLoadingDot{i}", loading, Left, new Vector2(15f + 30f * i, 0f), new Vector2(18f, 18f))
                .AddComponent<UiImage>(image => image.Color = Palette.Accent);
        loading.AddComponent<LoadingAnimation>(a => a.Dots = dots);
        return loading;
    }

    private static (SceneNode Spectrum, SceneNode[] Bars) Spectrum(UiKit ui, SceneNode root)
    {
        var spectrum = ui.Rect("OnlineSpectrum", root, Bottom, new Vector2(0f, 90f), new Vector2(560f, 110f));
        var bars = new SceneNode[BarCount];
        var pitch = 560f / BarCount;
        for (var i = 0; i < BarCount; i++)
        {
            // A bar is a tall block drawn at a fraction of its width; its height is its Y scale.
            var bar = ui.Rect($"OnlineBar{i}", spectrum, Vector2.Zero, new Vector2(pitch * (i + 0.5f), 0f), new Vector2(100f, 110f), pivot: Bottom);
            bar.LocalScale = new Vector3(0.15f, 0.1f, 1f);
            bar.AddComponent<UiImage>(image => image.Color = Palette.Accent);
            bars[i] = bar;
        }
        return (spectrum, bars);
    }
}

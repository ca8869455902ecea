using System.Numerics;
using Piano.Online;
using Piano.Platform;
using PlatformScene = Piano.Platform.Scene;

namespace Piano.Scenes;

/// <summary>
/// Builds the online player panel under a given UI parent: the link group (link field, download/play
/// button), pause, play, search and close-entry buttons, the playlist view with its item template,
/// the loading animation and the spectrum bars. The resolver sits on a root node of its own so that
/// hiding the panel never holds up a link being resolved.
/// </summary>
public static class OnlinePanelBuilder
{
    public const int BarCount = 32;

    private static readonly Vector2 PanelSize = new(600f, 430f);
    private static readonly Color PanelColor = new(0.13f, 0.14f, 0.18f, 0.92f);
    private static readonly Color ButtonColor = new(0.26f, 0.52f, 0.96f);
    private static readonly Color CloseColor = new(0.85f, 0.33f, 0.31f);
    private static readonly Color ItemColor = new(0.22f, 0.24f, 0.3f);
    private static readonly Color BarColor = new(0.36f, 0.85f, 0.62f);
    private static readonly Color LabelColor = new(0.95f, 0.96f, 0.98f);

    /// <summary>Builds the panel as a child of <paramref name="parent"/> (a node with a UiRect, or none for the screen).</summary>
    public static OnlinePanel Build(PlatformScene scene, SceneNode? parent, IResolverBackEnd backEnd, IPcmDecoderFactory? decoders = null)
    {
        var resolverNode = scene.CreateNode("OnlineResolver");
        var resolver = resolverNode.AddComponent<VideoStreamResolver>(r => r.backEnd = backEnd);

        var root = UiNode(scene, "OnlinePanel", parent, PanelSize, new Vector2(0.5f, 0.5f));
        root.AddComponent<UiImage>(i => i.Color = PanelColor);
        Label(scene, "OnlineTitle", root, "Online player", new Vector2(560f, 36f), new Vector2(0.5f, 1f), new Vector2(0f, -26f), 26f);

        var linkGroup = UiNode(scene, "OnlineLinkGroup", root, new Vector2(560f, 50f), new Vector2(0.5f, 1f), new Vector2(0f, -80f));
        var field = UiNode(scene, "OnlineLinkField", linkGroup, new Vector2(430f, 44f), new Vector2(0f, 0.5f), new Vector2(215f, 0f))
            .AddComponent<UiInputField>(f => f.Placeholder = SimplePlayVideo.EnterUrlMessage);
        var download = Button(scene, "OnlineDownloadButton", linkGroup, "Play link", new Vector2(118f, 44f), new Vector2(1f, 0.5f), new Vector2(-59f, 0f), ButtonColor);

        var controls = UiNode(scene, "OnlineControls", root, new Vector2(560f, 44f), new Vector2(0.5f, 0f), new Vector2(0f, 34f));
        var pause = Button(scene, "OnlinePauseButton", controls, "Pause", new Vector2(130f, 40f), new Vector2(0f, 0.5f), new Vector2(65f, 0f), ButtonColor);
        var play = Button(scene, "OnlinePlayButton", controls, "Play", new Vector2(130f, 40f), new Vector2(0f, 0.5f), new Vector2(65f + 143f, 0f), ButtonColor);
        var search = Button(scene, "OnlineSearchButton", controls, "Search", new Vector2(130f, 40f), new Vector2(0f, 0.5f), new Vector2(65f + 286f, 0f), ButtonColor);
        var close = Button(scene, "OnlineCloseEntryButton", controls, "Close", new Vector2(130f, 40f), new Vector2(0f, 0.5f), new Vector2(65f + 429f, 0f), CloseColor);

        var (scrollView, content, template) = Playlist(scene, root);
        var loading = Loading(scene, root);
        var (spectrum, bars) = Spectrum(scene, root);

        var playerNode = scene.CreateNode("OnlineVideoPlayer", root);
        playerNode.AddComponent<AudioSource>();
        var videoPlayer = playerNode.AddComponent<StreamingVideoPlayer>(p =>
        {
            if (decoders is not null) p.decoders = decoders;
        });
        var player = playerNode.AddComponent<SimplePlayVideo>(p =>
        {
            p.pauseButton = pause;
            p.playButton = play;
            p.downloadButton = download;
            p.scrollExit = close;
            p.searchButton = search;
            p.inputURL = field;
            p.go = bars;
            p.spectrumObject = spectrum;
            p.PlaylistContent = content;
            p.PlaylistScrollView = scrollView;
            p.PlaylistItemTemplate = template;
            p.PlaylistItemPlayerObject = playerNode;
            p.URLobject = linkGroup;
            p.animationObject = loading;
            p.resolver = resolver;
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

    private static (SceneNode View, SceneNode Content, SceneNode Template) Playlist(PlatformScene scene, SceneNode root)
    {
        var view = UiNode(scene, "OnlinePlaylistView", root, new Vector2(560f, 200f), new Vector2(0.5f, 1f), new Vector2(0f, -220f));
        view.AddComponent<UiImage>(i => i.Color = new Color(0f, 0f, 0f, 0.25f));
        var content = UiNode(scene, "OnlinePlaylistContent", view, new Vector2(540f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, 0f));
        content.GetComponent<UiRect>()!.Pivot = new Vector2(0.5f, 1f);
        content.GetComponent<UiRect>()!.PlaceAt(new Vector2(0.5f, 1f));
        content.GetComponent<UiRect>()!.HitTarget = false;
        content.AddComponent<VerticalListLayout>();
        view.AddComponent<UiScrollView>(s => s.Content = content);

        // The template waits, active itself, under an inactive holder: copies made under the content show at once.
        var holder = scene.CreateNode("OnlinePlaylistTemplates", root);
        holder.SetActive(false);
        var template = UiNode(scene, "OnlinePlaylistItemTemplate", holder, new Vector2(540f, 40f), new Vector2(0.5f, 0.5f));
        template.AddComponent<UiImage>(i => i.Color = ItemColor);
        template.AddComponent<UiButton>();
        var label = UiNode(scene, "OnlinePlaylistItemTitle", template, new Vector2(520f, 36f), new Vector2(0.5f, 0.5f));
        label.GetComponent<UiRect>()!.HitTarget = false;
        label.AddComponent<UiText>(t =>
        {
            t.Color = LabelColor;
            t.AutoSize = true;
            t.MaxFontSize = 22f;
            t.Alignment = TextAlignment.Left;
        });
        return (view, content, template);
    }

    private static SceneNode Loading(PlatformScene scene, SceneNode root)
    {
        var loading = UiNode(scene, "OnlineLoadingAnimation", root, new Vector2(120f, 30f), new Vector2(0.5f, 0.5f), new Vector2(0f, 10f));
        loading.GetComponent<UiRect>()!.HitTarget = false;
        var dots = new UiImage[4];
        for (var i = 0; i < dots.Length; i++)
        {
            var dot = UiNode(scene, $"OnlineLoadingDot{i}", loading, new Vector2(18f, 18f), new Vector2(0f, 0.5f), new Vector2(15f + 30f * i, 0f));
            dot.GetComponent<UiRect>()!.HitTarget = false;
            dots[i] = dot.AddComponent<UiImage>(image => image.Color = LabelColor);
        }
        loading.AddComponent<LoadingAnimation>(a => a.dots = dots);
        return loading;
    }

    private static (SceneNode Spectrum, SceneNode[] Bars) Spectrum(PlatformScene scene, SceneNode root)
    {
        var spectrum = UiNode(scene, "OnlineSpectrum", root, new Vector2(560f, 110f), new Vector2(0.5f, 0f), new Vector2(0f, 90f));
        spectrum.GetComponent<UiRect>()!.HitTarget = false;
        var bars = new SceneNode[BarCount];
        var pitch = 560f / BarCount;
        for (var i = 0; i < BarCount; i++)
        {
            // A bar is a tall block drawn at a fraction of its width; its height is its Y scale.
            var bar = UiNode(scene, $"OnlineBar{i}", spectrum, new Vector2(100f, 110f), new Vector2(0f, 0f), new Vector2(pitch * (i + 0.5f), 0f));
            var rect = bar.GetComponent<UiRect>()!;
            rect.Pivot = new Vector2(0.5f, 0f);
            rect.HitTarget = false;
            rect.PlaceAt(Vector2.Zero, new Vector2(pitch * (i + 0.5f), 0f));
            bar.LocalScale = new Vector3(0.15f, 0.1f, 1f);
            bar.AddComponent<UiImage>(image => image.Color = BarColor);
            bars[i] = bar;
        }
        return (spectrum, bars);
    }

    private static UiButton Button(PlatformScene scene, string name, SceneNode parent, string text, Vector2 size, Vector2 anchor, Vector2 offset, Color face)
    {
        var node = UiNode(scene, name, parent, size, anchor, offset);
        node.AddComponent<UiImage>(i => i.Color = face);
        var button = node.AddComponent<UiButton>();
        var label = Label(scene, name + "Label", node, text, size, new Vector2(0.5f, 0.5f), Vector2.Zero, 20f);
        label.Node.GetComponent<UiRect>()!.HitTarget = false;
        return button;
    }

    private static UiText Label(PlatformScene scene, string name, SceneNode parent, string text, Vector2 size, Vector2 anchor, Vector2 offset, float fontSize)
    {
        var node = UiNode(scene, name, parent, size, anchor, offset);
        node.GetComponent<UiRect>()!.HitTarget = false;
        return node.AddComponent<UiText>(t =>
        {
            t.Text = text;
            t.Color = LabelColor;
            t.FontSize = fontSize;
            t.MaxFontSize = fontSize;
        });
    }

    private static SceneNode UiNode(PlatformScene scene, string name, SceneNode? parent, Vector2 size, Vector2 anchor, Vector2 offset = default)
    {
        var node = scene.CreateNode(name, parent);
        var rect = node.AddComponent<UiRect>(r => r.Size = size);
        rect.PlaceAt(anchor, offset);
        return node;
    }
}

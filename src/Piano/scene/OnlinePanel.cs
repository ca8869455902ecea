using Piano.Online;
using Piano.Platform;

namespace Piano.Scenes;

/// <summary>What <see cref="OnlinePanelBuilder"/> made, for the scene that hosts the panel and for tests.</summary>
public sealed record OnlinePanel(
    SceneNode Root,
    OnlinePlayer Player,
    VideoStreamResolver Resolver,
    StreamingVideoPlayer VideoPlayer);

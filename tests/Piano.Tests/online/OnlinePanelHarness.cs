/*
 * Builds the online panel on a headless host and lets tests work it by node name. A test registers
 * answers on BackEnd, submits a link or clicks a node, steps frames until the background work
 * shows, and then compares State or listens with HeardPeak. Node throws on an unknown name, so a
 * renamed control fails the test with that name in the message.
 */
using System.Numerics;
using Piano.Online;
using Piano.Platform;
using Piano.Scenes;

namespace Piano.Tests.Online;

/// <summary>The online panel on the headless host, with its controls by name.</summary>
public sealed class OnlinePanelHarness : IDisposable
{
    public const string Stream = "http://media.test/a.opus";

    public OnlinePanelHarness(IResolverBackEnd? backEnd = null, IPcmDecoderFactory? decoders = null)
    {
        BackEnd = backEnd as StandInResolverBackEnd ?? new StandInResolverBackEnd();
        Decoders = decoders as SineDecoderFactory ?? new SineDecoderFactory();
        Panel = OnlinePanelBuilder.Build(Host.Scene, new UiKit(Host.Scene), null, backEnd ?? BackEnd, decoders ?? Decoders);
        Host.Step();
    }

    public HeadlessHost Host { get; } = new();
    public StandInResolverBackEnd BackEnd { get; }
    public SineDecoderFactory Decoders { get; }
    public OnlinePanel Panel { get; }
    public OnlinePlayer Player => Panel.Player;
    public StreamingVideoPlayer VideoPlayer => Panel.VideoPlayer;
    public Log Log => Host.Scene.Log;

    public SceneNode Node(string name) => Host.Scene.Find(name) ?? throw new InvalidOperationException($"no node {name}");
    public UiButton Button(string name) => Node(name).GetComponent<UiButton>()!;
    public UiInputField Field => Node("OnlineLinkField").GetComponent<UiInputField>()!;
    public SceneNode Content => Node("OnlinePlaylistContent");
    public IEnumerable<SceneNode> Bars => Enumerable.Range(0, OnlinePanelBuilder.BarCount).Select(i => Node($"OnlineBar{i}"));

    public void Submit(string link)
    {
        Field.Text = link;
        Host.Click(Node("OnlineDownloadButton"));
    }

    /// <summary>Steps frames until <paramref name="done"/> holds (background work finishing), then a few more so continuations land.</summary>
    public void StepUntil(Func<bool> done, string what)
    {
        // The limit is wall-clock time, not a frame count, because resolving and decoding finish
        // on their own schedule however fast frames are stepped.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (!done())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("waited in vain for " + what);
            Host.Step();
            Thread.Yield();
        }
        Host.StepFrames(3);
    }

    /// <summary>
    /// Listening moves things on: it renders another block, which uses up sound from a playing
    /// stream.
    /// </summary>
    public float HeardPeak() => TestAudio.Peak(Host.RenderAudio(1024));

    public Vector3[] BarScales() => Bars.Select(b => b.LocalScale).ToArray();

    /// <summary>
    /// The arguments are positional and eleven of the twelve are bool, so a swapped pair would
    /// still compile; keep the order of ViewState.
    /// </summary>
    public ViewState State() => new(
        Field.Text,
        Field.Interactable,
        Node("OnlineLinkGroup").ActiveSelf,
        Node("OnlinePlaylistView").ActiveSelf,
        Button("OnlinePauseButton").Interactable,
        Button("OnlinePlayButton").Interactable,
        Button("OnlineDownloadButton").Interactable,
        Button("OnlineSearchButton").Interactable,
        Button("OnlineCloseEntryButton").Interactable,
        Node("OnlineLoadingAnimation").ActiveSelf,
        Player.IsMusicActive,
        Node("OnlineSpectrum").ActiveSelf);

    public void Dispose() => VideoPlayer.Stop();
}

/// <summary>The panel's controls as the view-state table lists them.</summary>
public readonly record struct ViewState(
    string Text, bool FieldInteractable, bool LinkGroup, bool Playlist, bool Pause, bool Play, bool Download,
    bool Search, bool Close, bool Loading, bool Music, bool Bars);

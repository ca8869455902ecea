using System.Numerics;
using Piano.Platform;

namespace Piano.Online;

/// <summary>
/// The online player: a typed link plays at once, a playlist link is listed by title and its entries
/// play when tapped; pause, play and search buttons; spectrum bars jump while music is on. A failure
/// says in the field what failed and returns to link entry; closing the panel ends what it started.
/// </summary>
public sealed class OnlinePlayer : Component
{
    public const string EnterUrlMessage = "Enter url...";
    public const string WrongLinkMessage = "Wrong link entered! Try again...";
    public const string LoadingMessage = "Loading music...";
    public const string PausedMessage = "Music is paused, you can search for new music if you want...";
    public const string FailurePrefix = "Failed: ";

    /// <summary>The list holds at most this many entries, however many the playlists have; a last line counts the rest.</summary>
    public const int MaxListedEntries = 300;
    public const string UnlistedItemName = "OnlinePlaylistUnlisted";

    /// <summary>Items made per frame: a new list fills in over a few frames, never holding one up.</summary>
    public const int ItemsPerFrame = 50;
    private const int MaxLoggedChars = 400;

    private const int SpectrumSize = 256;
    private const int MovingBars = 29;
    private const float SpectrumGain = 30f;
    private const float LoudEnough = 0.1f;
    private const float BarWidth = 0.15f;

    public UiButton? PauseButton;
    public UiButton? PlayButton;
    public UiButton? DownloadButton;
    public UiButton? ScrollExit;
    public UiButton? SearchButton;
    public UiInputField? InputUrl;
    public IVideoPlayer? VideoPlayer;
    private bool _isMusicActive;
    public SceneNode[] SpectrumBars = [];
    public SceneNode? SpectrumObject;
    public static readonly string[] PlaylistFields = ["title", "entries"];
    public SceneNode? PlaylistContent;
    public SceneNode? PlaylistScrollView;
    public SceneNode? PlaylistItemTemplate;
    public SceneNode? PlaylistItemPlayerObject;
    public SceneNode? LinkGroup;
    public SceneNode? AnimationObject;

    /// <summary>The link resolver, set by the scene.</summary>
    public VideoStreamResolver? Resolver;

    private readonly float[] _spectrum = new float[SpectrumSize];
    private bool _fieldWasFocused;
    private CancellationTokenSource _flows = new();
    private bool _engaged;
    private int _listed;
    private int _unlisted;
    private readonly Queue<PlaylistEntry> _waitingItems = new();
    private UiText? _unlistedLabel;

    public bool IsMusicActive => _isMusicActive;

    public static string GetFullUrl(string Url) => LinkRules.GetFullUrl(Url);

    protected override void OnFirstFrame()
    {
        PauseButton!.OnClick.Subscribe(HandleOnClickPause);
        PlayButton!.OnClick.Subscribe(HandleOnClickPlay);
        DownloadButton!.OnClick.Subscribe(HandleOnClickDownload);
        SearchButton!.OnClick.Subscribe(HandleOnClickSearchButton);
        VideoPlayer = GetComponent<IVideoPlayer>();
    }

    protected override void OnFrame()
    {
        ClearMessageOnFocus();
        AddWaitingItems();
        if (_isMusicActive) MoveBars();
    }

    public void HandleOnClickDownload()
    {
        var link = InputUrl!.Text;
        if (!LinkRules.IsAccepted(link))
        {
            InputUrl.Text = WrongLinkMessage;
            return;
        }
        InputUrl.Interactable = false;
        LinkGroup!.SetActive(false);
        AnimationObject!.SetActive(true);
        _engaged = true;
        if (LinkRules.IsPlaylist(link)) PlaylistMusics();
        else SimpleMusic();
    }

    public void HandleOnClickPause()
    {
        InputUrl!.Text = PausedMessage;
        InputUrl.Interactable = true;
        LinkGroup!.SetActive(true);
        SetButtons(pause: false, play: true, download: false, search: true);
        SetMusicActive(false);
        VideoPlayer?.Pause();
    }

    public void HandleOnClickPlay()
    {
        LinkGroup!.SetActive(false);
        SetButtons(pause: true, play: false, download: false, search: true);
        SetMusicActive(true);
        VideoPlayer?.Play();
    }

    public void HandleOnClickSearchButton()
    {
        ReturnToLinkEntry(searchAvailable: false);
    }

    /// <summary>The camera changed: back to link entry; the music goes on without bars.</summary>
    public void ChangeCamera()
    {
        ReturnToLinkEntry(searchAvailable: true);
        AnimationObject!.SetActive(false);
    }

    public void SimpleMusic()
    {
        Resolver!.Then(Resolver.PlayLink(VideoPlayer!, InputUrl!.Text, _flows.Token), () =>
        {
            AnimationObject!.SetActive(false);
            LinkGroup!.SetActive(false);
            SetMusicActive(true);
            SetButtons(pause: true, play: false, download: false, search: true);
        }, failure => ShowFailure(failure, backToList: false));
    }

    public void PlaylistMusics()
    {
        var room = MaxListedEntries - _listed;
        Resolver!.Then(Resolver.ListPlaylist(InputUrl!.Text, VideoStreamResolver.FlatPlaylist, PlaylistFields, room, _flows.Token), listing =>
        {
            InputUrl.Text = LoadingMessage;
            PlaylistScrollView!.SetActive(true);
            LinkGroup!.SetActive(false);
            SetButtons(pause: false, play: false, download: false, search: true);
            // Listings that overlapped may together hold more than the list has room for.
            var fits = Math.Min(listing.Entries.Count, MaxListedEntries - _listed);
            foreach (var entry in listing.Entries.Take(fits)) _waitingItems.Enqueue(entry);
            _listed += fits;
            _unlisted += listing.Unlisted + listing.Entries.Count - fits;
            // Items are made in this component's frames; with none to make the count shows now.
            if (_waitingItems.Count == 0) ShowUnlisted();
            AnimationObject!.SetActive(false);
        }, failure => ShowFailure(failure, backToList: false));
    }

    public void OnItemClicked(PlaylistEntry entry)
    {
        InputUrl!.Text = LoadingMessage;
        PlaylistScrollView!.SetActive(false);
        ScrollExit!.Interactable = true;
        PauseButton!.Interactable = true;
        SetMusicActive(true);
        ScrollExit.OnClick.Subscribe(OnCloseButtonClicked);
        var part = ResolverPlayer.Of(PlaylistItemPlayerObject!) ?? ResolverPlayer.AddTo(PlaylistItemPlayerObject!, Resolver!);
        part.Then(part.Play(GetFullUrl(entry.Url)), () => LinkGroup!.SetActive(false), failure => ShowFailure(failure, backToList: true));
    }

    public void OnCloseButtonClicked()
    {
        ResolverPlayer.RemoveFrom(PlaylistItemPlayerObject!);
        PlaylistScrollView!.SetActive(true);
        LinkGroup!.SetActive(false);
        ScrollExit!.Interactable = false;
        SetMusicActive(false);
    }

    /// <summary>
    /// Closing the panel ends what it started (resolves under way, the streams and their decoders) and
    /// returns to link entry as a camera change does: a hidden panel has nothing to play through.
    /// </summary>
    protected override void OnDisable()
    {
        if (!_engaged) return;
        _engaged = false;
        _flows.Cancel();
        _flows = new CancellationTokenSource();
        ResolverPlayer.RemoveFrom(PlaylistItemPlayerObject!);
        VideoPlayer?.Stop();
        PlaylistItemPlayerObject!.GetComponent<IVideoPlayer>()?.Stop();
        ChangeCamera();
    }

    private void AddWaitingItems()
    {
        if (_waitingItems.Count == 0) return;
        for (var made = 0; made < ItemsPerFrame && _waitingItems.TryDequeue(out var entry); made++) AddPlaylistItem(entry);
        if (_waitingItems.Count == 0) ShowUnlisted();
    }

    private void AddPlaylistItem(PlaylistEntry entry)
    {
        var item = Scene.Instantiate(PlaylistItemTemplate!, PlaylistContent);
        item.Name = entry.Url;
        item.GetComponentInChildren<UiText>(includeInactive: true)!.Text = entry.Title;
        item.GetComponent<UiButton>()!.OnClick.Subscribe(() => OnItemClicked(entry));
    }

    // Once the list is full, one last line that cannot be played says how many entries it leaves out.
    private void ShowUnlisted()
    {
        if (_unlisted == 0) return;
        if (_unlistedLabel is null)
        {
            var line = Scene.Instantiate(PlaylistItemTemplate!, PlaylistContent);
            line.Name = UnlistedItemName;
            line.GetComponent<UiButton>()!.Interactable = false;
            _unlistedLabel = line.GetComponentInChildren<UiText>(includeInactive: true)!;
        }
        _unlistedLabel.Text = $"… and {_unlisted:N0} more not listed";
    }

    /// <summary>A failed flow: the loader stops, the field says what failed, link entry is back; one line in the log.</summary>
    private void ShowFailure(Exception failure, bool backToList)
    {
        var summary = failure is VideoResolveException known ? known.Summary : "the link could not be played";
        var detail = failure is VideoResolveException ? failure.Message : $"{failure.GetType().Name}: {failure.Message}";
        var line = $"Online player: {summary}. {detail}";
        Scene.Log.Error(line.Length <= MaxLoggedChars ? line : line[..MaxLoggedChars] + "…");
        ReturnToLinkEntry(searchAvailable: false);
        InputUrl!.Text = FailurePrefix + summary + ".";
        AnimationObject!.SetActive(false);
        PlaylistScrollView!.SetActive(backToList);
    }

    private void ReturnToLinkEntry(bool searchAvailable)
    {
        InputUrl!.Text = EnterUrlMessage;
        InputUrl.Interactable = true;
        LinkGroup!.SetActive(true);
        PlaylistScrollView!.SetActive(false);
        PauseButton!.Interactable = false;
        DownloadButton!.Interactable = true;
        SearchButton!.Interactable = searchAvailable;
        ScrollExit!.Interactable = false;
        SetMusicActive(false);
    }

    // A message stands where the link goes; typing after it would make a link of both.
    private void ClearMessageOnFocus()
    {
        var focused = InputUrl!.IsFocused;
        if (focused && !_fieldWasFocused && IsMessage(InputUrl.Text)) InputUrl.Text = "";
        _fieldWasFocused = focused;
    }

    private static bool IsMessage(string text) =>
        text is EnterUrlMessage or WrongLinkMessage or LoadingMessage or PausedMessage
        || text.StartsWith(FailurePrefix, StringComparison.Ordinal);

    private void SetButtons(bool pause, bool play, bool download, bool search)
    {
        PauseButton!.Interactable = pause;
        PlayButton!.Interactable = play;
        DownloadButton!.Interactable = download;
        SearchButton!.Interactable = search;
    }

    private void SetMusicActive(bool active)
    {
        _isMusicActive = active;
        SpectrumObject!.SetActive(active);
    }

    private void MoveBars()
    {
        Scene.Mixer.GetSpectrum(_spectrum);
        foreach (var magnitude in _spectrum)
        {
            if (magnitude * SpectrumGain < LoudEnough) continue;
            var bar = SpectrumBars[SharedRandom.Range(0, MovingBars)];
            bar.LocalScale = new Vector3(BarWidth, SharedRandom.Range(0f, 1f), 1f);
        }
    }
}

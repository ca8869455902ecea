using MeltySynth;
using Piano.Ads;
using Piano.Keyboard;
using Piano.Platform;
using Piano.Sound;
using Piano.Views;

namespace Piano.Songs;

/// <summary>
/// The song browser: the songs a page at a time on pooled items. A tap plays a song on the song player
/// once its loader has made it ready (the item says it is loading meanwhile), or, on the playing one,
/// stops it; each change of song is announced through <see cref="OnTrigger"/>. Music off and power
/// stop the choice, loading or playing.
/// </summary>
public sealed class SongBrowser : Component
{
    public List<RawResource> MidiFiles = new();
    public int NumberOfElementsInScreen;
    public SceneNode? ItemTemplate;
    public SceneNode? Container;
    public Texture? SelectedImage;
    public Texture? DefaultImage;
    public UiButton? PreviousButton;
    public UiButton? NextButton;
    /// <summary>Turning the page may show an interstitial.</summary>
    public AdsManager? Ads;
    public PushButton? MusicSoundOffButton;
    public PushButton? PowerButton;
    public VeltoSequencer? Sequencer;
    public SongLoader? SongLoader;
    /// <summary>Where a song that cannot be played is said; the log when null.</summary>
    public Notice? Notice;
    /// <summary>The song's name in the window's lines; its number when not given.</summary>
    public Func<RawResource, string>? TitleLookup;

    /// <summary>Told of the song that began to play, or null when a tap on the playing one stopped it.</summary>
    public CallbackList<RawResource?> OnTrigger = new();

    /// <summary>Told of each item filled for a song, after its label and mark are set.</summary>
    public CallbackList<SceneNode, RawResource> OnItemFilled = new();
    private readonly Queue<SceneNode> _reusables = new();
    private readonly List<SceneNode> _shownItems = new();
    private int _cursor;
    private RawResource? _current;
    private readonly HashSet<RawResource> _refused = new(ReferenceEqualityComparer.Instance);

    public int FileCount => MidiFiles.Count;

    public bool CanReuse => _reusables.Count > 0;

    public RawResource? Current => _current;

    public IReadOnlyList<SceneNode> ShownItems => _shownItems;

    protected override void OnCreate()
    {
        PreviousButton?.OnClick.Subscribe(HandleOnClickPrevious);
        NextButton?.OnClick.Subscribe(HandleOnClickNext);
        MusicSoundOffButton?.OnTrigger.Subscribe(HandleOnMusicOff);
        PowerButton?.OnTrigger.Subscribe(HandleOnMusicOff);
        Loader.OnChanged.Subscribe(Refresh);
    }

    protected override void OnEnable()
    {
        Show();
        ToggleButtons();
    }

    public void HandleOnClickNext()
    {
        Next();
        ToggleButtons();
    }

    public void HandleOnClickPrevious()
    {
        Previous();
        ToggleButtons();
    }

    /// <summary>Music off or power has stopped the song: its item is no longer marked, and a song on its way never starts.</summary>
    public void HandleOnMusicOff()
    {
        _current = null;
        Loader.Cancel();
        Refresh();
    }

    public void Next()
    {
        _cursor += NumberOfElementsInScreen;
        Show();
        Ads?.ShowInterstitialAd();
    }

    public void Previous()
    {
        _cursor -= NumberOfElementsInScreen;
        Show();
    }

    public void ToggleButtons()
    {
        if (PreviousButton is not null) PreviousButton.Interactable = _cursor > 0;
        if (NextButton is not null) NextButton.Interactable = _cursor + NumberOfElementsInScreen < FileCount;
    }

    public void Show()
    {
        // The shown items rejoin the pool ahead of the waiting ones, so the pool keeps the order the
        // items stand in the container and every page fills from the top in list order.
        var waiting = _reusables.Count;
        foreach (var item in _shownItems)
        {
            item.SetActive(false);
            _reusables.Enqueue(item);
        }
        for (var i = 0; i < waiting; i++) _reusables.Enqueue(_reusables.Dequeue());
        _shownItems.Clear();

        var from = Math.Clamp(_cursor, 0, FileCount);
        var to = Math.Clamp(_cursor + NumberOfElementsInScreen, 0, FileCount);
        for (var index = from; index < to; index++) Fill(index);
    }

    private void Fill(int index)
    {
        var song = MidiFiles[index];
        var item = CanReuse ? _reusables.Dequeue() : Scene.Instantiate(ItemTemplate!, Container);
        // Named after the song it shows, so scripts and listings can tell the items apart.
        item.Name = $"{ItemTemplate!.Name}{index + 1}";
        item.SetActive(true);

        var label = item.GetComponentInChildren<UiText>();
        var button = item.GetComponentInChildren<UiButton>();
        var image = item.GetComponentInChildren<UiImage>();
        if (label is null || button is null || image is null)
            throw new InvalidOperationException($"The song item \"{item.Name}\" needs a text, a button and an image.");

        label.Text = _refused.Contains(song) ? $"{Title(song)}  (cannot be played)"
            : ReferenceEquals(song, Loader.Pending) ? $"{Title(song)}  (loading…)"
            : Title(song);
        image.Sprite = ReferenceEquals(song, _current) ? SelectedImage : DefaultImage;
        button.OnClick.Clear();
        button.OnClick.Subscribe(() => OnItemClicked(song));
        _shownItems.Add(item);
        OnItemFilled.Fire(item, song);
    }

    /// <summary>Plays <paramref name="song"/>, already parsed (a dropped file), and marks it as a tap on its item would.</summary>
    public void Play(RawResource song, MidiFile parsed)
    {
        Sequencer?.Play(parsed);
        _current = song;
        OnTrigger.Fire(song);
        // A hidden browser marks the song when it is shown again.
        Refresh();
    }

    private void OnItemClicked(RawResource song)
    {
        if (ReferenceEquals(song, Loader.Pending)) Loader.Cancel();
        else if (ReferenceEquals(song, _current)) Stop();
        // The song before plays on until this one is ready, and goes on when it cannot be played.
        else Loader.Load(TitleOf(song), song, () => PlayableMidi.Parse(song.Bytes), parsed => Play(song, parsed), refusal => Refuse(song, refusal));
    }

    private void Stop()
    {
        Sequencer?.Stop();
        _current = null;
        OnTrigger.Fire(null);
        Refresh();
    }

    private void Refuse(RawResource song, InvalidDataException refusal)
    {
        _refused.Add(song);
        var line = $"{Title(song)} ({Path.GetFileName(song.Name)}) cannot be played: {refusal.Message}";
        if (Notice is null) Scene.Log.Warning(line);
        else Notice.Warn(line);
        Refresh();
    }

    private void Refresh()
    {
        if (IsActiveAndEnabled) Show();
    }

    private SongLoader Loader => SongLoader ?? throw new InvalidOperationException("The song browser was given no song loader.");

    /// <summary>The song's name in the window's lines.</summary>
    public string TitleOf(RawResource song) => TitleLookup?.Invoke(song) ?? Title(song);

    private string Title(RawResource song) => string.Format("Music - {0}", MidiFiles.IndexOf(song) + 1);
}

using Piano.Ads;
using Piano.Keyboard;
using Piano.Platform;

namespace Piano.Songs;

/// <summary>
/// The song browser: the built-in songs a page at a time on pooled items; a tap chooses a song or,
/// on the chosen one, deselects it, and the choice is announced through <see cref="onTrigger"/>.
/// </summary>
public sealed class KeyboardMidi : Component
{
    public List<RawResource> midiFiles = new();
    public int numberOfElementsInScreen;
    public SceneNode? itemTemplate;
    public SceneNode? container;
    public Texture? selectedImage;
    public Texture? defaultImage;
    public UiButton? previousButton;
    public UiButton? nextButton;
    /// <summary>Turning the page may show an interstitial.</summary>
    public AdsManager? ads;
    public KeyboardButton? musicSoundOffButton;
    public CallbackList<RawResource?> onTrigger = new();

    /// <summary>Told of each item filled for a song, after its label and mark are set.</summary>
    public CallbackList<SceneNode, RawResource> onItemFilled = new();
    private readonly Queue<SceneNode> _reusables = new();
    private readonly List<SceneNode> _activies = new();
    private int _cursor;
    private RawResource? _current;
    private readonly HashSet<RawResource> _refused = new(ReferenceEqualityComparer.Instance);

    public int FileCount => midiFiles.Count;

    public bool CanReuse => _reusables.Count > 0;

    public RawResource? Current => _current;

    public IReadOnlyList<SceneNode> ShownItems => _activies;

    protected override void OnCreate()
    {
        previousButton?.OnClick.Subscribe(HandleOnClickPrevious);
        nextButton?.OnClick.Subscribe(HandleOnClickNext);
        musicSoundOffButton?.onTrigger.Subscribe(HandleOnMusicOff);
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

    /// <summary>Music off has stopped the song: its item is no longer marked.</summary>
    public void HandleOnMusicOff()
    {
        _current = null;
        if (IsActiveAndEnabled) Show();
    }

    public void Next()
    {
        _cursor += numberOfElementsInScreen;
        Show();
        ads?.ShowInterstitialAd();
    }

    public void Previous()
    {
        _cursor -= numberOfElementsInScreen;
        Show();
    }

    public void ToggleButtons()
    {
        if (previousButton is not null) previousButton.Interactable = _cursor > 0;
        if (nextButton is not null) nextButton.Interactable = _cursor + numberOfElementsInScreen < FileCount;
    }

    public void Show()
    {
        // The shown items rejoin the pool ahead of the waiting ones, so the pool keeps the order the
        // items stand in the container and every page fills from the top in list order.
        var waiting = _reusables.Count;
        foreach (var item in _activies)
        {
            item.SetActive(false);
            _reusables.Enqueue(item);
        }
        for (var i = 0; i < waiting; i++) _reusables.Enqueue(_reusables.Dequeue());
        _activies.Clear();

        var from = Math.Clamp(_cursor, 0, FileCount);
        var to = Math.Clamp(_cursor + numberOfElementsInScreen, 0, FileCount);
        for (var index = from; index < to; index++) Fill(index);
    }

    private void Fill(int index)
    {
        var song = midiFiles[index];
        var item = CanReuse ? _reusables.Dequeue() : Scene.Instantiate(itemTemplate!, container);
        // Named after the song it shows, so scripts and listings can tell the items apart.
        item.Name = $"{itemTemplate!.Name}{index + 1}";
        item.SetActive(true);

        var label = item.GetComponentInChildren<UiText>();
        var button = item.GetComponentInChildren<UiButton>();
        var image = item.GetComponentInChildren<UiImage>();
        if (label is null || button is null || image is null)
            throw new InvalidOperationException($"The song item \"{item.Name}\" needs a text, a button and an image.");

        label.Text = _refused.Contains(song) ? $"{Title(song)}  (cannot be played)" : Title(song);
        image.Sprite = ReferenceEquals(song, _current) ? selectedImage : defaultImage;
        button.OnClick.Clear();
        button.OnClick.Subscribe(() => OnItemClicked(song));
        _activies.Add(item);
        onItemFilled.Fire(item, song);
    }

    /// <summary>Chooses <paramref name="song"/> and announces it, as a tap on its item would, unless it is already chosen.</summary>
    public void Choose(RawResource song)
    {
        if (ReferenceEquals(_current, song)) return;
        _current = song;
        if (onTrigger.Count > 0) onTrigger.Fire(_current);
        // A hidden browser marks the song when it is shown again.
        if (IsActiveAndEnabled) Show();
    }

    private void OnItemClicked(RawResource song)
    {
        var chosen = ReferenceEquals(_current, song) ? null : song;
        try
        {
            if (onTrigger.Count > 0) onTrigger.Fire(chosen);
            _current = chosen;
        }
        catch (InvalidDataException refusal)
        {
            // The song cannot be played: the choice before it stands, and its item says so.
            _refused.Add(song);
            Scene.Log.Warning($"{Title(song)} ({Path.GetFileName(song.Name)}) cannot be played: {refusal.Message}");
        }
        Show();
    }

    private string Title(RawResource song) => string.Format("Music - {0}", midiFiles.IndexOf(song) + 1);
}

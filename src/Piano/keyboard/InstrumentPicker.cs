using Piano.Ads;
using Piano.Platform;
using Piano.Sound;

namespace Piano.Keyboard;

/// <summary>
/// The instrument selector: pages of instrument buttons turned in a ring, a mask marking the chosen
/// one, and the choice stored and announced; the stored choice comes back shortly after start.
/// </summary>
public sealed class InstrumentPicker : Component
{
    public const string ClickIdKey = "ClickId";
    public const string ClickInstrumentIdKey = "ClickInstrumentId";
    private const float RestoreDelay = 0.1f;

    public UiButton? PreviousButton;
    public UiButton? NextButton;
    /// <summary>Turning the page may show an interstitial.</summary>
    public AdsManager? Ads;
    public MidiInstrumentCode InstrumentId;
    public CallbackList<MidiInstrumentCode> OnChange = new();
    private int _selectedEnsturman;
    public UiImage[] SelectedMasks = Array.Empty<UiImage>();
    /// <summary>The program each mask's button chooses, mask by mask.</summary>
    public int[] MaskPrograms = Array.Empty<int>();
    public Texture? DefaultImage;
    public Texture? SelectedImage;
    public SceneNode[] Pages = Array.Empty<SceneNode>();
    private int _shownPage;
    public int PageCount;
    public int MaskItemCount;

    public int SelectedProgram => _selectedEnsturman;

    protected override void OnFirstFrame()
    {
        PageCount = Pages.Length;
        MaskItemCount = SelectedMasks.Length;
        PreviousButton?.OnClick.Subscribe(HandleOnClickPrevious);
        NextButton?.OnClick.Subscribe(HandleOnClickNext);
        Invoke(StartControls, RestoreDelay);
    }

    // The stored choice is shown and played again, not stored again: another game sharing the settings may change it meanwhile.
    private void StartControls()
    {
        MarkButton(Scene.Settings.GetInt(ClickIdKey));
        var program = Scene.Settings.GetInt(ClickInstrumentIdKey);
        Use(program);
        Announce(program);
    }

    /// <summary>Marks mask <paramref name="value"/> and stores it; an index the masks no longer hold marks the first.</summary>
    public void SelectedInstrumentButtton(int value) => Scene.Settings.SetInt(ClickIdKey, MarkButton(value));

    public void InstrumentChanedController(int val)
    {
        Store(val);
        Announce(val);
    }

    /// <summary>
    /// Marks and stores a choice already heard (a MIDI keyboard's program change) when a mask offers that
    /// program; nothing is announced, so the synthesizer is not told twice.
    /// </summary>
    public void Follow(int program)
    {
        var mask = Array.IndexOf(MaskPrograms, program);
        if (mask < 0) return;
        SelectedInstrumentButtton(mask);
        Store(program);
    }

    private int MarkButton(int value)
    {
        for (var i = 0; i < MaskItemCount; i++) SelectedMasks[i].Sprite = DefaultImage;
        if (value < 0 || value >= MaskItemCount) value = 0;
        if (MaskItemCount > 0) SelectedMasks[value].Sprite = SelectedImage;
        return value;
    }

    private void Store(int program)
    {
        Use(program);
        Scene.Settings.SetInt(ClickInstrumentIdKey, program);
    }

    private void Use(int program)
    {
        _selectedEnsturman = program;
        InstrumentId = (MidiInstrumentCode)program;
    }

    private void Announce(int program)
    {
        if (OnChange.Count > 0) OnChange.Fire((MidiInstrumentCode)program);
    }

    private void HandleOnClickNext()
    {
        TurnTo(_shownPage == PageCount - 1 ? 0 : _shownPage + 1);
        Ads?.ShowInterstitialAd();
    }

    private void HandleOnClickPrevious() => TurnTo(_shownPage == 0 ? PageCount - 1 : _shownPage - 1);

    private void TurnTo(int page)
    {
        if (PageCount == 0) return;
        Pages[_shownPage].SetActive(false);
        _shownPage = page;
        Pages[_shownPage].SetActive(true);
    }
}

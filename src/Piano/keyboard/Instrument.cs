using Piano.Ads;
using Piano.Platform;
using Piano.Sound;

namespace Piano.Keyboard;

/// <summary>
/// The instrument selector: pages of instrument buttons turned in a ring, a mask marking the chosen
/// one, and the choice stored and announced; the stored choice comes back shortly after start.
/// </summary>
public sealed class Instrument : Component
{
    public const string ClickIdKey = "ClickId";
    public const string ClickInstrumentIdKey = "ClickInstrumentId";
    private const float RestoreDelay = 0.1f;

    public UiButton? previousButton;
    public UiButton? nextButton;
    public MidiInstrumentCode instrumentId;
    public CallbackList<MidiInstrumentCode> onChange = new();
    private int _selectedEnsturman;
    public UiImage[] selectedMasks = Array.Empty<UiImage>();
    /// <summary>The program each mask's button chooses, mask by mask.</summary>
    public int[] maskPrograms = Array.Empty<int>();
    public Texture? defaultImage;
    public Texture? selectedImage;
    public SceneNode[] intrumentItem = Array.Empty<SceneNode>();
    private int _instrumenItemValue;
    public int intrumentItemCount;
    public int maskItemCount;

    public int ShownPage => _instrumenItemValue;

    public int SelectedProgram => _selectedEnsturman;

    protected override void OnFirstFrame()
    {
        // Later methods rely on these counts instead of the array lengths, so the arrays must be
        // filled before the first frame and keep their size afterwards.
        intrumentItemCount = intrumentItem.Length;
        maskItemCount = selectedMasks.Length;
        previousButton?.OnClick.Subscribe(HandleOnClickPrevious);
        nextButton?.OnClick.Subscribe(HandleOnClickNext);
        // Restoring fires onChange, so listeners that subscribe during the delay still hear the
        // stored instrument.
        Invoke(StartControls, RestoreDelay);
    }

    private void StartControls()
    {
        SelectedInstrumentButtton(Scene.Settings.GetInt(ClickIdKey));
        InstrumentChanedController(Scene.Settings.GetInt(ClickInstrumentIdKey));
    }

    /// <summary>Marks mask <paramref name="value"/> and stores it; an index the masks no longer hold marks the first.</summary>
    public void SelectedInstrumentButtton(int value)
    {
        for (var i = 0; i < maskItemCount; i++) selectedMasks[i].Sprite = defaultImage;
        // With 8 masks, a stored 12 becomes 0, and that corrected index is what gets saved below.
        if (value < 0 || value >= maskItemCount) value = 0;
        if (maskItemCount > 0) selectedMasks[value].Sprite = selectedImage;
        Scene.Settings.SetInt(ClickIdKey, value);
    }

    public void InstrumentChanedController(int val)
    {
        Store(val);
        if (onChange.Count > 0) onChange.Fire((MidiInstrumentCode)val);
    }

    /// <summary>
    /// Marks and stores a choice already heard (a MIDI keyboard's program change) when a mask offers that
    /// program; nothing is announced, so the synthesizer is not told twice.
    /// </summary>
    public void Follow(int program)
    {
        var mask = Array.IndexOf(maskPrograms, program);
        if (mask < 0) return;
        SelectedInstrumentButtton(mask);
        Store(program);
    }

    private void Store(int program)
    {
        _selectedEnsturman = program;
        Scene.Settings.SetInt(ClickInstrumentIdKey, program);
        instrumentId = (MidiInstrumentCode)program;
    }

    private void HandleOnClickNext()
    {
        // With 4 pages, page 3 turns to 0. Only this direction asks for an interstitial, and
        // AdsManager decides whether one is due.
        TurnTo(_instrumenItemValue == intrumentItemCount - 1 ? 0 : _instrumenItemValue + 1);
        AdsManager.Instance?.ShowInterstitialAd();
    }

    private void HandleOnClickPrevious() => TurnTo(_instrumenItemValue == 0 ? intrumentItemCount - 1 : _instrumenItemValue - 1);

    private void TurnTo(int page)
    {
        // With no pages the callers pass 1 or -1, and this return keeps either from being used as
        // an index.
        if (intrumentItemCount == 0) return;
        // The old page must be hidden before the index moves. With a single page, hiding and then
        // showing leaves it visible.
        intrumentItem[_instrumenItemValue].SetActive(false);
        _instrumenItemValue = page;
        intrumentItem[_instrumenItemValue].SetActive(true);
    }
}

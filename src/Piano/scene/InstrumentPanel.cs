/*
 * Builds the instrument selector once, hidden, with a page node for each group of instrument codes
 * and a button and mask image for each code. Build fills parallel lists of pages, masks and
 * programs, then hands them to an InstrumentPicker, which also receives the arrow buttons. A click
 * passes the button's mask index and program number to that picker. The returned DisplayPanel
 * holds the visible content, while captions here and names asked for through NameOf share
 * DisplayName.
 */
using System.Numerics;
using Piano.Keyboard;
using Piano.Platform;
using Piano.Sound;
using Piano.Views;

namespace Piano.Scenes;

/// <summary>The instrument selector's panel: pages of instrument buttons with their masks, and arrows.</summary>
public static class InstrumentPanel
{
    /// <summary>
    /// Six buttons 48 high take 288 of a page's 340, leaving 52 for the gaps between them; a change
    /// here has to fit the page height set in Build.
    /// </summary>
    private const int PerPage = 6;
    private static readonly Vector2 PanelSize = new(330f, 452f);
    private static readonly Vector2 ItemSize = new(290f, 48f);

    public static (DisplayPanel Panel, InstrumentPicker Selector) Build(Scene scene, UiKit ui, SceneNode canvas)
    {
        var content = ui.Panel("InstrumentsPanel", canvas, Vector2.Zero, Vector2.Zero, PanelSize, Palette.PanelBack);
        SideColumn.Dock(content);
        ui.Label("InstrumentsTitle", content, "Instruments", new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(300f, 36f), 26f, Palette.Accent);

        var codes = Enum.GetValues<MidiInstrumentCode>();
        var pages = new List<SceneNode>();
        var masks = new List<UiImage>();
        // Mask is a position in the masks list and Program is the enum's numeric value; the two
        // differ wherever the codes don't run 0, 1, 2 and so on.
        var buttons = new List<(UiButton Button, int Mask, int Program)>();
        for (var start = 0; start < codes.Length; start += PerPage)
        {
            // Lists hang from their top edge, which stays put however tall they grow.
            var page = ui.Rect($"InstrumentsPage{pages.Count + 1}", content, new Vector2(0.5f, 0.5f), new Vector2(0f, 166f), new Vector2(300f, 340f), new Vector2(0.5f, 1f));
            page.AddComponent<VerticalListLayout>();
            // The limit keeps a short last page in range: with 14 codes the third page starts at
            // 12 and stops before 14.
            for (var i = start; i < Math.Min(start + PerPage, codes.Length); i++)
            {
                var code = codes[i];
                var button = ui.Button($"Instrument{code}Button", page, DisplayName(code), new Vector2(0.5f, 0.5f), Vector2.Zero, ItemSize);
                var mask = ui.Rect($"Instrument{code}Mask", button.Node, new Vector2(0.5f, 0.5f), Vector2.Zero, ItemSize);
                var maskImage = mask.AddComponent<UiImage>();
                maskImage.Sprite = ui.Unselected;
                // The count is read before the mask is added, so it is the index that mask is
                // about to get.
                buttons.Add((button, masks.Count, (int)code));
                masks.Add(maskImage);
            }
            // The count is still 0 only for the first page, so the panel starts with that one
            // showing.
            page.SetActive(pages.Count == 0);
            pages.Add(page);
        }

        var previous = ui.Button("InstrumentsPreviousButton", content, "<", new Vector2(0f, 0f), new Vector2(50f, 34f), new Vector2(64f, 44f), fontSize: 24f);
        var next = ui.Button("InstrumentsNextButton", content, ">", new Vector2(1f, 0f), new Vector2(-50f, 34f), new Vector2(64f, 44f), fontSize: 24f);

        // The selector and the panel live on a node that is always active, so they run while the panel is hidden.
        var control = scene.CreateNode("InstrumentSelector");
        var selector = control.AddComponent<InstrumentPicker>(s =>
        {
            s.PreviousButton = previous;
            s.NextButton = next;
            s.SelectedMasks = masks.ToArray();
            // Entry i belongs to mask i, because each pass of the inner loop adds one button and
            // one mask.
            s.MaskPrograms = buttons.Select(b => b.Program).ToArray();
            s.DefaultImage = ui.Unselected;
            s.SelectedImage = ui.SelectedRing(ItemSize);
            s.Pages = pages.ToArray();
        });
        foreach (var (button, mask, program) in buttons)
        {
            // Each pass has its own mask and program variables, so every handler keeps its own
            // button's values.
            button.OnClick.Subscribe(() =>
            {
                selector.SelectedInstrumentButtton(mask);
                selector.InstrumentChanedController(program);
            });
        }

        var panel = control.AddComponent<DisplayPanel>(p => p.Content = content);
        content.SetActive(false);
        return (panel, selector);
    }

    /// <summary>The name a player reads for a program number.</summary>
    public static string NameOf(int program) =>
        Enum.IsDefined(typeof(MidiInstrumentCode), program) ? DisplayName((MidiInstrumentCode)program) : $"Program {program}";

    /// <summary>
    /// Also supplies the button captions; without its own case, Bird_Sound_Effect would read "Bird
    /// Sound Effect".
    /// </summary>
    private static string DisplayName(MidiInstrumentCode code) => code switch
    {
        MidiInstrumentCode.Bird_Sound_Effect => "Bird Tweet",
        MidiInstrumentCode.Telephone_Sound_Effect => "Telephone",
        MidiInstrumentCode.Gunshot_Sound_Effect => "Gunshot",
        _ => code.ToString().Replace('_', ' '),
    };
}

/*
 * Builds the colour menu and the picker window, then wires both to one ColorPicker component. A
 * menu button hides the menu and opens the picker for its part number; touches on the palette,
 * typed codes and window drags are then passed on to that same picker. The part number ties
 * everything together: it indexes the titles and the code fields, and the picker receives it on
 * opening. BuildPickerWindow must run before the picker is set up, since the picker is given the
 * window, palette and fields.
 */
using System.Numerics;
using Piano.Keyboard;
using Piano.Platform;
using Piano.Views;

namespace Piano.Scenes;

/// <summary>
/// Colour customisation: a menu panel with a button per part, and a draggable picker window with the
/// palette and a hexadecimal field for the part being edited.
/// </summary>
public static class ColorPanel
{
    /// <summary>
    /// Listed in menu order, which differs from the part numbers: black keys are part 3 but stand
    /// third, details are part 2 but stand last. Reordering rows is harmless; changing a number
    /// means changing titles, fields and code handlers too.
    /// </summary>
    private static readonly (string Name, string Caption, int Part)[] Parts =
    {
        ("ColorBodyButton", "Piano body", 0),
        ("ColorWhiteKeysButton", "White keys", 1),
        ("ColorBlackKeysButton", "Black keys", 3),
        ("ColorOthersButton", "Details", 2),
    };

    /// <summary>Builds the colours panel as the content of <paramref name="panel"/>; returns the picker window and the picker.</summary>
    public static (SceneNode Window, ColorPicker Picker) Build(Scene scene, UiKit ui, SceneNode canvas, DisplayPanel panel, PianoModel piano, CameraTake takes, SceneNode menuBar)
    {
        var content = ui.Panel("ColorsPanel", canvas, Vector2.Zero, Vector2.Zero, new Vector2(260f, 300f), Palette.PanelBack);
        SideColumn.Dock(content);
        ui.Label("ColorsTitle", content, "Colours", new Vector2(0.5f, 1f), new Vector2(0f, -28f), new Vector2(240f, 34f), 26f, Palette.Accent);
        // Lists hang from their top edge, which stays put however tall they grow.
        var buttons = ui.Rect("ColorButtons", content, new Vector2(0.5f, 0.5f), new Vector2(0f, 90f), new Vector2(230f, 220f), new Vector2(0.5f, 1f));
        buttons.AddComponent<VerticalListLayout>(l => l.Spacing = 10f);
        // ToList creates the buttons here and once; a lazy Select would create them only when the
        // loop below runs, and again on any further pass. Their zero offset does not matter, as
        // VerticalListLayout positions active children on its frames: four of 44 plus 10 spacing
        // make the list 216 high.
        var partButtons = Parts.Select(p => (p.Part, Button: ui.Button(p.Name, buttons, p.Caption, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(220f, 44f)))).ToList();
        buttons.SetActive(false);

        var (window, palette, fields, close) = BuildPickerWindow(scene, ui, canvas);
        var paletteTexture = PaletteTexture.Create();
        // The image on show and the picker's PickerSprite are the same object, so the two cannot
        // differ.
        palette.GetComponent<UiImage>()!.Sprite = paletteTexture;

        var picker = scene.CreateNode("ColorPicker").AddComponent<ColorPicker>(c =>
        {
            c.PickerArea = palette.GetComponent<UiRect>();
            c.PickerSprite = paletteTexture;
            c.CameraTake = takes;
            c.DefaultPianoColor = Palette.Body;
            c.DefaultKeyboardColor = Palette.WhiteKey;
            c.DefaultOther = Palette.Other;
            c.WhiteKeys = piano.Keys.Where(k => !KeyLayout.IsBlack(k.KeyId)).ToArray();
            c.BlackKeys = piano.Keys.Where(k => KeyLayout.IsBlack(k.KeyId)).ToArray();
            c.ObjectChangeColor = piano.Body;
            c.ObjectChangeColorKeys = piano.WhiteKeyNodes.ToArray();
            c.BlackKeyboardColorKeys = piano.BlackKeyNodes.ToArray();
            c.ColorButtons = buttons;
            c.PickersPanel = window;
            c.MainColorPicker = fields[0];
            c.KeyboardColorPicker = fields[1];
            c.ScreenColorPicker = fields[2];
            c.BlackKeyColorPicker = fields[3];
            c.MenuPanel = menuBar;
            c.ColorPanel = content;
        });

        foreach (var (part, button) in partButtons)
        {
            button.OnClick.Subscribe(() =>
            {
                // All the fields are hidden before the picker is told the part, so the one used
                // for the previous part does not stay on show in the same spot.
                foreach (var field in fields) field.SetActive(false);
                menuBar.SetActive(false);
                // The picker takes the panel's place in the side column until Done closes both.
                content.SetActive(false);
                picker.OnClickOpenPicker(part);
            });
        }
        close.OnClick.Subscribe(picker.OnClickClosePicker);
        palette.AddComponent<PaletteTouch>(t => t.Picker = picker);
        // These follow part numbers, not menu order: field 2 is details and field 3 is black keys.
        // A swap would send a typed code to the wrong part.
        BindHexField(fields[0], picker.SetHexaCodeColor);
        BindHexField(fields[1], picker.SetKeyboardHexaCodeColor);
        BindHexField(fields[2], picker.SetOthersHexaCodeColor);
        BindHexField(fields[3], picker.SetBlackKeysCodeColor);
        var drag = window.AddComponent<UiDragEvents>();
        drag.OnBeginDrag.Subscribe(_ => picker.OnBeginDrag(window));
        drag.OnDrag.Subscribe(_ => picker.OnDrag(window));
        drag.OnEndDrag.Subscribe(_ => picker.OnEndDrag(window));

        panel.Content = content;
        content.SetActive(false);
        return (window, picker);
    }

    /// <summary>
    /// The field groups are already inactive when this runs, so the search must include inactive
    /// nodes; otherwise it would find nothing and the subscription would fail on null.
    /// </summary>
    private static void BindHexField(SceneNode part, Action<string> apply) =>
        part.GetComponentInChildren<UiInputField>(includeInactive: true)!.OnEndEdit.Subscribe(apply);

    // One window for all four parts: the palette is shared, each part has its own title and code field.
    private static (SceneNode Window, SceneNode Palette, SceneNode[] Fields, UiButton Close) BuildPickerWindow(Scene scene, UiKit ui, SceneNode canvas)
    {
        var size = new Vector2(300f, 300f);
        var window = ui.Panel("ColorPickerWindow", canvas, Vector2.Zero, Vector2.Zero, size, Palette.PanelBack);
        SideColumn.Dock(window);
        // Placed by its lower left corner from the window's centre: x runs from -128 to 128, y
        // from -140 to -12, which leaves 10 below it and room for the hint above.
        var palette = ui.Rect("ColorPalette", window, new Vector2(0.5f, 0.5f), new Vector2(-128f, -140f), new Vector2(256f, 128f), new Vector2(0f, 0f), hitTarget: true);
        palette.AddComponent<UiImage>();
        ui.Label("ColorPickerHint", window, "Tap a colour or type a code", new Vector2(0.5f, 0.5f), new Vector2(0f, 25f), new Vector2(260f, 24f), 17f, Palette.TextDim);

        // Indexed by part number, so details come before black keys here, unlike in the menu.
        var titles = new[] { "Piano body", "White keys", "Details", "Black keys" };
        var fields = new SceneNode[4];
        // The four groups lie on the same rectangle, so they start inactive and are meant to be
        // shown one at a time.
        for (var part = 0; part < fields.Length; part++)
        {
            var group = ui.Rect($"ColorPicker{part}", window, new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(280f, 80f));
            ui.Label($"ColorPicker{part}Title", group, titles[part], new Vector2(0.5f, 1f), new Vector2(0f, -14f), new Vector2(260f, 28f), 22f, Palette.Accent);
            ui.Rect($"ColorPicker{part}HexField", group, new Vector2(0.5f, 0f), new Vector2(-40f, 20f), new Vector2(170f, 38f), hitTarget: true)
                .AddComponent<UiInputField>(f => f.Placeholder = ColorPicker.CodeHint);
            group.SetActive(false);
            fields[part] = group;
        }
        // Sits on the code field's line: both centres are 70 below the window's top. The field
        // ends 45 right of the centre and this button starts at 52, so widening either by much
        // makes them overlap.
        var close = ui.Button("ColorPickerDoneButton", window, "Done", new Vector2(1f, 1f), new Vector2(-56f, -70f), new Vector2(84f, 38f), Palette.Accent);
        window.SetActive(false);
        return (window, palette, fields, close);
    }
}

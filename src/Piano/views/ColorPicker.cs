using System.Collections;
using System.Numerics;
using Piano.Keyboard;
using Piano.Platform;

namespace Piano.Views;

/// <summary>
/// Recolours the piano body, the white keys, the others colour (the body's third material) and the
/// black keys from a palette touch or a typed hexadecimal code, storing every colour chosen and painting
/// all four stored ones at creation. Also drags the picker windows, snapping them back to the middle
/// when dropped near an edge.
/// </summary>
public sealed class ColorPicker : Component
{
    /// <summary>
    /// PressedShade subtracts this and drops the sign, so 0.5 becomes 0.35 but 0 becomes 0.15: a
    /// black key lightens when pressed instead of showing no change.
    /// </summary>
    private const float PressedShadeStep = 0.15f;
    private const float PickerDelay = 1.95f;
    private const int EdgeMargin = 50;
    private const int BottomMargin = 500;

    /// <summary>What a code field shows while empty.</summary>
    public const string CodeHint = "#RRGGBB";

    /// <summary>What a code field shows after a code that is not a colour.</summary>
    public const string CodeNotUnderstood = "Not understood";

    // The stored setting of each part: the body, the white keys, the others colour, the black keys.
    private static readonly string[] PartKeys = { StoredColors.PianoColor, StoredColors.KeyboardColor, StoredColors.OtherColor, StoredColors.KeyboardBlackColor };

    public UiRect? PickerArea;
    public Texture? PickerSprite;
    public UiRect? PickedArea;
    public CameraTake? CameraTake;
    public Color DefaultPianoColor;
    public Color DefaultKeyboardColor;
    public Color DefaultOther;
    public PianoKey[] WhiteKeys = Array.Empty<PianoKey>();
    public PianoKey[] BlackKeys = Array.Empty<PianoKey>();
    public int KeyValue;
    public bool ColorButtonController;
    public SceneNode? ObjectChangeColor;
    public SceneNode[] ObjectChangeColorKeys = Array.Empty<SceneNode>();
    public SceneNode[] BlackKeyboardColorKeys = Array.Empty<SceneNode>();
    public SceneNode? ColorButtons;
    public SceneNode? PickersPanel;
    public SceneNode? MainColorPicker;
    public SceneNode? KeyboardColorPicker;
    public SceneNode? ScreenColorPicker;
    public SceneNode? BlackKeyColorPicker;
    public SceneNode? MenuPanel;
    public SceneNode? ColorPanel;
    private Color _hexaColor;
    private Vector3 initialpos;
    private Vector3 distance;

    // The stored colours are painted, not stored again: another game sharing the settings may change them meanwhile.
    protected override void OnCreate()
    {
        Paint(0, Scene.Settings.Restore(PartKeys[0], DefaultPianoColor));
        Paint(1, Scene.Settings.Restore(PartKeys[1], DefaultKeyboardColor));
        Paint(2, Scene.Settings.Restore(PartKeys[2], DefaultOther));
        Paint(3, Scene.Settings.Restore(PartKeys[3], DefaultPianoColor));
    }

    /// <summary>A key's colour while pressed: each colour channel 0.15 away, alpha kept.</summary>
    public static Color PressedShade(Color color) => new(
        MathF.Abs(color.R - PressedShadeStep),
        MathF.Abs(color.G - PressedShadeStep),
        MathF.Abs(color.B - PressedShadeStep),
        color.A);

    public void SetActualColor(Color color) => Recolor(0, color);

    public void SetKeys(Color colors) => Recolor(1, colors);

    public void SetOthers(Color colors) => Recolor(2, colors);

    public void SetBlackKeys(Color colors) => Recolor(3, colors);

    /// <summary>Applies the palette colour under the pointer to the part being edited.</summary>
    public void ChangerColor()
    {
        PickedArea = PickerArea!;
        var sprite = PickerSprite!;
        var origin = PickedArea.Node.Position;
        var pointer = Input.PointerPosition;
        var x = (int)((pointer.X - origin.X) * (sprite.Width / PickedArea.Width));
        var y = (int)((pointer.Y - origin.Y) * (sprite.Height / PickedArea.Height));
        Recolor(KeyValue, sprite.GetPixel(x, y));
    }

    public void SetHexaCodeColor(string value) => ApplyCode(0, value);

    public void SetKeyboardHexaCodeColor(string value) => ApplyCode(1, value);

    public void SetOthersHexaCodeColor(string value) => ApplyCode(2, value);

    public void SetBlackKeysCodeColor(string value) => ApplyCode(3, value);

    public void OnClickOpenButton()
    {
        ColorButtons?.SetActive(!ColorButtonController);
        ColorButtonController = !ColorButtonController;
    }

    public void OnClickOpenPicker(int value)
    {
        KeyValue = value;
        var take = value switch { 0 => 4, 1 => 1, 2 => 2, 3 => 1, _ => -1 };
        if (take >= 0) CameraTake?.SetTake(take);
        StartTask(ShowPickerLater());
    }

    public void OnClickClosePicker()
    {
        CameraTake?.SetTake(0);
        MainColorPicker?.SetActive(false);
        KeyboardColorPicker?.SetActive(false);
        ScreenColorPicker?.SetActive(false);
        BlackKeyColorPicker?.SetActive(false);
        PickersPanel?.SetActive(false);
        OnClickOpenButton();
        MenuPanel?.SetActive(true);
        ColorPanel?.SetActive(false);
    }

    public void OnBeginDrag(SceneNode dragObject) => initialpos = dragObject.Position;

    public void OnDrag(SceneNode dragObject)
    {
        var pointer = Input.PointerPosition;
        var width = Scene.Screen.Width;
        // A pointer at or beyond the right or top limit leaves the window at its last position.
        if (pointer.X >= width || pointer.Y >= Scene.Screen.Height) return;

        // Adding this back to initialpos puts the window at the pointer itself with z at 0, unless
        // the length limit shortens it. Normalising only above the limit also avoids dividing a
        // zero vector by its length.
        distance = new Vector3(pointer, 0f) - initialpos;
        float limit = width * 45;
        if (distance.Length() > limit) distance = Vector3.Normalize(distance) * limit;
        dragObject.Position = initialpos + distance;
    }

    public void OnEndDrag(SceneNode dragObject)
    {
        var pointer = Input.PointerPosition;
        var width = Scene.Screen.Width;
        var height = Scene.Screen.Height;
        // On a 1920 by 1080 screen the window stays where dropped only for x from 50 to 1870 and y
        // from 500 to 1030; elsewhere it returns to (960, 540).
        var nearEdge = pointer.X > width - EdgeMargin || pointer.X < EdgeMargin
                       || pointer.Y > height - EdgeMargin || pointer.Y < BottomMargin;
        if (nearEdge) dragObject.Position = new Vector3(width / 2, height / 2, 0f);
    }

    // A code that is not a colour changes nothing and stores nothing: the part keeps its colour and
    // the part's field says the code was not understood. An empty field was left, not answered.
    private void ApplyCode(int part, string value)
    {
        if (value.Length == 0) return;
        var field = PickerOf(part)?.GetComponentInChildren<UiInputField>(includeInactive: true);
        if (!HtmlColor.TryParse(value.StartsWith('#') ? value : "#" + value, out var color))
        {
            if (field is null) return;
            field.Text = "";
            field.Placeholder = CodeNotUnderstood;
            return;
        }
        if (field is not null) field.Placeholder = CodeHint;
        _hexaColor = color;
        Recolor(part, color);
    }

    private void Recolor(int part, Color color)
    {
        if (part < 0 || part >= PartKeys.Length) return;
        Paint(part, color);
        Scene.Settings.SetColor(PartKeys[part], color);
    }

    private void Paint(int part, Color color)
    {
        switch (part)
        {
            case 0:
                var materials = BodyMaterials();
                materials[0].Color = color;
                materials[1].Color = color;
                break;
            case 1: PaintKeys(ObjectChangeColorKeys, WhiteKeys, color); break;
            case 2: BodyMaterials()[2].Color = color; break;
            case 3: PaintKeys(BlackKeyboardColorKeys, BlackKeys, color); break;
        }
    }

    private SceneNode? PickerOf(int part) => part switch
    {
        0 => MainColorPicker,
        1 => KeyboardColorPicker,
        2 => ScreenColorPicker,
        3 => BlackKeyColorPicker,
        _ => null,
    };

    private IEnumerator ShowPickerLater()
    {
        PickersPanel?.SetActive(true);
        yield return Wait.RealSeconds(PickerDelay);
        PickerOf(KeyValue)?.SetActive(true);
    }

    private Material[] BodyMaterials() => ObjectChangeColor!.GetComponent<MeshRenderer>()!.Materials;

    private static void PaintKeys(SceneNode[] keys, PianoKey[] clicks, Color color)
    {
        var pressed = PressedShade(color);
        for (var i = 0; i < keys.Length; i++)
        {
            var renderer = keys[i].GetComponent<MeshRenderer>();
            if (renderer is not null) renderer.Material.Color = color;
            var click = clicks[i];
            click.StartColor = color;
            click.CurrentColor = color;
            click.PressedColor = pressed;
            if (click.KeyRenderer is not null) click.KeyRenderer.Material.Color = color;
        }
    }
}

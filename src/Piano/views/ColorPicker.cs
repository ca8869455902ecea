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

    public UiRect? _texture;
    public Texture? _refSprite;
    public UiRect? tex;
    public CameraTake? cameraTake;
    public Color defaultPianoColor;
    public Color defaultKeyboardColor;
    public Color defaultOther;
    public KeyClick[] keyclick = Array.Empty<KeyClick>();
    public KeyClick[] blackKeyclick = Array.Empty<KeyClick>();
    public int keyValue;
    public bool colorButtonController;
    public SceneNode? _objectChangeColor;
    public SceneNode[] _objectChangeColorKeys = Array.Empty<SceneNode>();
    public SceneNode[] _blackKeyboardColorKeys = Array.Empty<SceneNode>();
    public SceneNode? colorButtons;
    public SceneNode? pickersPanel;
    public SceneNode? mainColorPicker;
    public SceneNode? keyboardColorPicker;
    public SceneNode? screenColorPicker;
    public SceneNode? blackKeyColorPicker;
    public SceneNode? menuPanel;
    public SceneNode? colorPanel;
    private Color _hexaColor;
    private Vector3 initialpos;
    private Vector3 distance;

    // The stored colours are painted, not stored again: another game sharing the settings may change them meanwhile.
    protected override void OnCreate()
    {
        Paint(0, Scene.Settings.Restore(PartKeys[0], defaultPianoColor));
        Paint(1, Scene.Settings.Restore(PartKeys[1], defaultKeyboardColor));
        Paint(2, Scene.Settings.Restore(PartKeys[2], defaultOther));
        Paint(3, Scene.Settings.Restore(PartKeys[3], defaultPianoColor));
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
        tex = _texture!;
        var sprite = _refSprite!;
        var origin = tex.Node.Position;
        var pointer = Input.PointerPosition;
        var x = (int)((pointer.X - origin.X) * (sprite.Width / tex.Width));
        var y = (int)((pointer.Y - origin.Y) * (sprite.Height / tex.Height));
        Recolor(keyValue, sprite.GetPixel(x, y));
    }

    public void SetHexaCodeColor(string value) => ApplyCode(0, value);

    public void SetKeyboardHexaCodeColor(string value) => ApplyCode(1, value);

    public void SetOthersHexaCodeColor(string value) => ApplyCode(2, value);

    public void SetBlackKeysCodeColor(string value) => ApplyCode(3, value);

    public void OnClickOpenButton()
    {
        colorButtons?.SetActive(!colorButtonController);
        colorButtonController = !colorButtonController;
    }

    public void OnClickOpenPicker(int value)
    {
        keyValue = value;
        var take = value switch { 0 => 4, 1 => 1, 2 => 2, 3 => 1, _ => -1 };
        if (take >= 0) cameraTake?.SetTake(take);
        StartTask(ShowPickerLater());
    }

    public void OnClickClosePicker()
    {
        cameraTake?.SetTake(0);
        mainColorPicker?.SetActive(false);
        keyboardColorPicker?.SetActive(false);
        screenColorPicker?.SetActive(false);
        blackKeyColorPicker?.SetActive(false);
        pickersPanel?.SetActive(false);
        OnClickOpenButton();
        menuPanel?.SetActive(true);
        colorPanel?.SetActive(false);
    }

    public void OnBeginDrag(SceneNode dragObject) => initialpos = dragObject.Position;

    public void OnDrag(SceneNode dragObject)
    {
        var pointer = Input.PointerPosition;
        var width = Scene.Screen.Width;
        if (pointer.X >= width || pointer.Y >= Scene.Screen.Height) return;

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
            case 1: PaintKeys(_objectChangeColorKeys, keyclick, color); break;
            case 2: BodyMaterials()[2].Color = color; break;
            case 3: PaintKeys(_blackKeyboardColorKeys, blackKeyclick, color); break;
        }
    }

    private SceneNode? PickerOf(int part) => part switch
    {
        0 => mainColorPicker,
        1 => keyboardColorPicker,
        2 => screenColorPicker,
        3 => blackKeyColorPicker,
        _ => null,
    };

    private IEnumerator ShowPickerLater()
    {
        pickersPanel?.SetActive(true);
        yield return Wait.RealSeconds(PickerDelay);
        PickerOf(keyValue)?.SetActive(true);
    }

    private Material[] BodyMaterials() => _objectChangeColor!.GetComponent<MeshRenderer>()!.Materials;

    private static void PaintKeys(SceneNode[] keys, KeyClick[] clicks, Color color)
    {
        var pressed = PressedShade(color);
        for (var i = 0; i < keys.Length; i++)
        {
            var renderer = keys[i].GetComponent<MeshRenderer>();
            if (renderer is not null) renderer.Material.Color = color;
            var click = clicks[i];
            click._startColor = color;
            click._currentColor = color;
            click.triggedColor = pressed;
            if (click.keyRenderer is not null) click.keyRenderer.Material.Color = color;
        }
    }
}

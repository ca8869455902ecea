using System.Numerics;
using Piano.Platform;
using Piano.Views;

namespace Piano.Scenes;

/// <summary>Builds the game's UI pieces (panels, buttons, labels) in one consistent style.</summary>
public sealed class UiKit
{
    // A button's face is drawn with corners of this share of its shorter side.
    private const float ButtonCornerShare = 0.11f;

    private readonly Scene _scene;
    private readonly Dictionary<(int, int), Texture> _rounded = new();
    private readonly Dictionary<(int, int), Texture> _rings = new();

    public UiKit(Scene scene)
    {
        _scene = scene;
        Unselected = Sprites.Empty("Unselected");
    }

    public Texture Unselected { get; }

    /// <summary>
    /// The ring that marks the chosen item, drawn at the item's own size with the corners of a button's
    /// face, so it sits exactly on the button's edge.
    /// </summary>
    public Texture SelectedRing(Vector2 size)
    {
        var key = ((int)size.X, (int)size.Y);
        if (!_rings.TryGetValue(key, out var texture))
        {
            var radius = (int)MathF.Round(ButtonCornerShare * Math.Min(key.Item1, key.Item2));
            texture = Sprites.Ring($"SelectedRing{key.Item1}x{key.Item2}", key.Item1, key.Item2, radius, 3, Palette.Accent);
            _rings[key] = texture;
        }
        return texture;
    }

    // Drawn at the panel's own size, so its corners keep their radius however large the panel is.
    private Texture RoundedOfSize(Vector2 size)
    {
        var key = ((int)size.X, (int)size.Y);
        if (!_rounded.TryGetValue(key, out var texture))
        {
            texture = Sprites.RoundedRect($"Rounded{key.Item1}x{key.Item2}", Math.Max(1, key.Item1), Math.Max(1, key.Item2), 14);
            _rounded[key] = texture;
        }
        return texture;
    }

    /// <summary>A rectangle placed at <paramref name="anchor"/> of its parent (or the screen) plus an offset in pixels.</summary>
    public SceneNode Rect(string name, SceneNode? parent, Vector2 anchor, Vector2 offset, Vector2 size, Vector2? pivot = null, bool hitTarget = false)
    {
        var node = _scene.CreateNode(name, parent);
        var rect = node.AddComponent<UiRect>();
        rect.Size = size;
        rect.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rect.HitTarget = hitTarget;
        rect.PlaceAt(anchor, offset);
        return node;
    }

    /// <summary>A rounded, tinted background that blocks the 3D scene below it.</summary>
    /// <summary>A menu panel's control over <paramref name="content"/>, which starts hidden until the menu shows it.</summary>
    public DisplayPanel HiddenPanel(string controlName, SceneNode content)
    {
        var panel = _scene.CreateNode(controlName).AddComponent<DisplayPanel>(p => p.Content = content);
        content.SetActive(false);
        return panel;
    }

    public SceneNode Panel(string name, SceneNode? parent, Vector2 anchor, Vector2 offset, Vector2 size, Color color, Vector2? pivot = null)
    {
        var node = Rect(name, parent, anchor, offset, size, pivot, hitTarget: true);
        var image = node.AddComponent<UiImage>();
        image.Sprite = RoundedOfSize(size);
        image.Color = color;
        return node;
    }

    public UiText Label(string name, SceneNode parent, string text, Vector2 anchor, Vector2 offset, Vector2 size, float fontSize, Color color, TextAlignment alignment = TextAlignment.Center)
    {
        var node = Rect(name, parent, anchor, offset, size);
        var label = node.AddComponent<UiText>();
        label.Text = text;
        label.FontSize = fontSize;
        label.MaxFontSize = fontSize;
        label.AutoSize = true;
        label.MinFontSize = 10f;
        label.Color = color;
        label.Alignment = alignment;
        return label;
    }

    /// <summary>A rounded button with a centred caption.</summary>
    public UiButton Button(string name, SceneNode parent, string caption, Vector2 anchor, Vector2 offset, Vector2 size, Color? face = null, float fontSize = 20f)
    {
        // A button draws its own rounded face in the image's colour; a sprite on it would be an icon.
        var node = Panel(name, parent, anchor, offset, size, face ?? Palette.ItemBack);
        node.GetComponent<UiImage>()!.Sprite = null;
        var button = node.AddComponent<UiButton>();
        var label = Label(name + "Caption", node, caption, new Vector2(0.5f, 0.5f), Vector2.Zero, size - new Vector2(12f, 6f), fontSize, Palette.Text);
        label.GetComponent<UiRect>()!.StretchWith(Vector2.One, new Vector2(-12f, -6f));
        return button;
    }
}

using System.Numerics;

namespace Piano.Platform;

/// <summary>
/// Screen text pinned to a point of the 3D scene and sized in world units, so it follows its
/// anchor and grows and shrinks with the view like lettering painted on an object. Lettering that would
/// come out smaller than the label's smallest size is not drawn: held at that size it would run into its
/// neighbours. Needs a <see cref="UiRect"/> and a <see cref="UiText"/> on its node.
/// </summary>
public sealed class WorldText : Component
{
    /// <summary>The scene point the text sits on.</summary>
    public SceneNode? Anchor;

    /// <summary>The largest automatic size, in world units.</summary>
    public float FontSizeMax = 0.4f;

    /// <summary>The width of the text's box, in world units.</summary>
    public float Width = 1f;

    public string Text
    {
        get => GetComponent<UiText>()?.Text ?? "";
        set
        {
            if (GetComponent<UiText>() is { } label) label.Text = value;
        }
    }

    protected override void OnFrame()
    {
        var camera = Camera.Main(Scene);
        var label = GetComponent<UiText>();
        var rect = GetComponent<UiRect>();
        if (Anchor is null || camera is null || label is null || rect is null) return;

        var point = Anchor.Position;
        var screen = camera.WorldToScreen(point);
        var across = camera.WorldToScreen(point + Anchor.Right);
        var pixelsPerUnit = Vector2.Distance(new Vector2(screen.X, screen.Y), new Vector2(across.X, across.Y));
        Node.Position = new Vector3(screen.X, screen.Y, 0f);
        rect.Size = new Vector2(Width, FontSizeMax * 1.3f) * pixelsPerUnit;
        label.MaxFontSize = MathF.Max(label.MinFontSize, FontSizeMax * pixelsPerUnit);
        label.Enabled = FontSizeMax * pixelsPerUnit >= label.MinFontSize;
    }
}

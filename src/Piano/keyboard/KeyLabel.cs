using System.Numerics;
using Piano.Platform;

namespace Piano.Keyboard;

/// <summary>
/// A key's label: screen text that stays on a point of its key, sized in world units so it
/// grows and shrinks with the view like lettering painted on the key.
/// </summary>
public sealed class KeyLabel : Component
{
    /// <summary>The point on the key the label sits on.</summary>
    public SceneNode? anchor;

    /// <summary>The largest automatic size, in world units.</summary>
    public float fontSizeMax = 0.4f;

    public string Text
    {
        get => Label?.Text ?? "";
        set
        {
            if (Label is { } label) label.Text = value;
        }
    }

    private UiText? Label => GetComponent<UiText>();

    protected override void OnFrame()
    {
        var camera = Camera.Main(Scene);
        var label = Label;
        if (anchor is null || camera is null || label is null) return;

        var point = anchor.Position;
        var screen = camera.WorldToScreen(point);
        var unitAcross = camera.WorldToScreen(point + anchor.Right);
        var pixelsPerUnit = Vector2.Distance(new Vector2(screen.X, screen.Y), new Vector2(unitAcross.X, unitAcross.Y));
        Node.Position = new Vector3(screen.X, screen.Y, 0f);
        label.MaxFontSize = MathF.Max(label.MinFontSize, fontSizeMax * pixelsPerUnit);
    }
}

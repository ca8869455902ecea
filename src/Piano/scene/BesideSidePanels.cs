using System.Numerics;
using Piano.Platform;

namespace Piano.Scenes;

/// <summary>
/// Keeps a bar centred over the room the piano has beside any open side panel, and no wider than that
/// room, so the bar never lies over a panel and shrinks with a small window.
/// </summary>
public sealed class BesideSidePanels : Component
{
    private const float Margin = 12f;

    public PianoViewport? Viewport;
    public SceneNode? Bar;

    protected override void OnFrame()
    {
        if (Bar is null || Bar.GetComponent<UiRect>() is not { } rect) return;
        if (Viewport?.Free is not { Size.X: > 0f } area) return;
        var scale = Math.Clamp((area.Size.X - 2f * Margin) / MathF.Max(rect.Size.X, 1f), 0.1f, 1f);
        Bar.LocalScale = new Vector3(scale, scale, 1f);
        Bar.Position = new Vector3(area.Center.X, Bar.Position.Y, Bar.Position.Z);
    }
}

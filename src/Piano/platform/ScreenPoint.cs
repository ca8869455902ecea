using System.Numerics;

namespace Piano.Platform;

/// <summary>Where a node's hit area appears on screen (for scripts, tests and node listings).</summary>
public static class ScreenPoint
{
    /// <summary>The centre of the node's UI rectangle, or of its 3D box as the main camera shows it; null without either.</summary>
    public static Vector2? Of(SceneNode node)
    {
        if (node.GetComponent<UiRect>() is { } rect) return rect.Center;
        if (node.GetComponent<BoxHitArea>() is not { } box) return null;
        var camera = Camera.Main(node.Scene);
        if (camera is null) return null;
        var screen = camera.WorldToScreen(box.WorldCenter);
        return new Vector2(screen.X, screen.Y);
    }
}

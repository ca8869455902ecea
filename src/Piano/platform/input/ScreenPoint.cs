using System.Numerics;

namespace Piano.Platform;

/// <summary>Where a node's hit area appears on screen (for scripts, tests and node listings).</summary>
public static class ScreenPoint
{
    // Fractions across a box's top face tried after its centre, nearest the centre first.
    private static readonly float[] Steps = { 0f, 0.15f, -0.15f, 0.3f, -0.3f, 0.4f, -0.4f };

    /// <summary>
    /// The centre of the node's UI rectangle; or, for a 3D box, the point nearest its centre (as the main
    /// camera shows it) where a pointer would really hit this node rather than something in front of it.
    /// Null without a rectangle or box.
    /// </summary>
    public static Vector2? Of(SceneNode node)
    {
        if (node.GetComponent<UiRect>() is { } rect) return rect.Center;
        if (node.GetComponent<BoxHitArea>() is not { } box) return null;
        var camera = Camera.Main(node.Scene);
        if (camera is null) return null;

        var centre = OnScreen(camera, box.WorldCenter);
        foreach (var across in Steps)
        foreach (var along in Steps)
        {
            var local = box.Center + new Vector3(across * box.Size.X, box.Size.Y / 2f, along * box.Size.Z);
            var point = OnScreen(camera, node.TransformPoint(local));
            if (node.Scene.Input.Pick(point) == node) return point;
        }
        return centre;
    }

    private static Vector2 OnScreen(Camera camera, Vector3 world)
    {
        var screen = camera.WorldToScreen(world);
        return new Vector2(screen.X, screen.Y);
    }
}

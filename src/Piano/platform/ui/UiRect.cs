using System.Numerics;

namespace Piano.Platform;

/// <summary>
/// A screen-space rectangle on a UI node. Its node's world position is the pivot point in screen
/// pixels (origin at the lower left, y up); <see cref="Size"/> is scaled by the node's and its
/// ancestors' scale. UI is drawn after the 3D scene in tree order, so later nodes are on top.
/// While <see cref="HitTarget"/> is set it receives pointers and blocks whatever lies below.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 Size { get; set; } = new(100f, 100f);

    /// <summary>Where the node's position sits in the rectangle: (0,0) lower left, (0.5,0.5) centre.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public bool HitTarget { get; set; } = true;

    public float Width => ScaledSize.X;

    public float Height => ScaledSize.Y;

    public Vector2 ScaledSize
    {
        get
        {
            var scale = Vector2.One;
            for (var node = Node; node is not null; node = node.Parent) scale *= new Vector2(node.LocalScale.X, node.LocalScale.Y);
            return Size * scale;
        }
    }

    /// <summary>Lower-left corner in screen pixels.</summary>
    public Vector2 Min
    {
        get
        {
            var position = Node.Position;
            return new Vector2(position.X, position.Y) - Pivot * ScaledSize;
        }
    }

    public Vector2 Center => Min + ScaledSize / 2f;

    public bool Contains(Vector2 point)
    {
        var min = Min;
        var size = ScaledSize;
        return point.X >= min.X && point.Y >= min.Y && point.X <= min.X + size.X && point.Y <= min.Y + size.Y;
    }

    /// <summary>
    /// Places the node so its pivot sits at <paramref name="anchor"/> (0..1 of the parent's rectangle,
    /// or of the screen for a node without a UI parent) plus <paramref name="offset"/> pixels.
    /// </summary>
    public void PlaceAt(Vector2 anchor, Vector2 offset = default)
    {
        var parentRect = Node.Parent?.GetComponent<UiRect>();
        Vector2 point;
        if (parentRect is not null) point = parentRect.Min + anchor * parentRect.ScaledSize + offset;
        else point = anchor * new Vector2(Scene.Screen.Width, Scene.Screen.Height) + offset;
        Node.Position = new Vector3(point, Node.Position.Z);
    }
}

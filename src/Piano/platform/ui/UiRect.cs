using System.Numerics;

namespace Piano.Platform;

/// <summary>
/// A screen-space rectangle on a UI node. Its node's world position is the pivot point in screen
/// pixels (origin at the lower left, y up); <see cref="Size"/> is scaled by the node's and its
/// ancestors' scale. UI is drawn after the 3D scene in tree order, so later nodes are on top.
/// While <see cref="HitTarget"/> is set it receives pointers and blocks whatever lies below.
/// A rectangle placed with <see cref="PlaceAt"/> stays anchored: <see cref="UiLayout"/> places it
/// again (and applies its stretch and fit rules) whenever the screen changes size. Changing a rule lays
/// out the rectangle and everything it holds at once.
/// </summary>
public sealed class UiRect : Component
{
    private Vector2? _anchor;
    private Vector2 _offset;
    private Vector2? _stretchShare;
    private Vector2 _stretchExtra;
    private Vector2? _fitShare;
    private Vector2 _fitMargin;

    public Vector2 Size { get; set; } = new(100f, 100f);

    /// <summary>Where the node's position sits in the rectangle: (0,0) lower left, (0.5,0.5) centre.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public bool HitTarget { get; set; } = true;

    /// <summary>True while the layout places this rectangle; false once its owner moves it itself.</summary>
    public bool Anchored => _anchor.HasValue;

    public float Width => ScaledSize.X;

    public float Height => ScaledSize.Y;

    public Vector2 ScaledSize => Size * NodeScale(Node);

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
    /// or of the screen for a node without a UI parent) plus <paramref name="offset"/> pixels (scaled with
    /// the parent), and keeps it there through later changes of the screen's size.
    /// </summary>
    public void PlaceAt(Vector2 anchor, Vector2 offset = default)
    {
        _anchor = anchor;
        _offset = offset;
        UiLayout.Apply(Node);
    }

    /// <summary>From now on the node's owner moves it; the layout leaves its position alone.</summary>
    public void StopAnchoring() => _anchor = null;

    /// <summary>Sizes the rectangle to <paramref name="share"/> of its parent's size plus <paramref name="extra"/> pixels, now and at every layout.</summary>
    public void StretchWith(Vector2 share, Vector2 extra = default)
    {
        _stretchShare = share;
        _stretchExtra = extra;
        UiLayout.Apply(Node);
    }

    /// <summary>
    /// Shrinks the node (by its scale, never above 1) so its rectangle fits in <paramref name="share"/> of its
    /// parent's size less <paramref name="margin"/> pixels, now and at every layout.
    /// </summary>
    public void FitWithin(Vector2 share, Vector2 margin = default)
    {
        _fitShare = share;
        _fitMargin = margin;
        UiLayout.Apply(Node);
    }

    /// <summary>Applies the stretch and fit rules, then the anchored placement (what it holds is laid out by <see cref="UiLayout"/>).</summary>
    public void Layout()
    {
        var parentSize = ParentSize();
        if (_stretchShare is { } share) Size = parentSize * share + _stretchExtra;
        if (_fitShare is { } fit)
        {
            var room = parentSize * fit - _fitMargin;
            var scale = MathF.Min(1f, MathF.Min(room.X / MathF.Max(Size.X, 1f), room.Y / MathF.Max(Size.Y, 1f)));
            Node.LocalScale = new Vector3(MathF.Max(scale, 0.1f), MathF.Max(scale, 0.1f), 1f);
        }
        if (_anchor.HasValue) Place();
    }

    private void Place()
    {
        var parentRect = Node.Parent?.GetComponent<UiRect>();
        var parentScale = Node.Parent is null ? Vector2.One : NodeScale(Node.Parent);
        Vector2 point;
        if (parentRect is not null) point = parentRect.Min + _anchor!.Value * parentRect.ScaledSize + _offset * parentScale;
        else point = _anchor!.Value * new Vector2(Scene.Screen.Width, Scene.Screen.Height) + _offset * parentScale;
        Node.Position = new Vector3(point, Node.Position.Z);
    }

    private Vector2 ParentSize() =>
        Node.Parent?.GetComponent<UiRect>() is { } parentRect ? parentRect.Size : new Vector2(Scene.Screen.Width, Scene.Screen.Height);

    private static Vector2 NodeScale(SceneNode? node)
    {
        var scale = Vector2.One;
        for (; node is not null; node = node.Parent) scale *= new Vector2(node.LocalScale.X, node.LocalScale.Y);
        return scale;
    }
}

using System.Numerics;

namespace Piano.Platform;

/// <summary>
/// A viewport (its node's <see cref="UiRect"/>, which the host clips to) over a taller or wider
/// <see cref="Content"/> node. Dragging moves the content; it stays within the viewport's edges.
/// A drag that starts on a button inside scrolls and cancels that button's click.
/// </summary>
public sealed class UiScrollView : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public SceneNode? Content { get; set; }
    public bool Vertical { get; set; } = true;
    public bool Horizontal { get; set; }

    /// <summary>Scrolls by a screen-pixel offset, within bounds.</summary>
    public void ScrollBy(Vector2 delta)
    {
        var content = Content?.GetComponent<UiRect>();
        var viewport = GetComponent<UiRect>();
        if (content is null || viewport is null) return;
        if (!Horizontal) delta.X = 0;
        if (!Vertical) delta.Y = 0;
        var min = content.Min + delta;
        var size = content.ScaledSize;
        var viewMin = viewport.Min;
        var viewSize = viewport.ScaledSize;
        // Content larger than the view may move until its far edge reaches the view's edge; smaller content stays put.
        min.X = size.X > viewSize.X ? Math.Clamp(min.X, viewMin.X + viewSize.X - size.X, viewMin.X) : content.Min.X;
        min.Y = size.Y > viewSize.Y ? Math.Clamp(min.Y, viewMin.Y + viewSize.Y - size.Y, viewMin.Y) : content.Min.Y;
        var shift = min - content.Min;
        Content!.Position += new Vector3(shift, 0f);
    }

    void IBeginDragHandler.OnBeginDrag(PointerEvent pointer) { }
    void IDragHandler.OnDrag(PointerEvent pointer) => ScrollBy(pointer.Delta);
    void IEndDragHandler.OnEndDrag(PointerEvent pointer) { }
}

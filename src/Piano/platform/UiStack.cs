/*
 * Recomputes the children's positions on each OnFrame from their current scaled sizes, so
 * resizing, hiding or reordering one shifts those below it without a further call.
 */
using System.Numerics;

namespace Piano.Platform;

/// <summary>Lays its node's active children out top to bottom, in child order, inside its rectangle.</summary>
public sealed class UiStack : Component
{
    public float spacing = 8f;
    public float padding = 8f;

    protected override void OnFrame()
    {
        var rect = GetComponent<UiRect>();
        if (rect is null) return;
        var top = rect.Min.Y + rect.ScaledSize.Y - padding;
        var centreX = rect.Min.X + rect.ScaledSize.X / 2f;
        foreach (var child in Node.Children)
        {
            if (!child.ActiveSelf || child.GetComponent<UiRect>() is not { } childRect) continue;
            var size = childRect.ScaledSize;
            var pivot = childRect.Pivot;
            // Offsetting by the pivot lines up edges whatever the pivot: with top 500 and height
            // 100, pivot.Y 1 gives y 500 and pivot.Y 0 gives 400.
            child.Position = new Vector3(centreX + (pivot.X - 0.5f) * size.X, top - (1f - pivot.Y) * size.Y, child.Position.Z);
            top -= size.Y + spacing;
        }
    }
}

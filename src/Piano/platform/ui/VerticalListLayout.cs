using System.Numerics;

namespace Piano.Platform;

/// <summary>Stacks the active children of a list's content top to bottom and grows the content to hold them.</summary>
public sealed class VerticalListLayout : Component
{
    public float Spacing = 6f;

    protected override void OnFrame()
    {
        var content = GetComponent<UiRect>();
        if (content is null) return;
        var height = 0f;
        var children = Node.Children;
        // Indexed, not foreach: the list is seen through an interface, whose enumerator would be allocated every frame.
        for (var i = 0; i < children.Count; i++)
            if (children[i].ActiveSelf && children[i].GetComponent<UiRect>() is { } rect) height += rect.Height + Spacing;
        var top = content.Min.Y + content.Height;
        content.Size = new Vector2(content.Size.X, Math.Max(height, 1f));
        // Keep the top edge where it was, so scrolling and growth do not jump the list.
        Node.Position += new Vector3(0f, top - (content.Min.Y + content.Height), 0f);
        var y = top;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveSelf || child.GetComponent<UiRect>() is not { } rect) continue;
            var pivot = rect.Pivot * rect.ScaledSize;
            child.Position = new Vector3(content.Min.X + (content.Width - rect.Width) / 2f + pivot.X, y - rect.Height + pivot.Y, child.Position.Z);
            y -= rect.Height + Spacing;
        }
    }
}

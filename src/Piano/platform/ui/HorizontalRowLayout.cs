using System.Numerics;

namespace Piano.Platform;

/// <summary>
/// Lines the active children of a row up from the left, sharing the row's width among them, each at
/// most <see cref="MaxWidth"/> wide; a child whose width changes is laid out again with what it holds.
/// </summary>
public sealed class HorizontalRowLayout : Component
{
    public float Spacing = 12f;
    public float MaxWidth = 140f;

    protected override void OnFrame()
    {
        var row = GetComponent<UiRect>();
        if (row is null) return;
        // Indexed loops: a frame of the menu bar allocates nothing.
        var children = Node.Children;
        var count = 0;
        for (var i = 0; i < children.Count; i++)
            if (children[i].ActiveSelf && children[i].GetComponent<UiRect>() is not null) count++;
        if (count == 0) return;

        var scale = row.Width / MathF.Max(row.Size.X, 1f);
        var width = MathF.Min(MaxWidth, (row.Size.X - Spacing * (count - 1)) / count);
        var x = row.Min.X;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveSelf || child.GetComponent<UiRect>() is not { } rect) continue;
            if (MathF.Abs(rect.Size.X - width) > 0.01f)
            {
                rect.Size = new Vector2(width, rect.Size.Y);
                UiLayout.Apply(child);
            }
            // Moving the child carries what it holds along.
            var pivot = rect.Pivot * rect.ScaledSize;
            child.Position = new Vector3(x + pivot.X, row.Min.Y + (row.Height - rect.Height) / 2f + pivot.Y, child.Position.Z);
            if (rect.Anchored) rect.StopAnchoring();
            x += (width + Spacing) * scale;
        }
    }
}

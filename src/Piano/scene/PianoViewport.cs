using System.Numerics;
using Piano.Platform;

namespace Piano.Scenes;

/// <summary>
/// Keeps the piano's picture where the UI leaves room for it: between the bars at the top and the
/// bottom, and beside any open side panel, so no panel ever covers a key or a push button. The
/// picture keeps the shape of the whole room (so the views' framing holds) and shrinks, centred in the
/// widest free stretch, only as much as the piano needs; it glides there, and jumps when the window's
/// size changes.
/// </summary>
public sealed class PianoViewport : Component
{
    private const float Gap = 8f;
    private const float GlideRate = 14f;

    public Camera? Camera;
    public ViewFraming? Framing;

    /// <summary>UI along the top edge: the picture starts below the lowest of those shown.</summary>
    public SceneNode[] TopBars = Array.Empty<SceneNode>();

    /// <summary>UI along the bottom edge: the picture starts above the highest of those shown.</summary>
    public SceneNode[] BottomBars = Array.Empty<SceneNode>();

    /// <summary>Panels that open beside the piano; the picture moves aside while one is shown.</summary>
    public SceneNode[] SidePanels = Array.Empty<SceneNode>();

    private readonly List<(float From, float To)> _blocked = new();

    /// <summary>The widest stretch between the bars that no shown side panel overlaps, as of this frame.</summary>
    public ScreenRect Free { get; private set; }
    private (int Width, int Height) _screen;

    protected override void OnFrame()
    {
        if (Camera is null) return;
        var room = FindRoom();
        var target = Fit(room);
        var screen = (Scene.Screen.Width, Scene.Screen.Height);
        var jump = screen != _screen || Camera.PictureArea is null;
        _screen = screen;
        var area = jump ? target : ScreenRect.Lerp(Camera.PictureArea!.Value, target, 1f - MathF.Exp(-GlideRate * Scene.Clock.RealDeltaTime));
        // The shape is the room's exactly, so the framing sees one aspect however far the glide has come.
        area = area with { Size = new Vector2(area.Size.X, area.Size.X / room.Aspect) };
        Camera.PictureArea = area;
    }

    private ScreenRect FindRoom()
    {
        var bottom = 0f;
        foreach (var bar in BottomBars)
            if (Shown(bar) is { } rect) bottom = MathF.Max(bottom, rect.Min.Y + rect.Height);
        float top = Scene.Screen.Height;
        foreach (var bar in TopBars)
            if (Shown(bar) is { } rect) top = MathF.Min(top, rect.Min.Y);
        bottom += Gap;
        top -= Gap;
        return new ScreenRect(new Vector2(0f, bottom), new Vector2(Scene.Screen.Width, MathF.Max(top - bottom, 1f)));
    }

    // The picture shrunk into the widest stretch of the room that no shown side panel overlaps.
    private ScreenRect Fit(ScreenRect room)
    {
        _blocked.Clear();
        Free = room;
        foreach (var panel in SidePanels)
        {
            if (Shown(panel) is not { } rect) continue;
            var min = rect.Min;
            if (min.Y > room.Max.Y || min.Y + rect.Height < room.Min.Y) continue;
            _blocked.Add((min.X - Gap, min.X + rect.Width + Gap));
        }
        if (_blocked.Count == 0) return room;

        _blocked.Sort((a, b) => a.From.CompareTo(b.From));
        var (bestFrom, bestTo) = (0f, 0f);
        var from = room.Min.X;
        foreach (var (start, end) in _blocked)
        {
            if (start - from > bestTo - bestFrom) (bestFrom, bestTo) = (from, start);
            from = MathF.Max(from, end);
        }
        if (room.Max.X - from > bestTo - bestFrom) (bestFrom, bestTo) = (from, room.Max.X);
        Free = new ScreenRect(new Vector2(bestFrom, room.Min.Y), new Vector2(bestTo - bestFrom, room.Size.Y));

        var pianoWidth = (Framing?.WidthShare ?? 1f) * room.Size.X;
        var scale = Math.Clamp((bestTo - bestFrom - 2f * Gap) / pianoWidth, 0.2f, 1f);
        var size = room.Size * scale;
        var centre = new Vector2((bestFrom + bestTo) / 2f, room.Center.Y);
        return new ScreenRect(centre - size / 2f, size);
    }

    private static UiRect? Shown(SceneNode node) =>
        node.ActiveInHierarchy && node.GetComponent<UiRect>() is { } rect ? rect : null;
}

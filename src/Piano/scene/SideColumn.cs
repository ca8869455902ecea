using System.Numerics;
using Piano.Platform;

namespace Piano.Scenes;

/// <summary>
/// The column at the right edge where panels open, between the menu bar and the strip of view bars at the bottom. A panel docked
/// there shrinks to fit small windows and takes at most half the width; the piano's picture moves aside.
/// </summary>
public static class SideColumn
{
    private const float Edge = 16f;
    private const float Top = MenuBar.Height;
    private const float Bottom = ViewControls.BandHeight;

    /// <summary>Docks a panel at the right edge, centred in the room between the bars.</summary>
    public static void Dock(SceneNode panel) => Dock(panel, new Vector2(1f, 0.5f), -Edge);

    /// <summary>Where a panel of this size sits at the right edge (pivot at its centre), for panels that glide.</summary>
    public static Vector3 RightCentre(Screen screen, Vector2 size) =>
        new(screen.Width - Edge - size.X / 2f, MiddleY(screen), 0f);

    /// <summary>Where a panel of this size sits at the left edge (pivot at its centre).</summary>
    public static Vector3 LeftCentre(Screen screen, Vector2 size) =>
        new(Edge + size.X / 2f, MiddleY(screen), 0f);

    private static float MiddleY(Screen screen) => (Bottom + screen.Height - Top) / 2f;

    private static void Dock(SceneNode panel, Vector2 side, float inset)
    {
        var rect = panel.GetComponent<UiRect>()!;
        rect.Pivot = side;
        rect.PlaceAt(side, new Vector2(inset, (Bottom - Top) / 2f));
        rect.FitWithin(new Vector2(0.5f, 1f), new Vector2(0f, Top + Bottom + 2f * Edge));
    }
}

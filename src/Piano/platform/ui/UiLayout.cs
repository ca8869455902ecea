namespace Piano.Platform;

/// <summary>
/// Lays the UI out again when the screen changes size: every rectangle, parents before children,
/// applies its stretch, fit and anchor rules (inactive ones too, so they are right when shown).
/// </summary>
public sealed class UiLayout
{
    private readonly Scene _scene;
    private int _laidOutWidth;
    private int _laidOutHeight;

    internal UiLayout(Scene scene) => _scene = scene;

    /// <summary>Lays out the whole scene if the screen's size changed since the last time.</summary>
    public void Refresh()
    {
        var screen = _scene.Screen;
        if (screen.Width == _laidOutWidth && screen.Height == _laidOutHeight) return;
        _laidOutWidth = screen.Width;
        _laidOutHeight = screen.Height;
        var roots = _scene.Roots;
        for (var i = 0; i < roots.Count; i++) Apply(roots[i]);
    }

    /// <summary>Makes the next <see cref="Refresh"/> lay everything out, as after loading new content.</summary>
    public void Invalidate() => (_laidOutWidth, _laidOutHeight) = (0, 0);

    /// <summary>Lays out <paramref name="node"/> and everything under it.</summary>
    public static void Apply(SceneNode node)
    {
        node.GetComponent<UiRect>()?.Layout();
        var children = node.Children;
        for (var i = 0; i < children.Count; i++) Apply(children[i]);
    }
}

using System.Numerics;

namespace Piano.Platform;

/// <summary>
/// Finds what a screen point touches: the topmost UI rectangle that is a hit target (later in tree
/// order is on top), else the nearest enabled 3D box along the main camera's ray. UI blocks 3D.
/// </summary>
internal sealed class Picker
{
    private readonly Scene _scene;

    public Picker(Scene scene) => _scene = scene;

    public SceneNode? Pick(Vector2 point)
    {
        SceneNode? topUi = null;
        var roots = _scene.Roots;
        for (var i = 0; i < roots.Count; i++) topUi = TopUi(roots[i], point, topUi);
        if (topUi is not null) return topUi;

        var camera = Camera.Main(_scene);
        if (camera is null) return null;
        var ray = camera.ScreenPointToRay(point);
        SceneNode? nearest = null;
        var nearestDistance = float.PositiveInfinity;
        for (var i = 0; i < roots.Count; i++) NearestBox(roots[i], ray, ref nearest, ref nearestDistance);
        return nearest;
    }

    private static SceneNode? TopUi(SceneNode node, Vector2 point, SceneNode? top)
    {
        if (!node.ActiveInHierarchy) return top;
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is UiRect { IsActiveAndEnabled: true, HitTarget: true } rect && rect.Contains(point))
                top = node;
        // The host clips a scroll view's content to its viewport: what lies outside cannot be touched.
        if (node.GetComponent<UiScrollView>() is { IsActiveAndEnabled: true } && node.GetComponent<UiRect>()?.Contains(point) == false) return top;
        var children = node.Children;
        for (var i = 0; i < children.Count; i++) top = TopUi(children[i], point, top);
        return top;
    }

    private static void NearestBox(SceneNode node, Ray ray, ref SceneNode? nearest, ref float nearestDistance)
    {
        if (!node.ActiveInHierarchy) return;
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not BoxHitArea { IsActiveAndEnabled: true } box) continue;
            var distance = box.Intersect(ray);
            if (distance is null || distance.Value >= nearestDistance) continue;
            nearestDistance = distance.Value;
            nearest = node;
        }
        var children = node.Children;
        for (var i = 0; i < children.Count; i++) NearestBox(children[i], ray, ref nearest, ref nearestDistance);
    }
}

using System.Numerics;
using Piano.Platform;

namespace Piano.Scenes;

/// <summary>
/// Shows some parts only while the camera sees them from the front: a row of buttons set into an
/// upright face would show as squashed slivers from above, so it goes while the camera looks down on it.
/// </summary>
public sealed class ShownWhenFacing : Component
{
    public SceneNode[] Parts = Array.Empty<SceneNode>();

    /// <summary>The way the parts' face looks, in world space.</summary>
    public Vector3 Facing = Vector3.UnitZ;

    /// <summary>The least cosine between the face's direction and the way to the camera that still shows them.</summary>
    public float MinimumFacing = 0.6f;

    protected override void OnFrame()
    {
        if (Camera.Main(Scene) is not { } camera) return;
        var shown = Vector3.Dot(Vector3.Normalize(Facing), camera.Node.Forward) >= MinimumFacing;
        foreach (var part in Parts)
            if (part.ActiveSelf != shown) part.SetActive(shown);
    }
}

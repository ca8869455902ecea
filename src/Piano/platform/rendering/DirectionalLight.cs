using System.Numerics;

namespace Piano.Platform;

/// <summary>Light from far away, shining along its node's <see cref="SceneNode.Forward"/> (local +Z).</summary>
public sealed class DirectionalLight : Component
{
    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    public Vector3 Direction => Vector3.Normalize(Node.Forward);
}

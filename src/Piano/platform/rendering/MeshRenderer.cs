namespace Piano.Platform;

/// <summary>
/// Draws a mesh with one or more materials (sub-meshes are not split: the host paints the mesh with
/// material 0, and a mesh may be drawn once per extra material by a host that supports it). Materials
/// given to a renderer are copied, so changing one renderer's colour never changes another's.
/// </summary>
public sealed class MeshRenderer : Component
{
    private Material[] _materials = { new() };

    public Mesh? Mesh { get; set; }

    /// <summary>The renderer's own first material.</summary>
    public Material Material
    {
        get => _materials[0];
        set => _materials[0] = value.Copy();
    }

    /// <summary>The renderer's own materials; assigning copies each of them.</summary>
    public Material[] Materials
    {
        get => _materials;
        set
        {
            if (value.Length == 0) throw new ArgumentException("A renderer needs at least one material.", nameof(value));
            _materials = Array.ConvertAll(value, material => material.Copy());
        }
    }
}

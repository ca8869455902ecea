namespace Piano.Platform;

/// <summary>How a mesh is painted: a main colour and an optional texture. Each renderer owns its copy.</summary>
public sealed class Material : IDeepCopy
{
    public Material(string name = "Material", Color? color = null)
    {
        Name = name;
        Color = color ?? Color.White;
    }

    public string Name { get; set; }

    /// <summary>The main colour.</summary>
    public Color Color { get; set; }

    public Texture? MainTexture { get; set; }

    public Material Copy() => new(Name, Color) { MainTexture = MainTexture };

    object IDeepCopy.DeepCopy() => Copy();
}

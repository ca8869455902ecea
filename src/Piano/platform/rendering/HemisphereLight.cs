namespace Piano.Platform;

/// <summary>
/// Fill light from all around: faces turned up take <see cref="Sky"/>, faces turned down <see cref="Ground"/>,
/// and faces in between a blend, whichever way the directional light points. It keeps surfaces readable and
/// their edges apart when the directional light grazes them.
/// </summary>
public sealed class HemisphereLight : Component
{
    public Color Sky { get; set; } = new(0.6f, 0.6f, 0.6f);

    public Color Ground { get; set; } = new(0.2f, 0.2f, 0.2f);
}
